/*
 * Tests the wallet's web pages and its service API against a running server with a SQLite backend.
 * The first class covers where a log-in may send its answer, what that answer holds, and payouts
 * under an idempotency key. The second covers the form itself, which is tied to one browser and
 * one state, and the owner page behind its password. Each test starts its own server, so wallets,
 * keys and balances do not carry over between them.
 */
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
    [InlineData("https://evilgame.example/wallet/connect", HttpStatusCode.BadRequest)]
    [InlineData("http://127.0.0.1:47111/connect?response=forged", HttpStatusCode.BadRequest)]
    [InlineData("http://127.0.0.1:47111/connect?x=1&Response=forged", HttpStatusCode.BadRequest)]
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
        // With subpaths allowed, the configured address works as a prefix: "/wallet/connect"
        // passes and "/other" does not. The row with "%2e%2e" starts with the prefix too, but its
        // dot segments lead back out to "/other".
        await using var server = await RunningServer.StartAsync(backend, null, "--Wallet:AllowedRedirects:0=https://game.example/wallet/", "--Wallet:AllowRedirectSubpaths=true");
        using var http = server.Client(followRedirects: false);
        // Escaping keeps the whole address inside one parameter. Otherwise the "&" in
        // "?x=1&Response=forged" would end it early, and a "#" would cut off the rest of the
        // request.
        var page = await http.GetAsync($"/wallet/login?apiKey=test-site-key&redirectUrl={Uri.EscapeDataString(redirectUrl)}");
        Assert.Equal(expected, page.StatusCode);
        // The address is checked on the post as well as on the page, since a form can be posted
        // with an address the page never showed.
        var post = await Player.PostWalletFormAsync(http, redirectUrl, null, new() { ["email"] = "x@example.com", ["password"] = Player.WalletPassword, ["action"] = "login" });
        // An accepted address shows the page with OK but answers the post with a redirect, while a
        // refused one gives the same status to both.
        Assert.Equal(expected == HttpStatusCode.OK ? HttpStatusCode.Redirect : expected, post.StatusCode);
        if (expected == HttpStatusCode.OK)
        {
            Assert.StartsWith(redirectUrl, post.Headers.Location!.AbsoluteUri);
            // The split handles addresses that already have a query: "?state=1&response=..." gives
            // two parts, one of which starts with "response=". When the answer is the first
            // parameter, its part still carries the "?", hence the trim.
            Assert.Single(post.Headers.Location.Query.Split('&'), p => p.TrimStart('?').StartsWith("response=", StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task The_log_in_answers_the_connection_record_and_a_cancel_answers_failure()
    {
        await using var backend = Backend.Sqlite();
        await using var server = await RunningServer.StartAsync(backend);
        using var http = server.Client(followRedirects: false);
        var form = await (await http.GetAsync("/wallet/login?apiKey=test-site-key&redirectUrl=http://127.0.0.1:9/connect")).Content.ReadAsStringAsync();
        Assert.Contains("name=\"email\"", form);
        // Nothing but the key differs from the request above, so the refusal comes from the key
        // and not from the address.
        Assert.Equal(HttpStatusCode.Forbidden, (await http.GetAsync("/wallet/login?apiKey=pitlane-local&redirectUrl=http://127.0.0.1:9/connect")).StatusCode);

        var token1 = await Player.WalletLoginAsync(server.Address, "Cy@Example.com");
        var token2 = await Player.WalletLoginAsync(server.Address, "Cy@Example.com");
        // Each log-in hands out a token of its own, even for the same wallet.
        Assert.NotEqual(token1, token2);

        // A cancel needs neither e-mail nor password. It still redirects to the game, with a
        // failure and a message in the answer, so the game is not left waiting.
        var cancel = await Player.PostWalletFormAsync(http, "http://127.0.0.1:9/connect", null, new() { ["action"] = "cancel" });
        var answer = Player.ConnectionAnswer(cancel.Headers.Location!);
        Assert.False(answer["success"]!.GetValue<bool>());
        Assert.False(string.IsNullOrEmpty(answer["message"]!.GetValue<string>()));

        var badEmail = await Player.PostWalletFormAsync(http, "http://127.0.0.1:9/connect", null,
            new() { ["email"] = "<b>not-an-address", ["password"] = Player.WalletPassword, ["action"] = "login" });
        Assert.Equal(HttpStatusCode.BadRequest, badEmail.StatusCode);
        // The refused input must not come back as raw markup in the error page.
        Assert.DoesNotContain("<b>not", await badEmail.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_payout_is_paid_once_per_idempotency_key()
    {
        await using var backend = Backend.Sqlite();
        await using var server = await RunningServer.StartAsync(backend);
        using var http = server.Client();
        var token = await Player.WalletLoginAsync(server.Address, "dee@example.com");
        // The later variants are made with "with", so each differs from this payout in just the
        // field named there.
        var payout = new { token, symbol = "BTC", amount = 40, idempotencyKey = "order-1", memo = "test" };

        // The site key stands in every log-in address the game opens, so a player holds it: it must
        // not pay a wallet nor check a token.
        using (var player = server.Client())
        {
            player.DefaultRequestHeaders.Add("X-Api-Key", "test-site-key");
            Assert.Equal(HttpStatusCode.Forbidden, (await player.PostAsync("/wallet/api/payouts", Player.Json(payout with { idempotencyKey = "mint" }))).StatusCode);
            Assert.Equal(HttpStatusCode.Forbidden, (await player.PostAsync("/wallet/api/verify", Player.Json(new { token }))).StatusCode);
        }
        // This reads the balance before any accepted payout, so it shows that the refused one
        // moved nothing.
        Assert.Contains("Balance:</b> 0 sats", await FlowTests.WalletStatementAsync(server, "dee@example.com"));

        // The service key is a different key from the site key refused above, and it opens both
        // payouts and token checks.
        http.DefaultRequestHeaders.Add("X-Api-Key", "test-service-key");
        // The ten requests run at the same time, so the key has to hold against a race and not
        // just against a later retry. All ten answer OK, yet the balance below is 40 sats and not
        // 400.
        var results = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => http.PostAsync("/wallet/api/payouts", Player.Json(payout))));
        Assert.All(results, r => Assert.Equal(HttpStatusCode.OK, r.StatusCode));
        // The same key with another amount is a different order, so it is refused instead of being
        // paid or answered as the first one. The balance stays at 40.
        var conflict = await http.PostAsync("/wallet/api/payouts", Player.Json(payout with { amount = 41 }));
        Assert.Equal(HttpStatusCode.Conflict, conflict.StatusCode);
        Assert.Contains("Balance:</b> 40 sats", await FlowTests.WalletStatementAsync(server, "dee@example.com"));

        var verify = await http.PostAsync("/wallet/api/verify", Player.Json(new { token }));
        Assert.Contains("\"valid\":true", await verify.Content.ReadAsStringAsync());
        // One added character is enough to make the token invalid. The result is read from the
        // "valid" field of the answer.
        var forged = await http.PostAsync("/wallet/api/verify", Player.Json(new { token = "x" + token }));
        Assert.Contains("\"valid\":false", await forged.Content.ReadAsStringAsync());
    }
}

/// <summary>The log-in form bound to its page and the game's state, and the owner page behind the owner's sign-in.</summary>
public sealed class WalletFormTests
{
    private const string Connect = "http://127.0.0.1:47111/connect";

    /// <summary>
    /// Builds a new dictionary on each call, so a caller may add to it without affecting another
    /// post. The first log-in with this e-mail creates the wallet, and the later ones match its
    /// password.
    /// </summary>
    private static Dictionary<string, string> Login(string email = "forms@example.com") =>
        new() { ["email"] = email, ["password"] = Player.WalletPassword, ["action"] = "login" };

    /// <summary>
    /// Builds the post by hand so that a test can pair a nonce with the wrong browser or state. A
    /// null state leaves the field out, which is a case of its own among the refusals.
    /// </summary>
    private static FormUrlEncodedContent Form(string nonce, string? state, string email = "forms@example.com")
    {
        var fields = new Dictionary<string, string> { ["apiKey"] = "test-site-key", ["redirectUrl"] = Connect, ["form"] = nonce };
        if (state is not null) fields["state"] = state;
        foreach (var (k, v) in Login(email)) fields[k] = v;
        return new FormUrlEncodedContent(fields);
    }

    [Fact]
    public async Task A_post_not_from_the_page_served_to_this_browser_or_for_another_state_gets_no_token()
    {
        await using var backend = Backend.Sqlite();
        await using var server = await RunningServer.StartAsync(backend);
        using var browser = server.Client(followRedirects: false);
        using var attacker = server.Client(followRedirects: false);

        // The game's own flow: the state comes back beside the answer.
        var ok = await Player.PostWalletFormAsync(browser, Connect, "s-123", Login());
        Assert.Equal(HttpStatusCode.Redirect, ok.StatusCode);
        Assert.EndsWith("&state=s-123", ok.Headers.Location!.AbsoluteUri);

        // Both pages are opened for the same state, so swapping the nonces between the clients
        // changes nothing but the browser.
        var nonce = await Player.OpenWalletFormAsync(browser, Connect, "s-456");
        var attackerNonce = await Player.OpenWalletFormAsync(attacker, Connect, "s-456");
        // With cookies off, this client sends a genuine nonce and the right state, and the missing
        // cookie is all that can cause the refusal.
        using var crossSite = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false }) { BaseAddress = server.Address };
        var refusals = new[]
        {
            await crossSite.PostAsync("/wallet/login", Form(nonce!, "s-456")),          // no cookie: a cross-site post
            await crossSite.PostAsync("/wallet/login", Form("", null)),                 // no form at all
            await browser.PostAsync("/wallet/login", Form(attackerNonce!, "s-456")),    // another browser's page
            await browser.PostAsync("/wallet/login", Form(nonce!, "s-other")),          // moved to another state
            await browser.PostAsync("/wallet/login", Form(nonce!, null)),
        };
        Assert.All(refusals, r => Assert.Equal(HttpStatusCode.Forbidden, r.StatusCode));
        // Without a Location header no answer, and so no token, travels back to the game's
        // address.
        Assert.All(refusals, r => Assert.Null(r.Headers.Location));

        // The refused posts above carried this same nonce, so its success here shows that they did
        // not use it up. The successful post does, and the identical one after it is refused.
        Assert.Equal(HttpStatusCode.Redirect, (await browser.PostAsync("/wallet/login", Form(nonce!, "s-456"))).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await browser.PostAsync("/wallet/login", Form(nonce!, "s-456"))).StatusCode); // single use
        // The state decodes to "<x>" and is turned down when the page is opened, before any form
        // is handed out.
        Assert.Equal(HttpStatusCode.BadRequest, (await browser.GetAsync($"/wallet/login?apiKey=test-site-key&redirectUrl={Connect}&state=%3Cx%3E")).StatusCode);
    }

    [Fact]
    public async Task The_owner_page_and_a_second_log_in_need_the_owners_password()
    {
        await using var backend = Backend.Sqlite();
        await using var server = await RunningServer.StartAsync(backend);
        using var http = server.Client(followRedirects: false);
        // The first log-in creates the wallet with Player.WalletPassword, which is what makes the
        // other password wrong below.
        await Player.WalletLoginAsync(server.Address, "owner@example.com");

        var wrong = await Player.PostWalletFormAsync(http, Connect, null,
            new() { ["email"] = "owner@example.com", ["password"] = "not-the-password", ["action"] = "login" });
        Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        Assert.Null(wrong.Headers.Location);

        async Task<HttpResponseMessage> StatementAsync(string password) =>
            await http.PostAsync("/wallet/account", new FormUrlEncodedContent(new Dictionary<string, string> { ["email"] = "owner@example.com", ["password"] = password }));
        var stranger = await StatementAsync("guessing-123");
        Assert.Equal(HttpStatusCode.Unauthorized, stranger.StatusCode);
        Assert.DoesNotContain("Balance", await stranger.Content.ReadAsStringAsync());
        Assert.Contains("Balance:</b> 0 sats", await (await StatementAsync(Player.WalletPassword)).Content.ReadAsStringAsync());
        // An unknown address answers with the same status as a wrong password, so the status does
        // not tell whether a wallet exists.
        Assert.Equal(HttpStatusCode.Unauthorized, (await http.PostAsync("/wallet/account", new FormUrlEncodedContent(
            new Dictionary<string, string> { ["email"] = "nobody@example.com", ["password"] = Player.WalletPassword }))).StatusCode);

        // A wallet connected without a password yet has no owner page to show until one is chosen.
        using var other = server.Client(followRedirects: false);
        Assert.Equal(HttpStatusCode.Redirect, (await Player.PostWalletFormAsync(other, Connect, null, new() { ["email"] = "later@example.com", ["action"] = "login" })).StatusCode);
        // No password has been stored for this wallet, so none can match, and the answer is again
        // the one for a wrong password.
        Assert.Equal(HttpStatusCode.Unauthorized, (await http.PostAsync("/wallet/account", new FormUrlEncodedContent(
            new Dictionary<string, string> { ["email"] = "later@example.com", ["password"] = Player.WalletPassword }))).StatusCode);
    }
}
