using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Pitlane.Server;

namespace Pitlane.Bench.Server;

/// <summary>
/// The game-backend server on loopback with SQLite in a temporary directory, under 64 concurrent
/// keep-alive clients: bare /v1/health, the read function "GetBalance", the balance-changing
/// "UpdateBalance" (one player per client, through the earn policy with an interval-free rule),
/// log-ins of new devices, re-log-ins of known ones and "UserWithdraw" of 1 sat, all in the same run
/// so the ratio to the bare endpoint compares like with like. A bare Kestrel app in the same process
/// (one route answering 40 bytes, no middleware, no logging) is the reference for the read: what the
/// machine and the client manage without any of the server's own work. The write-ahead log is sampled
/// all along; the largest size seen is the figure for the WAL bound. With --postgres and --nodes N,
/// N server nodes share the database and client i talks to node i mod N.
/// </summary>
public sealed class ServerBenchmark : IBenchmark
{
    public string Name => "server";

    public string Description => "server throughput and latency at 64 clients: health, GetBalance, UpdateBalance, the ad credit with its impression token, log-ins, mixed, UserWithdraw, WAL (SQLite)";

    public int Run(string[] args) => RunAsync(args).GetAwaiter().GetResult();

    private static async Task<int> RunAsync(string[] args)
    {
        var seconds = Option(args, "--seconds", 5.0);
        var clients = (int)Option(args, "--clients", 64);
        // --postgres "Host=...;Database=..." measures against that (dedicated) database instead of SQLite.
        var postgres = Text(args, "--postgres");
        // --metrics off runs without /metrics and its measuring, to compare the two.
        var metrics = Text(args, "--metrics") ?? "on";
        var nodeCount = Math.Max(1, (int)Option(args, "--nodes", 1));
        if (nodeCount > 1 && postgres is null)
        {
            Console.WriteLine("--nodes needs --postgres: SQLite is one file of one node.");
            return 2;
        }
        var dir = Directory.CreateTempSubdirectory("pitlane-server-bench-").FullName;
        try
        {
            var nodes = new List<WebApplication>();
            for (var n = 0; n < nodeCount; n++) nodes.Add(ServerApp.Build(
            [
                "--urls", "http://127.0.0.1:0",
                .. (postgres is null
                    ? new[] { $"--Storage:Path={Path.Combine(dir, "server.db")}" }
                    : ["--Storage:Provider=postgres", $"--Storage:ConnectionString={postgres}"]),
                "--Limits:RequestsPerWindow=0",
                "--Logging:LogLevel:Default=Warning",
                "--EarnPolicy:Rules:Bench:Symbol=BTC",
                "--EarnPolicy:Rules:Bench:Amounts:0=1",
                "--EarnPolicy:Rules:Bench:MinIntervalSeconds=0",
                // The ad credit with its impression token, without the interval and cap between views.
                "--EarnPolicy:Rules:Ad Watched:MinIntervalSeconds=0",
                "--EarnPolicy:Rules:Ad Watched:DailyCap=0",
                // Tokens are claimed as fast as they come, not after the ad's length.
                "--AdNetwork:InterstitialSeconds=0",
                // The payout caps are money rules, not what is measured here.
                "--Redemption:DailyCap=1000000000000",
                "--Redemption:WithdrawableAfterHours=0",
                "--Wallet:ApiKeys:0=bench-site-key",
                $"--Metrics:Enabled={metrics != "off"}",
            ]));
            foreach (var node in nodes) await node.StartAsync();
            var app = nodes[0];
            var address = AddressOf(app);
            var clientsByNode = nodes.Select(node => Client(AddressOf(node), clients)).ToArray();
            // Client i talks to node i mod N (one HttpClient per node, each with its own connections).
            var http = new NodeClients(clientsByNode);
            await using var bareApp = await BareAppAsync();
            using var bareHttp = Client(AddressOf(bareApp), clients);

            var tokens = new string[clients];
            var playerIds = new string[clients];
            for (var i = 0; i < clients; i++)
            {
                var login = await http.For(i).PostAsync("/v1/auth/device",
                    new StringContent($"{{\"customId\":\"bench-{i}\",\"createAccount\":true}}", Encoding.UTF8, "application/json"));
                var answer = JsonNode.Parse(await login.Content.ReadAsStringAsync())!;
                tokens[i] = answer["sessionToken"]!.GetValue<string>();
                playerIds[i] = answer["playerId"]!.GetValue<string>();
            }

            var walletTokens = new string[clients];
            for (var i = 0; i < clients; i++) walletTokens[i] = await WalletTokenAsync(address, $"bench-{i}@example.com");
            using var walWatch = new CancellationTokenSource();
            var walPath = Path.Combine(dir, "server.db-wal");
            long largestWal = 0;
            var watcher = postgres is not null ? Task.CompletedTask : Task.Run(async () =>
            {
                while (!walWatch.IsCancellationRequested)
                {
                    try { largestWal = Math.Max(largestWal, new FileInfo(walPath) is { Exists: true } f ? f.Length : 0); } catch (IOException) { }
                    try { await Task.Delay(20, walWatch.Token); } catch (OperationCanceledException) { }
                }
            });
            var logins = 0L;
            // --only logins: nothing but new-account log-ins for --seconds, with the WAL they leave (the checkpoint's test).
            if (Text(args, "--only") == "logins")
            {
                Console.WriteLine($"clients {clients}, {seconds:0.#} s of new-account log-ins, {(postgres is null ? "SQLite in " + dir : "PostgreSQL")}, {Environment.ProcessorCount} cores");
                var only = await MeasureAsync("log-in (new)", http, clients, seconds, _ => () => Login($"bench-new-{Interlocked.Increment(ref logins)}"));
                await walWatch.CancelAsync();
                await watcher;
                if (postgres is null)
                    Console.WriteLine($"SQLite WAL largest seen: {largestWal / 1048576.0:0.0} MiB (target <= 64 MiB) {(largestWal <= 64 * 1048576L ? "ok" : "MISSED")}, at {only.PerSecond:N0} log-ins/s");
                foreach (var node in nodes)
                {
                    await node.StopAsync();
                    await node.DisposeAsync();
                }
                return only.Failures > 0 ? 1 : 0;
            }

            // --only reads: the bare app and GetBalance alone, for a profiler to watch the read path.
            if (Text(args, "--only") == "reads")
            {
                Console.WriteLine($"clients {clients}, {seconds:0.#} s per case, reads only, {(postgres is null ? "SQLite" : "PostgreSQL")}, {Environment.ProcessorCount} cores");
                // The bare app also takes the read's own request (its header and body, ignored), to show
                // what of the gap is the client's larger request rather than the server's work.
                var both = await MeasureInterleavedAsync(clients, seconds,
                    ("bare app", new NodeClients([bareHttp]), _ => Get("/")),
                    ("bare app, POST", new NodeClients([bareHttp]), i => Function(tokens[i], "GetBalance", "{\"symbol\":\"BTC\"}")),
                    ("GetBalance", http, i => Function(tokens[i], "GetBalance", "{\"symbol\":\"BTC\"}")));
                var (bareOnly, readOnly) = (both[0], both[2]);
                Console.WriteLine($"GetBalance / bare app throughput: {readOnly.PerSecond / bareOnly.PerSecond:P0}");
                await walWatch.CancelAsync();
                await watcher;
                foreach (var node in nodes)
                {
                    await node.StopAsync();
                    await node.DisposeAsync();
                }
                return readOnly.Failures + bareOnly.Failures > 0 ? 1 : 0;
            }

            Console.WriteLine($"clients {clients}, {seconds:0.#} s per case, {(postgres is null ? "SQLite in " + dir : $"PostgreSQL, {nodeCount} node(s)")}, {Environment.ProcessorCount} cores, /metrics {metrics}");
            // One quiet pass over every case first, so all of them are measured with warm code paths.
            await RunClientsAsync(new NodeClients([bareHttp]), clients, 2, _ => Get("/"), null);
            foreach (var warm in new[] { Get("/v1/health") })
                await RunClientsAsync(http, clients, 2, _ => warm, null);
            await RunClientsAsync(http, clients, 2, i => Function(tokens[i], "GetBalance", "{\"symbol\":\"BTC\"}"), null);
            await RunClientsAsync(http, clients, 2, i => Function(tokens[i], "UpdateBalance", "{\"amount\":1,\"type\":\"Bench\",\"symbol\":\"BTC\"}"), null);
            // The read and its two references take turns in short slices, so a change in the machine's
            // load (it is shared) falls on all three alike.
            var reads = await MeasureInterleavedAsync(clients, seconds,
                ("bare app", new NodeClients([bareHttp]), _ => Get("/")),
                ("health", http, _ => Get("/v1/health")),
                ("GetBalance", http, i => Function(tokens[i], "GetBalance", "{\"symbol\":\"BTC\"}")));
            var (bare1, health, balance) = (reads[0], reads[1], reads[2]);
            Figures update;
            if (postgres is null)
                update = await MeasureAsync("UpdateBalance", http, clients, seconds, i => Function(tokens[i], "UpdateBalance", "{\"amount\":1,\"type\":\"Bench\",\"symbol\":\"BTC\"}"));
            else
            {
                // On PostgreSQL the write takes turns with the floor of any durable write there: one
                // transaction that changes one row of the same player and commits, sent straight from
                // here, so what the database itself gives under this machine's load shows beside it.
                await using var direct = Npgsql.NpgsqlDataSource.Create(postgres);
                var writes = await MeasureTurnsAsync(clients, seconds,
                    ("UpdateBalance", HttpCase(http, i => Function(tokens[i], "UpdateBalance", "{\"amount\":1,\"type\":\"Bench\",\"symbol\":\"BTC\"}"))),
                    ("bare PG write", i => async () =>
                    {
                        await using var conn = await direct.OpenConnectionAsync();
                        await using var tx = await conn.BeginTransactionAsync();
                        await using var cmd = new Npgsql.NpgsqlCommand("UPDATE players SET high_score = high_score + 1 WHERE id = @id", conn, tx);
                        cmd.Parameters.AddWithValue("id", playerIds[i]);
                        var changed = await cmd.ExecuteNonQueryAsync();
                        await tx.CommitAsync();
                        return changed == 1;
                    }));
                update = writes[0];
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"UpdateBalance p99 over the bare PostgreSQL write's p99: {update.P99 / Math.Max(0.001, writes[1].P99):0.00}x"));
            }
            var adCredit = await MeasureAdCreditsAsync(http, clients, seconds, tokens);
            var health2 = await MeasureAsync("health (again)", http, clients, seconds, _ => Get("/v1/health"));
            // New and known accounts take turns too: each case then meets tables of the same size.
            var logInTurns = await MeasureInterleavedAsync(clients, seconds,
                ("log-in (new)", http, _ => () => Login($"bench-new-{Interlocked.Increment(ref logins)}")),
                ("re-log-in", http, i => () => Login($"bench-{i}")));
            var (logIn, relogin) = (logInTurns[0], logInTurns[1]);
            // Readers and writers at once: the case where readers could starve the checkpoints.
            var mixed = await MeasureAsync("mixed r/w", http, clients, seconds, i => i % 2 == 0
                ? Function(tokens[i], "GetBalance", "{\"symbol\":\"BTC\"}")
                : Function(tokens[i], "UpdateBalance", "{\"amount\":1,\"type\":\"Bench\",\"symbol\":\"BTC\"}"));
            var withdraw = await MeasureAsync("UserWithdraw", http, clients, seconds, i => Function(tokens[i], "UserWithdraw", $"{{\"token\":\"{walletTokens[i]}\",\"amount\":\"1\",\"symbol\":\"BTC\"}}"));
            await walWatch.CancelAsync();
            await watcher;

