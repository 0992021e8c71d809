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

    /// <summary>Failed console sign-ins one address may make within <see cref="SignInWindowMinutes"/> before it must wait.</summary>
    public int SignInFreeFailures { get; set; } = 5;

    /// <summary>
    /// The window over which failed sign-ins count: past the free ones the wait doubles with each
    /// failure (1 s, 2 s, 4 s, …) up to the window itself.
    /// </summary>
    public double SignInWindowMinutes { get; set; } = 15;

    /// <summary>Sign-ins one key (by its name) may make within <see cref="SignInWindowMinutes"/>, from any address.</summary>
    public int SignInsPerKey { get; set; } = 30;
}
