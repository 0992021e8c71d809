using System.Runtime.InteropServices;
using Pitlane.Engine;

namespace Pitlane.Desktop.Tests;

public class ShutdownSignalsTests
{
    [Fact]
    public void The_first_signal_quits_through_the_main_thread_and_the_next_is_left_to_end_the_process()
    {
        var host = new HeadlessHost();
        using var signals = new ShutdownSignals(host.Runtime, host.MainThread);

        var first = new PosixSignalContext(PosixSignal.SIGTERM);
        signals.Handle(first);
        Assert.True(first.Cancel);                  // the process goes on to shut down by itself
        Assert.False(host.Runtime.QuitRequested);   // not on the signal's thread: in the next frame
        host.Step();
        Assert.True(host.Runtime.QuitRequested);

        var second = new PosixSignalContext(PosixSignal.SIGINT);
        signals.Handle(second);
        Assert.False(second.Cancel);                // the runtime's default: the process ends now
    }
}
