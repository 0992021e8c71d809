/*
 * Sends malformed, forged, oversized and out-of-range requests to one server and checks that each
 * is refused without a trace in the store. AdversarialFixture sets up the server and its player on
 * the first EnsureAsync call and shares them among all tests of a class, so a test must call
 * EnsureAsync before touching them. Most tests follow one path: take a StoreSnapshot, send the
 * request, judge the answer, then compare with a second snapshot. Because the player is shared, a
 * request that did get through would also spoil the starting point of the tests after it. The two
 * sealed classes choose the store.
 */
using System.Net;
using Pitlane.Server.Tests.Support;

namespace Pitlane.Server.Tests;

/// <summary>
/// One node with a player that holds sats and Kerit, a linked wallet and a display name; every bad
/// request is answered with a 4xx or success false, and leaves the store exactly as it was.
/// </summary>
public sealed class AdversarialFixture : IAsyncLifetime
{
    /// <summary>
    /// Lets one caller at a time into the set-up, so it is not run twice.
    /// </summary>
    private readonly SemaphoreSlim _gate = new(1, 1);
    /// <summary>
    /// Null until a store has been made; this is also how EnsureAsync and DisposeAsync tell whether
    /// there is anything to reuse or dispose.
    /// </summary>
    private Backend? _backend;

    /// <summary>
    /// Null until EnsureAsync has run, whatever its type says; the same goes for Player.
    /// </summary>
    public RunningServer Server { get; private set; } = null!;
    public Player Player { get; private set; } = null!;
    /// <summary>
    /// A real token for the linked wallet, put in place of the word WALLET in the request bodies.
    /// </summary>
    public string WalletToken { get; private set; } = "";

    /// <summary>
    /// xUnit creates the fixture without knowing which store is wanted, so the test class passes a
    /// factory, and only the call that finds no backend uses it. If the factory throws, as a skip
    /// does, _backend stays null and the next test tries again, to be skipped in its turn.
    /// </summary>
    public async Task EnsureAsync(Func<Task<Backend>> backend)
    {
        await _gate.WaitAsync();
        try
        {
            if (_backend is not null) return;
            _backend = await backend();
            // The wheel is fixed so that the player's sats are known in advance. Rows below ask
            // for 61 as more than is held, so any change to the wheel or the credits here must
            // keep the balance under 61.
            Server = await RunningServer.StartAsync(_backend, null, FixedWheel.Args(6));
            // Not disposed here, because Player keeps the client and the tests send their own
            // requests through it.
            var http = Server.Client();
            Player = await Player.LoginAsync(http, "adversary");
            // The set-up steps that pay are asserted, since many rows rest on them. The Kerit held
            // must cover 0.5, or a withdrawal to a bad address could be refused for lack of funds,
            // and must stay below 10, or the row with an unaffordable tournament fee would
            // succeed.
            Assert.True((await Player.CallAsync("UpdateBalance", await AdViews.CreditAsync(Player))).Success);
            Assert.True((await FixedWheel.SpinAndClaimAsync(Player)).Success);
            // Uses up the follow reward, which is what makes the row "second follow reward" a
            // second one.
            Assert.True((await Player.CallAsync("UpdateBalance", new { amount = 10, type = "Follow", symbol = "BTC" })).Success);
            await Player.SendAsync(HttpMethod.Put, "/v1/account/display-name", new { displayName = "Mallory" });
            // Done last, and needed because withdrawal rows with a bad amount or symbol must fail
            // for that reason and not for an unlinked wallet.
            WalletToken = await Player.ConnectWalletAsync("mallory@example.com");
        }
        finally
        {
            // Released even when the set-up throws; otherwise the next test would wait on the gate
            // forever.
            _gate.Release();
        }
    }

    /// <summary>
    /// Nothing can be prepared yet, as the store is only known once a test calls EnsureAsync.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// When every test was skipped there is no backend and no server, so there is nothing to do.
    /// Otherwise the server goes first, while the store it works on still exists.
    /// </summary>
    public async Task DisposeAsync()
    {
        if (_backend is null) return;
        await Server.DisposeAsync();
        await _backend.DisposeAsync();
    }
}

