using Pitlane.Engine;
using Pitlane.Engine.Raylib.Hosting;
using Pitlane.Engine.Raylib.Input;

namespace Pitlane.Engine.Raylib.Tests;

public class KeyMapAndServicesTests
{
    [Fact]
    public void Every_engine_key_is_read_from_exactly_one_raylib_key()
    {
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToList();
        // Comparing sorted lists catches a missing key as well as one listed twice.
        Assert.Equal(keys.OrderBy(k => k), KeyMap.Pairs.Select(p => p.Key).OrderBy(k => k));
        // Equal counts mean that no raylib key serves two engine keys.
        Assert.Equal(KeyMap.Pairs.Count, KeyMap.Pairs.Select(p => p.Raylib).Distinct().Count());
        // Samples of the pairing itself: with W and S swapped, both checks above would still pass.
        Assert.Contains(KeyMap.Pairs, p => p.Key == Key.W && p.Raylib == Raylib_cs.KeyboardKey.W);
        Assert.Contains(KeyMap.Pairs, p => p.Key == Key.Alpha7 && p.Raylib == Raylib_cs.KeyboardKey.Seven);
        Assert.Contains(KeyMap.Pairs, p => p.Key == Key.F12 && p.Raylib == Raylib_cs.KeyboardKey.F12);
    }

    [Theory]
    [InlineData("https://example.org/path?q=1", true)]
    [InlineData("http://localhost:5000/", true)]
    [InlineData("HTTPS://EXAMPLE.ORG", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org", false)]
    [InlineData("https://example.org/\nrm -rf", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("--help", false)]
    public void Only_absolute_web_addresses_are_handed_to_the_browser(string? url, bool openable)
    {
        // The scheme's case doesn't matter, while null, empty text and an embedded line break give
        // false without throwing.
        Assert.Equal(openable, DesktopServices.IsOpenable(url));
    }

    /// <summary>
    /// Whether the browser took an address, by what the opener did: one that cannot be started or ends
    /// with an error opened nothing, so the game offers the address to copy instead.
    /// </summary>
    [Theory]
    [InlineData("/nonexistent/xdg-open", "https://example.org/", false)]
    [InlineData("false", "https://example.org/", false)]
    [InlineData("true", "https://example.org/", true)]
    [InlineData("true", "file:///etc/passwd", false)]
    public async Task The_browser_counts_as_opened_only_when_its_opener_took_the_address(string opener, string url, bool opened)
    {
        // The commands true and false ignore their arguments and exit with 0 and 1. In the last
        // row even a willing opener doesn't make a file address count as opened.
        Assert.Equal(opened, await new DesktopServices(opener).OpenUrl(url));
    }
}
