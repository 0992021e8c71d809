namespace Pitlane.Game.Feel;

/// <summary>Where the time away was measured.</summary>
public enum AwaySource { None, Server, Local }

/// <summary>What the garage earned while it was closed: how long it counts as away, by which clock, and the amount.</summary>
public readonly record struct AwayEarnings(TimeSpan Away, AwaySource Source, int Amount);

/// <summary>
/// The sum behind the "while you were away" panel. The time away is the server's world time now
/// minus the server time last seen, when both are known, so moving the machine's clock gains
/// nothing; otherwise the local clock's, with the same cap. A clock that went backwards, or a rate
/// that is not a positive number, earns nothing.
/// </summary>
public static class OfflineEarnings
{
    public static readonly TimeSpan Cap = TimeSpan.FromHours(2);

    public static AwayEarnings Compute(DateTimeOffset? lastSeenServer, DateTimeOffset? lastSeenLocal,
        DateTimeOffset? serverNow, DateTimeOffset localNow, double ratePerSecond)
    {
        TimeSpan away;
        AwaySource source;
        if (lastSeenServer is { } seenServer && serverNow is { } nowServer)
        {
            away = nowServer - seenServer;
            source = AwaySource.Server;
        }
        else if (lastSeenLocal is { } seenLocal)
        {
            away = localNow - seenLocal;
            source = AwaySource.Local;
        }
        else
        {
            return new AwayEarnings(TimeSpan.Zero, AwaySource.None, 0);
        }
        if (away <= TimeSpan.Zero) return new AwayEarnings(TimeSpan.Zero, source, 0);
        if (away > Cap) away = Cap;
        if (!double.IsFinite(ratePerSecond) || ratePerSecond <= 0) return new AwayEarnings(away, source, 0);
        var amount = Math.Floor(ratePerSecond * away.TotalSeconds);
        return new AwayEarnings(away, source, (int)Math.Min(amount, int.MaxValue));
    }
}
