using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitlane.Contracts;
using Pitlane.Server.Functions;
using Pitlane.Server.Http;

namespace Pitlane.Bench.Server;

/// <summary>
/// The cost of one "UpdateBalance" argument object on each side, in process: the server binding it to
/// its contract record (checks, then the source-generated reader) beside reading the same keys one by
/// one from the parsed body, and the game writing the record through the source-generated writer beside
/// building a JSON object by hand. Time and allocation per call, single thread.
/// </summary>
public sealed class ArgumentBindingBenchmark : IBenchmark
{
    public string Name => "contract-binding";

    public string Description => "per call: server binds UpdateBalance args to the contract record vs key-by-key reads; game writes them via source generation vs a hand-built JSON object";

    public int Run(string[] args)
    {
        var n = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var v) ? v : 1_000_000;
        using var doc = JsonDocument.Parse("{\"amount\":20,\"type\":\"Spinner\",\"symbol\":\"BTC\",\"spinId\":\"0123456789abcdef\",\"idempotencyKey\":\"k0123456789\"}");
        var body = doc.RootElement;
        var record = new UpdateBalanceArgs(20, CreditReasons.Spinner, CurrencySymbols.Sats, "0123456789abcdef", IdempotencyKey: "k0123456789");
        long sink = 0;

        Measure("bind to record (server)", n, () => sink += FunctionArguments.Bind(body, ContractJson.Default.UpdateBalanceArgs).Amount);
        Measure("key-by-key reads (server)", n, () =>
        {
            var a = new Args(body);
            sink += a.Int("amount") + a.String("type", 64).Length + a.String("symbol", 16).Length
                + (a.OptionalString("spinId", 64)?.Length ?? 0) + (a.OptionalString("idempotencyKey", 128)?.Length ?? 0);
        });
        Measure("write record (game)", n, () => sink += JsonSerializer.Serialize(record, ContractJson.Default.UpdateBalanceArgs).Length);
        Measure("hand-built object (game)", n, () => sink += new JsonObject
        {
            ["amount"] = 20, ["type"] = "Spinner", ["symbol"] = "BTC", ["spinId"] = "0123456789abcdef", ["idempotencyKey"] = "k0123456789",
        }.ToJsonString().Length);
        return sink == 42 ? 1 : 0;
    }

    private static void Measure(string what, int n, Action call)
    {
        for (var i = 0; i < Math.Min(n, 50_000); i++) call();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < n; i++) call();
        clock.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what,-28} {clock.Elapsed.TotalNanoseconds / n,8:F0} ns/call  {(double)allocated / n,6:F0} B/call"));
    }
}
