using System.Text.Json.Nodes;
using Assets.Source.Customers;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Game.Content.Levels;
using Pitlane.Game.Garages;
using Pitlane.Game.Scenes.Garage;
using Tarvo.IdleGame.Model;

namespace Pitlane.Game.Tests.Garages;

/// <summary>VIP cars and rush hours of the later garages: what a served car pays, and what the player sees.</summary>
public class CarPayTests
{
    /// <summary>The second garage with every car a VIP (and, when asked, a rush every <paramref name="rushEvery"/> s).</summary>
    private static LevelFile Harbour(float vipShare = 1f, float? rushEvery = null)
    {
        using var stream = typeof(LevelLoader).Assembly.GetManifestResourceStream("Pitlane.Game.content.levels.harbour.json")!;
        var json = JsonNode.Parse(stream, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        json["customers"]!["vip"]!["share"] = vipShare;
        if (rushEvery is { } every) json["customers"]!["rush"] = new JsonObject { ["every"] = every, ["length"] = every / 2, ["payFactor"] = 3 };
        var result = LevelLoader.Parse(json.ToJsonString(), "harbour-test.json");
        Assert.Empty(result.Errors);
        return result.Level!;
    }

    private static (HeadlessHost Host, Scenes.Garage.Garage Garage) Open(LevelFile level)
    {
        var host = new HeadlessHost(preferences: new MemoryPreferences());
        host.Runtime.MakeCurrent();
        Pitlane.Game.Garages.StoredPurchases.StorePaid(level.Chains[0].Zones.Take(3));
        var garage = GarageScene.BuildScene(host.Runtime, level);
        host.Run(2);
        return (host, garage);
    }

    /// <summary>Waits for the first lift's car, then hands it a tyre after <paramref name="wait"/> seconds; returns the car.</summary>
    private static Customer Serve(HeadlessHost host, Scenes.Garage.Garage garage, float wait)
    {
        var bay = garage.Bays.Single(b => b.Entry.Id == "repair-lift-1");
        Assert.True(host.RunUntil(() => bay.Spot.HasOrder, 60 * 20), "no car came to the lift");
        var car = bay.Spot.Customer!;
        host.Run((int)(wait * 60));
        var press = garage.Processors.Single(p => p.Entry.Id == "tyre-press");
        car.StackPresenter.AddToStack(press.Processor.Template!.Instantiate(car.Transform.Position).Stackable);
        Assert.True(host.RunUntil(() => car.IsFixed, 60 * 5), "the car took no tyre");
        return car;
    }

    private static int Price(LevelFile level) => level.Customers.Templates.Single(t => t.PartKind == "tyre").Price;

    [Fact]
    public void A_vip_car_served_in_time_shows_its_mark_and_pays_double()
    {
        var level = Harbour();
        var (host, garage) = Open(level);
        var bay = garage.Bays.Single(b => b.Entry.Id == "repair-lift-1");
        Assert.True(host.RunUntil(() => bay.Spot.HasOrder, 60 * 20));
        var pay = bay.Spot.Customer!.GetComponent<CarPay>()!;
        Assert.True(pay.IsVip);
        Assert.True(pay.GameObject.Transform.Find("VIP Marker")!.GameObject.ActiveSelf);
        Assert.InRange(pay.VipTimeLeft, 0.1f, level.Customers.Vip!.TimeLimit);

        var car = Serve(host, garage, wait: 1f);
        Assert.Equal(Price(level) * 2, car.PriceToPay);
    }

    [Fact]
    public void A_vip_car_served_too_late_pays_its_plain_price_and_a_plain_car_never_more()
    {
        var level = Harbour();
        var (host, garage) = Open(level);
        var late = Serve(host, garage, wait: level.Customers.Vip!.TimeLimit + 1f);
        Assert.Equal(Price(level), late.PriceToPay);
        Assert.False(late.Transform.Find("VIP Marker")!.GameObject.ActiveSelf);

        var (plainHost, plainGarage) = Open(Harbour(vipShare: 0.000001f));
        var plain = Serve(plainHost, plainGarage, wait: 1f);
        Assert.False(plain.GetComponent<CarPay>()!.IsVip);
        Assert.Equal(Price(level), plain.PriceToPay);
    }

    [Fact]
    public void A_car_served_in_a_rush_pays_the_rush_factor_and_the_banner_says_so_while_it_lasts()
    {
        var level = Harbour(vipShare: 0.000001f, rushEvery: 20f);
        var (host, garage) = Open(level);
        var rush = host.Runtime.FindObjectOfType<RushHour>()!;
        var banner = host.Runtime.FindObjectsOfType<Image>(includeInactive: true).Single(i => i.GameObject.Name == "Rush Banner").GameObject;
        Assert.False(rush.IsOn);
        Assert.False(banner.ActiveSelf);
        // The first rush runs from 10 s to 20 s of play.
        Assert.True(host.RunUntil(() => rush.IsOn, 60 * 12));
        host.Run(2);
        Assert.True(banner.ActiveSelf);
        Assert.StartsWith("RUSH HOUR  x3", banner.GetComponentInChildren<Text>()!.Value, StringComparison.Ordinal);
        var bay = garage.Bays.Single(b => b.Entry.Id == "repair-lift-1");
        var car = bay.Spot.Customer;
        Assert.True(car is not null && bay.Spot.HasOrder, "no car waiting at the lift in the rush");
        var press = garage.Processors.Single(p => p.Entry.Id == "tyre-press");
        car!.StackPresenter.AddToStack(press.Processor.Template!.Instantiate(car.Transform.Position).Stackable);
        Assert.True(host.RunUntil(() => car.IsFixed, 60 * 3));
        Assert.Equal(Price(level) * 3, car.PriceToPay);
        Assert.True(host.RunUntil(() => !rush.IsOn, 60 * 12));
        host.Run(2);
        Assert.False(banner.ActiveSelf);
    }
}
