namespace Pitlane.Server.Time;

/// <summary>The server's one source of "now"; tests swap the <see cref="TimeProvider"/> to move time.</summary>
public sealed class Clock(TimeProvider time)
{
    public DateTimeOffset Now => time.GetUtcNow();
    public long NowMs => time.GetUtcNow().ToUnixTimeMilliseconds();
}
