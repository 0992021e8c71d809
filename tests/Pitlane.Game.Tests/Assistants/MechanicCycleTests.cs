using Assets.Source.Customers;
using Pitlane.Engine;

namespace Pitlane.Game.Tests.Assistants;

public class MechanicCycleTests
{
    private static readonly string[] Cycle =
    [
        nameof(FindSpotState), nameof(MoveToProcessorState), nameof(TakePartState), nameof(MoveToConsumerState),
        nameof(PutPartState), nameof(MoveToDefaultPositionState), nameof(FindSpotState),
    ];

    [Fact]
    public void A_mechanic_serves_a_real_bay_through_its_whole_cycle_and_starts_again()
    {
        using var log = new LogWatch();
        var rig = new MechanicRig();
        rig.Spot.Name = "bay " + Guid.NewGuid().ToString("N"); // a line of this test's own among parallel ones
        rig.Run(20);
        Assert.Equal("none", rig.State); // the machine waits for the mechanic's delay
        var first = rig.Spawner.CurrentCustomer!;
        var served = 0;
        rig.Spot.Fixed += () => served++;

        Assert.True(rig.RunUntil(() => served == 1 && rig.State == nameof(FindSpotState) && rig.States.Count > 6, 1200), string.Join(", ", rig.StateNames));
        Assert.Equal(Cycle, rig.StateNames.SkipWhile(n => n == "none").Take(7));
        Assert.True(first.IsFixed);
        Assert.Equal(0, rig.Mechanic.Count);
        Assert.Null(rig.Mechanic.TargetSpot);
        // The search logged the bay it found, with the local date and time.
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        var found = log.Matching(LogLevel.Info, rig.Spot.Name + " - ").First().Message;
        Assert.True(DateTime.TryParse(found[(rig.Spot.Name.Length + 3)..], invariant, out var at), found);
        Assert.Equal(string.Format(invariant, "{0} - {1}", rig.Spot.Name, at), found);

        // The next car is served the same way.
        Assert.True(rig.RunUntil(() => served == 2, 2400), string.Join(", ", rig.StateNames));
        Assert.NotSame(first, rig.Spot.Customer);
        Assert.Empty(rig.Scene.Stacks.Errors);
    }

    [Fact]
    public void The_hand_over_wait_ends_when_the_bag_is_empty_not_at_its_first_check()
    {
        // The car's zone needs a whole second per part: the wait must outlast its first check at 0.2 s.
        var rig = new MechanicRig(handOverTime: 1f);
        Assert.True(rig.RunUntil(() => rig.State == nameof(MoveToDefaultPositionState), 1800), string.Join(", ", rig.StateNames));
        var put = rig.States.Single(s => s.State == nameof(PutPartState));
        var after = rig.States.Single(s => s.State == nameof(MoveToDefaultPositionState));
        Assert.Equal(1, put.Count);
        Assert.Equal(0, after.Count);
        Assert.True(after.Frame - put.Frame > 30, $"left the car after {after.Frame - put.Frame} frames");
    }

    [Fact]
    public void A_bag_with_parts_left_over_keeps_them_for_the_next_car()
    {
        // Each car takes one tyre; a bag of two keeps the other, tops up at the stack and serves the next car.
        var rig = new MechanicRig(bagCapacity: 2);
        var served = 0;
        rig.Spot.Fixed += () => served++;
        Assert.True(rig.RunUntil(() => served == 1, 1800));
        Assert.True(rig.RunUntil(() => rig.State == nameof(FindSpotState), 600), string.Join(", ", rig.StateNames));
        Assert.Equal(1, rig.Mechanic.Count);
        // Handed over where it stands when the next car drives in, or topped up and brought: either way served.
        Assert.True(rig.RunUntil(() => served == 2, 2400), string.Join(", ", rig.StateNames));
        var names = rig.StateNames.ToList();
        Assert.Equal(nameof(FindSpotState), names[names.IndexOf(nameof(PutPartState)) + 1]); // not the empty-bag way
    }

    [Theory]
    [InlineData("car gone")]
    [InlineData("served by the player")]
    public void A_mechanic_whose_order_is_lost_on_the_way_goes_back_to_the_search_with_its_parts(string loss)
    {
        var rig = new MechanicRig();
        Assert.True(rig.RunUntil(() => rig.State == nameof(MoveToConsumerState), 1800), string.Join(", ", rig.StateNames));
        var car = rig.Spot.Customer!;
        if (loss == "car gone") EngineObject.Destroy(car.GameObject);
        else car.StackPresenter.AddToStack(rig.Scene.Stacks.Item(Floor.FloorScene.Tyre, car.Transform.Position));

        Assert.True(rig.RunUntil(() => rig.State == nameof(FindSpotState), 600), string.Join(", ", rig.StateNames));
        Assert.Equal(1, rig.Mechanic.Count);
        // It never stands still for good: the bay's next car gets the kept part.
        Assert.True(rig.RunUntil(() => rig.Spot.Customer is { } next && next != car && next.IsFixed, 3000), string.Join(", ", rig.StateNames));
    }

    [Fact]
    public void Without_an_output_stack_for_the_order_the_mechanic_searches_again_instead_of_standing_still()
    {
        var rig = new MechanicRig();
        rig.Mechanic._processors = [rig.PaintStack];
        rig.Run(300);
        var names = rig.StateNames.ToArray();
        Assert.True(names.Count(n => n == nameof(MoveToProcessorState)) >= 2, string.Join(", ", names));
        Assert.DoesNotContain(nameof(TakePartState), names);
        Assert.Contains(Log.Recent, e => e.Message == "NotFound");
    }
}