            var healthBest = Math.Max(health.PerSecond, health2.PerSecond);
            var ratio = balance.PerSecond / healthBest;
            var toBare = balance.PerSecond / bare1.PerSecond;
            var p99 = Math.Max(balance.P99, update.P99);
            Console.WriteLine($"GetBalance / health throughput: {ratio:P0} (target >= 40 %) {(ratio >= 0.40 ? "ok" : "MISSED")}");
            Console.WriteLine($"GetBalance / bare app throughput: {toBare:P0} (target >= 75 %) {(toBare >= 0.75 ? "ok" : "MISSED")}");
            Console.WriteLine($"UpdateBalance p99: {update.P99:0.00} ms (target <= 10 ms) {(update.P99 <= 10 ? "ok" : "MISSED")}");
            var loginP99 = Math.Max(logIn.P99, relogin.P99);
            Console.WriteLine($"log-in p99: new {logIn.P99:0.00} ms, again {relogin.P99:0.00} ms (target <= 50 ms) {(loginP99 <= 50 ? "ok" : "MISSED")}; re-log-ins / new log-ins {relogin.PerSecond / logIn.PerSecond:P0} (target >= 100 %) {(relogin.PerSecond >= logIn.PerSecond ? "ok" : "MISSED")}");
            Console.WriteLine($"UpdateBalance throughput: {update.PerSecond:N0}/s (target >= 5,000/s on SQLite) {(update.PerSecond >= 5000 ? "ok" : "MISSED")}");
            Console.WriteLine($"UpdateBalance with an impression token: {adCredit.PerSecond:N0}/s (target >= 5,000/s on SQLite) {(adCredit.PerSecond >= 5000 ? "ok" : "MISSED")}");
            Console.WriteLine($"p99 of the functions: {p99:0.00} ms (target <= 10 ms) {(p99 <= 10 ? "ok" : "MISSED")}");
            var slow = Math.Max(logIn.P99, Math.Max(relogin.P99, withdraw.P99));
            Console.WriteLine($"p99 of log-ins and payouts: {slow:0.00} ms (target <= 50 ms) {(slow <= 50 ? "ok" : "MISSED")}");
            var failures = bare1.Failures + adCredit.Failures + health.Failures + balance.Failures + update.Failures + health2.Failures + logIn.Failures + relogin.Failures + withdraw.Failures + mixed.Failures;
            if (failures > 0) Console.WriteLine($"{failures} requests failed");

