using System.Net.Mail;
using Microsoft.Extensions.Options;
using Pitlane.Server.Accounts;
using Pitlane.Server.Balances;
using Pitlane.Server.Options;
using Pitlane.Server.Storage;
using Pitlane.Server.Time;

namespace Pitlane.Server.Wallet;

/// <summary>
/// The Lightning-wallet-service stand-in: accounts by e-mail, access tokens (stored hashed), and
/// payouts that are idempotent by key, so a payment retried after a failure is never made twice.
/// It shares the database with the game but only its own wallet_* tables.
/// </summary>
public sealed class WalletService(Database db, Clock clock, IOptions<WalletOptions> options) : IWalletPayouts
{
    public const int MaxEmailLength = 254;

    public static string? EmailProblem(string email)
    {
        if (email.Length is 0 or > MaxEmailLength) return "Enter an e-mail address.";
        if (email.Any(char.IsWhiteSpace) || email.Any(char.IsControl)) return "The e-mail address is not valid.";
        if (!MailAddress.TryCreate(email, out var address) || address.Address != email || !address.Host.Contains('.'))
            return "The e-mail address is not valid.";
        return null;
    }

    public bool IsApiKey(string? key) =>
        key is not null && options.Value.EffectiveApiKeys.Any(k => k.Length > 0 && FixedTimeEquals(k, key));

    public bool IsServiceKey(string? key) =>
        key is not null && options.Value.ServiceKeys.Any(k => k.Length > 0 && FixedTimeEquals(k, key));

