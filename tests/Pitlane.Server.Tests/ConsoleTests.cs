/*
 * Tests the operator console through plain HTTP calls, on SQLite and on PostgreSQL. Each test gets
 * a server and a test wallet from ConsoleSetup, most of them also a player with 50 sats left and a
 * failed payout of 100, and then acts through a ConsoleClient that keeps its own cookies. The
 * outcome is checked in several places: the page, the payout's stored status, the player's
 * balance, the wallet's count of payments and the audit trail. The sealed classes at the end only
 * choose the storage.
 */
using System.Net;
using Pitlane.Server.Operator;
using Pitlane.Server.Storage;
using Pitlane.Server.Tests.Support;

namespace Pitlane.Server.Tests;

/// <summary>
/// The operator console over HTTP: who may do what, that a refused change leaves the store as it was
/// and is audited, that a failed payout is retried or refunded exactly once, that stored text is shown
/// as text, and that every page reads the store on both dialects.
/// </summary>
public abstract class ConsoleTests
{
    /// <summary>
    /// Called once at the start of each test, which owns the backend and disposes it after the
    /// server.
    /// </summary>
    protected abstract Task<Backend> BackendAsync();

    /// <summary>
    /// The test picks its steps by these exact texts. A name without a branch of its own would sign
    /// in as admin and send a valid refund, so a new case needs a branch there too.
    /// </summary>
    public static TheoryData<string> RefusedCases => new() { "signed out", "viewer key", "forged form token", "no form token", "other origin", "cookie replayed after sign-out" };

    [SkippableTheory]
    [MemberData(nameof(RefusedCases))]
    public async Task A_refused_change_changes_nothing_and_is_audited(string attempt)
    {
        await using var backend = await BackendAsync();
        var (server, wallet) = await ConsoleSetup.StartAsync(backend);
        await using var _ = server;
        var (player, payout) = await ConsoleSetup.FailedPayoutAsync(server, wallet);

        // Apart from the first two cases, the session is an admin's, so the refusal can only come
        // from the one thing the case spoils.
        using var console = attempt switch
        {
            "signed out" => ConsoleClient.SignedOut(server),
            "viewer key" => await ConsoleClient.SignInAsync(server, ConsoleSetup.ViewerKey),
            _ => await ConsoleClient.SignInAsync(server, ConsoleSetup.AdminKey),
        };
        // Without a session there is no page to take a token from, so any text will do.
        var csrf = attempt == "signed out" ? "anything" : await console.CsrfAsync();
        if (attempt == "cookie replayed after sign-out")
        {
            // Copied before signing out, because signing out removes it from the client, as the
            // check two lines down shows.
            var cookie = console.SessionCookie(server)!;
            Assert.Equal(HttpStatusCode.Found, (await console.PostAsync("/console/sign-out", csrf)).StatusCode);
            Assert.Null(console.SessionCookie(server));
            console.Cookies.Add(new Uri(server.Address, "/console/"), new Cookie("pitlane_console", cookie, "/console"));
            // The old cookie is sent again, yet the page redirects: the session has ended on the
            // server and not only in the browser.
            Assert.Equal(HttpStatusCode.Found, (await console.GetAsync("/console/players")).Status);
        }
        // "forged-" replaces the first seven characters, so the false token keeps the length and
        // the tail of the real one. For "other origin" the token is genuine and only the origin is
        // wrong.
        var response = attempt switch
        {
            "forged form token" => await console.PostAsync($"/console/payouts/{payout}/retry", "forged-" + csrf[7..]),
            "no form token" => await console.PostAsync($"/console/payouts/{payout}/refund", null),
            "other origin" => await console.PostAsync($"/console/payouts/{payout}/refund", csrf, "http://evil.example"),
            _ => await console.PostAsync($"/console/payouts/{payout}/refund", csrf),
        };

        // 401 where no live session stands behind the request, 403 where there is one but the
        // change is not allowed.
        Assert.Equal(attempt is "signed out" or "cookie replayed after sign-out" ? HttpStatusCode.Unauthorized : HttpStatusCode.Forbidden, response.StatusCode);
        Assert.Contains("Nothing was changed.", await response.Content.ReadAsStringAsync());
        Assert.Equal("pending", await ConsoleSetup.StatusAsync(server, payout));
        Assert.Equal(50, await player.SatsAsync());
        Assert.Equal(0, wallet.Payments);
        // The first entry is the latest, so the refusal has to be the last thing recorded, ahead
        // of the sign-in before it.
        var refused = (await server.Service<ConsoleAudit>().RecentAsync(5))[0];
        Assert.StartsWith("refused", refused.Outcome);
        Assert.Equal(payout, refused.Target);
    }

