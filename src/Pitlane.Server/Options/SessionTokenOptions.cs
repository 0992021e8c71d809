namespace Pitlane.Server.Options;

public sealed class SessionTokenOptions
{
    public const string Section = "Sessions";

    /// <summary>How long a session token stays valid after log-in.</summary>
    public double LifetimeHours { get; set; } = 24 * 7;
}
