namespace Pitlane.Server.Options;

/// <summary>One named operator key: who holds it (shown in the audit trail) and what it may do.</summary>
public sealed class OperatorKeyOptions
{
    public string Name { get; set; } = "";

    /// <summary>The secret itself.</summary>
    public string Key { get; set; } = "";

    /// <summary>"viewer" (reads) or "admin" (reads, and retries or refunds payouts).</summary>
    public string Role { get; set; } = "viewer";
}
