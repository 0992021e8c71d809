/*
 * Overrides the UTC clock with a tick count that changes only through Set and Advance, using
 * Interlocked so that server threads can read it while a test moves it.
 */
using System.Threading;

namespace Pitlane.Online.Testing;

/// <summary>A clock a test sets and moves by hand.</summary>
public sealed class SetTime(DateTimeOffset start) : TimeProvider
{
    private long _ticks = start.UtcTicks;

    public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref _ticks), TimeSpan.Zero);

    public void Set(DateTimeOffset to) => Interlocked.Exchange(ref _ticks, to.UtcTicks);

    public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);
}
