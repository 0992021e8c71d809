/*
 * Checks two authoring validators on plain values, with no scene behind them: a text ladder is
 * parsed into upgrades for UpgradeLadder.Validate, and arrays of order types go to
 * MechanicCoverage.Uncovered.
 */
using Assets.Source.AI;

namespace Pitlane.Game.Tests.Progression;

public class AuthoringCheckTests
{
    /// <summary>
    /// Indexes in the messages count from 0 while levels count from 1, so "1:100 3:200" fails at
    /// speed[1], where level 2 belongs.
    /// </summary>
    [Theory]
    [InlineData("1:100 2:200 3:400", "")]
    [InlineData("1:100 3:200", "speed[1].level: 3, expected 2 (levels run 1, 2, 3 … in order)")]
    [InlineData("1:0 2:-5", "speed[0].price: 0, must be positive|speed[1].price: -5, must be positive")]
    [InlineData("2:100", "speed[0].level: 2, expected 1 (levels run 1, 2, 3 … in order)")]
    public void Ladders_need_levels_in_order_and_positive_prices(string ladder, string errors)
    {
        var steps = ladder.Split(' ').Select(s => s.Split(':')).Select(p => new Upgrade(int.Parse(p[0]), 1f, int.Parse(p[1]))).ToList();
        Assert.Equal(errors, string.Join("|", UpgradeLadder.Validate(steps, "speed")));
    }

    /// <summary>
    /// Repeated orders are reported once: 2, 8, 8 against an output of 2 leaves a single 8.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 4, 2 }, new[] { 4, 2 }, new int[0])]
    [InlineData(new[] { 2, 8, 8 }, new[] { 2 }, new[] { 8 })]
    [InlineData(new[] { 6 }, new[] { 2, 4 }, new[] { 6 })]   // a stack of each kind is not a stack of both
    public void A_mechanic_needs_an_output_stack_for_every_order_type_of_its_bays(int[] orders, int[] outputs, int[] missing)
    {
        Assert.Equal(missing, MechanicCoverage.Uncovered(orders, outputs));
    }
}
