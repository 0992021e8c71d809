/*
 * Checks the limits on requests from one address, on a signed-in account and on operator sign-ins
 * at the console. Each test starts a server with small limits passed as arguments, spends the
 * allowance to the last request, and expects 429 on the next one. The sign-in tests move the
 * server's clock by the announced wait or past the window, and then expect to be let in again. The
 * abstract class holds the tests, and the two sealed classes run them on SQLite and on Postgres.
 */
using System.Net;
using System.Net.Http.Headers;
using Pitlane.Server.Storage;
using Pitlane.Server.Tests.Support;

namespace Pitlane.Server.Tests;

/// <summary>
/// Every per-address limit holds whatever headers a request carries, unless it carries a valid
/// session; console sign-in slows down guessing from one address and keeps its audit rows bounded.
/// </summary>
public abstract class AddressLimitTests
{
    protected abstract Task<Backend> BackendAsync();

    /// <summary>
    /// None of these needs a player's log-in first, so the limit under test is the address's. What
    /// they answer within the limit does not matter, as long as it is not 429.
    /// </summary>
    public static TheoryData<string, string> OpenRoutes => new()
    {
        { "GET", "/metrics" },
        { "GET", "/openapi/v1.json" },
        { "GET", "/reference/" },
        { "POST", "/v1/functions/noSuchFunction" },
        { "POST", "/console/sign-in" },
    };

    [SkippableTheory]
    [MemberData(nameof(OpenRoutes))]
    public async Task A_made_up_bearer_token_does_not_lift_the_address_limit(string method, string path)
    {
        await using var backend = await BackendAsync();
        await using var server = await RunningServer.StartAsync(backend, null, "--Limits:RequestsPerWindow=3", "--Limits:WindowSeconds=60");
        // A followed redirect would cost a second request and upset the count to three.
        using var http = server.Client(followRedirects: false);

        async Task<HttpStatusCode> SendAsync()
        {
            // HttpClient refuses to send the same request message twice, so each call builds a new
            // one.
            using var request = new HttpRequestMessage(new HttpMethod(method), path);
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", "made-up-token");
            if (method == "POST") request.Content = new StringContent("{}", System.Text.Encoding.UTF8, "application/json");
            return (await http.SendAsync(request)).StatusCode;
        }

        // Three requests use up the allowance and the fourth must be refused, although each of
        // them carries a bearer token.
        for (var i = 0; i < 3; i++) Assert.NotEqual(HttpStatusCode.TooManyRequests, await SendAsync());
        Assert.Equal(HttpStatusCode.TooManyRequests, await SendAsync());
    }

    [SkippableFact]
    public async Task A_valid_session_counts_against_its_account_not_its_address()
    {
        await using var backend = await BackendAsync();
        // The account's limit is set above the address's on purpose: with 3 per address and 6 per
        // account, the fourth to sixth requests pass only if the address is not what is counted.
        await using var server = await RunningServer.StartAsync(backend, null,
            "--Limits:RequestsPerWindow=3", "--Limits:RequestsPerAccountPerWindow=6", "--Limits:WindowSeconds=60");
        using var http = server.Client();
        var p = await Player.LoginAsync(http);
        for (var i = 0; i < 6; i++) Assert.Equal(HttpStatusCode.OK, (await p.SendAsync(HttpMethod.Get, "/v1/account")).Status);
        // The seventh request with this session goes over the account's six.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await p.SendAsync(HttpMethod.Get, "/v1/account")).Status);
    }

    [SkippableFact]
    public async Task Console_sign_in_guesses_wait_longer_after_each_failure_and_fold_into_one_audit_row()
    {
        await using var backend = await BackendAsync();
        await using var server = await RunningServer.StartAsync(backend, null, "--Operator:SignInFreeFailures=5", "--Operator:SignInWindowMinutes=15");
        using var browser = ConsoleClient.SignedOut(server);

        // Five failures are free: each is answered as a wrong key, with no wait.
        for (var i = 0; i < 5; i++) Assert.Equal(HttpStatusCode.Unauthorized, (await browser.SignInRawAsync("guess-" + i)).StatusCode);
        var waits = new List<string?>();
        // A round makes one attempt that is throttled, waits as told, and guesses wrong once more,
        // which doubles the next wait: 1, 2, then 4 seconds. Five free failures and three more
        // from the rounds make the eight that the audit row must count.
        for (var round = 0; round < 3; round++)
        {
            var throttled = await browser.SignInRawAsync("guess-more");
            Assert.Equal(HttpStatusCode.TooManyRequests, throttled.StatusCode);
            var wait = throttled.Headers.GetValues("Retry-After").Single();
            waits.Add(wait);
            // The clock moves by exactly the announced time, so the wait must be over at that
            // moment and not a second later.
            server.Time.Advance(TimeSpan.FromSeconds(int.Parse(wait)));
            Assert.Equal(HttpStatusCode.Unauthorized, (await browser.SignInRawAsync("guess-after-wait")).StatusCode);
        }
        Assert.Equal(["1", "2", "4"], waits);

        // Eight failures, one row; the throttled attempts wrote nothing.
        var rows = await server.Service<Database>().ReadAsync(s => s.ListAsync(
            "SELECT outcome, repeats FROM console_audit WHERE action = 'sign in'", r => (r.GetString(0), r.GetInt64(1))));
        Assert.Equal([("refused: unknown key", 8L)], rows);

        // The right key waits its turn too, then signs in.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await browser.SignInRawAsync("operator-secret")).StatusCode);
        // The eighth failure doubled the wait again, from 4 to 8 seconds. The throttled attempt
        // just above must not have made it longer.
        server.Time.Advance(TimeSpan.FromSeconds(8));
        Assert.Equal(HttpStatusCode.Found, (await browser.SignInRawAsync("operator-secret")).StatusCode);
    }

    [SkippableFact]
    public async Task One_key_signs_in_at_most_its_number_of_times_per_window()
    {
        await using var backend = await BackendAsync();
        await using var server = await RunningServer.StartAsync(backend, null, "--Operator:SignInsPerKey=3", "--Operator:SignInWindowMinutes=15");
        // Disposing these clients does not give their sign-ins back; the three still count for the
        // window.
        for (var i = 0; i < 3; i++) (await ConsoleClient.SignInAsync(server, "operator-secret")).Dispose();

        using var browser = ConsoleClient.SignedOut(server);
        var spent = await browser.SignInRawAsync("operator-secret");
        Assert.Equal(HttpStatusCode.TooManyRequests, spent.StatusCode);
        // The key is right this time, so the text is checked to tell this 429 from the one that
        // follows wrong guesses.
        Assert.Contains("signed in too often", await spent.Content.ReadAsStringAsync());

        // One minute more than the 15-minute window, after which the same key is accepted again.
        server.Time.Advance(TimeSpan.FromMinutes(16));
        Assert.Equal(HttpStatusCode.Found, (await browser.SignInRawAsync("operator-secret")).StatusCode);
    }
}

/// <summary>
/// Each test gets a SQLite backend of its own.
/// </summary>
public sealed class SqliteAddressLimitTests : AddressLimitTests
{
    protected override Task<Backend> BackendAsync() => Task.FromResult(Backend.Sqlite());
}

/// <summary>
/// The same limits have to hold when the server keeps its data in Postgres.
/// </summary>
public sealed class PostgresAddressLimitTests : AddressLimitTests
{
    protected override Task<Backend> BackendAsync() => Backend.PostgresAsync();
}
