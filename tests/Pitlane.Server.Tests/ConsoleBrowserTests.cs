/*
 * Drives the operator console and the API reference page through a Playwright browser against a
 * server started for the test. The console tests set up a failed payout with ConsoleSetup, sign in
 * with an admin or viewer key, and check both what the page shows and what the server has stored.
 * Navigation goes through ClickToAsync and OpenAsync, which rely on ArriveAsync to wait for the
 * exact address and the page's main part. An element should be read only after that wait, or the
 * previous page may still be showing.
 */
using Microsoft.Playwright;
using Pitlane.Server.Tests.Support;

namespace Pitlane.Server.Tests;

/// <summary>The console in a real browser: signing in with the form, a player's ledger, retrying a failed payout, and a viewer who cannot.</summary>
public sealed class ConsoleBrowserTests
{
    /// <summary>
    /// Asks for /console without a session and expects to be sent to the sign-in form, so the page
    /// must not be signed in yet. A key the server refuses ends in the timeout of ArriveAsync,
    /// because the players page is not reached.
    /// </summary>
    private static async Task SignInAsync(IPage page, RunningServer server, string key)
    {
        await page.GotoAsync(new Uri(server.Address, "/console").ToString(), new() { WaitUntil = WaitUntilState.Commit });
        await ArriveAsync(page, "/console/sign-in");
        await page.FillAsync("input[name=key]", key);
        await ClickToAsync(page, "button[type=submit]", "/console/players");
        Assert.EndsWith("/console/players", page.Url);
    }

    // Clicks and waits until the browser shows the page the click leads to. The address is polled and the
    // page's main part awaited, rather than waiting for lifecycle events, which the system Chromium does
    // not always report to this Playwright.
    private static async Task ClickToAsync(IPage page, string selector, string path)
    {
        await page.ClickAsync(selector);
        await ArriveAsync(page, path);
    }

    /// <summary>
    /// Fits pages that stay at the address asked for. Where a redirect is expected, call GotoAsync
    /// and pass ArriveAsync the final path, as the signed-out check does.
    /// </summary>
    private static async Task OpenAsync(IPage page, RunningServer server, string path)
    {
        await page.GotoAsync(new Uri(server.Address, path).ToString(), new() { WaitUntil = WaitUntilState.Commit });
        await ArriveAsync(page, path);
    }

    /// <summary>
    /// Compares path and query exactly, so /console/players does not count as
    /// /console/players?q=ann. A click that leads back to the current address passes the loop at
    /// once and does not prove that a new page has loaded.
    /// </summary>
    private static async Task ArriveAsync(IPage page, string path)
    {
        for (var waited = 0; new Uri(page.Url).PathAndQuery != path; waited += 50)
        {
            // Only the 50 ms delays are added up, so the limit is about 30 seconds of polling.
            if (waited > 30_000) throw new TimeoutException($"the browser shows {page.Url}, not {path}");
            await Task.Delay(50);
        }
        await page.Locator("main").WaitForAsync();
        // The style sheet too, for the screenshots.
        await page.WaitForFunctionAsync("() => document.readyState === 'complete'");
    }

    [SkippableFact]
    public async Task An_admin_signs_in_reads_a_players_ledger_and_retries_a_failed_payout()
    {
        var (playwright, browser) = await Browser.LaunchAsync();
        using var _ = playwright;
        await using var __ = browser;
        await using var backend = Backend.Sqlite();
        var (server, wallet) = await ConsoleSetup.StartAsync(backend);
        // The discards need distinct names to share a scope. Disposal runs in reverse order:
        // server, backend, browser, then Playwright.
        await using var ___ = server;
        var (player, payout) = await ConsoleSetup.FailedPayoutAsync(server, wallet, "Ann Racer");
        // A second failed payout means the retry button has to be picked by payout id further
        // down.
        await ConsoleSetup.FailedPayoutAsync(server, wallet, "Bo Wrench");
        // A few days of analytics from a few players, for the charts.
        for (var day = 0; day < 6; day++)
        {
            // day % 3 gives 1, 2, 3, 1, 2, 3 players over the six days, and a player sends 3 + day
            // × 2 events, from 3 on the first day to 13 on the last. The charts thus get uneven
            // days.
            for (var i = 0; i <= day % 3; i++)
            {
                var p = await Player.LoginAsync(server.Client());
                var events = string.Join(",", Enumerable.Range(0, 3 + day * 2).Select(n => $"{{\"name\":\"level_up\",\"parameters\":{{\"n\":{n}}}}}"));
                await p.SendAsync(HttpMethod.Post, "/v1/analytics/events", rawBody: $"{{\"events\":[{events}]}}");
            }
            // Moves the server's clock and not the real one, so the batches fall on different days
            // without waiting.
            server.Time.Advance(TimeSpan.FromDays(1));
        }

        var page = await browser.NewPageAsync(new() { ViewportSize = new() { Width = 1280, Height = 900 } });
        await SignInAsync(page, server, ConsoleSetup.AdminKey);
        // Lower case on purpose: the search has to find Ann Racer for the player link below to
        // exist.
        await page.FillAsync("input[name=q]", "ann");
        await ClickToAsync(page, "form[action='/console/players'] button", "/console/players?q=ann");
        await page.ScreenshotAsync(new() { Path = Browser.ScreenshotPath("players.png"), FullPage = true });
        await ClickToAsync(page, $"a[href='/console/players/{player.PlayerId}']", $"/console/players/{player.PlayerId}");

        Assert.Equal("Ann Racer", await page.TextContentAsync(".display-name"));
        // 150 sats earned less the 100 redeemed leaves 50. The payout failed, yet the redemption
        // stays booked, as the ledger rows below confirm.
        Assert.Equal("50", await page.TextContentAsync("#sats"));
        var ledger = await page.Locator("#ledger tr").AllInnerTextsAsync();
        Assert.Contains(ledger, row => row.Contains("redemption") && row.Contains("-100"));
        Assert.Contains(ledger, row => row.Contains("addPoint") && row.Contains("150"));
        await page.ScreenshotAsync(new() { Path = Browser.ScreenshotPath("player.png"), FullPage = true });

        await ClickToAsync(page, "nav a[href='/console/payouts']", "/console/payouts");
        await ClickToAsync(page, "a[href='/console/payouts?view=failed']", "/console/payouts?view=failed");
        await page.ScreenshotAsync(new() { Path = Browser.ScreenshotPath("payouts.png"), FullPage = true });
        // The result is shown at the retry address itself, so that is the path to wait for.
        await ClickToAsync(page, $"#payout-{payout} button[value=retry]", $"/console/payouts/{payout}/retry");
        Assert.Contains("The wallet paid it.", await page.TextContentAsync("main"));
        // Reads the stored status as well, so the message on the page is not the only evidence of
        // payment.
        Assert.Equal("paid", await ConsoleSetup.StatusAsync(server, payout));
        // Loads the list afresh, since the browser still shows the retry result. A paid payout
        // must have left the failed view.
        await OpenAsync(page, server, "/console/payouts?view=failed");
        Assert.Equal(0, await page.Locator($"#payout-{payout}").CountAsync());

        await ClickToAsync(page, "nav a[href='/console/analytics']", "/console/analytics");
        Assert.Equal(2, await page.Locator("svg.chart").CountAsync());
        await page.ScreenshotAsync(new() { Path = Browser.ScreenshotPath("analytics.png"), FullPage = true });

        await ClickToAsync(page, "form.who button", "/console/sign-in");
        Assert.EndsWith("/console/sign-in", page.Url);
        // Asks for a console page after signing out; landing on the sign-in form shows that the
        // session no longer opens it.
        await page.GotoAsync(new Uri(server.Address, "/console/players").ToString(), new() { WaitUntil = WaitUntilState.Commit });
        await ArriveAsync(page, "/console/sign-in");
    }

