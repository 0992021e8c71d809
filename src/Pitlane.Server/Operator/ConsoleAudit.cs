/*
 * Writes console actions to the console_audit table and reads the latest ones back, each call
 * being one unit of work on Database. Times are stored as Unix milliseconds from the clock and
 * become DateTimeOffset values again on reading.
 */
using Pitlane.Server.Storage;
using Pitlane.Server.Time;

namespace Pitlane.Server.Operator;

public sealed record AuditEntry(long Id, DateTimeOffset At, string Operator, string Role, string Action, string? Target, string Outcome, string? Address);

/// <summary>The console's audit trail: every sign-in, sign-out, view and change, with who, what and when; append-only.</summary>
public sealed class ConsoleAudit(Database db, Clock clock)
{
    private const int MaxText = 256;

    /// <summary>
    /// Name, target and outcome are cut to MaxText; role, action and address are stored as given. A
    /// null target stays null.
    /// </summary>
    public Task RecordAsync(string operatorName, string role, string action, string? target, string outcome, string? address) =>
        db.WriteAsync(s => s.ExecAsync(
            "INSERT INTO console_audit (at, operator_name, role, action, target, outcome, address) VALUES (@at, @n, @r, @a, @t, @o, @ip)",
            ("@at", clock.NowMs), ("@n", Cut(operatorName)), ("@r", role), ("@a", action), ("@t", target is null ? null : Cut(target)),
            ("@o", Cut(outcome)), ("@ip", address)));

    /// <summary>
    /// The reader goes by column position, so the SELECT list and the indexes must change together.
    /// </summary>
    public Task<List<AuditEntry>> RecentAsync(int limit) => db.ReadAsync(s => s.ListAsync(
        "SELECT id, at, operator_name, role, action, target, outcome, address FROM console_audit ORDER BY id DESC LIMIT @n",
        r => new AuditEntry(r.GetInt64(0), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(1)), r.GetString(2), r.GetString(3), r.GetString(4),
            r.IsDBNull(5) ? null : r.GetString(5), r.GetString(6), r.IsDBNull(7) ? null : r.GetString(7)),
        ("@n", (long)limit)));

    private static string Cut(string text) => text.Length <= MaxText ? text : text[..MaxText];
}
