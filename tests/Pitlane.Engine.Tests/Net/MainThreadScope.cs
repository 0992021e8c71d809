using System.Diagnostics;

namespace Pitlane.Engine.Tests;

/// <summary>
/// Makes the test's thread the main thread for the duration of a test and restores the thread's
/// previous context afterwards; <see cref="PumpUntil"/> plays the frame loop.
/// </summary>
public sealed class MainThreadScope : IDisposable
{
    private readonly SynchronizationContext? _previous = SynchronizationContext.Current;

    public MainThreadScope() => Context = MainThreadContext.Install();

    public MainThreadContext Context { get; }

    /// <summary>Runs pending main-thread work, frame after frame, until the condition holds; false after the time limit.</summary>
    public bool PumpUntil(Func<bool> condition, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
                return false;
            Context.RunPending();
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>Waits (without running anything) until work has been posted; false after the time limit.</summary>
    public bool WaitForPosted(int count = 1, double seconds = 10) =>
        SpinWait.SpinUntil(() => Context.PendingCount >= count, TimeSpan.FromSeconds(seconds));

    public void Dispose() => SynchronizationContext.SetSynchronizationContext(_previous);
}
