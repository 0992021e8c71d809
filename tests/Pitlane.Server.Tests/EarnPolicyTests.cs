/*
 * Checks how settings change what the server pays for ads and wheel spins. Each test starts a
 * server with its own overrides, logs in one player, and moves the server's clock by hand to stand
 * just before or exactly on a limit, so nothing waits in real time.
 */
using Pitlane.Server.Tests.Support;

namespace Pitlane.Server.Tests;

public sealed class EarnPolicyTests
{
    [Fact]
    public async Task Settings_override_single_fields_of_a_default_rule_and_the_wheel_sets_the_spin_amounts()
    {
        await using var backend = Backend.Sqlite();
        // Only the interval of the ad rule is overridden. The second wheel piece has weight 0, so
        // each draw lands on the first, worth 7.
        await using var server = await RunningServer.StartAsync(backend, null,
            "--EarnPolicy:Rules:Ad Watched:MinIntervalSeconds=10",
            "--Wheel:Pieces:0:Category=Money", "--Wheel:Pieces:0:Amount=7",
            "--Wheel:Pieces:1:Category=Cash", "--Wheel:Pieces:1:Amount=100", "--Wheel:Pieces:1:Weight=0",
            "--EarnPolicy:SpinIntervalSeconds=60");
        using var http = server.Client();
        var p = await Player.LoginAsync(http);

        Assert.True((await p.CallAsync("UpdateBalance", await AdViews.CreditAsync(p))).Success);
        // Ten seconds is exactly the configured interval. The two refusals that follow, for a
        // wrong amount and a wrong symbol, do not use it up: the valid credit at the same instant
        // still succeeds.
        server.Time.Advance(TimeSpan.FromSeconds(10));
        Assert.False((await p.CallAsync("UpdateBalance", new { amount = 2, type = "Ad Watched", symbol = "KRT" })).Success);
        Assert.False((await p.CallAsync("UpdateBalance", new { amount = 1, type = "Ad Watched", symbol = "BTC" })).Success);
        Assert.True((await p.CallAsync("UpdateBalance", await AdViews.CreditAsync(p))).Success);

        // The configured pieces are what the server draws and pays; the interval applies to the draws.
        Assert.True((await FixedWheel.SpinAndClaimAsync(p)).Success);
        // At 59 of 60 seconds neither a new draw nor a claim without one is accepted.
        server.Time.Advance(TimeSpan.FromSeconds(59));
        Assert.False((await p.CallAsync("SpinWheel")).Success);
        Assert.False((await p.CallAsync("UpdateBalance", new { amount = 7, type = "Spinner", symbol = "BTC" })).Success);
        server.Time.Advance(TimeSpan.FromSeconds(1));
        Assert.True((await FixedWheel.SpinAndClaimAsync(p)).Success);
        // Two claims of 7 sats and two ad credits of 1 Kerit.
        Assert.Equal(14, await p.SatsAsync());
        Assert.Equal(2m, await p.KeritAsync());
    }

    [Fact]
    public async Task A_daily_cap_stops_credits_until_the_next_UTC_day()
    {
        await using var backend = Backend.Sqlite();
        await using var server = await RunningServer.StartAsync(backend, null, "--EarnPolicy:Rules:Ad Watched:DailyCap=3");
        using var http = server.Client();
        var p = await Player.LoginAsync(http);
        for (var i = 0; i < 3; i++)
        {
            Assert.True((await p.CallAsync("UpdateBalance", await AdViews.CreditAsync(p))).Success);
            // Steps past the ad interval, leaving the daily cap as the only reason to refuse the
            // fourth credit.
            server.Time.Advance(TimeSpan.FromSeconds(100));
        }
        var capped = await p.CallAsync("UpdateBalance", await AdViews.CreditAsync(p));
        Assert.False(capped.Success);
        Assert.Contains("daily limit", capped.Text);
        // The cap follows the UTC calendar date, so midnight is enough to renew it.
        server.Time.Set(new DateTimeOffset(2026, 12, 17, 0, 0, 0, TimeSpan.Zero));
        Assert.True((await p.CallAsync("UpdateBalance", await AdViews.CreditAsync(p))).Success);
        Assert.Equal(4m, await p.KeritAsync());
    }
}
