using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Pitlane.Engine;

namespace Pitlane.Game.Tests.BuyZones;

/// <summary>
/// A game process killed with SIGKILL while it pays for a zone: what the store holds afterwards must
/// add up (cash left + paid into the zone = cash before), and the next run finishes the purchase.
/// </summary>
public sealed class BuyZoneKillTests : IDisposable
{
    private const int StartingCash = 10_000;
    private const int Price = 6_000;
    private readonly string _directory = Directory.CreateTempSubdirectory("pitlane-kill-").FullName;

    // 0: the test kills the process from outside after it has paid for five frames; n > 0: the
    // process kills itself right after its n-th cash write, before the zone's record of that step.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(25)]
    public async Task A_kill_in_the_middle_of_paying_for_a_zone_loses_no_cash_and_no_payment(int killAfterCashWrite)
    {
        var path = Path.Combine(_directory, "prefs.db");
        await RunChildUntilKilled(path, killAfterCashWrite);

        int cash, left;
        using (var store = new SqlitePreferences(path))
        {
            Assert.Null(store.MovedAsidePath);
            cash = Value(store.GetString("SoftCurrency"), "_value");
            left = store.HasKey("zone-kill") ? Value(store.GetString("zone-kill"), "_dynamicCost", "_currentCost") : Price;
        }
        // Killed before the purchase completed; from outside, only after some steps were paid.
        Assert.InRange(left, 1, killAfterCashWrite == 0 ? Price - 1 : Price);
        Assert.Equal(StartingCash, cash + (Price - left));

        // The next run picks up where the killed one stopped.
        using var reopened = new SqlitePreferences(path);
        var scene = new BuyZoneScene(reopened);
        Tarvo.IdleGame.NormalBuyZonePresenter zone = null!;
        scene.Build(() =>
        {
            scene.AddPlayer();
            zone = scene.AddZone<Tarvo.IdleGame.NormalBuyZonePresenter>("Kill zone", "zone-kill", Price, 0);
        });
        Assert.Equal(left.ToString(CultureInfo.InvariantCulture), BuyZoneScene.Label(zone));
        scene.Settle();
        scene.WalkOnto(zone);
        scene.Run(2f);
        Assert.Equal(["Kill zone"], scene.Unlocks);
        Assert.Equal(StartingCash - Price, scene.Cash.Value);
    }

    private static async Task RunChildUntilKilled(string path, int killAfterCashWrite)
    {
        var child = Path.Combine(AppContext.BaseDirectory, "Pitlane.Game.Tests.PayChild.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { child, path, $"{StartingCash}", $"{Price}", $"{killAfterCashWrite}" }) start.ArgumentList.Add(arg);

        using var process = Process.Start(start)!;
        var lines = new List<string>();
        try
        {
            using var timeout = new System.Threading.CancellationTokenSource(TimeSpan.FromSeconds(60));
            while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
            {
                lines.Add(line);
                Assert.NotEqual("not killed", line);
                if (killAfterCashWrite == 0 && line.StartsWith("paying", StringComparison.Ordinal))
                {
                    // The child waits for a go-ahead after each paying frame: the fifth is answered by the kill.
                    if (lines.Count(l => l.StartsWith("paying", StringComparison.Ordinal)) == 5) break;
                    await process.StandardInput.WriteLineAsync("next");
                    await process.StandardInput.FlushAsync();
                }
            }
        }
        finally
        {
            if (!process.HasExited) process.Kill(); // SIGKILL on Unix: no finalizers, no dispose, no checkpoint
            await process.WaitForExitAsync();
        }
        Assert.NotEqual(0, process.ExitCode);
        Assert.True(lines.Any(l => l.StartsWith("paying", StringComparison.Ordinal) || l == "killing"),
            $"the child never paid: {string.Join(" | ", lines)} {await process.StandardError.ReadToEndAsync()}");
    }

    private static int Value(string json, params string[] pathInRecord)
    {
        var element = JsonDocument.Parse(json).RootElement;
        foreach (var name in pathInRecord) element = element.GetProperty(name);
        return element.GetInt32();
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
