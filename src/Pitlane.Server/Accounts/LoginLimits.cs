using Pitlane.Server.Storage;

namespace Pitlane.Server.Accounts;

/// <summary>
/// Counters of log-ins and account creations per client address and fixed window, kept in the
/// database (one row per key and window, raised by an upsert inside the log-in's transaction), so a
/// limit holds across every node of a PostgreSQL deployment.
/// </summary>
public static class LoginLimits
{
    /// <summary>Raises the counter of <paramref name="key"/> in the window that starts at <paramref name="windowStart"/>; its new value.</summary>
    public static async Task<long> CountAsync(DbSession s, string key, long windowStart)
    {
        await s.ExecAsync(
            "INSERT INTO rate_windows (rate_key, window_start, hits) VALUES (@k, @w, 1) ON CONFLICT (rate_key, window_start) DO UPDATE SET hits = rate_windows.hits + 1",
            ("@k", key), ("@w", windowStart));
        return await s.LongAsync("SELECT hits FROM rate_windows WHERE rate_key = @k AND window_start = @w", ("@k", key), ("@w", windowStart)) ?? 0;
    }

    public static long WindowStart(long nowMs, long windowMs) => nowMs - nowMs % windowMs;
}
