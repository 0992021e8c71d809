using System.Net;
using Pitlane.Server.Tests.Support;

namespace Pitlane.Server.Tests;

public sealed class WalletTests
{
    [Theory]
    [InlineData("http://127.0.0.1:47111/connect", HttpStatusCode.OK)]
    [InlineData("http://127.8.9.10:1/connect?state=1", HttpStatusCode.OK)]
    [InlineData("http://localhost:5000/connect", HttpStatusCode.OK)]
    [InlineData("http://[::1]:5000/connect", HttpStatusCode.OK)]
    [InlineData("https://game.example/wallet/connect", HttpStatusCode.OK)]
    [InlineData("https://game.example/other", HttpStatusCode.BadRequest)]
    [InlineData("https://game.example.evil.org/wallet/connect", HttpStatusCode.BadRequest)]
    [InlineData("http://game.example/wallet/connect", HttpStatusCode.BadRequest)]
    [InlineData("https://evil.example/connect", HttpStatusCode.BadRequest)]
    [InlineData("http://127.0.0.1.evil.example/connect", HttpStatusCode.BadRequest)]
    [InlineData("http://user@127.0.0.1/connect", HttpStatusCode.BadRequest)]
    [InlineData("http://127.0.0.1:80@evil.example/connect", HttpStatusCode.BadRequest)]
    [InlineData("http://127.0.0.1%2f@evil.example/connect", HttpStatusCode.BadRequest)]
    [InlineData("http://evil.example\\@127.0.0.1/connect", HttpStatusCode.BadRequest)]
    [InlineData("http://localhost.evil.example/connect", HttpStatusCode.BadRequest)]
    [InlineData("http://0.0.0.0:5000/connect", HttpStatusCode.BadRequest)]
    [InlineData("http://[::ffff:127.0.0.1]:5000/connect", HttpStatusCode.OK)]
    [InlineData("https://game.example/wallet/%2e%2e/other", HttpStatusCode.BadRequest)]
    [InlineData("https://game.example/wallet/connect#frag", HttpStatusCode.BadRequest)]
    [InlineData("javascript:alert(1)", HttpStatusCode.BadRequest)]
    [InlineData("app://pitlane/connect", HttpStatusCode.BadRequest)]
    [InlineData("/connect", HttpStatusCode.BadRequest)]
    public async Task The_log_in_page_returns_only_to_loopback_or_allowed_addresses(string redirectUrl, HttpStatusCode expected)
    {
        await using var backend = Backend.Sqlite();
        await using var server = await TestServer.StartAsync(backend, null, "--Wallet:AllowedRedirects:0=https://game.example/wallet/");
        using var http = server.Client(followRedirects: false);
        var page = await http.GetAsync($"/wallet/login?apiKey=test-site-key&redirectUrl={Uri.EscapeDataString(redirectUrl)}");
        Assert.Equal(expected, page.StatusCode);
        var post = await http.PostAsync("/wallet/login", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["apiKey"] = "test-site-key", ["redirectUrl"] = redirectUrl, ["email"] = "x@example.com", ["action"] = "login",
        }));
        Assert.Equal(expected == HttpStatusCode.OK ? HttpStatusCode.Redirect : expected, post.StatusCode);
        if (expected == HttpStatusCode.OK)
            Assert.StartsWith(redirectUrl, post.Headers.Location!.AbsoluteUri);
    }

    [Fact]
    public async Task The_log_in_answers_the_connection_record_and_a_cancel_answers_failure()
    {
        await using var backend = Backend.Sqlite();
        await using var server = await TestServer.StartAsync(backend);
        using var http = server.Client(followRedirects: false);
        var form = await (await http.GetAsync("/wallet/login?apiKey=test-site-key&redirectUrl=http://127.0.0.1:9/connect")).Content.ReadAsStringAsync();
        Assert.Contains("name=\"email\"", form);
        Assert.Equal(HttpStatusCode.Forbidden, (await http.GetAsync("/wallet/login?apiKey=pitlane-local&redirectUrl=http://127.0.0.1:9/connect")).StatusCode);

        var token1 = await Player.WalletLoginAsync(server.Address, "Cy@Example.com");
        var token2 = await Player.WalletLoginAsync(server.Address, "Cy@Example.com");
        Assert.NotEqual(token1, token2);

        var cancel = await http.PostAsync("/wallet/login", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["apiKey"] = "test-site-key", ["redirectUrl"] = "http://127.0.0.1:9/connect", ["action"] = "cancel",
        }));
        var answer = Player.ConnectionAnswer(cancel.Headers.Location!);
        Assert.False(answer["success"]!.GetValue<bool>());
        Assert.False(string.IsNullOrEmpty(answer["message"]!.GetValue<string>()));

        var badEmail = await http.PostAsync("/wallet/login", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["apiKey"] = "test-site-key", ["redirectUrl"] = "http://127.0.0.1:9/connect", ["email"] = "<b>not-an-address", ["action"] = "login",
        }));
        Assert.Equal(HttpStatusCode.BadRequest, badEmail.StatusCode);
        Assert.DoesNotContain("<b>not", await badEmail.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_payout_is_paid_once_per_idempotency_key()
    {
        await using var backend = Backend.Sqlite();
        await using var server = await TestServer.StartAsync(backend);
        using var http = server.Client();
        var token = await Player.WalletLoginAsync(server.Address, "dee@example.com");
        var payout = new { token, symbol = "BTC", amount = 40, idempotencyKey = "order-1", memo = "test" };

        // The site key stands in every log-in address the game opens, so a player holds it: it must
        // not pay a wallet nor check a token.
        using (var player = server.Client())
        {
            player.DefaultRequestHeaders.Add("X-Api-Key", "test-site-key");
            Assert.Equal(HttpStatusCode.Forbidden, (await player.PostAsync("/wallet/api/payouts", Player.Json(payout with { idempotencyKey = "mint" }))).StatusCode);
            Assert.Equal(HttpStatusCode.Forbidden, (await player.PostAsync("/wallet/api/verify", Player.Json(new { token }))).StatusCode);
        }
        Assert.Contains("Balance:</b> 0 sats", await FlowTests.WalletStatementAsync(server, "dee@example.com"));

        http.DefaultRequestHeaders.Add("X-Api-Key", "test-service-key");
        var results = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => http.PostAsync("/wallet/api/payouts", Player.Json(payout))));
        Assert.All(results, r => Assert.Equal(HttpStatusCode.OK, r.StatusCode));
        var conflict = await http.PostAsync("/wallet/api/payouts", Player.Json(payout with { amount = 41 }));
        Assert.Equal(HttpStatusCode.Conflict, conflict.StatusCode);
        Assert.Contains("Balance:</b> 40 sats", await FlowTests.WalletStatementAsync(server, "dee@example.com"));

        var verify = await http.PostAsync("/wallet/api/verify", Player.Json(new { token }));
        Assert.Contains("\"valid\":true", await verify.Content.ReadAsStringAsync());
        var forged = await http.PostAsync("/wallet/api/verify", Player.Json(new { token = "x" + token }));
        Assert.Contains("\"valid\":false", await forged.Content.ReadAsStringAsync());
    }
}
