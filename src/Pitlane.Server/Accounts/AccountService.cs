using Npgsql;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Options;
using Pitlane.Server.Http;
using Pitlane.Server.Options;
using Pitlane.Server.Storage;
using Pitlane.Server.Time;

namespace Pitlane.Server.Accounts;

public sealed class AccountService(Database db, Clock clock, IOptions<SessionTokenOptions> sessions)
{
    public const int MaxCustomIdLength = 128;

    public sealed record LoginResult(string SessionToken, string PlayerId, bool NewlyCreated, long Sats, long RedeemedToday);

    public async Task<LoginResult> LoginAsync(string customId, bool createAccount)
    {
        if (customId.Length is 0 or > MaxCustomIdLength || customId.Any(c => char.IsControl(c)))
            throw ApiException.BadRequest($"'customId' must have 1 to {MaxCustomIdLength} printable characters.");
        var token = Tokens.New();
        var hash = Tokens.Hash(token);
        var now = clock.NowMs;
        var expires = now + (long)(sessions.Value.LifetimeHours * 3_600_000);
        var today = Periods.Day(now);
        var result = await db.WriteAsync(async s =>
        {
            var created = false;
            if (createAccount)
            {
                created = await s.ExecAsync(
                    "INSERT INTO players (id, custom_id, created_at) VALUES (@id, @c, @now) ON CONFLICT (custom_id) DO NOTHING",
                    ("@id", Tokens.NewId()), ("@c", customId), ("@now", now)) == 1;
            }
            var row = await s.FirstAsync("SELECT id, sats, redeemed_today, redeem_day FROM players WHERE custom_id = @c",
                r => new { Id = r.GetString(0), Sats = r.GetInt64(1), Redeemed = r.GetInt64(2), Day = r.GetInt64(3) }, ("@c", customId));
            if (row is null) return null;
            await s.ExecAsync("INSERT INTO sessions (token_hash, player_id, created_at, expires_at) VALUES (@h, @p, @now, @exp)",
                ("@h", hash), ("@p", row.Id), ("@now", now), ("@exp", expires));
            return new LoginResult(token, row.Id, created, row.Sats, row.Day == today ? row.Redeemed : 0);
        });
        return result ?? throw ApiException.NotFound("account_not_found", "No account has this custom id; log in with createAccount true to create one.");
    }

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
        if (DisplayNames.Problem(name) is { } problem) throw new ApiException(400, "invalid_display_name", problem);
        var key = DisplayNames.Key(name);
        try
        {
            var taken = await db.WriteAsync(async s =>
            {
                var owner = await s.StringAsync("SELECT id FROM players WHERE display_name_key = @k", ("@k", key));
                if (owner is not null && owner != playerId) return true;
                await s.ExecAsync("UPDATE players SET display_name = @n, display_name_key = @k WHERE id = @id",
                    ("@n", name), ("@k", key), ("@id", playerId));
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

    private static ApiException NameTaken() => new(409, "display_name_taken", "This display name is already taken.");

    public static bool IsUniqueViolation(Exception e) =>
        e is PostgresException { SqlState: "23505" } || e is SqliteException { SqliteErrorCode: 19 };

    /// <summary>Links the player to a wallet-service account, for redemptions.</summary>
    public Task LinkWalletAsync(string playerId, string walletAccountId) =>
        db.WriteAsync(s => s.ExecAsync("UPDATE players SET wallet_account_id = @w WHERE id = @id", ("@w", walletAccountId), ("@id", playerId)));
}
