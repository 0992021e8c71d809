/*
 * Runs one player through both Kerit withdrawal calls, a tournament fee and a sats redemption
 * under three foreign cultures, and compares the answers with fixed texts. The culture is set
 * before the server starts and put back after it has stopped. The collection definition keeps the
 * class from running beside other collections, which would otherwise see the changed culture.
 */
using System.Globalization;
using Pitlane.Server.Tests.Support;

namespace Pitlane.Server.Tests;

[CollectionDefinition(nameof(HostCultureTests), DisableParallelization = true)]
public sealed class HostCultureCollection;

/// <summary>
/// The server's texts read the same on every host: the process culture (taken from the machine's
/// locale) is changed for the whole process, so these run alone.
/// </summary>
[Collection(nameof(HostCultureTests))]
public sealed class HostCultureTests
{
    [Theory]
    [InlineData("de-DE")] // decimal comma
    [InlineData("fi-FI")] // '.' between hours and minutes
    [InlineData("th-TH")] // Buddhist calendar years
    public async Task Answer_texts_and_wallet_pages_do_not_depend_on_the_host_culture(string culture)
    {
        var saved = CultureInfo.DefaultThreadCurrentCulture;
        // Threads without a culture of their own take this default, so it reaches the thread-pool
        // threads that handle the requests.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            // Backend and server are declared inside the try, so they are disposed before the
            // finally block restores the culture.
            await using var backend = Backend.Sqlite();
            await using var server = await RunningServer.StartAsync(backend, null, Funding.Args);
            using var http = server.Client();
            var p = await Player.LoginAsync(http);
            await Funding.KeritAsync(p, 20);
            var token = await Player.WalletLoginAsync(server.Address, "culture@example.com");

            Assert.Equal("Sent 2.50 Kerit to culture@example.com.", (await p.CallAsync("UserWithdraw", new { token, amount = "2.5", symbol = "KRT" })).Text);
            var address = "0x" + new string('c', 40);
            Assert.Equal($"Sent 1.25 Kerit to {address}.",
                (await p.CallAsync("withdrawKerit", new { address, amountInKerit = 1.25, symbol = "KERIT", market = "ethereum", timestamp = 1L })).Text);
            Assert.Equal("Enrolled in PlayerScore until 2026-12-21T00:00:00Z.",
                (await p.CallAsync("subtractKeritForTournament", new { amount = 10, isTournamentFee = true, leaderBoard = "PlayerScore" })).Text);
            await Funding.SatsAsync(p, 10);
            await p.ConnectWalletAsync("culture@example.com");
            Assert.True((await p.CallAsync("withdraw", new { amount = 10 })).Success);
            Assert.Equal("Redeemed 10 of 200 sats today; the next day starts at 2026-12-17T00:00:00Z.", (await p.CallAsync("hasDayPassed")).Text);
            // The statement shows what went to this wallet, the 2.5 Kerit and the 10 sats, but not
            // the 1.25 Kerit sent to the address or the fee of 10.
            Assert.Contains("Balance:</b> 10 sats, 2.50 Kerit", await FlowTests.WalletStatementAsync(server, "culture@example.com"));
        }
        finally
        {
            CultureInfo.DefaultThreadCurrentCulture = saved;
        }
    }
}
