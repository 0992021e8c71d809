using Pitlane.Server.Http;
using Pitlane.Server.Storage;
using Pitlane.Server.Time;

namespace Pitlane.Server.Accounts;

/// <summary>
/// Resolves the bearer token of a request to its player; every player route goes through here, and
/// each resolved request counts against its account's rate limit. A node remembers a resolved token
/// for a few seconds only: sessions end by log-out or by a log-in that revokes the older ones (a session
/// is valid while its generation is its account's: ending them all raises the account's), and
/// another node must see that soon. A log-out on this node forgets the token at once. A token that
/// is not valid counts against the client address instead, so guessing tokens stays limited.
/// </summary>
public sealed class SessionAuth(Database db, Clock clock, RateLimits limits, ClientAddress addresses)
{
    private const int MaxTokenLength = 128;
    private const int MaxRemembered = 100_000;
    private const long RememberMs = 5_000;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, (string Player, long ExpiresAt, long CheckedAt)> _known = new(StringComparer.Ordinal);

    public async Task<string> PlayerIdAsync(HttpRequest request) => (await SessionAsync(request)).Player;

    /// <summary>The request's session: its token hash and player; a 401 when it has none that is valid.</summary>
    public async Task<(string TokenHash, string Player)> SessionAsync(HttpRequest request)
    {
        var resolved = await ResolveAsync(request);
        return resolved.Session ?? throw resolved.Refusal!;
    }

    private const string ResolvedItem = "pitlane.session";

    /// <summary>What the request's bearer token came to: its session, or the refusal.</summary>
    public sealed record Resolved((string TokenHash, string Player)? Session, ApiException? Refusal);

    /// <summary>
    /// Resolves the request's token once per request and counts the request: against its account when
    /// the session is valid, else against its address. Later calls for the same request reuse the answer.
    /// </summary>
    public async Task<Resolved> ResolveAsync(HttpRequest request)
    {
        var items = request.HttpContext.Items;
        if (items.TryGetValue(ResolvedItem, out var earlier) && earlier is Resolved done) return done;
        var resolved = await LookUpAsync(request);
        items[ResolvedItem] = resolved;
        return resolved;
    }

    private async Task<Resolved> LookUpAsync(HttpRequest request)
    {
        var header = request.Headers.Authorization;
        // The scheme name is case-insensitive in HTTP ("bearer" is as good as "Bearer").
        if (header.Count != 1 || header[0] is not { } value || !value.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase))
            return new Resolved(null, ApiException.Unauthorized("A session token is required (Authorization: Bearer ...)."));
        var token = value.AsSpan(7).Trim();
        if (token.IsEmpty || token.Length > MaxTokenLength) return Invalid(request);
        var hash = Tokens.Hash(token);
        var now = clock.NowMs;
        if (_known.TryGetValue(hash, out var known) && now - known.CheckedAt < RememberMs && now >= known.CheckedAt)
        {
            if (known.ExpiresAt > now)
            {
                limits.CountAccount(known.Player);
                return new Resolved((hash, known.Player), null);
            }
            _known.TryRemove(hash, out _);
            return Invalid(request);
        }
        var session = await db.ReadAsync(s => s.FirstAsync(
            "SELECT s.player_id, s.expires_at FROM sessions s JOIN players p ON p.id = s.player_id WHERE s.token_hash = @h AND s.expires_at > @now AND s.epoch = p.session_epoch",
            r => new { Player = r.GetString(0), ExpiresAt = r.GetInt64(1) }, ("@h", hash), ("@now", now)));
        if (session is null)
        {
            _known.TryRemove(hash, out _);
            return Invalid(request);
        }
        if (_known.Count >= MaxRemembered) _known.Clear();
        _known[hash] = (session.Player, session.ExpiresAt, now);
        limits.CountAccount(session.Player);
        return new Resolved((hash, session.Player), null);
    }

    /// <summary>Forgets the remembered sessions of a player on this node (after a log-out or revocation).</summary>
    public void Forget(string player)
    {
        foreach (var (hash, known) in _known)
            if (known.Player == player) _known.TryRemove(hash, out _);
    }

    private Resolved Invalid(HttpRequest request)
    {
        limits.CountAddress(addresses.Of(request.HttpContext));
        return new Resolved(null, ApiException.Unauthorized("The session token is not valid or has expired."));
    }
}