/// <summary>
/// The fixture is passed in by the sealed classes, each of which declares it as its class fixture
/// and so gets an instance of its own.
/// </summary>
public abstract class AdversarialTests(AdversarialFixture fixture)
{
    protected abstract Task<Backend> BackendAsync();

    /// <summary>
    /// Starts with a real reason, "Ad Watched", so a check that looked only at the beginning would
    /// let it pass. It holds no double quote or backslash and can therefore stand in a JSON string
    /// unescaped.
    /// </summary>
    private const string Sql = "Ad Watched'; DROP TABLE players; --";
    /// <summary>
    /// Used wherever a text field has to be far too long: reason, board, display name and customId.
    /// </summary>
    private static readonly string Long = new('x', 10_000);

    /// <summary>
    /// A row must be wrong in a way that is refused whatever ran before it, as all rows share one
    /// player and no order is promised. Several numbers sit just past an edge: 9223372036854775808
    /// is one more than a 64-bit integer holds, 2147483648 one more than a 32-bit one, and 1e400 is
    /// beyond a double. The name only labels the case in failure messages, and the body is ignored
    /// for GET.
    /// </summary>
    public static TheoryData<string, string, string, string> BadRequests => new()
    {
        // name, method + path, auth (player | none | garbage), body
        { "invalid json", "POST /v1/functions/withdraw", "player", "{\"amount\": " },
        { "json array", "POST /v1/functions/withdraw", "player", "[1,2,3]" },
        { "json string", "POST /v1/functions/GetBalance", "player", "\"BTC\"" },
        { "json null", "POST /v1/functions/withdraw", "player", "null" },
        { "deep nesting", "POST /v1/functions/withdraw", "player", "{\"amount\":" + new string('[', 100) + new string(']', 100) + "}" },
        { "5000-digit number", "POST /v1/functions/withdraw", "player", "{\"amount\":" + new string('9', 5000) + "}" },
        { "null amount", "POST /v1/functions/withdraw", "player", "{\"amount\":null}" },
        { "trailing garbage", "POST /v1/functions/withdraw", "player", "{\"amount\": 1} x" },
        { "amount as string", "POST /v1/functions/UpdateBalance", "player", "{\"amount\":\"1\",\"type\":\"Ad Watched\",\"symbol\":\"KRT\"}" },
        { "symbol as number", "POST /v1/functions/UpdateBalance", "player", "{\"amount\":1,\"type\":\"Ad Watched\",\"symbol\":5}" },
        { "type as bool", "POST /v1/functions/UpdateBalance", "player", "{\"amount\":1,\"type\":true,\"symbol\":\"KRT\"}" },
        { "missing amount", "POST /v1/functions/withdraw", "player", "{}" },
        { "negative redemption", "POST /v1/functions/withdraw", "player", "{\"amount\":-5}" },
        { "negative credit", "POST /v1/functions/UpdateBalance", "player", "{\"amount\":-1,\"type\":\"Spinner\",\"symbol\":\"BTC\"}" },
        { "negative subtract", "POST /v1/functions/subtractPoint", "player", "{\"amount\":-100}" },
        { "subtract more than held", "POST /v1/functions/subtractPoint", "player", "{\"amount\":61}" },
        { "fractional redemption", "POST /v1/functions/withdraw", "player", "{\"amount\":1.5}" },
        { "fractional credit", "POST /v1/functions/UpdateBalance", "player", "{\"amount\":0.5,\"type\":\"Ad Watched\",\"symbol\":\"KRT\"}" },
        { "fractional fee", "POST /v1/functions/subtractKeritForTournament", "player", "{\"amount\":10.5,\"isTournamentFee\":true,\"leaderBoard\":\"PlayerScore\"}" },
        { "exponent amount", "POST /v1/functions/withdraw", "player", "{\"amount\":1e400}" },
        { "int64 overflow", "POST /v1/functions/withdraw", "player", "{\"amount\":9223372036854775808}" },
        { "int32 overflow credit", "POST /v1/functions/UpdateBalance", "player", "{\"amount\":2147483648,\"type\":\"Spinner\",\"symbol\":\"BTC\"}" },
        { "huge kerit withdrawal", "POST /v1/functions/withdrawKerit", "player", "{\"address\":\"0xaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa\",\"amountInKerit\":1e30,\"symbol\":\"KERIT\",\"market\":\"ethereum\",\"timestamp\":1}" },
        { "negative kerit withdrawal beyond balance", "POST /v1/functions/withdrawKerit", "player", "{\"address\":\"0xaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa\",\"amountInKerit\":-5,\"symbol\":\"KERIT\",\"market\":\"ethereum\",\"timestamp\":1}" },
        { "kerit withdrawal bad address", "POST /v1/functions/withdrawKerit", "player", "{\"address\":\"0x12'; DROP TABLE ledger;--\",\"amountInKerit\":0.5,\"symbol\":\"KERIT\",\"market\":\"ethereum\",\"timestamp\":1}" },
        { "kerit withdrawal address with a line break", "POST /v1/functions/withdrawKerit", "player", "{\"address\":\"0xaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa\\n\",\"amountInKerit\":0.5,\"symbol\":\"KERIT\",\"market\":\"ethereum\",\"timestamp\":1}" },
        { "kerit withdrawal other market", "POST /v1/functions/withdrawKerit", "player", "{\"address\":\"0xaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa\",\"amountInKerit\":0.5,\"symbol\":\"KERIT\",\"market\":\"tron\",\"timestamp\":1}" },
        { "huge wallet withdrawal", "POST /v1/functions/UserWithdraw", "player", "{\"token\":\"WALLET\",\"amount\":\"99999999999999999999999\",\"symbol\":\"BTC\"}" },
        { "negative wallet withdrawal", "POST /v1/functions/UserWithdraw", "player", "{\"token\":\"WALLET\",\"amount\":\"-3\",\"symbol\":\"BTC\"}" },
        { "fractional sats wallet withdrawal", "POST /v1/functions/UserWithdraw", "player", "{\"token\":\"WALLET\",\"amount\":\"1.5\",\"symbol\":\"BTC\"}" },
        { "three-decimal kerit", "POST /v1/functions/UserWithdraw", "player", "{\"token\":\"WALLET\",\"amount\":\"0.005\",\"symbol\":\"KRT\"}" },
        { "text amount", "POST /v1/functions/UserWithdraw", "player", "{\"token\":\"WALLET\",\"amount\":\"abc\",\"symbol\":\"BTC\"}" },
        { "wallet withdrawal beyond balance", "POST /v1/functions/UserWithdraw", "player", "{\"token\":\"WALLET\",\"amount\":\"61\",\"symbol\":\"BTC\"}" },
        { "forged wallet token", "POST /v1/functions/UserWithdraw", "player", "{\"token\":\"forged\",\"amount\":\"1\",\"symbol\":\"BTC\"}" },
        { "unknown symbol", "POST /v1/functions/UserWithdraw", "player", "{\"token\":\"WALLET\",\"amount\":\"1\",\"symbol\":\"ETH\"}" },
        { "over-long reason", "POST /v1/functions/UpdateBalance", "player", $"{{\"amount\":1,\"type\":\"{Long}\",\"symbol\":\"KRT\"}}" },
        { "over-long board", "POST /v1/functions/isEnrolledInTournament", "player", $"{{\"leaderBoard\":\"{Long}\"}}" },
        { "sql-looking reason", "POST /v1/functions/UpdateBalance", "player", $"{{\"amount\":1,\"type\":\"{Sql}\",\"symbol\":\"KRT\"}}" },
        { "sql-looking board", "POST /v1/functions/subtractKeritForTournament", "player", "{\"amount\":10,\"isTournamentFee\":true,\"leaderBoard\":\"PlayerScore' OR '1'='1\"}" },
        { "ad credit wrong symbol", "POST /v1/functions/UpdateBalance", "player", "{\"amount\":1,\"type\":\"Ad Watched\",\"symbol\":\"BTC\"}" },
        { "ad credit wrong amount", "POST /v1/functions/UpdateBalance", "player", "{\"amount\":2,\"type\":\"Ad Watched\",\"symbol\":\"KRT\"}" },
        { "ad credit inside interval", "POST /v1/functions/UpdateBalance", "player", "{\"amount\":1,\"type\":\"Ad Watched\",\"symbol\":\"KRT\"}" },
        { "wheel amount not on the wheel", "POST /v1/functions/UpdateBalance", "player", "{\"amount\":7,\"type\":\"Spinner\",\"symbol\":\"BTC\"}" },
        { "second follow reward", "POST /v1/functions/UpdateBalance", "player", "{\"amount\":10,\"type\":\"Follow\",\"symbol\":\"BTC\"}" },
        { "unknown reason", "POST /v1/functions/UpdateBalance", "player", "{\"amount\":1,\"type\":\"Because\",\"symbol\":\"KRT\"}" },
        { "addPoint without a rule", "POST /v1/functions/addPoint", "player", "{\"amount\":1000}" },
        { "addKerit without a rule", "POST /v1/functions/addKerit", "player", "{\"score\":1000,\"type\":\"Ad Watched\",\"timestamp\":1,\"isTournamentFee\":false}" },
        { "fee below the board's", "POST /v1/functions/subtractKeritForTournament", "player", "{\"amount\":0,\"isTournamentFee\":true,\"leaderBoard\":\"PlayerScore\"}" },
        { "fee without the Kerit", "POST /v1/functions/subtractKeritForTournament", "player", "{\"amount\":10,\"isTournamentFee\":true,\"leaderBoard\":\"PlayerScore\"}" },
        { "unknown function", "POST /v1/functions/dropTables", "player", "{}" },
        { "unknown function, no token", "POST /v1/functions/dropTables", "none", "{}" },
        { "path-looking function", "POST /v1/functions/..%2Fadmin", "player", "{}" },
        { "missing token", "POST /v1/functions/withdraw", "none", "{\"amount\":10}" },
        { "garbage token", "POST /v1/functions/withdraw", "garbage", "{\"amount\":10}" },
        { "display name too long", "PUT /v1/account/display-name", "player", $"{{\"displayName\":\"{Long}\"}}" },
        { "display name too short", "PUT /v1/account/display-name", "player", "{\"displayName\":\"ab\"}" },
        { "display name sql", "PUT /v1/account/display-name", "player", "{\"displayName\":\"x'); DROP TABLE players;--\"}" },
        { "display name markup", "PUT /v1/account/display-name", "player", "{\"displayName\":\"<script>x</script>\"}" },
        { "display name as number", "PUT /v1/account/display-name", "player", "{\"displayName\":12345}" },
        { "server-kept statistic", "POST /v1/stats", "player", "{\"name\":\"PlayerScore\",\"value\":1000000}" },
        { "daily statistic", "POST /v1/stats", "player", "{\"name\":\"Daily\",\"value\":1}" },
        { "sql statistic name", "POST /v1/stats", "player", "{\"name\":\"x; DELETE FROM stats\",\"value\":1}" },
        { "statistic not in the catalogue", "POST /v1/stats", "player", "{\"name\":\"Coins\",\"value\":1}" },
        { "high score written directly", "POST /v1/stats", "player", "{\"name\":\"HighScore\",\"value\":1000000}" },
        { "board of an unknown statistic", "GET /v1/leaderboards/Coins", "player", "" },
        { "SAT is no symbol", "POST /v1/functions/UserWithdraw", "player", "{\"token\":\"WALLET\",\"amount\":\"10\",\"symbol\":\"SAT\"}" },
        { "fractional statistic", "POST /v1/stats", "player", "{\"name\":\"Laps\",\"value\":1.25}" },
        { "customId too long", "POST /v1/auth/device", "none", $"{{\"customId\":\"{Long}\",\"createAccount\":true}}" },
        { "customId empty", "POST /v1/auth/device", "none", "{\"customId\":\"\",\"createAccount\":true}" },
        { "customId as object", "POST /v1/auth/device", "none", "{\"customId\":{\"a\":1},\"createAccount\":true}" },
        { "createAccount as string", "POST /v1/auth/device", "none", "{\"customId\":\"new-device\",\"createAccount\":\"yes\"}" },
        { "unknown account without create", "POST /v1/auth/device", "none", "{\"customId\":\"never-seen\",\"createAccount\":false}" },
        { "analytics not an array", "POST /v1/analytics/events", "player", "{\"events\":{\"name\":\"x\"}}" },
        { "analytics event without name", "POST /v1/analytics/events", "player", "{\"events\":[{\"parameters\":{}}]}" },
        { "analytics without token", "POST /v1/analytics/events", "none", "{\"events\":[{\"name\":\"x\"}]}" },
        // A lone surrogate escape parses as JSON but is no readable text.
        { "lone surrogate customId", "POST /v1/auth/device", "none", "{\"customId\":\"\\ud800abc\",\"createAccount\":true}" },
        { "lone surrogate symbol", "POST /v1/functions/GetBalance", "player", "{\"symbol\":\"\\ud800\"}" },
        { "lone surrogate wallet token", "POST /v1/functions/UserWithdraw", "player", "{\"token\":\"\\udc00\",\"amount\":\"1\",\"symbol\":\"BTC\"}" },
        { "lone surrogate display name", "PUT /v1/account/display-name", "player", "{\"displayName\":\"Ann\\ud800\"}" },
        { "lone surrogate analytics name", "POST /v1/analytics/events", "player", "{\"events\":[{\"name\":\"\\ud800\"}]}" },
        { "lone surrogate analytics value", "POST /v1/analytics/events", "player", "{\"events\":[{\"name\":\"x\",\"parameters\":{\"k\":\"\\ud800\"}}]}" },
        { "lone surrogate analytics key", "POST /v1/analytics/events", "player", "{\"events\":[{\"name\":\"x\",\"parameters\":{\"\\udc00\":1}}]}" },
        { "operator route without key", "GET /v1/operator/analytics", "player", "" },
        { "leaderboard count too large", "GET /v1/leaderboards/PlayerScore?count=100000", "player", "" },
        { "leaderboard negative start", "GET /v1/leaderboards/PlayerScore?start=-1", "player", "" },
        { "leaderboard text start", "GET /v1/leaderboards/PlayerScore?start=abc", "player", "" },
        { "leaderboard sql name", "GET /v1/leaderboards/Daily'%20OR%20'1'='1", "player", "" },
        { "leaderboard without token", "GET /v1/leaderboards/PlayerScore", "none", "" },
        { "account without token", "GET /v1/account", "none", "" },
        { "unknown time zone", "GET /v1/time?tz=Mars/Olympus", "none", "" },
        { "path as time zone", "GET /v1/time?tz=../../etc/passwd", "none", "" },
        { "directory as time zone", "GET /v1/time?tz=America", "none", "" },
        { "time zone with an empty segment", "GET /v1/time?tz=Europe//Berlin", "none", "" },
        { "wallet link forged token", "POST /v1/account/wallet", "player", "{\"token\":\"forged\"}" },
        { "wallet service without key", "POST /wallet/api/payouts", "none", "{\"token\":\"WALLET\",\"symbol\":\"BTC\",\"amount\":1,\"idempotencyKey\":\"k\"}" },
        { "wallet login without key", "GET /wallet/login?redirectUrl=http://127.0.0.1:1/connect", "none", "" },
        { "wallet login to a foreign address", "GET /wallet/login?apiKey=test-site-key&redirectUrl=https://evil.example/connect", "none", "" },
        { "wallet login json instead of form", "POST /wallet/login", "none", "{\"email\":\"a@b.c\"}" },
    };

