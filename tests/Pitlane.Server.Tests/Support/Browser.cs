using Microsoft.Playwright;

namespace Pitlane.Server.Tests.Support;

/// <summary>
/// Headless Chromium as the system installs it (apt's chromium), driven by Playwright. Without it the
/// browser tests skip, except under CI, where they fail.
/// </summary>
public static class Browser
{
    public const string ChromiumPath = "/usr/bin/chromium";

    public static async Task<(IPlaywright Playwright, IBrowser Browser)> LaunchAsync()
    {
        if (!File.Exists(ChromiumPath))
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
                throw new InvalidOperationException($"{ChromiumPath} is missing, and CI requires the browser tests to run.");
            Skip.If(true, $"{ChromiumPath} is missing (apt-get install chromium)");
        }
        var playwright = await Playwright.CreateAsync();
        var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = ChromiumPath,
            Headless = true,
            Args = ["--no-sandbox", "--disable-gpu", "--disable-dev-shm-usage"],
            // No clock on the start (0 turns Playwright's 30 s limit off): it depends on the machine's load.
            Timeout = 0,
        });
        return (playwright, browser);
    }

    /// <summary>Where the tests leave their screenshots, beside the test assembly.</summary>
    public static string ScreenshotPath(string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, name);
    }
}
