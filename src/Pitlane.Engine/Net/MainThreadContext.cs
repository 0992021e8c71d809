namespace Pitlane.Engine;

/// <summary>
/// The synchronization context of the main thread. Work posted from any thread (await
/// continuations, answers of web requests) waits in a queue until the frame loop calls
/// <see cref="RunPending"/>, so it runs on the main thread at a known point of the frame.
/// Work posted while <see cref="RunPending"/> runs waits for the next call, so a continuation that
/// posts itself cannot stall the frame. An exception thrown by posted work is logged and the rest
/// still runs: one failing callback must not stop the game.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly object _gate = new();
    private List<WorkItem> _queued = new(64);
    private List<WorkItem> _running = new(64);
    private bool _isRunning;

    public MainThreadContext()
        : this(Environment.CurrentManagedThreadId)
    {
    }

    private MainThreadContext(int mainThreadId)
    {
        MainThreadId = mainThreadId;
    }

    public int MainThreadId { get; }

    public bool IsOnMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>Work posted and not yet run.</summary>
    public int PendingCount
    {
        get
        {
            lock (_gate)
                return _queued.Count;
        }
    }

    /// <summary>Makes a context for the calling thread, which becomes the main thread, and sets it as current.</summary>
    public static MainThreadContext Install()
    {
        var context = new MainThreadContext();
        SetSynchronizationContext(context);
        return context;
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        lock (_gate)
            _queued.Add(new WorkItem(d, state, null));
    }

    /// <summary>Runs inline on the main thread; from another thread, waits until the main thread has run it.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (IsOnMainThread)
        {
            d(state);
            return;
        }

        using var done = new SentWork();
        lock (_gate)
            _queued.Add(new WorkItem(d, state, done));
        done.Wait();
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs the work posted before this call, in posting order. Main thread only.</summary>
    public void RunPending()
    {
        if (!IsOnMainThread)
            throw new InvalidOperationException("RunPending must be called on the main thread.");
        if (_isRunning)
            throw new InvalidOperationException("RunPending was called from work it is running.");

        lock (_gate)
        {
            if (_queued.Count == 0)
                return;
            (_queued, _running) = (_running, _queued);
        }

        var previous = Current;
        SetSynchronizationContext(this);
        _isRunning = true;
        try
        {
            foreach (var item in _running)
                item.Run();
        }
        finally
        {
            _running.Clear();
            _isRunning = false;
            SetSynchronizationContext(previous);
        }
    }

    private readonly record struct WorkItem(SendOrPostCallback Callback, object? State, SentWork? Sent)
    {
        public void Run()
        {
            try
            {
                Callback(State);
                Sent?.Complete(null);
            }
            catch (Exception ex)
            {
                if (Sent is not null)
                    Sent.Complete(ex); // the sender rethrows it on its own thread
                else
                    Log.Exception(ex, "Unhandled exception in work posted to the main thread");
            }
        }
    }
}