            var wal = new FileInfo(walPath);
            if (postgres is null)
            {
                var largest = largestWal / 1048576.0;
                Console.WriteLine($"SQLite WAL at the end: {(wal.Exists ? wal.Length : 0) / 1048576.0:0.0} MiB, largest seen: {largest:0.0} MiB (target <= 64 MiB) {(largest <= 64 ? "ok" : "MISSED")}");
            }
            foreach (var node in nodes)
            {
                await node.StopAsync();
                await node.DisposeAsync();
            }
            foreach (var c in clientsByNode) c.Dispose();
            return failures > 0 ? 1 : 0;
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The ad credit as the game sends it: each call claims one impression token the network issued
    /// before the clock starts (issuing is a write of its own, measured only as set-up). A credit the
    /// server declines counts as a failure, so a reused or missing token cannot pass for throughput.
    /// </summary>
    private static async Task<Figures> MeasureAdCreditsAsync(NodeClients http, int clients, double seconds, string[] sessions)
    {
        var perClient = (int)Math.Max(200, seconds * 300);
        var clock = Stopwatch.StartNew();
        var tokens = await Task.WhenAll(Enumerable.Range(0, clients).Select(i => Task.Run(async () =>
        {
            var list = new List<string>(perClient);
            while (list.Count < perClient)
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/ads/decisions")
                {
                    Content = new StringContent("{\"kind\":\"interstitial\",\"placement\":\"bench\"}", Encoding.UTF8, "application/json"),
                };
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", sessions[i]);
                using var response = await http.For(i).SendAsync(request);
                var token = JsonNode.Parse(await response.Content.ReadAsStringAsync())?["impressionToken"]?.GetValue<string>();
                if (token is not null) list.Add(token);
            }
            return list;
        })));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"ad decisions",-16} {clients * perClient,9:N0} req  {clients * perClient / clock.Elapsed.TotalSeconds,10:N0} req/s  (set-up)"));

        long failures = 0;
        var latencies = new List<long>[clients];
        var until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        clock.Restart();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(i => Task.Run(async () =>
        {
            latencies[i] = new List<long>(perClient);
            foreach (var token in tokens[i])
            {
                if (Stopwatch.GetTimestamp() >= until) break;
                var start = Stopwatch.GetTimestamp();
                using var request = Function(sessions[i], "UpdateBalance",
                    $"{{\"amount\":1,\"type\":\"Ad Watched\",\"symbol\":\"KRT\",\"impressionToken\":\"{token}\"}}")();
                using var response = await http.For(i).SendAsync(request);
                var text = await response.Content.ReadAsStringAsync();
                latencies[i].Add(Stopwatch.GetTimestamp() - start);
                if (!response.IsSuccessStatusCode || !text.Contains("\"success\":true", StringComparison.Ordinal)) Interlocked.Increment(ref failures);
            }
        })));
        var elapsed = clock.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(l => l).Order().ToArray();
        double Ms(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(q * all.Length))] * 1000.0 / Stopwatch.Frequency;
        var figures = new Figures(all.Length / elapsed, Ms(0.50), Ms(0.99), failures);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{"ad credit",-16} {all.Length,9:N0} req  {figures.PerSecond,10:N0} req/s  p50 {figures.P50,6:0.00} ms  p99 {figures.P99,6:0.00} ms"));
        return figures;
    }

    private sealed record Figures(double PerSecond, double P50, double P99, long Failures);

    /// <summary>The clients' connections, one HttpClient per server node; client i uses node i mod N.</summary>
    private sealed class NodeClients(HttpClient[] nodes)
    {
        public HttpClient For(int client) => nodes[client % nodes.Length];
    }

    private static Uri AddressOf(WebApplication app) =>
        new(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());

    private static HttpClient Client(Uri address, int clients) => new(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = clients * 2,
        PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5),
        UseProxy = false,
    }) { BaseAddress = address };

    /// <summary>
    /// The reference: Kestrel with one route that answers 40 bytes of text, and nothing else (no
    /// middleware, no logging below warnings, no database), on its own loopback port in this process.
    /// </summary>
    private static async Task<WebApplication> BareAppAsync()
    {
        var builder = WebApplication.CreateSlimBuilder(["--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning"]);
        builder.WebHost.ConfigureKestrel(k => k.AddServerHeader = false);
        var app = builder.Build();
        const string answer = "{\"status\":\"ok\",\"padding\":\"012345678901\"}";
        app.MapGet("/", () => Results.Text(answer, "application/json"));
        // The same answer to a POST of any body (not read), for the request shape of a server function.
        app.MapPost("/v1/functions/{name}", () => Results.Text(answer, "application/json"));
        await app.StartAsync();
        return app;
    }

    private static HttpRequestMessage Login(string customId) => new(HttpMethod.Post, "/v1/auth/device")
    {
        Content = new StringContent($"{{\"customId\":\"{customId}\",\"createAccount\":true}}", Encoding.UTF8, "application/json"),
    };

    /// <summary>Signs in to the wallet stand-in the way the browser page does and returns the connection token.</summary>
    private static async Task<string> WalletTokenAsync(Uri server, string email)
    {
        // A client of its own per player keeps the page's cookies apart, and redirects stay
        // unfollowed because the token is in the Location header of the log-in reply.
        using var http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, UseProxy = false }) { BaseAddress = server };
        var page = await http.GetStringAsync("/wallet/login?apiKey=bench-site-key&redirectUrl=" + Uri.EscapeDataString("http://127.0.0.1:47111/connect"));
        var form = new Dictionary<string, string>
        {
            ["apiKey"] = "bench-site-key", ["redirectUrl"] = "http://127.0.0.1:47111/connect", ["email"] = email, ["password"] = "bench-password", ["action"] = "login",
        };
        // The log-in form carries hidden fields of its page (its anti-forgery nonce); send them back with its cookie, as a browser would.
        foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(page, "<input type=\"hidden\" name=\"([^\"]+)\" value=\"([^\"]*)\">"))
            form[m.Groups[1].Value] = System.Net.WebUtility.HtmlDecode(m.Groups[2].Value);
        var response = await http.PostAsync("/wallet/login", new FormUrlEncodedContent(form));
        // Splits on the first '=' only, so in a=b=c the value b=c stays whole. The response
        // parameter is itself JSON, with the token under data; a reply without a Location header
        // throws here.
        var query = response.Headers.Location!.Query.TrimStart('?').Split('&').Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => Uri.UnescapeDataString(p[1]));
        return JsonNode.Parse(query["response"])!["data"]!["token"]!.GetValue<string>();
    }

    private static Func<HttpRequestMessage> Get(string path) => () => new HttpRequestMessage(HttpMethod.Get, path);

    private static Func<HttpRequestMessage> Function(string token, string name, string body) => () =>
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/v1/functions/" + name)
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return request;
    };

    private static async Task<Figures> MeasureAsync(string name, NodeClients http, int clients, double seconds, Func<int, Func<HttpRequestMessage>> requestFor)
    {
        // Warm up: JIT, connections, statement caches.
        await RunClientsAsync(http, clients, Math.Min(1.0, seconds / 4), requestFor, null);
        var latencies = new List<long>[clients];
        for (var i = 0; i < clients; i++) latencies[i] = new List<long>(1 << 16);
        var clock = Stopwatch.StartNew();
        var failures = await RunClientsAsync(http, clients, seconds, requestFor, latencies);
        var elapsed = clock.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(l => l).Order().ToArray();
        double Ms(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(q * all.Length))] * 1000.0 / Stopwatch.Frequency;
        var figures = new Figures(all.Length / elapsed, Ms(0.50), Ms(0.99), failures);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-16} {all.Length,9:N0} req  {figures.PerSecond,10:N0} req/s  p50 {figures.P50,6:0.00} ms  p99 {figures.P99,6:0.00} ms"));
        return figures;
    }

    /// <summary>
    /// Several cases measured in turns of half a second each until every case has had
    /// <paramref name="seconds"/>; each case's figures are over all of its turns.
    /// </summary>
    private static Task<Figures[]> MeasureInterleavedAsync(int clients, double seconds,
        params (string Name, NodeClients Http, Func<int, Func<HttpRequestMessage>> RequestFor)[] cases) =>
        MeasureTurnsAsync(clients, seconds, cases.Select(c => (c.Name, HttpCase(c.Http, c.RequestFor))).ToArray());

    /// <summary>One client's operation: an HTTP request whose answer is read whole; true when it succeeded.</summary>
    private static Func<int, Func<Task<bool>>> HttpCase(NodeClients http, Func<int, Func<HttpRequestMessage>> requestFor) => i =>
    {
        var make = requestFor(i);
        var buffer = new byte[4096];
        return async () =>
        {
            using var request = make();
            using var response = await http.For(i).SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
            await using (var body = await response.Content.ReadAsStreamAsync())
                while (await body.ReadAsync(buffer) > 0) { }
            return response.IsSuccessStatusCode;
        };
    };

    /// <summary>Cases taking turns (see <see cref="MeasureInterleavedAsync"/>), each an operation per client.</summary>
    private static async Task<Figures[]> MeasureTurnsAsync(int clients, double seconds, params (string Name, Func<int, Func<Task<bool>>> OpFor)[] cases)
    {
        const double Slice = 0.5;
        foreach (var c in cases) await RunOpsAsync(clients, Math.Min(1.0, seconds / 4), c.OpFor, null);
        var latencies = cases.Select(_ => Enumerable.Range(0, clients).Select(_ => new List<long>(1 << 16)).ToArray()).ToArray();
        var elapsed = new double[cases.Length];
        var failures = new long[cases.Length];
        var allocated = new long[cases.Length];
        var collections = new int[cases.Length];
        var cpu = new TimeSpan[cases.Length];
        using var self = Process.GetCurrentProcess();
        for (var round = 0; round < Math.Max(1, (int)Math.Round(seconds / Slice)); round++)
            for (var k = 0; k < cases.Length; k++)
            {
                var bytesBefore = GC.GetTotalAllocatedBytes();
                var gcBefore = GC.CollectionCount(0);
                self.Refresh();
                var cpuBefore = self.TotalProcessorTime;
                var clock = Stopwatch.StartNew();
                failures[k] += await RunOpsAsync(clients, Slice, cases[k].OpFor, latencies[k]);
                elapsed[k] += clock.Elapsed.TotalSeconds;
                allocated[k] += GC.GetTotalAllocatedBytes() - bytesBefore;
                collections[k] += GC.CollectionCount(0) - gcBefore;
                self.Refresh();
                cpu[k] += self.TotalProcessorTime - cpuBefore;
            }
        var figures = new Figures[cases.Length];
        for (var k = 0; k < cases.Length; k++)
        {
            var all = latencies[k].SelectMany(l => l).Order().ToArray();
            double Ms(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(q * all.Length))] * 1000.0 / Stopwatch.Frequency;
            figures[k] = new Figures(all.Length / elapsed[k], Ms(0.50), Ms(0.99), failures[k]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{cases[k].Name,-16} {all.Length,9:N0} req  {figures[k].PerSecond,10:N0} req/s  p50 {figures[k].P50,6:0.00} ms  p99 {figures[k].P99,6:0.00} ms  {allocated[k] / Math.Max(1, all.Length),6:N0} B/req {cpu[k].TotalMicroseconds / Math.Max(1, all.Length),5:0.0} µs CPU/req (client and server)  {collections[k] / elapsed[k],5:0.0} GC/s  (in turns)"));
        }
        return figures;
    }

    private static async Task<long> RunOpsAsync(int clients, double seconds, Func<int, Func<Task<bool>>> opFor, List<long>[]? latencies)
    {
        var until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        long failures = 0;
        await Task.WhenAll(Enumerable.Range(0, clients).Select(i => Task.Run(async () =>
        {
            var op = opFor(i);
            while (Stopwatch.GetTimestamp() < until)
            {
                var start = Stopwatch.GetTimestamp();
                var ok = await op();
                var took = Stopwatch.GetTimestamp() - start;
                if (!ok) Interlocked.Increment(ref failures);
                latencies?[i].Add(took);
            }
        })));
        return failures;
    }

    private static async Task<long> RunClientsAsync(NodeClients http, int clients, double seconds, Func<int, Func<HttpRequestMessage>> requestFor, List<long>[]? latencies)
    {
        var until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        long failures = 0;
        var tasks = Enumerable.Range(0, clients).Select(i => Task.Run(async () =>
        {
            var make = requestFor(i);
            var buffer = new byte[4096];
            while (Stopwatch.GetTimestamp() < until)
            {
                var start = Stopwatch.GetTimestamp();
                using var request = make();
                using var response = await http.For(i).SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
                await using (var body = await response.Content.ReadAsStreamAsync())
                    while (await body.ReadAsync(buffer) > 0) { }
                var took = Stopwatch.GetTimestamp() - start;
                if (!response.IsSuccessStatusCode) Interlocked.Increment(ref failures);
                latencies?[i].Add(took);
            }
        })).ToArray();
        await Task.WhenAll(tasks);
        return failures;
    }

    /// <summary>
    /// Returns the argument after the first exact match of name, or null when the name is missing
    /// or comes last.
    /// </summary>
    private static string? Text(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// Falls back when the name is missing, comes last or is followed by something that is no
    /// number; the invariant culture reads 2.5 the same under any system locale.
    /// </summary>
    private static double Option(string[] args, string name, double fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }
}
