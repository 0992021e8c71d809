using System.Globalization;
using Pitlane.Engine;
using Pitlane.Game.Autopilot;
using Pitlane.Game.Garages;
using Pitlane.Game.Scenes.Garage;

namespace Pitlane.Bench.Game;

/// <summary>
/// Usage: <c>payback [level=N] [seed=N] [after=M]</c>. Plays garage N (all three when no level is given)
/// with the autopilot, once with every hire and once per hire skipping just that one (same seed, side by
/// side on threads), and prints per hire the minutes until the extra income has paid its price. The runs
/// without a hire stop <c>after</c> minutes (20 by default) past the moment it would have been hired.
/// </summary>
public sealed class PaybackBench : IBenchmark
{
    public string Name => "payback";
    public string Description => "autopilot: minutes until each hire has earned its price (a paired run skips just that hire)";

    public int Run(string[] args)
    {
        var seed = AutopilotRun.DefaultSeed;
        var after = 20.0;
        var levels = Enumerable.Range(0, GarageCatalogue.Shipped.Count).ToList();
        foreach (var a in args)
            if (a.StartsWith("level=", StringComparison.Ordinal) && int.TryParse(a[6..], out var l) && l >= 1 && l <= levels.Count) levels = [l - 1];
            else if (a.StartsWith("seed=", StringComparison.Ordinal) && int.TryParse(a[5..], out var s)) seed = s;
            else if (a.StartsWith("after=", StringComparison.Ordinal) && double.TryParse(a[6..], CultureInfo.InvariantCulture, out var m)) after = m;
        Log.WriteToStderr = false;
        foreach (var index in levels)
        {
            var level = GarageCatalogue.Shipped[index];
            var limit = (level.Pacing?.MaxTotalMinutes ?? 120) * 2;
            var all = Play(index, seed, null, limit);
            var hires = all.Record.Unlocks.Where(u => u.Kind == PanelOffer.HireKind).ToList();
            var runs = hires.Select(h => Task.Factory.StartNew(() => Play(index, seed, h.Name, h.Seconds / 60.0 + after), TaskCreationOptions.LongRunning)).ToArray();
            Task.WaitAll(runs);
            Console.WriteLine(FormattableString.Invariant($"{level.Name}, seed {seed}: whole run {all.GameSeconds / 60:0.0} min with every hire"));
            Console.WriteLine("  hire                     price  hired at  paid back after  same run until the hire  extra income after +2/+5/+10/+20 min");
            for (var i = 0; i < hires.Count; i++)
            {
                var row = HirePayback.Of(hires[i].Name, all.Record, runs[i].Result.Record);
                var back = row.PaybackMinutes is { } p ? FormattableString.Invariant($"{p,6:0.0} min") : FormattableString.Invariant($"> {after:0} min");
                var gains = new[] { 2.0, 5.0, 10.0, 20.0 }.Select(m =>
                {
                    var t = hires[i].Seconds + m * 60;
                    return HirePayback.IncomeAt(all.Record, t) is { } w && HirePayback.IncomeAt(runs[i].Result.Record, t) is { } wo ? (w - wo).ToString(CultureInfo.InvariantCulture) : "-";
                });
                Console.WriteLine(FormattableString.Invariant($"  {row.Hire,-24} {row.Price,5}  {row.HiredAtMinutes,5:0.0} min  {back,15}  {(row.SameUntilHire ? "yes" : "no"),-23}  {string.Join(" / ", gains)}"));
            }
        }
        return 0;
    }

    private static AutopilotResult Play(int index, int seed, string? skippedHire, double minutes)
    {
        var host = AutopilotGarage.Open(index, seed);
        return new AutopilotRun(host.Runtime, TextWriter.Null, hires: true, skippedHire: skippedHire).Play(minutes);
    }
}
