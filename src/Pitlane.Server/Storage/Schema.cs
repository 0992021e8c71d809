namespace Pitlane.Server.Storage;

/// <summary>
/// Creates or migrates the schema at start-up. Migrations only ever append; <c>schema_version</c>
/// holds the number of the last one applied. Two nodes starting at once serialise on a PostgreSQL
/// advisory lock (SQLite serialises through BEGIN IMMEDIATE). The ledger has no index by player on
/// purpose: it is written on every balance change and read only for audits, and such an index
/// scatters each append over many pages (it halved SQLite's write rate).
/// </summary>
public static class Schema
{
    private const long MigrationLockKey = 0x7069746C616E65; // "pitlane"

    private static IReadOnlyList<string[]> Migrations(Database db)
    {
        var big = db.BigInt;
        var id = db.AutoId;
        var keyed = db.KeyedTable;
        return
        [
            [
                $"CREATE TABLE players (id TEXT PRIMARY KEY, custom_id TEXT NOT NULL UNIQUE, display_name TEXT NULL, display_name_key TEXT NULL UNIQUE, created_at {big} NOT NULL, sats {big} NOT NULL DEFAULT 0 CHECK (sats >= 0), kerit {big} NOT NULL DEFAULT 0 CHECK (kerit >= 0), redeemed_today {big} NOT NULL DEFAULT 0 CHECK (redeemed_today >= 0), redeem_day {big} NOT NULL DEFAULT 0, wallet_account_id TEXT NULL, kerit_user {big} NOT NULL DEFAULT 0, high_score {big} NOT NULL DEFAULT 0){keyed}",
                $"CREATE TABLE sessions (token_hash TEXT PRIMARY KEY, player_id TEXT NOT NULL REFERENCES players(id), created_at {big} NOT NULL, expires_at {big} NOT NULL){keyed}",
                "CREATE INDEX sessions_player ON sessions (player_id)",
                $"CREATE TABLE ledger (id {id}, player_id TEXT NOT NULL REFERENCES players(id), at {big} NOT NULL, currency TEXT NOT NULL, delta {big} NOT NULL, balance_after {big} NOT NULL, reason TEXT NOT NULL, reference TEXT NULL)",
                $"CREATE TABLE earn_state (player_id TEXT NOT NULL REFERENCES players(id), reason TEXT NOT NULL, last_at {big} NOT NULL, day {big} NOT NULL, day_total {big} NOT NULL, count {big} NOT NULL, PRIMARY KEY (player_id, reason)){keyed}",
                $"CREATE TABLE stats (player_id TEXT NOT NULL REFERENCES players(id), name TEXT NOT NULL, value {big} NOT NULL, updated_at {big} NOT NULL, PRIMARY KEY (player_id, name)){keyed}",
                "CREATE INDEX stats_board ON stats (name, value DESC, updated_at, player_id)",
                $"CREATE TABLE tournament_entries (board TEXT NOT NULL, period TEXT NOT NULL, player_id TEXT NOT NULL REFERENCES players(id), score {big} NOT NULL DEFAULT 0, entered_at {big} NOT NULL, period_end {big} NOT NULL, PRIMARY KEY (board, period, player_id)){keyed}",
                "CREATE INDEX tournament_rank ON tournament_entries (board, period, score DESC, entered_at, player_id)",
                "CREATE INDEX tournament_player ON tournament_entries (player_id, period_end)",
                "CREATE INDEX tournament_end ON tournament_entries (period_end)",
                $"CREATE TABLE tournament_settlements (board TEXT NOT NULL, period TEXT NOT NULL, winner_id TEXT NULL, prize {big} NOT NULL, settled_at {big} NOT NULL, PRIMARY KEY (board, period)){keyed}",
                $"CREATE TABLE payouts (id TEXT PRIMARY KEY, player_id TEXT NOT NULL REFERENCES players(id), kind TEXT NOT NULL, symbol TEXT NOT NULL, amount {big} NOT NULL, wallet_account_id TEXT NOT NULL, status TEXT NOT NULL, created_at {big} NOT NULL, updated_at {big} NOT NULL){keyed}",
                $"CREATE TABLE kerit_withdrawals (id {id}, player_id TEXT NOT NULL REFERENCES players(id), address TEXT NOT NULL, market TEXT NOT NULL, symbol TEXT NOT NULL, amount {big} NOT NULL, status TEXT NOT NULL, created_at {big} NOT NULL)",
                $"CREATE TABLE analytics_events (id {id}, player_id TEXT NULL, name TEXT NOT NULL, params TEXT NOT NULL, client_time {big} NULL, received_at {big} NOT NULL)",
                "CREATE INDEX analytics_name ON analytics_events (name, id)",
                $"CREATE TABLE wallet_accounts (id TEXT PRIMARY KEY, email TEXT NOT NULL, email_key TEXT NOT NULL UNIQUE, created_at {big} NOT NULL, sats {big} NOT NULL DEFAULT 0, kerit {big} NOT NULL DEFAULT 0){keyed}",
                $"CREATE TABLE wallet_tokens (token_hash TEXT PRIMARY KEY, account_id TEXT NOT NULL REFERENCES wallet_accounts(id), created_at {big} NOT NULL, expires_at {big} NOT NULL){keyed}",
                $"CREATE TABLE wallet_payouts (idempotency_key TEXT PRIMARY KEY, account_id TEXT NOT NULL REFERENCES wallet_accounts(id), symbol TEXT NOT NULL, amount {big} NOT NULL, memo TEXT NOT NULL, created_at {big} NOT NULL){keyed}",
                "CREATE INDEX wallet_payouts_account ON wallet_payouts (account_id, created_at)",
            ],
            [
                // The wheel is drawn here; a Spinner credit claims one drawn spin, once.
                $"CREATE TABLE wheel_spins (id TEXT PRIMARY KEY, player_id TEXT NOT NULL REFERENCES players(id), piece {big} NOT NULL, category TEXT NOT NULL, amount {big} NOT NULL, drawn_at {big} NOT NULL, day {big} NOT NULL, claimed_at {big} NULL){keyed}",
                "CREATE INDEX wheel_spins_player ON wheel_spins (player_id, drawn_at)",
                // The first answer of each client-chosen key, replayed to a retry.
                $"CREATE TABLE idempotent_answers (player_id TEXT NOT NULL REFERENCES players(id), idem_key TEXT NOT NULL, answer TEXT NOT NULL, created_at {big} NOT NULL, PRIMARY KEY (player_id, idem_key)){keyed}",
                // When the score was last raised: equal scores rank whoever reached them first.
                $"ALTER TABLE tournament_entries ADD COLUMN score_at {big} NOT NULL DEFAULT 0",
                "UPDATE tournament_entries SET score_at = entered_at",
                "CREATE INDEX tournament_reached ON tournament_entries (board, period, score DESC, score_at, player_id)",
            ],
            [
                // One payout budget: the day each payout was counted against the account and wallet caps,
                // and the day it was counted against the service budget (null while queued).
                $"ALTER TABLE payouts ADD COLUMN cap_day {big} NULL",
                $"ALTER TABLE payouts ADD COLUMN budget_day {big} NULL",
                "CREATE INDEX payouts_status ON payouts (status, created_at)",
                $"CREATE TABLE wallet_day_totals (wallet_account_id TEXT NOT NULL, day {big} NOT NULL, amount {big} NOT NULL CHECK (amount >= 0), PRIMARY KEY (wallet_account_id, day)){keyed}",
                $"CREATE TABLE service_day_totals (day {big} PRIMARY KEY, amount {big} NOT NULL CHECK (amount >= 0))",
                // Kerit withdrawals go through the wallet stand-in with a key of their own, like sats.
                "ALTER TABLE kerit_withdrawals ADD COLUMN transfer_key TEXT NULL",
                $"ALTER TABLE kerit_withdrawals ADD COLUMN updated_at {big} NULL",
                "CREATE INDEX kerit_withdrawals_player ON kerit_withdrawals (player_id, id)",
                "CREATE INDEX kerit_withdrawals_status ON kerit_withdrawals (status, created_at)",
                $"CREATE TABLE wallet_transfers (idempotency_key TEXT PRIMARY KEY, address TEXT NOT NULL, market TEXT NOT NULL, symbol TEXT NOT NULL, amount {big} NOT NULL, memo TEXT NOT NULL, created_at {big} NOT NULL){keyed}",
                "CREATE INDEX sessions_expiry ON sessions (expires_at)",
            ],
            [
                // Log-in and account-creation counters per client address, shared by every node.
                $"CREATE TABLE rate_windows (rate_key TEXT NOT NULL, window_start {big} NOT NULL, hits {big} NOT NULL, PRIMARY KEY (rate_key, window_start)){keyed}",
                "CREATE INDEX rate_windows_start ON rate_windows (window_start)",
                "CREATE INDEX idempotent_answers_created ON idempotent_answers (created_at)",
            ],
            [
                // Wallet stand-in: the owner's password, and the log-in forms handed out (single use).
                "ALTER TABLE wallet_accounts ADD COLUMN password_hash TEXT NULL",
                $"CREATE TABLE wallet_login_forms (nonce_hash TEXT PRIMARY KEY, redirect_url TEXT NOT NULL, state TEXT NULL, created_at {big} NOT NULL, expires_at {big} NOT NULL){keyed}",
                "CREATE INDEX wallet_login_forms_expiry ON wallet_login_forms (expires_at)",
            ],
            [
                // Display-name keys now fold look-alikes; 0 marks a key of the older form, rekeyed at start-up.
                $"ALTER TABLE players ADD COLUMN display_name_key_version {big} NOT NULL DEFAULT 0",
            ],
            [
                // Operator console: sign-ins (the cookie's hash, the key's name, the form token) and the audit trail.
                $"CREATE TABLE console_sessions (token_hash TEXT PRIMARY KEY, operator_name TEXT NOT NULL, csrf TEXT NOT NULL, created_at {big} NOT NULL, expires_at {big} NOT NULL){keyed}",
                "CREATE INDEX console_sessions_expiry ON console_sessions (expires_at)",
                $"CREATE TABLE console_audit (id {id}, at {big} NOT NULL, operator_name TEXT NOT NULL, role TEXT NOT NULL, action TEXT NOT NULL, target TEXT NULL, outcome TEXT NOT NULL, address TEXT NULL)",
            ],
            [
                // Ad impression tokens: a time-ordered id and a secret, keyed by the id so new rows append
                // and the ones being claimed sit in recently written pages; only the secret's hash is stored,
                // and claimed_at is set once, by the credit that used it. Stores from before this version
                // made the table outside the numbered list, hence IF NOT EXISTS.
                $"CREATE TABLE IF NOT EXISTS ad_impressions (id TEXT PRIMARY KEY, secret_hash TEXT NOT NULL, player_id TEXT NOT NULL REFERENCES players(id), kind TEXT NOT NULL, placement TEXT NOT NULL, issued_at {big} NOT NULL, expires_at {big} NOT NULL, claimed_at {big} NULL){keyed}",
                "CREATE INDEX IF NOT EXISTS ad_impressions_expiry ON ad_impressions (expires_at)",
            ],
            [
                // Kerit leaves under a budget too: the day totals per account, per destination (a wallet
                // account or an outside address) and for the service, and the day a withdrawal counted on.
                $"CREATE TABLE payout_day_totals (scope TEXT NOT NULL, day {big} NOT NULL, amount {big} NOT NULL CHECK (amount >= 0), PRIMARY KEY (scope, day)){keyed}",
                $"ALTER TABLE kerit_withdrawals ADD COLUMN budget_day {big} NULL",
                // Failed console sign-ins from one address fold into one audit row with a count.
                $"ALTER TABLE console_audit ADD COLUMN repeats {big} NOT NULL DEFAULT 1",
                "CREATE INDEX console_audit_address ON console_audit (address, action, at)",
                // The wallet token of the log-in that created its account: the one session that may set a first password.
                $"ALTER TABLE wallet_tokens ADD COLUMN creator {big} NOT NULL DEFAULT 0",
            ],
            [
                // Referrals: each player's own code, the one code an account entered (keyed by the
                // referred account, so once), when its referrer was paid, and the referral day budget.
                // Written to be run again harmlessly, as a store rolled back past an earlier migration does.
                $"CREATE TABLE IF NOT EXISTS referral_codes (player_id TEXT PRIMARY KEY REFERENCES players(id), code TEXT NOT NULL UNIQUE, created_at {big} NOT NULL){keyed}",
                $"CREATE TABLE IF NOT EXISTS referrals (referred_id TEXT PRIMARY KEY REFERENCES players(id), referrer_id TEXT NOT NULL REFERENCES players(id), entered_at {big} NOT NULL, paid_at {big} NULL, paid_day {big} NULL){keyed}",
                "CREATE INDEX IF NOT EXISTS referrals_referrer ON referrals (referrer_id, paid_at)",
                $"CREATE TABLE IF NOT EXISTS referral_day_totals (day {big} PRIMARY KEY, amount {big} NOT NULL CHECK (amount >= 0))",
            ],
            [
                // Sessions end together by the account's session generation, not by finding their rows:
                // a session is valid while its generation is the account's. Ending all of an account's
                // sessions (log-out everywhere, a revoking log-in) raises the account's generation, and
                // the cleanup deletes the rows left behind. So no index by player is written on every
                // log-in (each account's rows sat in a region of their own of it, which made a log-in
                // of a known account cost more than creating one). Sessions from before are generation 0,
                // as their accounts are: they stay valid.
                $"ALTER TABLE players ADD COLUMN session_epoch {big} NOT NULL DEFAULT 0",
                $"ALTER TABLE sessions ADD COLUMN epoch {big} NOT NULL DEFAULT 0",
                "DROP INDEX IF EXISTS sessions_player",
            ],
        ];
    }

    /// <summary>The migration that brought the ad impression tokens into the numbered list.</summary>
    public const int AdTokensVersion = 8;

    /// <summary>The migration that made sessions end by their account's generation.</summary>
    public const int SessionEpochVersion = 11;

    /// <summary>The number of the last migration there is.</summary>
    public static int LatestVersion(Database db) => Migrations(db).Count;

    /// <summary>Applies the migrations not applied yet, up to <paramref name="upTo"/> (a test builds an older store with it).</summary>
    public static Task MigrateAsync(Database db, int upTo = int.MaxValue) => db.WriteAsync(async s =>
    {
        if (s.Dialect == SqlDialect.Postgres)
            await s.ExecAsync("SELECT pg_advisory_xact_lock(@k)", ("@k", MigrationLockKey));
        await s.ExecAsync("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
        var current = await s.LongAsync("SELECT MAX(version) FROM schema_version") ?? 0;
        var migrations = Migrations(db);
        for (var v = (int)current; v < Math.Min(upTo, migrations.Count); v++)
        {
            foreach (var statement in migrations[v]) await s.ExecAsync(statement);
            await s.ExecAsync("INSERT INTO schema_version (version) VALUES (@v)", ("@v", v + 1));
        }
        return true;
    });
}
