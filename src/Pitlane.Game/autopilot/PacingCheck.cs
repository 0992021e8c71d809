using System.Globalization;
using Pitlane.Game.Content.Levels;

namespace Pitlane.Game.Autopilot;

/// <summary>
/// Holds two autopilot runs of one level (with hires and without) against the level's pacing band
/// and names every way they leave it. Gaps are the game minutes between one purchase and the next,
/// counted after the opening purchases (those the starting cash pays for at once). A flat stretch is
/// the time from a purchase until the cash first covered the next one (read from the record's cash
/// samples): the time in which nothing could be bought.
/// </summary>
public static class PacingCheck
{
    public static IReadOnlyList<string> Check(PacingEntry band, AutopilotResult withHires, AutopilotResult withoutHires)
    {
        var problems = new List<string>();
        var buys = withHires.Record.Unlocks;
        if (withHires.Unlocked < withHires.Total)
            problems.Add(F($"the run with hires bought {withHires.Unlocked} of {withHires.Total} in {withHires.GameSeconds / 60:0.0} min"));
        if (withoutHires.Unlocked < withoutHires.Total)
            problems.Add(F($"the run without hires bought {withoutHires.Unlocked} of {withoutHires.Total} in {withoutHires.GameSeconds / 60:0.0} min"));
        if (buys.Count == 0) return [.. problems, "nothing was bought"];

        if (buys[0].Seconds / 60 > band.FirstUnlockMinutes)
            problems.Add(F($"the first purchase came at {buys[0].Seconds / 60:0.00} min, after {band.FirstUnlockMinutes} min"));
        for (var i = Math.Max(1, band.OpeningPurchases); i < buys.Count; i++)
        {
            var gap = (buys[i].Seconds - buys[i - 1].Seconds) / 60;
            if (gap < band.MinGapMinutes || gap > band.MaxGapMinutes)
                problems.Add(F($"{buys[i].Name} came {gap:0.00} min after {buys[i - 1].Name} (band {band.MinGapMinutes}-{band.MaxGapMinutes} min)"));
            var flat = FlatMinutes(withHires.Record, buys[i - 1], buys[i]);
            if (flat > band.MaxFlatMinutes)
                problems.Add(F($"nothing could be bought for {flat:0.00} min before {buys[i].Name} (at most {band.MaxFlatMinutes} min)"));
        }
        var total = withHires.GameSeconds / 60;
        if (total < band.MinTotalMinutes || total > band.MaxTotalMinutes)
            problems.Add(F($"the level took {total:0.0} min (band {band.MinTotalMinutes}-{band.MaxTotalMinutes} min)"));
        var alone = withoutHires.GameSeconds / 60;
        var speedup = 1 - total / alone;
        if (speedup < band.HireSpeedup)
            problems.Add(F($"with hires the level took {total:0.0} min, without {alone:0.0} min: {speedup:P0} faster, not {band.HireSpeedup:P0}"));
        return problems;
    }

    /// <summary>Minutes from one purchase until the cash first reached the price of the next.</summary>
    public static double FlatMinutes(EconomyRecord record, UnlockEntry from, UnlockEntry to)
    {
        foreach (var row in record.Rows)
        {
            if (row.Seconds <= from.Seconds) continue;
            if (row.Seconds > to.Seconds) break;
            if (row.Cash >= to.Price) return (row.Seconds - from.Seconds) / 60;
        }
        return (to.Seconds - from.Seconds) / 60;
    }

    /// <summary>One line per purchase gap and the totals, for the closing table of a run.</summary>
    public static string Table(string level, AutopilotResult withHires, AutopilotResult withoutHires)
    {
        var total = withHires.GameSeconds / 60;
        var alone = withoutHires.GameSeconds / 60;
        return F($"{level}: {withHires.Unlocked}/{withHires.Total} in {total:0.0} min with hires, {withoutHires.Unlocked}/{withoutHires.Total} in {alone:0.0} min without ({1 - total / alone:P0} faster)");
    }

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
