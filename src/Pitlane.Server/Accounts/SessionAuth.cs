using Pitlane.Server.Http;
using Pitlane.Server.Storage;
using Pitlane.Server.Time;

namespace Pitlane.Server.Accounts;

/// <summary>
/// Resolves the bearer token of a request to its player; every player route goes through here.
/// A session row never changes after log-in, so a node may remember (token hash → player, expiry)
/// without ever answering differently from the database; expiry is still checked on every request.
/// </summary>
public sealed class SessionAuth(Database db, Clock clock)
{
    private const int MaxTokenLength = 128;
    private const int MaxRemembered = 100_000;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, (string Player, long ExpiresAt)> _known = new(StringComparer.Ordinal);

    public async Task<string> PlayerIdAsync(HttpRequest request)
    {
        var header = request.Headers.Authorization;
        // The scheme name is case-insensitive in HTTP ("bearer" is as good as "Bearer").
        if (header.Count != 1 || header[0] is not { } value || !value.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase))
            throw ApiException.Unauthorized("A session token is required (Authorization: Bearer ...).");
        var token = value.AsSpan(7).Trim();
        if (token.IsEmpty || token.Length > MaxTokenLength)
            throw ApiException.Unauthorized("The session token is not valid.");
        var hash = Tokens.Hash(token.ToString());
        var now = clock.NowMs;
        if (_known.TryGetValue(hash, out var known))
        {
            if (known.ExpiresAt > now) return known.Player;
            _known.TryRemove(hash, out _);
            throw Expired();
        }
        var session = await db.ReadAsync(s => s.FirstAsync(
            "SELECT player_id, expires_at FROM sessions WHERE token_hash = @h AND expires_at > @now",
            r => new { Player = r.GetString(0), ExpiresAt = r.GetInt64(1) }, ("@h", hash), ("@now", now)));
        if (session is null) throw Expired();
        if (_known.Count >= MaxRemembered) _known.Clear();
        _known[hash] = (session.Player, session.ExpiresAt);
        return session.Player;
    }

    private static ApiException Expired() => ApiException.Unauthorized("The session token is not valid or has expired.");
}
