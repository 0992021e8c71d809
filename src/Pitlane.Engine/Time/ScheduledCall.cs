namespace Pitlane.Engine;

/// <summary>
/// The handle of a call scheduled with <see cref="InvokeScheduler.Schedule"/> or
/// <see cref="Behaviour.Schedule"/>: whether it is still to run, and a way to cancel it. A value, so
/// keeping one allocates nothing; a handle outlives its call harmlessly (cancelling it then, or a
/// default handle, does nothing, even after the scheduler has reused the call's entry).
/// </summary>
public readonly struct ScheduledCall
{
    private readonly InvokeScheduler.Entry? _entry;
    private readonly int _version;

    internal ScheduledCall(InvokeScheduler.Entry entry, int version)
    {
        _entry = entry;
        _version = version;
    }

    /// <summary>True until the call has run (for good, when it does not repeat) or was cancelled.</summary>
    public bool IsPending => _entry is { } e && e.Version == _version && !e.Cancelled;

    /// <summary>Cancels the call if it is still pending; a repeating call stops repeating.</summary>
    public void Cancel()
    {
        if (IsPending) _entry!.Cancelled = true;
    }
}
