/*
 * Checks the account rules over HTTP against a running server: which display names collide, how
 * sessions end, and what a withdrawal with an unknown symbol is told. The abstract class holds the
 * tests and asks BackendAsync for a store; the two sealed classes at the end supply SQLite and
 * Postgres, so the same tests run on both. A test creates its backend first, then a server on it,
 * then a client, and disposal runs in reverse, so the store outlives the server that uses it.
 * Where no public route leads to the state a test needs, it goes to the server's Database or
 * CleanupService directly.
 */
using System.Net;
using Pitlane.Server.Accounts;
using Pitlane.Server.Storage;
using Pitlane.Server.Tests.Support;

namespace Pitlane.Server.Tests;

/// <summary>Look-alike display names, session revocation, log-out and cleanup, and the symbol text.</summary>
public abstract class AccountRulesTests
{
    /// <summary>
    /// Each test, and each row of a theory, calls this once and disposes the result, so it must
    /// return a store no other test is using.
    /// </summary>
    protected abstract Task<Backend> BackendAsync();

    /// <summary>
    /// Player a takes the first name, then player b asks for the second. The rows expecting false
    /// guard against folding too much: "rn" counts as "m", so Carn meets Cam, yet Ann and Anm must
    /// stay two names.
    /// </summary>
    [SkippableTheory]
    [InlineData("Ann", "\u0410NN", true)]          // Cyrillic А
    [InlineData("Mira", "\u041Cir\u0430", true)]   // Cyrillic М and а
    [InlineData("Paypal", "PayPaI", true)]         // capital I for l
    [InlineData("Bob0", "BobO", true)]             // digit zero for O
    [InlineData("Carn", "Cam", true)]              // rn for m
    [InlineData("\u039F\u03BDe", "Ove", true)]     // Greek Ο and ν
    [InlineData("Ａnn", "ann", true)]              // full-width letter
    [InlineData("Anna", "Anne", false)]
    [InlineData("José", "Jose", true)]             // marks are too small to tell two names apart
    [InlineData("Anna", "\u0391nna", true)]        // Greek capital Alpha
    [InlineData("Bob", " Bob", true)]              // trimmed
    [InlineData("Bob Smith", "Bob  Smith", true)]  // white space collapsed
    [InlineData("Dzabc", "\u01C5abc", true)]       // the digraph ǅ
    [InlineData("Istanbul", "\u0130stanbul", true)] // capital I with dot above
    [InlineData("Tim", "T1m", true)]               // digit one for i
    [InlineData("Ann", "Anm", false)]
    public async Task A_look_alike_of_a_taken_display_name_is_taken_too(string first, string second, bool taken)
    {
        await using var backend = await BackendAsync();
        await using var server = await RunningServer.StartAsync(backend);
        using var http = server.Client();
        // The clash is between two players, so these log-ins, which name no device, have to give
        // two accounts.
        var a = await Player.LoginAsync(http);
        var b = await Player.LoginAsync(http);
        // The first name must be accepted, or the answer to the second would prove nothing.
        Assert.Equal(HttpStatusCode.OK, (await a.SendAsync(HttpMethod.Put, "/v1/account/display-name", new { displayName = first })).Status);
        var (status, body) = await b.SendAsync(HttpMethod.Put, "/v1/account/display-name", new { displayName = second });
        Assert.Equal(taken ? HttpStatusCode.Conflict : HttpStatusCode.OK, status);
        // The error code is checked as well as the 409, so a conflict for some other reason does
        // not pass.
        if (taken) Assert.Equal("display_name_taken", body!["error"]!.GetValue<string>());
    }

    /// <summary>
    /// Two servers run one after the other on one store. The first is there to create the player
    /// and the old-style row; the second has to bring that row up to date while starting.
    /// </summary>
    [SkippableFact]
    public async Task Names_stored_under_the_older_key_are_rekeyed_at_start_up()
    {
        await using var backend = await BackendAsync();
        string owner;
        // The inner block disposes the first server before the second starts, so the edited row is
        // already in the store when the second start-up looks at it.
        await using (var first = await RunningServer.StartAsync(backend))
        {
            using var http = first.Client();
            var a = await Player.LoginAsync(http);
            owner = a.PlayerId;
            // What the older key form stored: upper case only, look-alikes not folded.
            await first.Service<Database>().WriteAsync(s => s.ExecAsync(
                "UPDATE players SET display_name = 'Bob0', display_name_key = 'BOB0', display_name_key_version = 0 WHERE id = @id", ("@id", owner)));
        }
        await using var second = await RunningServer.StartAsync(backend);
        using var http2 = second.Client();
        // The owner holds Bob0 with a digit zero and b asks for BobO with a capital O. The test
        // does not read the key column; the 409 is its evidence that the row was rekeyed.
        var b = await Player.LoginAsync(http2);
        Assert.Equal(HttpStatusCode.Conflict, (await b.SendAsync(HttpMethod.Put, "/v1/account/display-name", new { displayName = "BobO" })).Status);
    }