    [SkippableFact]
    public async Task An_admin_retries_a_failed_payout_once_and_a_second_action_is_refused()
    {
        await using var backend = await BackendAsync();
        var (server, wallet) = await ConsoleSetup.StartAsync(backend);
        await using var _ = server;
        var (player, payout) = await ConsoleSetup.FailedPayoutAsync(server, wallet);
        using var console = await ConsoleClient.SignInAsync(server, ConsoleSetup.AdminKey);
        // One token serves all the posts below, so the second and third are refused for the
        // payout's state and not for a used-up token.
        var csrf = await console.CsrfAsync();
        Assert.Contains(payout, (await console.GetAsync("/console/payouts?view=failed")).Html);

        // Two clicks at once: one claims the payout, the other finds it no longer failed.
        var answers = await Task.WhenAll(
            console.PostAsync($"/console/payouts/{payout}/retry", csrf),
            console.PostAsync($"/console/payouts/{payout}/retry", csrf));
        var texts = await Task.WhenAll(answers.Select(a => a.Content.ReadAsStringAsync()));
        // Either click may win, so each text has to occur in just one answer, whichever it is.
        Assert.Single(texts, t => t.Contains("The wallet paid it."));
        Assert.Single(texts, t => t.Contains("not a failed one"));
        // A refund after a payment would give the player both the sats and the balance, so a paid
        // payout must refuse it.
        var refund = await (await console.PostAsync($"/console/payouts/{payout}/refund", csrf)).Content.ReadAsStringAsync();
        Assert.Contains("not a failed one", refund);

        Assert.Equal("paid", await ConsoleSetup.StatusAsync(server, payout));
        Assert.Equal(1, wallet.Payments);
        Assert.Equal(50, await player.SatsAsync());
        // Sorted, as the order of the racing entries is not fixed. The filter leaves out the
        // entries for signing in and viewing; two refusals and one payment remain.
        Assert.Equal(["not failed", "not failed", "paid"], (await server.Service<ConsoleAudit>().RecentAsync(20))
            .Where(e => e.Action is "retry payout" or "refund payout").Select(e => e.Outcome).Order());
        await Invariants.AssertHoldAsync(server);
    }

    [SkippableFact]
    public async Task A_refund_gives_the_balance_and_the_cap_back_once()
    {
        await using var backend = await BackendAsync();
        var (server, wallet) = await ConsoleSetup.StartAsync(backend);
        await using var _ = server;
        var (player, payout) = await ConsoleSetup.FailedPayoutAsync(server, wallet);
        using var console = await ConsoleClient.SignInAsync(server, "operator-secret"); // the legacy key is an admin key
        var csrf = await console.CsrfAsync();

        Assert.Contains("Refunded", await (await console.PostAsync($"/console/payouts/{payout}/refund", csrf)).Content.ReadAsStringAsync());
        // Once refunded, the payout must refuse a second refund, which would credit 100 again, and
        // also a retry, which would pay sats already given back.
        Assert.Contains("not a failed one", await (await console.PostAsync($"/console/payouts/{payout}/refund", csrf)).Content.ReadAsStringAsync());
        Assert.Contains("not a failed one", await (await console.PostAsync($"/console/payouts/{payout}/retry", csrf)).Content.ReadAsStringAsync());

        Assert.Equal("refunded", await ConsoleSetup.StatusAsync(server, payout));
        // The 50 left plus the 100 refunded. The day's redeemed total also drops from 100 to 0, so
        // the player can redeem up to the full cap again.
        Assert.Equal(150, await player.SatsAsync());
        Assert.Equal(0, await player.RedeemedTodayAsync());
        Assert.Equal(0, wallet.Payments);
        // The audit compares balances with the sums of their ledger entries, so the refund must
        // have written an entry and not only raised the balance.
        Assert.Empty((await server.Service<LedgerAudit>().RunAsync()).Differences);
        await Invariants.AssertHoldAsync(server);
    }

