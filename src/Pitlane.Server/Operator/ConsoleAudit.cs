using System.Globalization;
using Microsoft.Extensions.Options;
using Pitlane.Server.Options;
using Pitlane.Server.Storage;
using Pitlane.Server.Time;

namespace Pitlane.Server.Operator;

public sealed record AuditEntry(long Id, DateTimeOffset At, string Operator, string Role, string Action, string? Target, string Outcome, string? Address, long Repeats = 1);

/// <summary>
/// The console's audit trail: every sign-in, sign-out, view and change, with who, what and when;
/// append-only, except that failed sign-ins from one address within the sign-in window fold into one
/// row whose count and time grow, so guessing cannot fill the table. The same rows give the sign-in
/// limit: past the free failures, each further one doubles the wait before the next attempt; and one
/// key name signs in at most <see cref="OperatorOptions.SignInsPerKey"/> times per window, from anywhere.
/// </summary>
public sealed class ConsoleAudit(Database db, Clock clock, IOptions<OperatorOptions> options)
{
    private const int MaxText = 256;
    public const string SignIn = "sign in";

    public Task RecordAsync(string operatorName, string role, string action, string? target, string outcome, string? address) =>
        db.WriteAsync(async s =>
        {
            var now = clock.NowMs;
            if (action == SignIn && outcome.StartsWith("refused", StringComparison.Ordinal) &&
                await s.ExecAsync(
                    "UPDATE console_audit SET repeats = repeats + 1, at = @now WHERE id = (SELECT MAX(id) FROM console_audit WHERE address = @ip AND action = @a AND outcome = @o AND at > @since)",
                    ("@now", now), ("@ip", address), ("@a", action), ("@o", Cut(outcome)), ("@since", now - WindowMs)) == 1)
                return true;
            await s.ExecAsync(
                "INSERT INTO console_audit (at, operator_name, role, action, target, outcome, address) VALUES (@at, @n, @r, @a, @t, @o, @ip)",
                ("@at", now), ("@n", Cut(operatorName)), ("@r", role), ("@a", action), ("@t", target is null ? null : Cut(target)),
                ("@o", Cut(outcome)), ("@ip", address));
            return true;
        });

    /// <summary>How long <paramref name="address"/> must still wait before its next sign-in attempt; zero when it may try now.</summary>
    public async Task<TimeSpan> SignInWaitAsync(string address)
    {
        var o = options.Value;
        var now = clock.NowMs;
        var row = await db.ReadAsync(s => s.FirstAsync(
            "SELECT COALESCE(SUM(repeats), 0), COALESCE(MAX(at), 0) FROM console_audit WHERE address = @ip AND action = @a AND outcome LIKE 'refused%' AND at > @since",
            r => new { Failures = r.GetInt64(0), Last = r.GetInt64(1) }, ("@ip", address), ("@a", SignIn), ("@since", now - WindowMs)));
        var (failures, last) = (row?.Failures ?? 0, row?.Last ?? 0);
        if (failures < o.SignInFreeFailures) return TimeSpan.Zero;
        var delayMs = Math.Min(WindowMs, 1000L << (int)Math.Min(30, failures - o.SignInFreeFailures));
        return TimeSpan.FromMilliseconds(Math.Max(0, last + delayMs - now));
    }

    /// <summary>Whether the key named <paramref name="operatorName"/> has used up its sign-ins of the window.</summary>
    public async Task<bool> SignInsSpentAsync(string operatorName)
    {
        var now = clock.NowMs;
        var used = await db.ReadAsync(s => s.LongAsync(
            "SELECT COUNT(*) FROM console_audit WHERE operator_name = @n AND action = @a AND outcome = 'ok' AND at > @since",
            ("@n", operatorName), ("@a", SignIn), ("@since", now - WindowMs))) ?? 0;
        return used >= options.Value.SignInsPerKey;
    }

    private long WindowMs => (long)(options.Value.SignInWindowMinutes * 60_000);

    public Task<List<AuditEntry>> RecentAsync(int limit) => db.ReadAsync(s => s.ListAsync(
        "SELECT id, at, operator_name, role, action, target, outcome, address, repeats FROM console_audit ORDER BY id DESC LIMIT @n",
        r => new AuditEntry(r.GetInt64(0), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(1)), r.GetString(2), r.GetString(3), r.GetString(4),
            r.IsDBNull(5) ? null : r.GetString(5), r.GetString(6), r.IsDBNull(7) ? null : r.GetString(7), r.GetInt64(8)),
        ("@n", (long)limit)));

    private static string Cut(string text) => text.Length <= MaxText ? text : text[..MaxText];
}