    /// <summary>
    /// One method serves all rows, so it accepts both forms of refusal: a function's 200 with
    /// success false, and a 4xx. Which of the two a row receives is not pinned.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(BadRequests))]
    public async Task A_bad_request_is_refused_and_changes_nothing(string name, string route, string auth, string body)
    {
        // Has to come first: the server and player used below do not exist before it.
        await fixture.EnsureAsync(BackendAsync);
        // Taken for each row and not once for the class, so a change is blamed on the request that
        // made it.
        var before = await StoreSnapshot.TakeAsync(fixture.Server);
        // The route is split at spaces and only the first two pieces are used, so a space in a
        // path must be written as %20, as in the leaderboard row with the SQL-looking name.
        var (method, path) = (route.Split(' ')[0], route.Split(' ')[1]);
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        // WALLET becomes the linked wallet's real token, so those rows fail for their amount or
        // symbol and not for the token. The word must not appear in a body for any other purpose.
        if (method != "GET") request.Content = new StringContent(body.Replace("WALLET", fixture.WalletToken), System.Text.Encoding.UTF8, "application/json");
        // The token is set on the single request, so rows marked "none" can go through the same
        // client with no Authorization header.
        if (auth == "player") request.Headers.Authorization = new("Bearer", fixture.Player.Token);
        // A value no log-in has issued, shaped like an SQL condition in case it ever reached a
        // query as text.
        if (auth == "garbage") request.Headers.Authorization = new("Bearer", "AAAA' OR '1'='1");
        var response = await fixture.Player.Http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();

        var status = (int)response.StatusCode;
        // Looked at before the body is parsed, so a server error shows its status and text instead
        // of a JSON exception.
        Assert.True(status < 500, $"{name}: {status} {text}");
        // Only the answer of a game function passes here. A 200 from another route has no "result"
        // with success false in it, and the test then fails on reading it.
        if (status == 200)
        {
            var result = System.Text.Json.Nodes.JsonNode.Parse(text)!["result"]!;
            Assert.False(result["success"]!.GetValue<bool>(), $"{name}: {text}");
            // The refusal must come with a reason in "data"; a bare false is not enough.
            Assert.False(string.IsNullOrWhiteSpace(result["data"]!.ToString()), $"{name}: a refusal says why");
        }
        else
        {
            // Catches what is left between: another 2xx, or a redirect, counts as the request
            // having been accepted.
            Assert.True(status is >= 400 and < 500, $"{name}: {status} {text}");
            // The JSON error body is asked only of the /v1/ routes; for the wallet's pages the
            // status is enough.
            if (path.StartsWith("/v1/", StringComparison.Ordinal))
            {
                var error = System.Text.Json.Nodes.JsonNode.Parse(text)!;
                Assert.False(string.IsNullOrWhiteSpace(error["error"]!.GetValue<string>()), name);
                Assert.False(string.IsNullOrWhiteSpace(error["message"]!.GetValue<string>()), name);
            }
        }
        // The last word on every row: even a correct refusal fails the test if the request left
        // something behind, such as a half-made booking.
        Assert.Equal(before, await StoreSnapshot.TakeAsync(fixture.Server));
    }