    [SkippableFact]
    public async Task Script_in_a_display_name_or_device_id_is_shown_as_text_on_every_page_that_names_the_player()
    {
        await using var backend = await BackendAsync();
        var (server, wallet) = await ConsoleSetup.StartAsync(backend);
        await using var _ = server;
        const string script = "<script>alert(1)</script>";
        const string shown = "&lt;script&gt;alert(1)&lt;/script&gt;";
        // The game's route refuses such a name; the device id takes any printable text, so it goes in that way,
        // and the name is put in the store directly, as a name from before the rules would be.
        var (player, _) = await ConsoleSetup.FailedPayoutAsync(server, wallet, customId: "dev-" + script);
        Assert.Equal(HttpStatusCode.BadRequest, (await player.SendAsync(HttpMethod.Put, "/v1/account/display-name", new { displayName = script })).Status);
        // Written past the route that has just refused the name, so that escaping on the page is
        // the only thing under test.
        await server.Service<Database>().WriteAsync(s => s.ExecAsync("UPDATE players SET display_name = @n WHERE id = @id", ("@n", script), ("@id", player.PlayerId)));
        using var console = await ConsoleClient.SignInAsync(server, ConsoleSetup.ViewerKey);

        foreach (var path in new[] { "/console/players?q=script", $"/console/players/{player.PlayerId}", "/console/payouts?view=failed", "/console/redemptions" })
        {
            var (status, html) = await console.GetAsync(path);
            Assert.Equal(HttpStatusCode.OK, status);
            // Looks for any script tag, not just the planted one, so adding a script to one of
            // these pages would fail here.
            Assert.DoesNotContain("<script", html, StringComparison.OrdinalIgnoreCase);
            // Needed beside the check above, which would also pass on a page that left the player
            // out.
            Assert.Contains(shown, html);
        }
        // A search with markup in it comes back escaped in the search field too.
        var (_, echoed) = await console.GetAsync("/console/players?q=" + Uri.EscapeDataString("\"><script>x</script>"));
        Assert.DoesNotContain("<script", echoed, StringComparison.OrdinalIgnoreCase);
        // The search text starts with a quote and a bracket that would close the field's value
        // attribute; all of it has to come back as entities.
        Assert.Contains("&quot;&gt;&lt;script&gt;", echoed);
    }

