using Microsoft.Extensions.Options;
using Pitlane.Server.Accounts;
using Pitlane.Server.Storage;
using Pitlane.Server.Time;
using Pitlane.Server.Wallet;

namespace Pitlane.Server.Ads;

/// <summary>
/// Single-use impression tokens: one for each ad the network fills for a player, stored hashed. A
/// credit whose reason needs one claims it inside the credit's own transaction, so a refused or
/// rolled-back credit leaves the token unused and a token backs at most one credit.
/// </summary>
public sealed class AdImpressions(Database db, Clock clock, IOptions<AdNetworkOptions> options)
{
    public const string Argument = "impressionToken";
    public const int MaxTokenLength = 128;

    private readonly HashSet<string> _tokenReasons = new(options.Value.TokenReasons, StringComparer.Ordinal);

    /// <summary>True when a credit for this reason must present an impression token.</summary>
    public bool Required(string reason) => _tokenReasons.Contains(reason);

    /// <summary>Stores a new token for a filled ad and returns it with its expiry.</summary>
    public async Task<(string Token, long ExpiresAt)> IssueAsync(string playerId, string kind, string placement)
    {
        var id = Tokens.NewId();
        var secret = Tokens.New();
        var now = clock.NowMs;
        var expires = now + (long)(options.Value.TokenLifetimeMinutes * 60_000);
        // About one issue in 256 also clears tokens that expired a day ago, so the table stays the size of a day's ads.
        var prune = Random.Shared.Next(256) == 0;
        await db.WriteAsync(async s =>
        {
            await s.ExecAsync(
                "INSERT INTO ad_impressions (id, secret_hash, player_id, kind, placement, issued_at, expires_at) VALUES (@id, @h, @p, @k, @pl, @now, @exp)",
                ("@id", id), ("@h", Tokens.Hash(secret)), ("@p", playerId), ("@k", kind), ("@pl", placement), ("@now", now), ("@exp", expires));
            if (prune) await s.ExecAsync("DELETE FROM ad_impressions WHERE expires_at < @old", ("@old", now - 86_400_000));
            return true;
        });
        return (id + "." + secret, expires);
    }

    /// <summary>
    /// Claims the token for a credit inside the caller's transaction. Returns the reference for the
    /// ledger row, or the reason it was refused (missing, unknown, another player's, used, expired, not
    /// a full-screen ad, or claimed before the ad could have played to its end).
    /// </summary>
    public async Task<(string? Reference, string? Refusal)> ClaimAsync(DbSession s, string playerId, string? token, long nowMs)
    {
        // The network knows the length of what it served: an ad cannot have been watched to its end
        // before that much time has passed since it was handed out.
        var o = options.Value;
        var interstitialMs = (long)(o.InterstitialSeconds * 1000);
        var rewardedMs = (long)(o.RewardedSeconds * 1000);
        if (string.IsNullOrEmpty(token)) return (null, "This credit needs the impression token of an ad shown to the end.");
        var dot = token.IndexOf('.');
        if (dot <= 0 || dot == token.Length - 1) return (null, "The impression token is not known.");
        var id = token[..dot];
        var hash = Tokens.Hash(token[(dot + 1)..]);
        var claimed = await s.ExecAsync(
            "UPDATE ad_impressions SET claimed_at = @now WHERE id = @id AND secret_hash = @h AND player_id = @p AND claimed_at IS NULL AND expires_at > @now AND kind IN (@i, @r) " +
            "AND issued_at + (CASE WHEN kind = @i THEN @di ELSE @dr END) <= @now",
            ("@now", nowMs), ("@id", id), ("@h", hash), ("@p", playerId), ("@i", AdKinds.Interstitial), ("@r", AdKinds.Rewarded),
            ("@di", interstitialMs), ("@dr", rewardedMs));
        if (claimed == 1) return ("ad:" + id, null);
        var row = await s.FirstAsync("SELECT player_id, claimed_at, expires_at, kind, secret_hash, issued_at FROM ad_impressions WHERE id = @id",
            r => new { Player = r.GetString(0), Claimed = !r.IsDBNull(1), Expires = r.GetInt64(2), Kind = r.GetString(3), Hash = r.GetString(4), Issued = r.GetInt64(5) }, ("@id", id));
        // Another player's token, or a wrong secret, reads as unknown: it says nothing about whose it is.
        if (row is null || row.Player != playerId || !WalletService.FixedTimeEquals(row.Hash, hash)) return (null, "The impression token is not known.");
        if (row.Claimed) return (null, "The impression token was already used.");
        if (row.Expires <= nowMs) return (null, "The impression token has expired.");
        var length = row.Kind == AdKinds.Interstitial ? interstitialMs : row.Kind == AdKinds.Rewarded ? rewardedMs : -1;
        if (length >= 0 && row.Issued + length > nowMs) return (null, "The ad has not played to its end yet; nothing is credited.");
        return (null, $"The impression token of a {row.Kind} ad earns no credit.");
    }
}
