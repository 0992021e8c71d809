using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.Extensions.Options;
using Pitlane.Server.Options;

namespace Pitlane.Server.Http;

/// <summary>
/// Request-rate limits of this node: per client address for the routes without a session, per account
/// for the routes with one (so players behind one address do not share a bucket). Log-ins and account
/// creations are limited in the database instead (<see cref="Accounts.LoginLimits"/>), so those hold
/// across nodes. A refusal is a 429 with Retry-After.
/// </summary>
public sealed class RateLimits : IDisposable
{
    private readonly PartitionedRateLimiter<string>? _byAddress;
    private readonly PartitionedRateLimiter<string>? _byAccount;

    public RateLimits(IOptions<LimitsOptions> options)
    {
        var o = options.Value;
        if (!o.Enabled) return;
        var window = TimeSpan.FromSeconds(Math.Max(0.1, o.WindowSeconds));
        _byAddress = Create(o.RequestsPerWindow, window);
        if (o.RequestsPerAccountPerWindow > 0) _byAccount = Create(o.RequestsPerAccountPerWindow, window);
    }

    private static PartitionedRateLimiter<string> Create(int permits, TimeSpan window) =>
        PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = permits, Window = window, QueueLimit = 0, AutoReplenishment = true,
        }));

    /// <summary>True when this node limits request rates at all.</summary>
    public bool Enabled => _byAddress is not null;

    /// <summary>Counts a request of a client address; throws the 429 refusal when over.</summary>
    public void CountAddress(string address) => Count(_byAddress, address);

    /// <summary>Counts a request of an account; throws the 429 refusal when over.</summary>
    public void CountAccount(string playerId) => Count(_byAccount, playerId);

    private static void Count(PartitionedRateLimiter<string>? limiter, string key)
    {
        if (limiter is null) return;
        using var lease = limiter.AttemptAcquire(key);
        if (lease.IsAcquired) return;
        var retry = lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? after : TimeSpan.FromSeconds(1);
        throw Refusal(retry);
    }

    public static ApiException Refusal(TimeSpan retryAfter) =>
        new(429, "rate_limited", "Too many requests; slow down.") { RetryAfterSeconds = Math.Max(1, (int)Math.Ceiling(retryAfter.TotalSeconds)) };

    public void Dispose()
    {
        _byAddress?.Dispose();
        _byAccount?.Dispose();
    }
}
