using Microsoft.Extensions.Options;
using Pitlane.Server.Accounts;
using Pitlane.Server.Options;
using Pitlane.Server.Storage;
using Pitlane.Server.Time;
using Pitlane.Server.Wallet;

namespace Pitlane.Server.Operator;

/// <summary>
/// Console sign-ins, kept in the store so that every node knows them and a sign-out ends the cookie
/// everywhere at once. The cookie holds a random token (only its hash is stored); each session also
/// has a form token that every change must send back (synchroniser token), besides the cookie being
/// SameSite=Strict. The key's holder is looked up again on each request, so removing a key from the
/// settings ends its sessions.
/// </summary>
public sealed class ConsoleSessions(Database db, Clock clock, OperatorKeys keys, IOptionsMonitor<OperatorOptions> options)
{
    public const string CookieName = "pitlane_console";
    public const string CookiePath = "/console";
    private const int MaxTokenLength = 128;

    public async Task<(string Token, ConsoleSession Session)> StartAsync(OperatorIdentity who)
    {
        var token = Tokens.New();
        var csrf = Tokens.New();
        var now = clock.NowMs;
        var hash = Tokens.Hash(token);
        await db.WriteAsync(s => s.ExecAsync(
            "INSERT INTO console_sessions (token_hash, operator_name, csrf, created_at, expires_at) VALUES (@h, @n, @c, @now, @exp)",
            ("@h", hash), ("@n", who.Name), ("@c", csrf), ("@now", now), ("@exp", now + LifetimeMs)));
        return (token, new ConsoleSession(who, csrf, hash));
    }

    public long LifetimeMs => (long)(Math.Max(1, options.CurrentValue.ConsoleSessionMinutes) * 60_000);

    /// <summary>The session behind the request's cookie, or null when there is none, it has ended or its key is gone.</summary>
    public async Task<ConsoleSession?> FindAsync(HttpRequest request)
    {
        if (!request.Cookies.TryGetValue(CookieName, out var token) || string.IsNullOrEmpty(token) || token.Length > MaxTokenLength)
            return null;
        var hash = Tokens.Hash(token);
        var row = await db.ReadAsync(s => s.FirstAsync(
            "SELECT operator_name, csrf FROM console_sessions WHERE token_hash = @h AND expires_at > @now",
            r => new { Name = r.GetString(0), Csrf = r.GetString(1) }, ("@h", hash), ("@now", clock.NowMs)));
        if (row is null || keys.Named(row.Name) is not { } who) return null;
        return new ConsoleSession(who, row.Csrf, hash);
    }

    public Task EndAsync(ConsoleSession session) =>
        db.WriteAsync(s => s.ExecAsync("DELETE FROM console_sessions WHERE token_hash = @h", ("@h", session.TokenHash)));

    /// <summary>Whether a form's token is this session's, compared in fixed time.</summary>
    public static bool CsrfMatches(ConsoleSession session, string? given) =>
        !string.IsNullOrEmpty(given) && given.Length <= MaxTokenLength && WalletService.FixedTimeEquals(session.Csrf, given);

    /// <summary>Max-Age rather than Expires: a browser whose clock is off still drops the cookie when the session ends.</summary>
    public CookieOptions CookieOptions(HttpRequest request, bool withLifetime) => new()
    {
        HttpOnly = true,
        SameSite = SameSiteMode.Strict,
        Secure = request.IsHttps,
        Path = CookiePath,
        MaxAge = withLifetime ? TimeSpan.FromMilliseconds(LifetimeMs) : null,
        IsEssential = true,
    };
}
