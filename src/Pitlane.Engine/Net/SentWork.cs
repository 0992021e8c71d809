using System.Runtime.ExceptionServices;

namespace Pitlane.Engine;

/// <summary>The completion a thread waits on after sending work to the main thread.</summary>
internal sealed class SentWork : IDisposable
{
    private readonly ManualResetEventSlim _done = new();
    private Exception? _error;

    public void Complete(Exception? error)
    {
        _error = error;
        _done.Set();
    }

    public void Wait()
    {
        _done.Wait();
        if (_error is not null)
            ExceptionDispatchInfo.Throw(_error);
    }

    public void Dispose() => _done.Dispose();
}
