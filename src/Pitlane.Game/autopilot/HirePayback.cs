namespace Pitlane.Game.Autopilot;

/// <summary>What one hire brought: its price, when it was bought, and when the extra income paid it back.</summary>
/// <param name="PaybackMinutes">Minutes from the hire until it had earned its price; null if not inside the run.</param>
/// <param name="SameUntilHire">True when both runs made the same purchases at the same moments before the hire.</param>
public sealed record HirePaybackRow(string Hire, int Price, double HiredAtMinutes, double? PaybackMinutes, bool SameUntilHire);

/// <summary>
/// A hire's payback from two runs of one seed: one that hired it and one that never did (and spent the
/// money on what came next). Income is all cash collected; the hire has
/// paid back once the run with it has earned its price more than the run without it.
/// </summary>
public static class HirePayback
{
    public static HirePaybackRow Of(string hire, EconomyRecord with, EconomyRecord without)
    {
        var bought = with.Unlocks.FirstOrDefault(u => u.Kind == PanelOffer.HireKind && u.Name == hire)
            ?? throw new ArgumentException($"the run with hires never hired {hire}", nameof(hire));
        var before = (IEnumerable<UnlockEntry> unlocks) => unlocks.Where(u => u.Seconds < bought.Seconds).Select(u => (u.Name, u.Price, Math.Round(u.Seconds, 3)));
        var same = before(with.Unlocks).SequenceEqual(before(without.Unlocks));
        double? payback = null;
        foreach (var row in with.Rows)
        {
            if (row.Seconds < bought.Seconds || row.Event.Length > 0) continue;
            var gained = IncomeAt(with, row.Seconds) - IncomeAt(without, row.Seconds);
            if (gained is not { } g) break;
            if (g >= bought.Price)
            {
                payback = (row.Seconds - bought.Seconds) / 60.0;
                break;
            }
        }
        return new HirePaybackRow(hire, bought.Price, bought.Seconds / 60.0, payback, same);
    }

    /// <summary>All cash collected by the last plain sample at or before <paramref name="seconds"/>; null past the run's end.</summary>
    public static long? IncomeAt(EconomyRecord record, double seconds)
    {
        EconomyRow? sample = null;
        foreach (var row in record.Rows)
        {
            if (row.Seconds > seconds + 1e-6) break;
            if (row.Event.Length == 0) sample = row;
        }
        return sample is { } s && record.Rows[^1].Seconds >= seconds - 1e-6 ? s.Earned : null;
    }
}