    /// <summary>
    /// The bytes are wrong in different ways: FF and FE occur nowhere in UTF-8, C3 opens a two-byte
    /// sequence but a quote follows, and ED A0 80 would encode a surrogate. A C# \x escape takes up
    /// to four hex digits, so a letter from a to f or a digit directly after one would be
    /// swallowed; here a backslash always follows.
    /// </summary>
    [SkippableTheory]
    [InlineData("/v1/functions/GetBalance", "{\"symbol\":\"\xff\"}")]
    [InlineData("/v1/functions/UpdateBalance", "{\"amount\":1,\"type\":\"Ad Watched\",\"symbol\":\"KRT\",\"x\":\"\xc3\"}")]
    [InlineData("/v1/auth/device", "{\"customId\":\"dev\xed\xa0\x80\",\"createAccount\":true}")]
    [InlineData("/v1/analytics/events", "{\"events\":[{\"name\":\"x\",\"parameters\":{\"k\":\"\xfe\"}}]}")]
    public async Task A_body_that_is_not_UTF8_is_refused_and_changes_nothing(string path, string latin1Body)
    {
        // Each char of the body stands for one byte, so the body can hold bytes that are no UTF-8.
        await fixture.EnsureAsync(BackendAsync);
        // The player is signed in and the store is filled, so a request that was read leniently
        // would have something to change.
        var before = await StoreSnapshot.TakeAsync(fixture.Server);
        // StringContent would encode the text and so turn these characters into valid UTF-8;
        // Latin-1 writes each one as the single byte of the same value.
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new ByteArrayContent(System.Text.Encoding.Latin1.GetBytes(latin1Body)) };
        // ByteArrayContent sets no content type of its own, and without one the request could be
        // refused for that instead.
        request.Content.Headers.ContentType = new("application/json");
        request.Headers.Authorization = new("Bearer", fixture.Player.Token);
        var response = await fixture.Player.Http.SendAsync(request);
        // Always a 400, for the game functions too: the body is turned down before a function
        // could answer with success false.
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal(before, await StoreSnapshot.TakeAsync(fixture.Server));
    }

    /// <summary>
    /// The two rows for 431 reach it by different ways: one header of 40,000 characters is too
    /// large, while 120 tiny ones are too many although they add up to far less. The
    /// 9,000-character query gives 414, and a known path with the wrong method gives 405 where an
    /// unknown path gives 404.
    /// </summary>
    public static TheoryData<string, string, int, int, string> BareRefusals => new()
    {
        // method, path, extra header bytes, extra headers, expected status and error code
        { "GET", "/v1/no-such-route", 0, 0, "404 not_found" },
        { "GET", "/wallet/no-such-page", 0, 0, "404 not_found" },
        { "GET", "/openapi/v2.json", 0, 0, "404 not_found" },
        { "DELETE", "/v1/account", 0, 0, "405 method_not_allowed" },
        { "GET", "/v1/time?tz=" + new string('a', 9000), 0, 0, "414 uri_too_long" },
        { "GET", "/v1/time", 40_000, 0, "431 headers_too_large" },
        { "GET", "/v1/time", 0, 120, "431 headers_too_large" },
    };

    /// <summary>
    /// These requests fail on the route, the method or the size of their head, so they carry no
    /// token and no body. No snapshot is compared here; the test is about the form of the answer.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(BareRefusals))]
    public async Task Refusals_without_a_handler_of_their_own_carry_the_JSON_error_body(string method, string path, int headerBytes, int headers, string expected)
    {
        await fixture.EnsureAsync(BackendAsync);
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        // A zero in the row means that nothing is added, so the rows on routes and methods go out
        // with ordinary headers.
        if (headerBytes > 0) request.Headers.Add("X-Padding", new string('p', headerBytes));
        for (var i = 0; i < headers; i++) request.Headers.Add($"X-Extra-{i}", "1");
        var response = await fixture.Player.Http.SendAsync(request);
        // Parsing is a check in itself: an empty answer or an HTML page would throw here.
        var body = System.Text.Json.Nodes.JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        // Status and code are joined into one text, such as "404 not_found", so a failure shows
        // both at once.
        Assert.Equal(expected, $"{(int)response.StatusCode} {body["error"]!.GetValue<string>()}");
        Assert.False(string.IsNullOrWhiteSpace(body["message"]!.GetValue<string>()));
    }

    [SkippableFact]
    public async Task An_oversized_body_is_refused_with_413()
    {
        await fixture.EnsureAsync(BackendAsync);
        var before = await StoreSnapshot.TakeAsync(fixture.Server);
        // The JSON is well formed and only the reason is inflated, to 200,000 characters, so the
        // size of the body is what must stop it.
        var body = "{\"amount\":1,\"type\":\"" + new string('y', 200_000) + "\",\"symbol\":\"KRT\"}";
        var (status, error) = await fixture.Player.CallRawAsync("UpdateBalance", body);
        // A game function's route, but the answer is a plain 413 with an error code and not a 200
        // with success false.
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, status);
        Assert.Equal("too_large", error!["error"]!.GetValue<string>());
        Assert.Equal(before, await StoreSnapshot.TakeAsync(fixture.Server));
    }
}

/// <summary>
/// xUnit makes one fixture for this class and runs the tests of a class one after another, so no
/// other test here writes between a test's two snapshots.
/// </summary>
public sealed class SqliteAdversarialTests(AdversarialFixture fixture) : AdversarialTests(fixture), IClassFixture<AdversarialFixture>
{
    /// <summary>
    /// Asked for by each test but called only when the fixture has no store yet.
    /// </summary>
    protected override Task<Backend> BackendAsync() => Task.FromResult(Backend.Sqlite());
}

/// <summary>
/// Has its own fixture, and with it a server and player separate from those of the SQLite class.
/// </summary>
public sealed class PostgresAdversarialTests(AdversarialFixture fixture) : AdversarialTests(fixture), IClassFixture<AdversarialFixture>
{
    /// <summary>
    /// If this ends in a skip, the fixture stays empty and its disposal has nothing to do.
    /// </summary>
    protected override Task<Backend> BackendAsync() => Backend.PostgresAsync();
}
