using System.Reflection;

namespace Pitlane.Desktop;

/// <summary>
/// The game's version as the build stamped it (the <c>Version</c> property, and the commit it was built
/// from when the build knew it): "1.0.0" or "1.0.0 (abc1234)".
/// </summary>
public static class ReleaseVersion
{
    public static string Current { get; } = Describe(typeof(ReleaseVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>"1.0.0+abc1234def…" as "1.0.0 (abc1234)"; a version without a commit as it is.</summary>
    public static string Describe(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational)) return "unknown";
        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0) return informational;
        var commit = informational[(plus + 1)..];
        return commit.Length == 0 ? informational[..plus] : $"{informational[..plus]} ({commit[..Math.Min(7, commit.Length)]})";
    }
}
