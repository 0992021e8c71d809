using Pitlane.Server.Http;
using Pitlane.Server.Storage;
using Pitlane.Server.Time;

namespace Pitlane.Server.Accounts;

/// <summary>Resolves the bearer token of a request to its player; every player route goes through here.</summary>
public sealed class SessionAuth(Database db, Clock clock)
{
    private const int MaxTokenLength = 128;

    public async Task<string> PlayerIdAsync(HttpRequest request)
    {
        var header = request.Headers.Authorization;
        if (header.Count != 1 || header[0] is not { } value || !value.StartsWith("Bearer ", StringComparison.Ordinal))
            throw ApiException.Unauthorized("A session token is required (Authorization: Bearer ...).");
        var token = value.AsSpan(7).Trim();
        if (token.IsEmpty || token.Length > MaxTokenLength)
            throw ApiException.Unauthorized("The session token is not valid.");
        var hash = Tokens.Hash(token.ToString());
        var now = clock.NowMs;
        var player = await db.ReadAsync(s => s.StringAsync(
            "SELECT player_id FROM sessions WHERE token_hash = @h AND expires_at > @now", ("@h", hash), ("@now", now)));
        return player ?? throw ApiException.Unauthorized("The session token is not valid or has expired.");
    }
}