    public static bool FixedTimeEquals(string a, string b) =>
        System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.UTF8.GetBytes(a), System.Text.Encoding.UTF8.GetBytes(b));

    /// <summary>
    /// Signs in and hands out a fresh token; the first sign-in of an e-mail creates the account, with the
    /// password given, if any. An account with a password needs it. A log-in never sets a password on an
    /// account that exists (else whoever posts the e-mail of a password-less account first would own
    /// it): a password given to one without is refused, and a first password is set only from the
    /// session of the log-in that created the account (<see cref="SetPasswordAsync"/>). Null when refused.
    /// </summary>
    public async Task<(WalletAccount Account, string Token)?> SignInAsync(string email, string? password)
    {
        if (await CheckOwnerAsync(email, password, create: true) is not { } owner) return null;
        var token = Tokens.New();
        var now = clock.NowMs;
        var expires = now + (long)(options.Value.TokenLifetimeHours * 3_600_000);
        await db.WriteAsync(s => s.ExecAsync("INSERT INTO wallet_tokens (token_hash, account_id, created_at, expires_at, creator) VALUES (@h, @a, @now, @exp, @c)",
            ("@h", Tokens.Hash(token)), ("@a", owner.Account.Id), ("@now", now), ("@exp", expires), ("@c", owner.Created ? 1L : 0L)));
        return (owner.Account, token);
    }

    /// <summary>
    /// Sets the first password of a password-less account from the session of the log-in that created
    /// it. False when the token is not that session, or the account already has a password.
    /// </summary>
    public async Task<bool> SetPasswordAsync(string token, string password)
    {
        if (token.Length is 0 or > 128) return false;
        var hash = WalletPasswords.Hash(password);
        var now = clock.NowMs;
        return await db.WriteAsync(s => s.ExecAsync(
            "UPDATE wallet_accounts SET password_hash = @p WHERE password_hash IS NULL AND id = (SELECT account_id FROM wallet_tokens WHERE token_hash = @h AND expires_at > @now AND creator = 1)",
            ("@p", hash), ("@h", Tokens.Hash(token)), ("@now", now))) == 1;
    }

    private sealed record Owner(WalletAccount Account, bool Created);

    private async Task<Owner?> CheckOwnerAsync(string email, string? password, bool create)
    {
        var key = email.ToUpperInvariant();
        var now = clock.NowMs;
        var row = await db.ReadAsync(s => s.FirstAsync("SELECT id, email, password_hash FROM wallet_accounts WHERE email_key = @k",
            r => new { Account = new WalletAccount(r.GetString(0), r.GetString(1)), Hash = r.IsDBNull(2) ? null : r.GetString(2) }, ("@k", key)));
        if (row is not null) return Matches(row.Hash, password) ? new Owner(row.Account, false) : null;
        if (!create) return null;
        // Hashed outside the transaction: it takes tens of milliseconds on purpose.
        var hash = password is null ? null : WalletPasswords.Hash(password);
        var id = Tokens.NewId();
        var result = await db.WriteAsync(async s =>
        {
            var created = await s.ExecAsync("INSERT INTO wallet_accounts (id, email, email_key, created_at, password_hash) VALUES (@id, @e, @k, @now, @h) ON CONFLICT (email_key) DO NOTHING",
                ("@id", id), ("@e", email), ("@k", key), ("@now", now), ("@h", hash)) == 1;
            var found = await s.FirstAsync("SELECT id, email, password_hash FROM wallet_accounts WHERE email_key = @k",
                r => new { Account = new WalletAccount(r.GetString(0), r.GetString(1)), Hash = r.IsDBNull(2) ? null : r.GetString(2) }, ("@k", key));
            return found is null ? null : new { found.Account, found.Hash, Created = created };
        });
        if (result is null) return null;
        if (result.Created) return new Owner(result.Account, true);
        // Another sign-in created it first: its password rules.
        return Matches(result.Hash, password) ? new Owner(result.Account, false) : null;
    }

    /// <summary>An account with a password needs that password; one without takes no password.</summary>
    private static bool Matches(string? stored, string? password) =>
        stored is null ? password is null : password is not null && WalletPasswords.Verify(password, stored);

    /// <summary>
    /// Hands out a log-in form: a random nonce (stored hashed, single use, 30 minutes) that the browser
    /// keeps in a SameSite cookie and the page in a hidden field, bound to the return address and the
    /// game's state value. A cross-site post has no cookie, and a form cannot be moved to another
    /// browser, address or state.
    /// </summary>
    public async Task<string> NewLoginFormAsync(string redirectUrl, string? state)
    {
        var nonce = Tokens.New();
        var now = clock.NowMs;
        await db.WriteAsync(s => s.ExecAsync(
            "INSERT INTO wallet_login_forms (nonce_hash, redirect_url, state, created_at, expires_at) VALUES (@h, @r, @s, @now, @exp)",
            ("@h", Tokens.Hash(nonce)), ("@r", redirectUrl), ("@s", state ?? ""), ("@now", now), ("@exp", now + LoginFormLifetimeMs)));
        return nonce;
    }

    public const long LoginFormLifetimeMs = 30 * 60_000;

    /// <summary>
    /// Whether the post comes from a form we handed out to this browser, for this address and state:
    /// the cookie must name a live form, and the form's field, when sent, the same one.
    /// <paramref name="consume"/> ends the form.
    /// </summary>
    public async Task<bool> CheckLoginFormAsync(string? fieldNonce, string? cookieNonce, string redirectUrl, string? state, bool consume)
    {
        if (string.IsNullOrEmpty(cookieNonce) || cookieNonce.Length > 128) return false;
        if (fieldNonce is not null && !FixedTimeEquals(fieldNonce, cookieNonce)) return false;
        var hash = Tokens.Hash(cookieNonce);
        var now = clock.NowMs;
        const string match = "nonce_hash = @h AND redirect_url = @r AND state = @s AND expires_at > @now";
        state ??= "";
        return consume
            ? await db.WriteAsync(s => s.ExecAsync("DELETE FROM wallet_login_forms WHERE " + match, ("@h", hash), ("@r", redirectUrl), ("@s", state), ("@now", now))) == 1
            : await db.ReadAsync(s => s.LongAsync("SELECT COUNT(*) FROM wallet_login_forms WHERE " + match, ("@h", hash), ("@r", redirectUrl), ("@s", state), ("@now", now))) == 1;
    }

    public async Task<WalletAccount?> VerifyTokenAsync(string token)
    {
        if (token.Length is 0 or > 128) return null;
        var hash = Tokens.Hash(token);
        var now = clock.NowMs;
        return await db.ReadAsync(s => s.FirstAsync(
            "SELECT a.id, a.email FROM wallet_tokens t JOIN wallet_accounts a ON a.id = t.account_id WHERE t.token_hash = @h AND t.expires_at > @now",
            r => new WalletAccount(r.GetString(0), r.GetString(1)), ("@h", hash), ("@now", now)));
    }

    public Task<WalletAccount?> AccountAsync(string accountId) =>
        db.ReadAsync(s => s.FirstAsync("SELECT id, email FROM wallet_accounts WHERE id = @id",
            r => new WalletAccount(r.GetString(0), r.GetString(1)), ("@id", accountId)));

    /// <summary>
    /// Pays <paramref name="amount"/> (sats, or hundredths of Kerit) into the account. The same key
    /// pays once: a repeat with the same account, symbol and amount answers true without paying again;
    /// a repeat that differs is refused.
    /// </summary>
    public Task<bool> PayAsync(string idempotencyKey, string accountId, Currency currency, long amount, string memo)
    {
        if (amount <= 0 || idempotencyKey.Length is 0 or > 128) return Task.FromResult(false);
        var symbol = currency == Currency.Sats ? Symbols.Sats : Symbols.Kerit;
        var now = clock.NowMs;
        return db.WriteAsync(async s =>
        {
            var inserted = await s.ExecAsync(
                "INSERT INTO wallet_payouts (idempotency_key, account_id, symbol, amount, memo, created_at) SELECT @k, @a, @sym, @amt, @m, @now WHERE EXISTS (SELECT 1 FROM wallet_accounts WHERE id = @a) ON CONFLICT (idempotency_key) DO NOTHING",
                ("@k", idempotencyKey), ("@a", accountId), ("@sym", symbol), ("@amt", amount), ("@m", memo), ("@now", now));
            if (inserted == 0)
            {
                var same = await s.LongAsync("SELECT COUNT(*) FROM wallet_payouts WHERE idempotency_key = @k AND account_id = @a AND symbol = @sym AND amount = @amt",
                    ("@k", idempotencyKey), ("@a", accountId), ("@sym", symbol), ("@amt", amount));
                return same == 1;
            }
            var sql = currency == Currency.Sats
                ? "UPDATE wallet_accounts SET sats = sats + @amt WHERE id = @a"
                : "UPDATE wallet_accounts SET kerit = kerit + @amt WHERE id = @a";
            await s.ExecAsync(sql, ("@amt", amount), ("@a", accountId));
            return true;
        });
    }

    /// <summary>
    /// Records a Kerit transfer to an outside address. The same key sends once: a repeat of the same
    /// transfer answers true, a repeat that differs is refused.
    /// </summary>
    public Task<bool> TransferAsync(string idempotencyKey, string address, string market, long units, string memo)
    {
        if (units <= 0 || idempotencyKey.Length is 0 or > 128) return Task.FromResult(false);
        var now = clock.NowMs;
        return db.WriteAsync(async s =>
        {
            var inserted = await s.ExecAsync(
                "INSERT INTO wallet_transfers (idempotency_key, address, market, symbol, amount, memo, created_at) VALUES (@k, @a, @m, @sym, @x, @memo, @now) ON CONFLICT (idempotency_key) DO NOTHING",
                ("@k", idempotencyKey), ("@a", address), ("@m", market), ("@sym", Symbols.Kerit), ("@x", units), ("@memo", memo), ("@now", now));
            if (inserted == 1) return true;
            return await s.LongAsync("SELECT COUNT(*) FROM wallet_transfers WHERE idempotency_key = @k AND address = @a AND market = @m AND amount = @x",
                ("@k", idempotencyKey), ("@a", address), ("@m", market), ("@x", units)) == 1;
        });
    }

    /// <summary>The owner's statement, after the owner's sign-in; null when the e-mail or password is wrong or no password was chosen yet.</summary>
    public async Task<WalletStatement?> StatementAsync(string email, string password)
    {
        if (password.Length == 0 || await CheckOwnerAsync(email, password, create: false) is not { Account: var owner }) return null;
        return await db.ReadAsync(async s =>
        {
            var row = await s.FirstAsync("SELECT sats, kerit FROM wallet_accounts WHERE id = @id",
                r => new { Sats = r.GetInt64(0), Kerit = r.GetInt64(1) }, ("@id", owner.Id));
            if (row is null) return null;
            var payouts = await s.ListAsync("SELECT idempotency_key, symbol, amount, memo, created_at FROM wallet_payouts WHERE account_id = @a ORDER BY created_at DESC LIMIT 100",
                r => new WalletPayout(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetString(3), r.GetInt64(4)), ("@a", owner.Id));
            return new WalletStatement(owner, row.Sats, row.Kerit, payouts);
        });
    }
}
