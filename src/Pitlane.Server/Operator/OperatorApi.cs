/*
 * Serves the ledger audit as JSON: Map registers the GET route, and each request passes the key
 * check before LedgerAudit runs.
 */
namespace Pitlane.Server.Operator;

/// <summary>The operator's JSON routes beside the console, called with an operator key in X-Operator-Key.</summary>
public static class OperatorApi
{
    public sealed record AuditAnswer(long Accounts, long LedgerRows, bool Balanced, IReadOnlyList<LedgerDifference> Differences, DateTimeOffset CheckedAt);

    public static void Map(WebApplication app)
    {
        var op = app.MapGroup("/v1/operator").WithTags("Operator");
        op.MapGet("/audit", LedgerAuditAsync).WithName("LedgerAudit")
            .WithSummary("Re-adds every account's ledger and lists the accounts whose balance differs from it (there should be none).");
    }

    public static async Task<Microsoft.AspNetCore.Http.HttpResults.Ok<AuditAnswer>> LedgerAuditAsync(HttpRequest request, OperatorKeys keys, LedgerAudit audit)
    {
        // Throws a 403 ApiException when the header is absent, repeated or matches no key, so it
        // must stay ahead of the audit; the returned identity is dropped, so viewer keys pass too.
        keys.Require(request);
        var r = await audit.RunAsync();
        return TypedResults.Ok(new AuditAnswer(r.Accounts, r.LedgerRows, r.Differences.Count == 0, r.Differences, r.CheckedAt));
    }
}
