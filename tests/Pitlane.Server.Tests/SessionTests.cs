/*
 * Checks who a token lets in and for how long: expiry, tokens from elsewhere, the form of the
 * authorization header, the separation of two players' balances, and what the database keeps of a
 * token. Each test logs players in on its own server over a new SQLite store and judges mainly by
 * the HTTP status. Expiry is reached by moving the server's clock, not by waiting.
 */
using System.Net;
using Pitlane.Server.Tests.Support;

namespace Pitlane.Server.Tests;

public sealed class SessionTests
{
    [Fact]
    public async Task A_token_expires_and_a_token_of_another_server_is_unknown()
    {
        await using var backend = Backend.Sqlite();
        await using var server = await RunningServer.StartAsync(backend, null, "--Sessions:LifetimeHours=1");
        await using var otherBackend = Backend.Sqlite();
        await using var other = await RunningServer.StartAsync(otherBackend);
        using var http = server.Client();
        using var otherHttp = other.Client();
        // The same device name is used on both servers, so the refusal below must come from the
        // token, not from an unfamiliar device.
        var p = await Player.LoginAsync(http, "same-device");
        var foreign = await Player.LoginAsync(otherHttp, "same-device");

        Assert.Equal(HttpStatusCode.OK, (await p.CallRawAsync("getPoints", "{}")).Status);
        // The foreign token is sent through the first server's client, and must be answered as
        // unauthorized rather than as a server error.
        var (status, body) = await new Player(http, foreign.Token, foreign.PlayerId).CallRawAsync("getPoints", "{}");
        Assert.Equal(HttpStatusCode.Unauthorized, status);
        Assert.Equal("unauthorized", body!["error"]!.GetValue<string>());

        // At 59 minutes the token still works; one minute later, at exactly the one-hour lifetime,
        // it is refused. The successful call in between must therefore not extend the session.
        server.Time.Advance(TimeSpan.FromMinutes(59));
        Assert.Equal(HttpStatusCode.OK, (await p.CallRawAsync("getPoints", "{}")).Status);
        server.Time.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(HttpStatusCode.Unauthorized, (await p.CallRawAsync("getPoints", "{}")).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await p.SendAsync(HttpMethod.Get, "/v1/account")).Status);
    }

    /// <summary>
    /// The scheme's case and extra spaces around the token are tolerated. A missing separator,
    /// another scheme, one added character or two credentials joined by a comma is refused, even
    /// though the real token is in the text.
    /// </summary>
    [Theory]
    [InlineData("Bearer {0}", HttpStatusCode.OK)]
    [InlineData("bearer {0}", HttpStatusCode.OK)]
    [InlineData("BEARER  {0} ", HttpStatusCode.OK)]
    [InlineData("Bearer{0}", HttpStatusCode.Unauthorized)]
    [InlineData("Basic {0}", HttpStatusCode.Unauthorized)]
    [InlineData("Bearer {0}x", HttpStatusCode.Unauthorized)]
    [InlineData("Bearer {0}, Bearer {0}", HttpStatusCode.Unauthorized)]
    public async Task The_authorization_header_is_read_by_its_scheme_and_exact_token(string header, HttpStatusCode expected)
    {
        await using var backend = Backend.Sqlite();
        await using var server = await RunningServer.StartAsync(backend);
        using var http = server.Client();
        var p = await Player.LoginAsync(http);
        using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/account");
        // Added without validation so that malformed rows reach the server as written instead of
        // being rejected by the client.
        request.Headers.TryAddWithoutValidation("Authorization", string.Format(System.Globalization.CultureInfo.InvariantCulture, header, p.Token));
        var response = await http.SendAsync(request);
        Assert.Equal(expected, response.StatusCode);
    }

    [Fact]
    public async Task A_player_reaches_only_its_own_balances()
    {
        await using var backend = Backend.Sqlite();
        await using var server = await RunningServer.StartAsync(backend, null, Funding.Args);
        using var http = server.Client();
        var a = await Player.LoginAsync(http);
        var b = await Player.LoginAsync(http);
        // Player a holds 150 and b nothing, so taking 100 could succeed only if the server charged
        // the wrong account.
        await Funding.SatsAsync(a, 150);
        // With a wallet connected, b's withdrawal cannot be refused merely for lacking one.
        await b.ConnectWalletAsync("b@example.com");

        Assert.False((await b.CallAsync("withdraw", new { amount = 100 })).Success);
        Assert.False((await b.CallAsync("subtractPoint", new { amount = 100 })).Success);
        Assert.Equal(150, await a.SatsAsync());
        Assert.Equal(0, await b.SatsAsync());
        var account = (await b.SendAsync(HttpMethod.Get, "/v1/account")).Body!;
        Assert.Equal(b.PlayerId, account["playerId"]!.GetValue<string>());
        Assert.Equal(0, account["currencies"]!["PT"]!.GetValue<long>());
    }

    [Fact]
    public async Task Tokens_are_stored_only_as_hashes()
    {
        await using var backend = Backend.Sqlite();
        await using var server = await RunningServer.StartAsync(backend);
        using var http = server.Client();
        var p = await Player.LoginAsync(http);
        var wallet = await Player.WalletLoginAsync(server.Address, "h@example.com");
        // UNION ALL gathers the player's session and the wallet token without merging equal
        // values.
        var stored = await server.Service<Pitlane.Server.Storage.Database>().ReadAsync(s => s.ListAsync(
            "SELECT token_hash FROM sessions UNION ALL SELECT token_hash FROM wallet_tokens", r => r.GetString(0)));
        // Two rows prove that both logins were stored; with empty tables the two absence checks
        // below would pass without showing anything.
        Assert.Equal(2, stored.Count);
        Assert.DoesNotContain(p.Token, stored);
        Assert.DoesNotContain(wallet, stored);
        Assert.Contains(Pitlane.Server.Accounts.Tokens.Hash(p.Token), stored);
    }
}
