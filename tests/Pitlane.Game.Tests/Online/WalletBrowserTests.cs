using Microsoft.Playwright;
using Pitlane.Online.Testing;
using Pitlane.Server.Wallet;

namespace Pitlane.Game.Tests.Online;

/// <summary>
/// The wallet connection end to end in a real browser: the menu's connect control opens the wallet
/// service's log-in page, Chromium logs in there and is sent back to the game's loopback listener, and
/// a withdrawal from the menu then reaches the linked wallet on the server.
/// </summary>
[Collection(OnlineCollection.Name)]
public sealed class WalletBrowserTests : IDisposable
{
    private readonly LiveServer _server = new("--Redemption:WithdrawableAfterHours=0",
        "--EarnPolicy:Rules:addPoint:Symbol=BTC", "--EarnPolicy:Rules:addPoint:Amounts:0=10");
    private MenuRig? _rig;

    public void Dispose()
    {
        _rig?.Dispose();
        _server.Dispose();
    }

    private static string Chromium()
    {
        var path = Environment.GetEnvironmentVariable("PITLANE_CHROMIUM") is { Length: > 0 } p ? p : "/usr/bin/chromium";
        if (File.Exists(path)) return path;
        var reason = $"no Chromium at {path} (apt-get install chromium, or set PITLANE_CHROMIUM)";
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"))) throw new InvalidOperationException(reason + "; CI needs the browser test");
        Skip.If(true, reason);
        return "";
    }

    [SkippableFact]
    public void Chromium_logs_in_on_the_wallet_page_returns_to_the_game_and_the_withdrawal_reaches_the_linked_wallet()
    {
        var chromium = Chromium();
        var rig = _rig = new MenuRig(_server, _server.NewDataDirectory());
        rig.LoggedIn();
        rig.Controller.AddPoint(10);
        rig.Until(() => rig.Controller.Totalsats == 10, "the funding");

        rig.Menu.WithdrawButton.Press();
        rig.Menu.Connect.Press();
        var loginUrl = rig.Os.Opened[^1];
        var browsing = Task.Run(async () =>
        {
            using var playwright = await Playwright.CreateAsync();
            // No clock on the browser's start or its pages (0 turns Playwright's 30 s limits off): how fast
            // Chromium comes up depends on the machine's load, not on the game. A browser that never
            // answers is ended by the test run's hang limit, which names this test.
            await using var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
            {
                ExecutablePath = chromium,
                Headless = true,
                Args = ["--no-sandbox"],
                Timeout = 0,
            });
            var page = await browser.NewPageAsync();
            page.SetDefaultTimeout(0);
            page.SetDefaultNavigationTimeout(0);
            await page.GotoAsync(loginUrl);
            await page.FillAsync("input[name=email]", "racer@example.com");
            await page.FillAsync("input[name=password]", WalletBrowser.Password);
            await page.ClickAsync("button[value=login]");
            await page.WaitForURLAsync(u => u.StartsWith("http://127.0.0.1:", StringComparison.Ordinal) && u.Contains("/connect?", StringComparison.Ordinal));
            return (page.Url, await page.InnerTextAsync("body"));
        });
        // The game keeps running its frames (its listener answers the browser's return) for as long as
        // the browser takes.
        rig.UntilDone(browsing);
        var (returned, text) = browsing.GetAwaiter().GetResult();
        Assert.Contains("state=", returned);
        Assert.Contains("The wallet is connected", text);

        rig.Until(() => rig.Menu.Withdrawal.IsConnected && rig.Controller.IsWalletConnected, "the connection in the game");
        Assert.Equal("racer@example.com", rig.Menu.Withdrawal.Email_Text!.Value);

        rig.Menu.WithdrawAmount.Text = "10";
        rig.Menu.SendWithdrawal.Press();
        rig.Until(() => rig.Menu.Withdrawal.MessagePanel!.ActiveSelf, "the withdrawal's answer");
        Assert.Equal("Transaction Status", rig.Menu.Withdrawal.MessageHeaderText!.Value);
        rig.Until(() => rig.Controller.Totalsats == 0, "the balance read again");

        var statement = Task.Run(() => _server.Service<WalletService>().StatementAsync("racer@example.com", WalletBrowser.Password)).GetAwaiter().GetResult();
        Assert.NotNull(statement);
        Assert.Equal(10, statement!.Sats);
    }
}
