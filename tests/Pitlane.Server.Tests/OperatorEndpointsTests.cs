/*
 * Checks the endpoints meant for whoever runs the server, over real HTTP and on SQLite. The first
 * test produces a known mix of successful, refused and unfinished calls and then reads the
 * matching series out of one /metrics scrape. The second varies a single setting per case, and the
 * third walks the OpenAPI JSON node by node. There a missing node ends the test with an exception
 * instead of a failed assertion.
 */
using System.Net;
using System.Text.Json.Nodes;
using Pitlane.Server.Tests.Support;

namespace Pitlane.Server.Tests;

/// <summary>/metrics (what it counts, its switch and its network bound) and the OpenAPI document.</summary>
public sealed class OperatorEndpointsTests
{
    [Fact]
    public async Task Metrics_count_routes_functions_refusals_pending_payouts_and_storage()
    {
        await using var backend = Backend.Sqlite();
        var (server, wallet) = await ConsoleSetup.StartAsync(backend);
        // Hands the server to an await using, since a deconstructed variable cannot be declared as
        // one. It is disposed before the backend, which was declared earlier.
        await using var _ = server;
        // Leaves one payout pending, which the withdraw and waiting-payout counts below rely on.
        var (player, _) = await ConsoleSetup.FailedPayoutAsync(server, wallet);
        await player.CallAsync("GetBalance", new { symbol = "BTC" });
        // This call, the malformed body and the unknown route each raise a different refusal
        // reason, so each of those counters must read exactly 1.
        Assert.Equal(HttpStatusCode.NotFound, (await player.CallRawAsync("noSuchFunction", "{}")).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await player.CallRawAsync("GetBalance", "{not json")).Status);
        using var http = server.Client();
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("/v1/nowhere")).StatusCode);

        var response = await http.GetAsync("/metrics");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.StartsWith("text/plain", response.Content.Headers.ContentType!.MediaType);
        var text = await response.Content.ReadAsStringAsync();
        var lines = text.Split('\n');
        // Finds the line by the full series name plus a space, so a longer name with the same
        // beginning does not match, and parses what follows. Single throws if the series is
        // missing or appears twice.
        double Value(string series) => double.Parse(lines.Single(l => l.StartsWith(series + " ", StringComparison.Ordinal))[(series.Length + 1)..],
            System.Globalization.CultureInfo.InvariantCulture);

        Assert.Equal(1, Value("pitlane_function_calls_total{name=\"GetBalance\",code=\"200\"}"));
        Assert.Equal(1, Value("pitlane_function_calls_total{name=\"GetBalance\",code=\"400\"}"));
        // The withdrawal counts under code 200 even though its payout is still pending: the HTTP
        // code says that the function answered, not that the money arrived.
        Assert.Equal(1, Value("pitlane_function_calls_total{name=\"withdraw\",code=\"200\"}"));
        Assert.DoesNotContain("noSuchFunction", text); // unknown names add no series
        Assert.Equal(1, Value("pitlane_refusals_total{reason=\"unknown_function\"}"));
        Assert.Equal(1, Value("pitlane_refusals_total{reason=\"invalid_json\"}"));
        Assert.Equal(1, Value("pitlane_refusals_total{reason=\"not_found\"}"));
        Assert.Equal(1, Value("pitlane_payouts_waiting{status=\"pending\"}"));
        // The setup makes requests of its own, so the totals from here on are checked against
        // lower bounds and not exact counts.
        Assert.True(Value("pitlane_http_request_duration_seconds_count{route=\"/v1/functions/{name}\",method=\"POST\",code=\"200\"}") >= 3);
        Assert.True(Value("pitlane_http_request_duration_seconds_count{route=\"/v1/auth/device\",method=\"POST\",code=\"200\"}") >= 1);
        Assert.True(Value("pitlane_storage_calls_total{kind=\"write\"}") > 0);
        Assert.True(Value("pitlane_storage_busy_seconds_total{kind=\"read\"}") > 0);
    }

    /// <summary>
    /// The test client connects over loopback, so a list holding just a private range refuses it
    /// with 403, and one holding the loopback address lets it in. Switched off, the route answers
    /// 404 as if it did not exist.
    /// </summary>
    [Theory]
    [InlineData("--Metrics:Enabled=false", HttpStatusCode.NotFound)]
    [InlineData("--Metrics:AllowedNetworks:0=10.0.0.0/8", HttpStatusCode.Forbidden)]
    [InlineData("--Metrics:AllowedNetworks:0=127.0.0.1/32", HttpStatusCode.OK)]
    public async Task Metrics_can_be_switched_off_and_bound_to_the_operators_network(string setting, HttpStatusCode expected)
    {
        await using var backend = Backend.Sqlite();
        await using var server = await RunningServer.StartAsync(backend, null, setting);
        using var http = server.Client();
        Assert.Equal(expected, (await http.GetAsync("/metrics")).StatusCode);
        // The game's routes are the same either way.
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/v1/health")).StatusCode);
    }

    [Fact]
    public async Task The_openapi_document_lists_the_public_routes_and_not_the_console()
    {
        await using var backend = Backend.Sqlite();
        await using var server = await RunningServer.StartAsync(backend);
        using var http = server.Client();
        var doc = JsonNode.Parse(await http.GetStringAsync("/openapi/v1.json"))!;
        var paths = doc["paths"]!.AsObject().Select(p => p.Key).ToList();
        // The operator's audit route is expected among the public ones, while the console and
        // /metrics must stay out of the document.
        foreach (var route in new[] { "/v1/auth/device", "/v1/account", "/v1/functions/{name}", "/v1/leaderboards/{stat}", "/v1/time", "/v1/operator/audit" })
            Assert.Contains(route, paths);
        Assert.DoesNotContain(paths, p => p.StartsWith("/console", StringComparison.Ordinal) || p == "/metrics");
        // Typed answers carry their shape.
        var audit = doc["paths"]!["/v1/operator/audit"]!["get"]!["responses"]!["200"]!["content"]!["application/json"]!["schema"]!;
        // Asks just for a reference to a named schema, without fixing its name.
        Assert.NotNull(audit["$ref"]);
        Assert.Equal("#/components/schemas/FunctionAnswer",
            doc["paths"]!["/v1/functions/{name}"]!["post"]!["responses"]!["200"]!["content"]!["application/json"]!["schema"]!["$ref"]!.GetValue<string>());
        // Bodies the handlers read themselves are documented with their fields, only the needed ones required.
        var login = doc["paths"]!["/v1/auth/device"]!["post"]!["requestBody"]!["content"]!["application/json"]!["schema"]!;
        // Sorting the names makes the check independent of the order in which the document lists
        // them.
        Assert.Equal(["createAccount", "customId", "revokeOtherSessions"], login["properties"]!.AsObject().Select(p => p.Key).Order());
        // A client can log in with customId alone, so the other two fields must not be marked as
        // required.
        Assert.Equal(["customId"], login["required"]!.AsArray().Select(r => r!.GetValue<string>()));
        Assert.NotNull(doc["paths"]!["/v1/account"]!["get"]!["responses"]!["401"]);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/reference/")).StatusCode);
    }
}
