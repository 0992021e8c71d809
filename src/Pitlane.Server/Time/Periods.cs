namespace Pitlane.Server.Time;

/// <summary>UTC calendar periods; every period rule of the server is computed from timestamps here.</summary>
public static class Periods
{
    public const long MsPerDay = 86_400_000;

    /// <summary>The UTC day number (days since 1970-01-01) of a Unix-milliseconds instant.</summary>
    public static long Day(long unixMs) => Math.DivRem(unixMs, MsPerDay, out var rem) - (rem < 0 ? 1 : 0);

    public static DateTimeOffset DayStart(long day) => DateTimeOffset.UnixEpoch.AddDays(day);
}
