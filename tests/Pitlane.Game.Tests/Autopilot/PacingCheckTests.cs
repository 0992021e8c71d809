/*
 * Feeds made-up purchase timetables to PacingCheck.Check and looks at the problems it returns. Run
 * turns a list of minutes into an AutopilotResult whose EconomyRecord holds the unlocks and the
 * cash samples between them, and MakeBand supplies the limits. Good with hires and Slow without
 * are the passing pair from which the breaking cases depart.
 */
using Pitlane.Game.Autopilot;
using Pitlane.Game.Content.Levels;

namespace Pitlane.Game.Tests.Autopilot;

/// <summary>The band's rules on made-up runs: each rule catches the run that breaks it, and only that one.</summary>
public class PacingCheckTests
{
    private static readonly PacingEntry Band = MakeBand(maxGap: 6);

    private static PacingEntry MakeBand(float maxGap) => new()
    {
        FirstUnlockMinutes = 1, OpeningPurchases = 2, MinGapMinutes = 1, MaxGapMinutes = maxGap, MaxFlatMinutes = 6,
        MinTotalMinutes = 10, MaxTotalMinutes = 120, HireSpeedup = 0.15f,
    };

    /// <summary>A run that buys at the given minutes, with the cash reaching each price a minute after the purchase before.</summary>
    private static AutopilotResult Run(double[] minutes, int? total = null, double? flatAfter = null)
    {
        var record = new EconomyRecord();
        for (var i = 0; i < minutes.Length; i++)
        {
            var price = 100 + i;
            if (i > 0)
            {
                // The wait from one purchase until the cash covers the next price is the flat
                // stretch. With flatAfter 7, purchases at minutes 2 and 10 give a sample of 0 at
                // 2.01 and one of the full price at 9.
                var reached = minutes[i - 1] + (flatAfter ?? 1.0);
                record.Sample((minutes[i - 1] + 0.01) * 60, 0);
                // Skipped when the purchase comes sooner: between 0.1 and 0.2 the sample would
                // fall at 1.1, later than the unlock it has to precede.
                if (reached < minutes[i]) record.Sample(reached * 60, price);
            }
            record.Unlock(new UnlockEntry(i + 1, $"step {i + 1}", price, minutes[i] * 60), 0);
        }
        return new AutopilotResult(minutes.Length, total ?? minutes.Length, minutes[^1] * 60, 1, record, 0, new Dictionary<string, int>());
    }

    private static readonly double[] Good = [0.1, 0.2, 2, 4, 6, 8, 10, 12];
    /// <summary>
    /// Ends at 18 against 12 for Good, so the hires save a third of the time, well over the 0.15 in
    /// the band.
    /// </summary>
    private static readonly double[] Slow = [0.1, 0.2, 3, 6, 9, 12, 15, 18];

    [Fact]
    public void A_run_inside_the_band_passes() => Assert.Empty(PacingCheck.Check(Band, Run(Good), Run(Slow)));

    /// <summary>
    /// Each row crosses one limit: in the last, 12 minutes against 13 saves only about 8%, and in
    /// the third the step from 2 to 9 is a gap of 7 where 6 is allowed.
    /// </summary>
    public static TheoryData<string, double[], double[], string> Breaks => new()
    {
        { "late first purchase", [1.5, 1.6, 3, 5, 7, 9, 11], Slow, "first purchase" },
        { "two purchases too close after the opening", [0.1, 0.2, 2, 2.5, 4, 6, 8, 10, 12], Slow, "band 1-6" },
        { "a gap too long", [0.1, 0.2, 2, 9, 11, 13], Slow, "band 1-6" },
        { "too short a level", [0.1, 0.2, 2, 4, 6], Slow, "the level took" },
        { "hires that do not pay back", Good, [0.1, 0.2, 2, 4, 6, 8, 10, 13], "faster, not" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_run_that_leaves_the_band_is_named(string what, double[] withHires, double[] without, string expected)
    {
        var problems = PacingCheck.Check(Band, Run(withHires), Run(without));
        Assert.True(problems.Count > 0, what);
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_long_flat_stretch_and_an_unfinished_run_are_named()
    {
        // The wider gap limit of 20 lets the 8 minutes between 2 and 10 through, leaving the 7
        // flat minutes to break the limit of 6.
        var flat = PacingCheck.Check(MakeBand(maxGap: 20), Run([0.1, 0.2, 2, 10, 12, 14], flatAfter: 7), Run(Slow));
        Assert.Contains(flat, p => p.StartsWith("nothing could be bought for 7.00 min", StringComparison.Ordinal));
        var unfinished = PacingCheck.Check(Band, Run(Good, total: 9), Run(Slow));
        Assert.Contains(unfinished, p => p.Contains("bought 8 of 9", StringComparison.Ordinal));
    }
}