    [SkippableFact]
    public async Task A_viewer_sees_a_failed_payout_but_cannot_retry_it()
    {
        var (playwright, browser) = await Browser.LaunchAsync();
        using var _ = playwright;
        await using var __ = browser;
        await using var backend = Backend.Sqlite();
        var (server, wallet) = await ConsoleSetup.StartAsync(backend);
        await using var ___ = server;
        var (player, payout) = await ConsoleSetup.FailedPayoutAsync(server, wallet);

        // The context is created explicitly because its APIRequest shares cookies with its pages,
        // which lets the later post carry the viewer's session.
        var context = await browser.NewContextAsync();
        var page = await context.NewPageAsync();
        await SignInAsync(page, server, ConsoleSetup.ViewerKey);
        await OpenAsync(page, server, "/console/payouts?view=failed");
        Assert.Equal(1, await page.Locator($"#payout-{payout}").CountAsync());
        Assert.Equal(0, await page.Locator("button[value=retry]").CountAsync());
        Assert.Contains("admin only", await page.TextContentAsync($"#payout-{payout}"));

        // The form an admin would see, posted from this signed-in browser with its own token, is refused.
        var csrf = await page.GetAttributeAsync("input[name=csrf]", "value");
        // Posts straight to the retry route, so the refusal has to come from the server and not
        // from the missing button. With MaxRedirects at 0 a redirect would show as its own status
        // instead of being followed to a page that answers 200.
        var response = await context.APIRequest.PostAsync(new Uri(server.Address, $"/console/payouts/{payout}/retry").ToString(),
            new() { Form = context.APIRequest.CreateFormData().Set("csrf", csrf!), MaxRedirects = 0 });
        Assert.Equal(403, response.Status);
        Assert.Contains("needs an admin key", await response.TextAsync());
        // A payout listed as failed is stored as pending. After the refusal it is unchanged, the
        // player still has 50 sats and the wallet has made no payment.
        Assert.Equal("pending", await ConsoleSetup.StatusAsync(server, payout));
        Assert.Equal(50, await player.SatsAsync());
        Assert.Equal(0, wallet.Payments);
    }

    [SkippableFact]
    public async Task The_api_reference_page_shows_the_document_with_its_routes()
    {
        var (playwright, browser) = await Browser.LaunchAsync();
        using var _ = playwright;
        await using var __ = browser;
        await using var backend = Backend.Sqlite();
        await using var server = await RunningServer.StartAsync(backend);
        var page = await browser.NewPageAsync(new() { ViewportSize = new() { Width = 1280, Height = 900 } });
        // The wait is set up before the navigation, because a response that arrived earlier would
        // be missed. It is awaited only after GotoAsync has started the load.
        var document = page.WaitForResponseAsync(r => r.Url.EndsWith("/openapi/v1.json", StringComparison.Ordinal));
        await page.GotoAsync(new Uri(server.Address, "/reference/").ToString(), new() { WaitUntil = WaitUntilState.Commit });
        Assert.Equal(200, (await document).Status);
        // A good response does not show that the page rendered it, so the test also waits for one
        // route to appear as text.
        await page.GetByText("/v1/auth/device").First.WaitForAsync(new() { Timeout = 15_000 });
        await page.ScreenshotAsync(new() { Path = Browser.ScreenshotPath("reference.png") });
    }
}
