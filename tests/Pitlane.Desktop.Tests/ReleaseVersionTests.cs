/*
 * Checks how the version text is formed and what the built program prints for it. The theory calls
 * the formatter directly, while the other test starts the built program as a child process and
 * compares its output with the version this test process reads from the same assembly.
 */
using System.Diagnostics;
using Pitlane.Desktop;

namespace Pitlane.Desktop.Tests;

public class ReleaseVersionTests
{
    /// <summary>
    /// The part after the plus sign is cut to seven characters, shorter ones stay whole, and an
    /// empty one leaves no brackets.
    /// </summary>
    [Theory]
    [InlineData("1.0.0+0931a95c1b2d3e4f5a6b7c8d9e0f1a2b3c4d5e6f", "1.0.0 (0931a95)")]
    [InlineData("1.2.3", "1.2.3")]
    [InlineData("1.2.3+", "1.2.3")]
    [InlineData("1.2.3+abc", "1.2.3 (abc)")]
    [InlineData(null, "unknown")]
    public void The_stamped_version_reads_as_the_release_and_its_commit(string? stamped, string shown) =>
        Assert.Equal(shown, ReleaseVersion.Describe(stamped));

    [Fact]
    public void Version_flag_prints_the_version_the_build_stamped_and_exits()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Pitlane.Desktop.dll"));
        start.ArgumentList.Add("--version");
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(0, p.ExitCode);
        var version = typeof(ReleaseVersion).Assembly.GetName().Version!;
        // Major, minor and build come from the assembly's own version, so this check does not
        // depend on the text ReleaseVersion builds.
        Assert.StartsWith($"Pitlane {version.Major}.{version.Minor}.{version.Build}", output.Trim());
        Assert.Equal($"Pitlane {ReleaseVersion.Current}", output.Trim());
    }
}
