using System.Numerics;
using Pitlane.Engine;

namespace Pitlane.Game.Tests.Garage;

public class NextStepGuideTests
{
    private const string Lift1 = "repair-lift-1";

    private static GarageDriver Open(int cash, int zonesPaid = 3)
    {
        var store = new MemoryPreferences();
        GarageDriver.PayZones(store, zonesPaid);
        store.SetInt(Assets.Source.Tutorials.Tutorial.TutorialCompleteKey, 1);
        store.SetString(Tarvo.IdleGame.Model.SoftCurrency.SaveKey, $$"""{"_value":{{cash}}}""");
        return new GarageDriver(store);
    }

    private static NextStepGuide Guide(GarageDriver g) => g.Host.Runtime.FindObjectOfType<NextStepGuide>()!;

    [Fact]
    public void With_the_cash_for_it_the_arrow_points_at_the_cheapest_pad_on_sale()
    {
        var g = Open(cash: 500, zonesPaid: 5);
        g.Wait(0.2f);
        // On sale: the oil truck's zone and the stands that came with the second lift; the cheapest of
        // them the cash covers is the target.
        var zone = g.Scene.Zone("garage-zone-oil-truck");
        var opened = g.Level.Chains[0].Zones.Take(5).Select(z => z.Unlocks).ToHashSet();
        var pads = g.Level.Assistants!.HireStands.Where(s => s.OpensWith.Length == 0 || opened.Contains(s.OpensWith))
            .Select(s => (s.Price, At: GarageDriver.Floor(s.Pad)))
            .Append((zone.Entry.Price, At: zone.Presenter.Transform.Position))
            .Where(p => p.Price <= 500).OrderBy(p => p.Price).ToList();
        Assert.True(pads.Count >= 2, "the level's prices leave no choice to make at 500");
        var target = pads[0].At;
        Assert.Equal(target.X, Guide(g).Target!.Value.X, 2);
        Assert.Equal(target.Z, Guide(g).Target!.Value.Z, 2);
        var arrow = Guide(g)._arrow!;
        Assert.True(arrow.ActiveSelf);
        // It lies on the floor between the player and the pad.
        var toTarget = Vector3.Normalize(target - g.PlayerPosition with { Y = 0f });
        Assert.True(Vector3.Dot(Vector3.Normalize(arrow.Transform.Position - g.PlayerPosition with { Y = 0f }), toTarget) > 0.95f);
    }

    [Fact]
    public void Short_of_cash_it_points_at_the_car_waiting_for_the_part_the_player_carries()
    {
        var g = Open(cash: 0);
        var bay = g.Scene.Bays.Single(b => b.Entry.Id == Lift1);
        Assert.True(g.WaitUntil(() => bay.Spot.HasOrder && bay.Spot.Customer is not null, 60f));
        var press = g.Scene.Processors.Single(p => p.Entry.Id == "tyre-press");
        g.Scene.PlayerStack.AddToStack(press.Processor.Template!.Instantiate(g.PlayerPosition).Stackable);
        g.Wait(0.1f);
        var target = Guide(g).Target!.Value;
        // The bay's name plate, on the hall side of the lift.
        Assert.True(Vector2.Distance(new Vector2(target.X, target.Z), new Vector2(bay.Entry.Position[0] - 2.1f - 1.4f, bay.Entry.Position[1])) < 0.1f, $"{target}");
        // Standing there, the arrow hides.
        g.Scene.PlayerAgent.Warp(target);
        g.Wait(0.1f);
        Assert.False(Guide(g)._arrow!.ActiveSelf);
    }

    [Fact]
    public void With_nothing_to_buy_and_no_part_the_player_could_bring_it_hides()
    {
        // Only the tyre truck is open: no bay takes cars yet, and the next zone costs more than the cash.
        var g = Open(cash: 0, zonesPaid: 1);
        g.Wait(2f);
        Assert.Null(Guide(g).Target);
        Assert.False(Guide(g)._arrow!.ActiveSelf);
    }
}
