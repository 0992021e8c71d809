/*
 * Pins down the instants at which leaderboards and the daily redemption cap start over, which are
 * UTC day, Monday week and calendar month boundaries. Both tests put a server on a ManualTime set
 * to a chosen moment, so nothing depends on the machine's clock or time zone. They use SQLite
 * alone.
 */
using System.Globalization;
using Pitlane.Server.Tests.Support;

namespace Pitlane.Server.Tests;

public sealed class PeriodTests
{
    /// <summary>
    /// The columns are the current time and the next daily, weekly and monthly reset. A reset lies
    /// strictly after now: at midnight on Monday the 21st the weekly one is the 28th, not the same
    /// instant.
    /// </summary>
    [Theory]
    // Sunday's last millisecond is still the week that began on Monday the 14th.
    [InlineData("2026-12-20T23:59:59.999Z", "2026-12-21", "2026-12-21", "2027-01-01")]
    [InlineData("2026-12-21T00:00:00.000Z", "2026-12-22", "2026-12-28", "2027-01-01")]
    // A week running over the new year; a month of 31 days.
    [InlineData("2026-12-31T23:59:59.999Z", "2027-01-01", "2027-01-04", "2027-01-01")]
    // February in a common and in a leap year.
    [InlineData("2027-02-28T12:00:00.000Z", "2027-03-01", "2027-03-01", "2027-03-01")]
    [InlineData("2028-02-28T12:00:00.000Z", "2028-02-29", "2028-03-06", "2028-03-01")]
    [InlineData("2028-02-29T23:59:59.999Z", "2028-03-01", "2028-03-06", "2028-03-01")]
    public async Task Tournament_boards_reset_at_the_end_of_their_UTC_day_Monday_week_and_month(string now, string daily, string weekly, string monthly)
    {
        await using var backend = Backend.Sqlite();
        var time = new ManualTime(DateTimeOffset.Parse(now, CultureInfo.InvariantCulture));
        await using var server = await RunningServer.StartAsync(backend, time);
        using var http = server.Client();
        var p = await Player.LoginAsync(http);
        // PlayerScore is the board that runs by the week, though its name does not say so.
        foreach (var (board, end) in new[] { ("Daily", daily), ("PlayerScore", weekly), ("Monthly", monthly) })
        {
            var page = (await p.SendAsync(HttpMethod.Get, $"/v1/leaderboards/{board}")).Body!;
            Assert.Equal(DateTimeOffset.Parse(end + "T00:00:00Z", CultureInfo.InvariantCulture), page["nextReset"]!.GetValue<DateTimeOffset>());
        }
    }

    [Fact]
    public async Task The_redemption_cap_renews_at_the_first_millisecond_of_the_UTC_day()
    {
        await using var backend = Backend.Sqlite();
        // One millisecond before midnight UTC, so the smallest step of the clock crosses into the
        // next day.
        var time = new ManualTime(new DateTimeOffset(2026, 12, 16, 23, 59, 59, 999, TimeSpan.Zero));
        await using var server = await RunningServer.StartAsync(backend, time, Funding.Args);
        using var http = server.Client();
        var p = await Player.LoginAsync(http);
        await Funding.SatsAsync(p, 500);
        await p.ConnectWalletAsync("midnight@example.com");

        Assert.True((await p.CallAsync("withdraw", new { amount = 200 })).Success);
        // Even 1 sat is refused, which proves that the first payout filled the cap of 200.
        Assert.False((await p.CallAsync("withdraw", new { amount = 1 })).Success);
        time.Advance(TimeSpan.FromMilliseconds(1));
        // Read before the new day's first payout, so yesterday's 200 must already have stopped
        // counting.
        Assert.Equal(0, await p.RedeemedTodayAsync());
        Assert.True((await p.CallAsync("withdraw", new { amount = 200 })).Success);
        // Two days' caps have been paid from 500 sats: 500 - 200 - 200 leaves 100.
        Assert.Equal(100, await p.SatsAsync());
        await Invariants.AssertHoldAsync(server);
    }
}
