using Npgsql;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Options;
using Pitlane.Server.Http;
using Pitlane.Server.Options;
using Pitlane.Server.Storage;
using Pitlane.Server.Time;

namespace Pitlane.Server.Accounts;

public sealed class AccountService(Database db, Clock clock, IOptions<SessionTokenOptions> sessions, IOptions<LimitsOptions> limits)
{
    public const int MaxCustomIdLength = 128;

    public sealed record LoginResult(string SessionToken, string PlayerId, bool NewlyCreated, long Sats, long RedeemedToday);

    private sealed record Refused(string Text, long RetryAfterMs);

    /// <summary>
    /// Logs in with a custom id, creating the account when asked. Log-ins and account creations are
    /// counted per client address in the same transaction; past a limit nothing is written and the
    /// answer is a 429. With <paramref name="revokeOtherSessions"/> every older session of the account
    /// ends, so only the device logging in now holds a valid token.
    /// </summary>
    public async Task<LoginResult> LoginAsync(string customId, bool createAccount, string clientAddress, bool revokeOtherSessions = false)
    {
        if (customId.Length is 0 or > MaxCustomIdLength || customId.Any(c => char.IsControl(c)))
            throw ApiException.BadRequest($"'customId' must have 1 to {MaxCustomIdLength} printable characters.");
        var token = Tokens.New();
        var hash = Tokens.Hash(token);
        var now = clock.NowMs;
        var expires = now + (long)(sessions.Value.LifetimeHours * 3_600_000);
        var today = Periods.Day(now);
        var l = limits.Value;
        var windowMs = (long)(Math.Max(0.1, l.WindowSeconds) * 1000);
        var result = await db.WriteAsync<object?>(async s =>
        {
            if (l.Enabled && l.LoginsPerWindow > 0)
            {
                var start = LoginLimits.WindowStart(now, windowMs);
                if (await LoginLimits.CountAsync(s, "login:" + clientAddress, start) > l.LoginsPerWindow)
                {
                    s.Rollback();
                    return new Refused("Too many log-ins from this address; slow down.", start + windowMs - now);
                }
            }
            var created = false;
            if (createAccount)
            {
                created = await s.ExecAsync(
                    "INSERT INTO players (id, custom_id, created_at) VALUES (@id, @c, @now) ON CONFLICT (custom_id) DO NOTHING",
                    ("@id", Tokens.NewId()), ("@c", customId), ("@now", now)) == 1;
                if (created && l.Enabled && l.AccountsPerAddressPerHour > 0)
                {
                    var hour = LoginLimits.WindowStart(now, 3_600_000);
                    if (await LoginLimits.CountAsync(s, "create:" + clientAddress, hour) > l.AccountsPerAddressPerHour)
                    {
                        s.Rollback();
                        return new Refused("Too many new accounts from this address; try again later.", hour + 3_600_000 - now);
                    }
                }
            }
            var row = await s.FirstAsync("SELECT id, sats, redeemed_today, redeem_day FROM players WHERE custom_id = @c",
                r => new { Id = r.GetString(0), Sats = r.GetInt64(1), Redeemed = r.GetInt64(2), Day = r.GetInt64(3) }, ("@c", customId));
            if (row is null) return null;
            // A revoking log-in starts a new generation: every older session of the account ends with it.
            if (revokeOtherSessions) await EndSessionsAsync(s, row.Id);
            // The session takes the account's generation as it is when the row is written.
            await s.ExecAsync("INSERT INTO sessions (token_hash, player_id, created_at, expires_at, epoch) SELECT @h, id, @now, @exp, session_epoch FROM players WHERE id = @p",
                ("@h", hash), ("@p", row.Id), ("@now", now), ("@exp", expires));
            return new LoginResult(token, row.Id, created, row.Sats, row.Day == today ? row.Redeemed : 0);
        });
        return result switch
        {
            LoginResult r => r,
            Refused refused => throw new ApiException(429, "rate_limited", refused.Text) { RetryAfterSeconds = Math.Max(1, (int)Math.Ceiling(refused.RetryAfterMs / 1000.0)) },
            _ => throw ApiException.NotFound("account_not_found", "No account has this custom id; log in with createAccount true to create one."),
        };
    }

    /// <summary>
    /// Ends one session, or every session of its account; the number of session rows deleted now (1, or 0
    /// when it had ended already). The account's other sessions end by its generation, without being counted.
    /// </summary>
    public Task<int> LogOutAsync(string tokenHash, string playerId, bool everywhere) => db.WriteAsync(async s =>
    {
        if (everywhere) await EndSessionsAsync(s, playerId);
        return await s.ExecAsync("DELETE FROM sessions WHERE token_hash = @h", ("@h", tokenHash));
    });

