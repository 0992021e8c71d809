/*
 * Checks how requests are counted and refused: by client address, by account, and for log-ins and
 * new accounts by address across several servers. The tests set very small limits, spend them with
 * quick calls and then look at which further request gets a 429. RateLimitTests uses one server on
 * SQLite. LoginLimitTests starts as many nodes as its subclass asks for over one store and one
 * manual clock, because those counts must be shared between nodes.
 */
using System.Net;
using System.Text.Json.Nodes;
using Pitlane.Server.Tests.Support;

namespace Pitlane.Server.Tests;

/// <summary>Rate limits: forwarded headers only from configured proxies, per account, /v1/health free, Retry-After.</summary>
public sealed class RateLimitTests
{
    /// <summary>
    /// Asks an open route, so no account is involved and the address alone decides the bucket. Null
    /// sends no forwarding header at all.
    /// </summary>
    private static async Task<HttpStatusCode> TimeAsync(HttpClient http, string? forwardedFor)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/time");
        if (forwardedFor is not null) request.Headers.Add("X-Forwarded-For", forwardedFor);
        return (await http.SendAsync(request)).StatusCode;
    }

    public static TheoryData<string, string, string, bool> Proxies => new()
    {
        // trusted proxies, forwarded-for of player 1, of player 2, whether the two get buckets of their own
        { "", "203.0.113.1", "203.0.113.2", false },
        { "127.0.0.1", "203.0.113.1", "203.0.113.2", true },
        { "127.0.0.1", "203.0.113.1", "203.0.113.1", false },
        // A client cannot choose its bucket by writing addresses of its own left of what the proxy saw.
        { "127.0.0.1", "198.51.100.7, 203.0.113.1", "198.51.100.8, 203.0.113.1", false },
        { "127.0.0.1,10.0.0.2", "203.0.113.1, 10.0.0.2", "203.0.113.2, 10.0.0.2", true },
        { "10.0.0.2", "203.0.113.1", "203.0.113.2", false },
    };

    [Theory]
    [MemberData(nameof(Proxies))]
    public async Task Forwarded_headers_are_honoured_only_from_configured_proxies(string proxies, string first, string second, bool separate)
    {
        await using var backend = Backend.Sqlite();
        string[] proxyArgs = proxies.Length == 0 ? [] : proxies.Split(',').Select((p, i) => $"--Limits:TrustedProxies:{i}={p}").ToArray();
        await using var server = await RunningServer.StartAsync(backend, null, ["--Limits:RequestsPerWindow=3", "--Limits:WindowSeconds=60", .. proxyArgs]);
        using var http = server.Client();
        for (var i = 0; i < 3; i++) Assert.Equal(HttpStatusCode.OK, await TimeAsync(http, first));
        // The limit is 3, so the fourth request proves that the first bucket is full. The second
        // player's request then passes only if it has a bucket of its own.
        Assert.Equal(HttpStatusCode.TooManyRequests, await TimeAsync(http, first));
        Assert.Equal(separate ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests, await TimeAsync(http, second));
    }

    [Fact]
    public async Task The_probe_is_never_limited_and_a_429_carries_Retry_After_and_the_error_body()
    {
        await using var backend = Backend.Sqlite();
        await using var server = await RunningServer.StartAsync(backend, null, "--Limits:RequestsPerWindow=3", "--Limits:WindowSeconds=60");
        using var http = server.Client();
        for (var i = 0; i < 3; i++) Assert.Equal(HttpStatusCode.OK, await TimeAsync(http, null));
        // The address has already spent its limit, and twenty probes still pass, so monitoring
        // does not fail because of other traffic.
        for (var i = 0; i < 20; i++) Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/v1/health")).StatusCode);
        var refused = await http.GetAsync("/v1/time");
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        // The wait is given in seconds, at least 1 so that a client does not retry at once, and at
        // most the window's 60.
        Assert.InRange(refused.Headers.RetryAfter!.Delta!.Value.TotalSeconds, 1, 60);
        Assert.Equal("rate_limited", JsonNode.Parse(await refused.Content.ReadAsStringAsync())!["error"]!.GetValue<string>());
    }

    /// <summary>
    /// Two accounts make four calls each from one address. These eight exceed the address limit of
    /// 6, so calls with a valid token must be counted by account instead.
    /// </summary>
    [Fact]
    public async Task Players_behind_one_address_are_limited_per_account_and_bad_tokens_per_address()
    {
        await using var backend = Backend.Sqlite();
        await using var server = await RunningServer.StartAsync(backend, null,
            "--Limits:RequestsPerWindow=6", "--Limits:RequestsPerAccountPerWindow=4", "--Limits:WindowSeconds=60");
        using var http = server.Client();
        var a = await Player.LoginAsync(http);
        var b = await Player.LoginAsync(http);
        for (var i = 0; i < 4; i++) Assert.Equal(HttpStatusCode.OK, (await a.CallRawAsync("getPoints", "{}")).Status);
        var over = await a.CallRawAsync("getPoints", "{}");
        Assert.Equal((HttpStatusCode.TooManyRequests, "rate_limited"), (over.Status, over.Body!["error"]!.GetValue<string>()));
        // The other player at the same address still has its own four, and more than the address limit in total passed.
        for (var i = 0; i < 4; i++) Assert.Equal(HttpStatusCode.OK, (await b.CallRawAsync("getPoints", "{}")).Status);
        // Built by hand with a token the server never issued, so there is no account to count
        // against and the address limit applies.
        var guesser = new Player(http, "guessed-token", "");
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 6; i++) statuses.Add((await guesser.CallRawAsync("getPoints", "{}")).Status);
        // Six guesses alone would just fit the limit of 6. That the last one is refused shows that
        // earlier requests from this address count too.
        Assert.Equal(HttpStatusCode.TooManyRequests, statuses[^1]);
        // A token sent along to an open route does not lift the address limit.
        using var time = new HttpRequestMessage(HttpMethod.Get, "/v1/time");
        time.Headers.Authorization = new("Bearer", a.Token);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await http.SendAsync(time)).StatusCode);
    }
}