    [SkippableFact]
    public async Task Sign_in_gives_a_strict_expiring_cookie_and_a_wrong_key_gets_none()
    {
        await using var backend = await BackendAsync();
        var (server, _) = await ConsoleSetup.StartAsync(backend);
        await using var __ = server;

        using var stranger = ConsoleClient.SignedOut(server);
        Assert.Equal(HttpStatusCode.Found, (await stranger.GetAsync("/console/payouts")).Status);
        // A wrong key gets 401 and no cookie, whereas the page request above, with no key at all,
        // is redirected to sign in.
        Assert.Equal(HttpStatusCode.Unauthorized, (await stranger.SignInRawAsync("not-a-key")).StatusCode);
        Assert.Null(stranger.SessionCookie(server));
        // A form posted without its own cookie (another site signing a browser in) is refused too.
        var forged = await stranger.Http.PostAsync("/console/sign-in", new FormUrlEncodedContent(new Dictionary<string, string> { ["form"] = "x", ["key"] = ConsoleSetup.AdminKey }));
        // The admin key is right here; the made-up form value alone causes the refusal.
        Assert.Equal(HttpStatusCode.Forbidden, forged.StatusCode);

        using var console = ConsoleClient.SignedOut(server);
        var response = await console.SignInRawAsync(ConsoleSetup.ViewerKey);
        // Read from the raw header, because the client's cookie container does not keep attributes
        // such as SameSite.
        var setCookie = response.Headers.GetValues("Set-Cookie").Single(c => c.StartsWith("pitlane_console=", StringComparison.Ordinal));
        Assert.Contains("httponly", setCookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("samesite=strict", setCookie, StringComparison.OrdinalIgnoreCase);
        // 3600 seconds, one hour; the clock below moves 61 minutes, just past it.
        Assert.Contains("max-age=3600", setCookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("path=/console", setCookie, StringComparison.OrdinalIgnoreCase);
        var (status, html) = await console.GetAsync("/console/players");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Contains("vera (viewer)", html);

        // The store ends the session at its expiry, whatever the browser keeps.
        server.Time.Advance(TimeSpan.FromMinutes(61));
        // Only the server's clock was moved. For the client the cookie is still fresh and is sent,
        // so the redirect is the server's decision.
        Assert.Equal(HttpStatusCode.Found, (await console.GetAsync("/console/players")).Status);
        // Three attempts to sign in are recorded: the wrong key, the forged form and the one that
        // worked. Of the page requests only the one with a live session is, as the two redirected
        // ones leave no entry.
        Assert.Equal(["sign in", "sign in", "sign in", "view players"],
            (await server.Service<ConsoleAudit>().RecentAsync(10)).Select(e => e.Action).Order());
    }

    [SkippableFact]
    public async Task Every_page_reads_the_store_and_the_ledger_audit_finds_a_tampered_balance()
    {
        await using var backend = await BackendAsync();
        var (server, wallet) = await ConsoleSetup.StartAsync(backend);
        await using var _ = server;
        var (player, _) = await ConsoleSetup.FailedPayoutAsync(server, wallet, "Ann");
        await Funding.KeritAsync(player, 500, 500);
        // The entry and the events below are made before any page is read, so that the tournament
        // and analytics pages have something to show.
        Assert.True((await player.CallAsync("subtractKeritForTournament", new { amount = 10, leaderBoard = "Daily" })).Success);
        Assert.Equal(HttpStatusCode.OK, (await player.SendAsync(HttpMethod.Post, "/v1/analytics/events",
            rawBody: "{\"events\":[{\"name\":\"level_up\",\"parameters\":{}},{\"name\":\"ad_watched\",\"parameters\":{}}]}")).Status);
        using var console = await ConsoleClient.SignInAsync(server, ConsoleSetup.ViewerKey);

        // Each path comes with a text that its filled page must hold, as a 200 alone could be an
        // empty page. Order matters: the audit trail comes last because it must list the analytics
        // visit before it. "100 / 200" is the redeemed 100 against the daily cap.
        foreach (var (path, expected) in new[]
                 {
                     ("/console/players?q=ann", player.PlayerId), ($"/console/players/{player.PlayerId}", "redemption"),
                     ("/console/payouts?view=failed", "admin only"), ("/console/payouts?view=settled", "None."), ("/console/payouts", "Pending ("),
                     ("/console/redemptions", "100 / 200"), ("/console/tournaments", "Daily"), ("/console/leaderboards", "Ann"),
                     ("/console/policy", "addPoint"), ("/console/analytics", "<svg"), ("/console/ledger-audit", "Every balance equals"),
                     ("/console/audit-trail", "view analytics"),
                 })
        {
            var (status, html) = await console.GetAsync(path);
            Assert.True(status == HttpStatusCode.OK, $"{path}: {(int)status}");
            Assert.Contains(expected, html);
        }

        // Raises the balance with no ledger entry, so it is 57 where the entries add up to 50. It
        // has to follow the loop, which expects every balance to agree.
        await server.Service<Database>().WriteAsync(s => s.ExecAsync("UPDATE players SET sats = sats + 7 WHERE id = @id", ("@id", player.PlayerId)));
        Assert.Contains("1 balances differ", (await console.GetAsync("/console/ledger-audit")).Html);

        using var http = server.Client();
        Assert.Equal(HttpStatusCode.Forbidden, (await http.GetAsync("/v1/operator/audit")).StatusCode);
        using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/operator/audit");
        // A viewer key is enough, as this route only reads; the same request without a key has
        // just been refused.
        request.Headers.Add("X-Operator-Key", ConsoleSetup.ViewerKey);
        var body = System.Text.Json.Nodes.JsonNode.Parse(await (await http.SendAsync(request)).Content.ReadAsStringAsync())!;
        Assert.False(body["balanced"]!.GetValue<bool>());
        // Single also proves that no other balance is reported, the Kerit one included.
        var difference = body["differences"]!.AsArray().Single()!;
        Assert.Equal((player.PlayerId, "BTC", 57L, 50L),
            (difference["playerId"]!.GetValue<string>(), difference["currency"]!.GetValue<string>(), difference["balance"]!.GetValue<long>(), difference["ledgerSum"]!.GetValue<long>()));
    }
}

/// <summary>
/// Creating the SQLite backend is synchronous, so the result is only wrapped in a finished task.
/// </summary>
public sealed class SqliteConsoleTests : ConsoleTests
{
    protected override Task<Backend> BackendAsync() => Task.FromResult(Backend.Sqlite());
}

public sealed class PostgresConsoleTests : ConsoleTests
{
    protected override Task<Backend> BackendAsync() => Backend.PostgresAsync();
}
