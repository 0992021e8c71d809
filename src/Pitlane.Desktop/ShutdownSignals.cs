using System.Runtime.InteropServices;
using Pitlane.Engine;

namespace Pitlane.Desktop;

/// <summary>
/// Ctrl+C (SIGINT) and SIGTERM end the game the way its window's close button does: the quit is posted
/// to the main thread, the frame loop ends after that frame and the host shuts down cleanly. A second
/// signal, for a game that does not get there, ends the process at once.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private readonly MainThreadContext _mainThread;
    private readonly Runtime _runtime;
    private int _received;

    public ShutdownSignals(Runtime runtime, MainThreadContext mainThread)
    {
        _runtime = runtime;
        _mainThread = mainThread;
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle),
        ];
    }

    /// <summary>The first signal received, if any.</summary>
    public PosixSignal? Received { get; private set; }

    /// <summary>Decides what a signal does: the first quits through the main thread, a later one is left to end the process.</summary>
    internal void Handle(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1)
        {
            // Not cancelled: the runtime's default ends the process now.
            Console.Error.WriteLine($"[warn] {Name(context.Signal)} again: ending at once");
            return;
        }
        context.Cancel = true;
        Received = context.Signal;
        Console.Error.WriteLine($"[info] {Name(context.Signal)}: quitting");
        _mainThread.Post(static state => ((Runtime)state!).Quit(), _runtime);
    }

    private static string Name(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGINT => "SIGINT",
        PosixSignal.SIGTERM => "SIGTERM",
        _ => signal.ToString(),
    };

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
