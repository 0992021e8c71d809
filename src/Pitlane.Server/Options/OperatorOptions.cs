namespace Pitlane.Server.Options;

public sealed class OperatorOptions
{
    public const string Section = "Operator";

    /// <summary>Key for the operator routes (a secret), an admin key named "operator". Empty adds no key.</summary>
    public string Key { get; set; } = "";

    /// <summary>Named operator keys, each with its role; with none here and no <see cref="Key"/>, the operator side is closed.</summary>
    public List<OperatorKeyOptions> Keys { get; set; } = [];

    /// <summary>How long a console sign-in lasts.</summary>
    public double ConsoleSessionMinutes { get; set; } = 60;
}
