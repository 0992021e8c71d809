/*
 * Checks the order in which DataDirectory.Resolve looks for the data directory; the environment
 * comes in as a lookup function and the home as a string, so the machine's own settings play no
 * part.
 */
using Pitlane.Desktop;

namespace Pitlane.Desktop.Tests;

public class DataDirectoryTests
{
    /// <summary>
    /// Blank counts as not given: "  " on the command line falls through to the home default.
    /// </summary>
    [Theory]
    [InlineData("/cli/dir", "/env/dir", "/xdg", "/cli/dir")]
    [InlineData(null, "/env/dir", "/xdg", "/env/dir")]
    [InlineData(null, null, "/xdg", "/xdg/pitlane")]
    [InlineData(null, "", "/xdg", "/xdg/pitlane")]
    [InlineData(null, null, "relative/xdg", "/home/u/.local/share/pitlane")] // a relative XDG_DATA_HOME is ignored
    [InlineData(null, null, null, "/home/u/.local/share/pitlane")]
    [InlineData("  ", null, null, "/home/u/.local/share/pitlane")]
    public void Command_line_then_environment_then_xdg_then_home(string? cli, string? pitlaneEnv, string? xdg, string expected)
    {
        var env = new Dictionary<string, string?> { ["PITLANE_DATA_DIR"] = pitlaneEnv, ["XDG_DATA_HOME"] = xdg };
        Assert.Equal(expected, DataDirectory.Resolve(cli, k => env.GetValueOrDefault(k), "/home/u"));
    }
}
