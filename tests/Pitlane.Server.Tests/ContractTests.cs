/*
 * Checks that the JSON the server sends and the contract records agree in both directions. One
 * test replays a recorded transcript with no server. The others start a server on SQLite, log a
 * player in over HTTP and compare raw JSON with what the source-generated ContractJson metadata
 * reads and writes. The wheel tests go through a shared helper that fetches and deserializes the
 * wheel. The refusal table feeds a theory that posts malformed arguments and expects an exact
 * message, and the last test plays a spin and its claim using only contract records.
 */
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitlane.Contracts;
using Pitlane.Server.Tests.Support;

namespace Pitlane.Server.Tests;

/// <summary>
/// The records of the contract read and write the bytes the server answers, and the server binds the
/// records the game writes; a rename or a retype on either side shows here.
/// </summary>
public sealed class ContractTests
{
    /// <summary>Every function result of the recorded session, through the record the game reads it as.</summary>
    [Fact]
    public void The_recorded_results_round_trip_through_the_contract_byte_for_byte()
    {
        // The transcript is read from the test output directory, so it has to be copied there at
        // build time. Splitting relies on bare line feeds; with carriage returns the blank-line
        // separator would not match and the list below would come out empty.
        var transcript = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "WireFormat.expected.txt"));
        // A block counts only when it has exactly three lines: the request, a status line starting
        // with 200, and the JSON answer. The function name is the path after the prefix with any
        // query cut off, so "POST /v1/functions/withdraw?x=1" would give "withdraw". Parsing and
        // rewriting the result drops whitespace, so the comparison is about names, order and
        // values.
        var results = transcript.Split("\n\n")
            .Select(block => block.Split('\n'))
            .Where(lines => lines.Length == 3 && lines[0].StartsWith("POST /v1/functions/", StringComparison.Ordinal) && lines[1].StartsWith("200 ", StringComparison.Ordinal))
            .Select(lines => (Function: lines[0]["POST /v1/functions/".Length..].Split('?')[0], Result: JsonNode.Parse(lines[2])!["result"]!.ToJsonString()))
            .ToArray();
        // Pins which functions were recorded and in what order; without it a filter that matched
        // nothing would let the loop below pass without checking anything.
        Assert.Equal(["addPoint", "GetBalance", "getsatRedeemed", "withdraw"], results.Select(r => r.Function));
        foreach (var (function, result) in results)
        {
            // GetBalance is read as ResponseGetKerit, and the other three recorded functions share
            // ResponseData.
            var again = function == FunctionNames.GetBalance
                ? JsonSerializer.Serialize(JsonSerializer.Deserialize(result, ContractJson.Default.ResponseGetKerit), ContractJson.Default.ResponseGetKerit)
                : JsonSerializer.Serialize(JsonSerializer.Deserialize(result, ContractJson.Default.ResponseData), ContractJson.Default.ResponseData);
            // Comparing text rather than objects catches a property that was renamed, reordered or
            // lost on the way through the record.
            Assert.Equal(result, again);
        }
    }

    /// <summary>
    /// Same round trip as above, but on live answers instead of recorded ones, for functions whose
    /// results use other records.
    /// </summary>
    [Fact]
    public async Task What_the_server_answers_is_what_the_contract_writes_for_the_same_record()
    {
        await using var backend = Backend.Sqlite();
        await using var server = await RunningServer.StartAsync(backend, null, [.. Funding.Args, .. FixedWheel.Args(6)]);
        using var http = server.Client();
        var p = await Player.LoginAsync(http);

        // The metadata is held as the non-generic JsonTypeInfo so that rows with different record
        // types fit in one array; deserializing then yields an object that is written back with
        // the same metadata.
        foreach (var (function, body, info) in new (string, string, System.Text.Json.Serialization.Metadata.JsonTypeInfo)[]
        {
            (FunctionNames.SpinWheel, JsonSerializer.Serialize(new SpinArgs("contract-key"), ContractJson.Default.SpinArgs), ContractJson.Default.ResponseSpin),
            (FunctionNames.GetWheel, "{}", ContractJson.Default.ResponseWheel),
            (FunctionNames.GetKerit, "{}", ContractJson.Default.ResponseGetKerit),
            (FunctionNames.WithdrawKerit, JsonSerializer.Serialize(new WithdrawKeritArgs("0x1", 1.5m, "KERIT", "ethereum", 1), ContractJson.Default.WithdrawKeritArgs), ContractJson.Default.ResponseDataWithdraw),
        })
        {
            var (status, answer) = await p.CallRawAsync(function, body);
            // Only the status and the shape are checked; whether the game rules accepted the call
            // is not, and no Kerit is funded here for the withdrawal.
            Assert.Equal(HttpStatusCode.OK, status);
            var text = answer!["result"]!.ToJsonString();
            Assert.Equal(text, JsonSerializer.Serialize(JsonSerializer.Deserialize(text, info), info));
        }
    }

    /// <summary>
    /// Three servers run one after another on the same backend, each in its own block so that it is
    /// disposed before the next one starts with different wheel settings.
    /// </summary>
    [Fact]
    public async Task The_served_wheel_is_the_servers_options_and_by_default_the_contracts_table()
    {
        await using var backend = Backend.Sqlite();
        await using (var server = await RunningServer.StartAsync(backend, null, Funding.Args))
        {
            using var http = server.Client();
            var wheel = await WheelAsync(await Player.LoginAsync(http));
            // Compares the pieces in order, so a reordered table fails too; the index matters
            // because a spin answers with a piece number.
            Assert.Equal(WheelTable.Default, wheel.Pieces);
        }
        await using (var server = await RunningServer.StartAsync(backend, null, [.. Funding.Args, .. FixedWheel.Args(2)]))
        {
            using var http = server.Client();
            var wheel = await WheelAsync(await Player.LoginAsync(http));
            // The weights stay the server's: the game sees what each piece gives, not its odds.
            Assert.Equal(WheelTable.Default, wheel.Pieces);
            // Looks at the raw JSON because a typed read would by default skip an extra property
            // without complaint, and a leaked weight would go unnoticed.
            var first = (await (await Player.LoginAsync(http)).CallRawAsync(FunctionNames.GetWheel, "{}")).Body!["result"]!["pieces"]![0]!.AsObject();
            Assert.Equal(["category", "amount"], first.Select(p => p.Key));
        }
        // Two configured pieces give a wheel of exactly two: they replace the default table
        // instead of being merged into it.
        await using (var server = await RunningServer.StartAsync(backend, null, [.. Funding.Args, "--Wheel:Pieces:0:Category=Money", "--Wheel:Pieces:0:Amount=3", "--Wheel:Pieces:1:Category=Gold", "--Wheel:Pieces:1:Amount=9"]))
        {
            using var http = server.Client();
            var wheel = await WheelAsync(await Player.LoginAsync(http));
            Assert.Equal([new WheelPiece("Money", 3), new WheelPiece("Gold", 9)], wheel.Pieces);
        }
    }

    /// <summary>
    /// Asserts the status before reading the result, so a refused call fails here and not as a
    /// confusing null further on.
    /// </summary>
    private static async Task<ResponseWheel> WheelAsync(Player p)
    {
        var (status, answer) = await p.CallRawAsync(FunctionNames.GetWheel, "{}");
        Assert.Equal(HttpStatusCode.OK, status);
        return JsonSerializer.Deserialize(answer!["result"]!.ToJsonString(), ContractJson.Default.ResponseWheel)!;
    }

    /// <summary>
    /// Each row holds a function, a raw body and the exact message expected. Bodies are plain text
    /// because the typed records could not write most of these mistakes. The numbers sit just past
    /// a limit: 2147483648 is int.MaxValue plus one, the symbol has 18 characters against 16
    /// allowed, and 1e400 exceeds what a double or a decimal can hold. An explicit null gets the
    /// same message as an absent key.
    /// </summary>
    public static TheoryData<string, string, string> Refusals => new()
    {
        { "UpdateBalance", "{\"type\":\"Spinner\",\"symbol\":\"BTC\"}", "'amount' is missing." },
        { "UpdateBalance", "{\"amount\":null,\"type\":\"Spinner\",\"symbol\":\"BTC\"}", "'amount' is missing." },
        // Keys are matched exactly: the game never sends "Amount".
        { "UpdateBalance", "{\"Amount\":5,\"type\":\"Spinner\",\"symbol\":\"BTC\"}", "'amount' is missing." },
        { "UpdateBalance", "{\"amount\":\"5\",\"type\":\"Spinner\",\"symbol\":\"BTC\"}", "'amount' must be a number." },
        { "UpdateBalance", "{\"amount\":5.5,\"type\":\"Spinner\",\"symbol\":\"BTC\"}", "'amount' must be a whole number within range." },
        { "UpdateBalance", "{\"amount\":2147483648,\"type\":\"Spinner\",\"symbol\":\"BTC\"}", "'amount' must be a whole number within range." },
        { "UpdateBalance", "{\"amount\":5,\"type\":true,\"symbol\":\"BTC\"}", "'type' must be a string." },
        { "UpdateBalance", "{\"amount\":5,\"type\":\"Spinner\",\"symbol\":\"BTCBTCBTCBTCBTCBTC\"}", "'symbol' is longer than 16 characters." },
        { "UpdateBalance", "{\"amount\":5,\"type\":\"Spinner\",\"symbol\":\"BTC\",\"idempotencyKey\":\"\"}", "'idempotencyKey' is empty." },
        { "subtractKeritForTournament", "{\"amount\":10,\"leaderBoard\":\"PlayerScore\",\"isTournamentFee\":1}", "'isTournamentFee' must be true or false." },
        { "withdrawKerit", "{\"address\":\"0x1\",\"amountInKerit\":1e400,\"symbol\":\"KERIT\",\"market\":\"ethereum\"}", "'amountInKerit' must be a number within range." },
        { "addKerit", "{\"score\":1,\"timestamp\":1.5}", "'timestamp' must be a whole number within range." },
        { "subtractPoint", "{\"amount\":0}", "'amount' must be between 1 and 2147483647." },
        { "GetBalance", "{}", "'symbol' is missing." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task An_argument_the_record_cannot_hold_is_refused_naming_its_key(string function, string body, string message)
    {
        await using var backend = Backend.Sqlite();
        await using var server = await RunningServer.StartAsync(backend, null, Funding.Args);
        using var http = server.Client();
        var p = await Player.LoginAsync(http);
        var (status, answer) = await p.CallRawAsync(function, body);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        // The error code is the same for each row; only the message tells the player's client
        // which key was at fault.
        Assert.Equal(("invalid_argument", message), (answer!["error"]!.GetValue<string>(), answer["message"]!.GetValue<string>()));
    }

    /// <summary>
    /// Follows one win from draw to payment, with each request body written by a contract record.
    /// </summary>
    [Fact]
    public async Task The_records_the_game_writes_are_bound_by_the_server()
    {
        await using var backend = Backend.Sqlite();
        await using var server = await RunningServer.StartAsync(backend, null, [.. Funding.Args, .. FixedWheel.Args(6)]);
        using var http = server.Client();
        var p = await Player.LoginAsync(http);

        // The spin and its claim carry different idempotency keys, k1 and k2, since they are two
        // separate operations.
        var spin = await p.CallRawAsync(FunctionNames.SpinWheel, JsonSerializer.Serialize(new SpinArgs("k1"), ContractJson.Default.SpinArgs));
        var drawn = JsonSerializer.Deserialize(spin.Body!["result"]!.ToJsonString(), ContractJson.Default.ResponseSpin)!;
        // FixedWheel.Args(6) makes the draw predictable: piece 6, worth 50 in Money.
        Assert.Equal((true, 6, "Money", 50L), (drawn.Success, drawn.Piece, drawn.Category, drawn.Amount));

        // The claim repeats the drawn amount and passes the spin's id. The cast is needed because
        // the answer holds the amount as a long while the claim takes an int.
        var credit = new UpdateBalanceArgs((int)drawn.Amount, CreditReasons.Spinner, CurrencySymbols.Sats, drawn.SpinId, IdempotencyKey: "k2");
        var paid = await p.CallRawAsync(FunctionNames.UpdateBalance, JsonSerializer.Serialize(credit, ContractJson.Default.UpdateBalanceArgs));
        Assert.True(JsonSerializer.Deserialize(paid.Body!["result"]!.ToJsonString(), ContractJson.Default.ResponseData)!.success);
        Assert.Equal(50, await p.SatsAsync());
    }
}
