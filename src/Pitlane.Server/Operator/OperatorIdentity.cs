namespace Pitlane.Server.Operator;

/// <summary>Who holds an operator key, as the audit trail names them.</summary>
public sealed record OperatorIdentity(string Name, OperatorRole Role)
{
    public bool IsAdmin => Role == OperatorRole.Admin;

    public string RoleText => Role == OperatorRole.Admin ? "admin" : "viewer";
}
