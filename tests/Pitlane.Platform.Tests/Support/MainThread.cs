using System.Threading;
using Pitlane.Engine;

namespace Pitlane.Online.Testing;

/// <summary>
/// The test thread as the game's main thread: answers are delivered to its context, which the test pumps
/// (alone, or by stepping a runtime) until what it waits for has happened.
/// </summary>
public sealed class MainThread : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly SynchronizationContext? _previous = SynchronizationContext.Current;

    public MainThread() => Context = MainThreadContext.Install();

    public MainThreadContext Context { get; }

    /// <summary>Runs posted work (or the given frame step) until the condition holds; fails after a generous wait.</summary>
    public void Until(Func<bool> condition, Action? step = null, string? what = null)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("waited too long for " + (what ?? "the condition"));
            if (step is null) Context.RunPending();
            else step();
            Thread.Sleep(2);
        }
    }

    public T Await<T>(Task<T> task, Action? step = null)
    {
        Until(() => task.IsCompleted, step, "a call's answer");
        return task.GetAwaiter().GetResult();
    }

    public void Dispose() => SynchronizationContext.SetSynchronizationContext(_previous);
}