/// <summary>Log-in and account-creation limits per address, counted in the store so they hold across nodes.</summary>
public abstract class LoginLimitTests
{
    /// <summary>
    /// All nodes of a test share this store, which is where their common counts live.
    /// </summary>
    protected abstract Task<Backend> BackendAsync();

    /// <summary>
    /// How many servers run side by side over the one store.
    /// </summary>
    protected abstract int Nodes { get; }

    [SkippableFact]
    public async Task Log_ins_and_new_accounts_per_address_are_limited_across_nodes()
    {
        await using var backend = await BackendAsync();
        // One clock serves all nodes, so a single advance moves every window. Starting at the full
        // hour, 60 seconds later is a new log-in window but still the same hour for new accounts.
        var time = new ManualTime(new DateTimeOffset(2026, 12, 16, 10, 0, 0, TimeSpan.Zero));
        string[] args = ["--Limits:RequestsPerWindow=1000", "--Limits:LoginsPerWindow=5", "--Limits:AccountsPerAddressPerHour=3", "--Limits:WindowSeconds=60"];
        var nodes = await Task.WhenAll(Enumerable.Range(0, Nodes).Select(_ => RunningServer.StartAsync(backend, time, args)));
        try
        {
            var clients = nodes.Select(n => n.Client()).ToArray();
            // Spreads calls over the nodes in turn. With two nodes, 0 and 2 go to the first and 1
            // and 3 to the second; with one node, all go to it.
            HttpClient Node(int i) => clients[i % clients.Length];
            var created = new List<HttpStatusCode>();
            for (var i = 0; i < 4; i++) created.Add((await Player.LoginRawAsync(Node(i), $"new-{i}", true)).Status);
            // Three creations an hour are allowed. On two nodes neither creates more than two, so
            // separate counts would let the fourth through.
            Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], created);
            Assert.Equal(HttpStatusCode.NotFound, (await Player.LoginRawAsync(Node(0), "new-3", false)).Status); // not created after all
            Assert.Equal(HttpStatusCode.OK, (await Player.LoginRawAsync(Node(1), "new-0", true)).Status);
            // The account new-1 exists, so nothing would be created and the refusal can come only
            // from the limit of five log-ins. Posted directly because the header and body are
            // needed.
            var over = await Node(0).PostAsync("/v1/auth/device", Player.Json(new { customId = "new-1", createAccount = true }));
            Assert.Equal(HttpStatusCode.TooManyRequests, over.StatusCode);
            Assert.Equal("rate_limited", JsonNode.Parse(await over.Content.ReadAsStringAsync())!["error"]!.GetValue<string>());
            Assert.InRange(over.Headers.RetryAfter!.Delta!.Value.TotalSeconds, 1, 60);

            time.Advance(TimeSpan.FromSeconds(60));
            // The same log-in that was just refused passes again once the window has ended.
            Assert.Equal(HttpStatusCode.OK, (await Player.LoginRawAsync(Node(1), "new-1", true)).Status);
            Assert.Equal(HttpStatusCode.TooManyRequests, (await Player.LoginRawAsync(Node(0), "new-4", true)).Status); // the hour's creations are spent
            foreach (var c in clients) c.Dispose();
        }
        finally
        {
            // Runs even when an assertion fails. The nodes stop here, before the store they share
            // is disposed at the end of the method.
            foreach (var n in nodes) await n.DisposeAsync();
        }
    }
}

public sealed class SqliteLoginLimitTests : LoginLimitTests
{
    protected override Task<Backend> BackendAsync() => Task.FromResult(Backend.Sqlite());

    /// <summary>
    /// With a single node this checks the limits themselves, not the sharing between servers.
    /// </summary>
    protected override int Nodes => 1;
}

public sealed class PostgresLoginLimitTests : LoginLimitTests
{
    protected override Task<Backend> BackendAsync() => Backend.PostgresAsync();

    /// <summary>
    /// Two nodes make the calls alternate, so a count kept in one server's memory would fail the
    /// test.
    /// </summary>
    protected override int Nodes => 2;
}
