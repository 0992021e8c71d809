namespace Pitlane.Server.Options;

public sealed class OperatorOptions
{
    public const string Section = "Operator";

    /// <summary>Key for the operator routes (a secret). Empty switches those routes off.</summary>
    public string Key { get; set; } = "";
}