    /// <summary>Ends every session of the account: a session is valid only while its generation is the account's.</summary>
    private static Task<int> EndSessionsAsync(DbSession s, string playerId) =>
        s.ExecAsync("UPDATE players SET session_epoch = session_epoch + 1 WHERE id = @p", ("@p", playerId));

    public Task<PlayerBalances> BalancesAsync(string playerId) => db.ReadAsync(s => BalancesAsync(s, playerId));

    public static async Task<PlayerBalances> BalancesAsync(DbSession s, string playerId, bool forUpdate = false)
    {
        var sql = forUpdate && s.Dialect == SqlDialect.Postgres
            ? "SELECT sats, kerit, redeemed_today, redeem_day, wallet_account_id FROM players WHERE id = @id FOR UPDATE"
            : "SELECT sats, kerit, redeemed_today, redeem_day, wallet_account_id FROM players WHERE id = @id";
        return await s.FirstAsync(sql,
                   r => new PlayerBalances(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.IsDBNull(4) ? null : r.GetString(4)),
                   ("@id", playerId))
               ?? throw ApiException.Unauthorized("The account of this session no longer exists.");
    }

    public Task<string?> DisplayNameAsync(string playerId) =>
        db.ReadAsync(s => s.StringAsync("SELECT display_name FROM players WHERE id = @id", ("@id", playerId)));

    public async Task<string> SetDisplayNameAsync(string playerId, string name)
    {
        name = DisplayNames.Normalise(name);
        if (DisplayNames.Problem(name) is { } problem) throw new ApiException(400, "invalid_display_name", problem);
        var key = DisplayNames.Key(name);
        try
        {
            var taken = await db.WriteAsync(async s =>
            {
                var owner = await s.StringAsync("SELECT id FROM players WHERE display_name_key = @k", ("@k", key));
                if (owner is not null && owner != playerId) return true;
                await s.ExecAsync("UPDATE players SET display_name = @n, display_name_key = @k, display_name_key_version = @v WHERE id = @id",
                    ("@n", name), ("@k", key), ("@v", DisplayNames.KeyVersion), ("@id", playerId));
                return false;
            });
            if (taken) throw NameTaken();
        }
        catch (Exception e) when (IsUniqueViolation(e))
        {
            // Another node took the name between our check and our write.
            throw NameTaken();
        }
        return name;
    }

    /// <summary>
    /// Gives names stored under an older key form the current key, oldest account first. A name
    /// whose new key another account already holds keeps its old key: both names stay, as they were.
    /// </summary>
    public async Task<int> RekeyDisplayNamesAsync()
    {
        var rows = await db.ReadAsync(s => s.ListAsync(
            "SELECT id, display_name FROM players WHERE display_name IS NOT NULL AND display_name_key_version < @v ORDER BY created_at, id",
            r => (Id: r.GetString(0), Name: r.GetString(1)), ("@v", DisplayNames.KeyVersion)));
        foreach (var (id, name) in rows)
        {
            var key = DisplayNames.Key(name);
            try
            {
                await RekeyAsync(id, key);
            }
            catch (Exception e) when (IsUniqueViolation(e))
            {
                // Another node gave the key to a look-alike first: this name keeps its old key.
                await db.WriteAsync(s => s.ExecAsync("UPDATE players SET display_name_key_version = @v WHERE id = @id", ("@v", DisplayNames.KeyVersion), ("@id", id)));
            }
        }
        return rows.Count;
    }

    private Task<int> RekeyAsync(string id, string key) => db.WriteAsync(async s =>
    {
        var owner = await s.StringAsync("SELECT id FROM players WHERE display_name_key = @k", ("@k", key));
        return owner is null || owner == id
            ? await s.ExecAsync("UPDATE players SET display_name_key = @k, display_name_key_version = @v WHERE id = @id", ("@k", key), ("@v", DisplayNames.KeyVersion), ("@id", id))
            : await s.ExecAsync("UPDATE players SET display_name_key_version = @v WHERE id = @id", ("@v", DisplayNames.KeyVersion), ("@id", id));
    });

    private static ApiException NameTaken() => new(409, "display_name_taken", "This display name is already taken.");

    public static bool IsUniqueViolation(Exception e) =>
        e is PostgresException { SqlState: "23505" } || e is SqliteException { SqliteErrorCode: 19 };

    /// <summary>Links the player to a wallet-service account, for redemptions.</summary>
    public Task LinkWalletAsync(string playerId, string walletAccountId) =>
        db.WriteAsync(s => s.ExecAsync("UPDATE players SET wallet_account_id = @w WHERE id = @id", ("@w", walletAccountId), ("@id", playerId)));
}