    [SkippableFact]
    public async Task A_log_in_can_revoke_older_sessions_a_log_out_ends_one_and_expired_sessions_are_deleted()
    {
        await using var backend = await BackendAsync();
        // A lifetime of one hour lets the single one-hour step further down expire every session
        // opened before it.
        await using var server = await RunningServer.StartAsync(backend, null, "--Sessions:LifetimeHours=1");
        using var http = server.Client();
        // The same device id twice gives one account with two sessions open side by side.
        var old = await Player.LoginAsync(http, "revoking-device");
        var kept = await Player.LoginAsync(http, "revoking-device");
        // Shows that the session works before it is revoked, so the 401 below is the revocation's
        // doing.
        Assert.Equal(HttpStatusCode.OK, (await old.CallRawAsync("getPoints", "{}")).Status);
        // Posted by hand because the test needs to send revokeOtherSessions. The new Player is put
        // together from the returned token and the old PlayerId, since the device id leads to the
        // same account.
        var login = await http.PostAsync("/v1/auth/device", Player.Json(new { customId = "revoking-device", createAccount = true, revokeOtherSessions = true }));
        var fresh = new Player(http, System.Text.Json.Nodes.JsonNode.Parse(await login.Content.ReadAsStringAsync())!["sessionToken"]!.GetValue<string>(), old.PlayerId);
        Assert.Equal(HttpStatusCode.Unauthorized, (await old.CallRawAsync("getPoints", "{}")).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await kept.CallRawAsync("getPoints", "{}")).Status);
        Assert.Equal(HttpStatusCode.OK, (await fresh.CallRawAsync("getPoints", "{}")).Status);

        // This log-in does not ask for revocation, so fresh and other are both live. The plain
        // log-out must then end fresh, the session that sent it, and leave other alone.
        var other = await Player.LoginAsync(http, "revoking-device");
        Assert.Equal(HttpStatusCode.OK, (await fresh.SendAsync(HttpMethod.Post, "/v1/auth/logout")).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await fresh.CallRawAsync("getPoints", "{}")).Status);
        Assert.Equal(HttpStatusCode.OK, (await other.CallRawAsync("getPoints", "{}")).Status);
        // With everywhere set, a log-out sent by third must end other too.
        var third = await Player.LoginAsync(http, "revoking-device");
        Assert.Equal(HttpStatusCode.OK, (await third.SendAsync(HttpMethod.Post, "/v1/auth/logout", new { everywhere = true })).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await other.CallRawAsync("getPoints", "{}")).Status);

        // The stale session is opened before the clock moves and the live one after it. At
        // clean-up the first is exactly one hour old, its full lifetime, and the second is new.
        var stale = await Player.LoginAsync(http, "stale-device");
        server.Time.Advance(TimeSpan.FromHours(1));
        var live = await Player.LoginAsync(http, "live-device");
        // Only a lower bound is asserted, because the count depends on whether revoked and
        // logged-out sessions still have rows. The query below settles what must be left: one row,
        // the live player's.
        Assert.True(await server.Service<CleanupService>().RunAsync() >= 1);
        var sessions = await server.Service<Database>().ReadAsync(s => s.ListAsync("SELECT player_id FROM sessions", r => r.GetString(0)));
        Assert.Equal([live.PlayerId], sessions);
        Assert.Equal(HttpStatusCode.Unauthorized, (await stale.CallRawAsync("getPoints", "{}")).Status);
    }

    [SkippableTheory]
    [InlineData("SAT")]
    [InlineData("sats")]
    [InlineData("btc")]
    public async Task A_symbol_that_is_not_BTC_or_KRT_is_answered_with_the_symbols_that_are(string symbol)
    {
        await using var backend = await BackendAsync();
        await using var server = await RunningServer.StartAsync(backend);
        using var http = server.Client();
        var p = await Player.LoginAsync(http);
        // The token "t" comes from no wallet log-in, yet the answer must be about the symbol. The
        // "btc" row shows that case matters, and "sats" that the unit's name is no substitute for
        // BTC.
        var answer = await p.CallAsync("UserWithdraw", new { token = "t", amount = "10", symbol });
        Assert.Equal((false, "Choose BTC (sats) or KRT (Kerit)."), (answer.Success, answer.Text));
    }
}

/// <summary>
/// Backend.Sqlite() returns its backend directly, hence the wrapping in a finished task.
/// </summary>
public sealed class SqliteAccountRulesTests : AccountRulesTests
{
    protected override Task<Backend> BackendAsync() => Task.FromResult(Backend.Sqlite());
}

/// <summary>
/// The tests are declared skippable, so a skip raised while this store is prepared is reported as
/// skipped and not as failed.
/// </summary>
public sealed class PostgresAccountRulesTests : AccountRulesTests
{
    protected override Task<Backend> BackendAsync() => Backend.PostgresAsync();
}
