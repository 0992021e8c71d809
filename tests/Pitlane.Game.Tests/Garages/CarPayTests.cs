/*
 * Runs the second garage headless and compares a served car's PriceToPay with the plain tyre price
 * times whichever bonus is in force. Harbour adjusts the shipped level, Open builds a running
 * scene from it, and Serve brings the first lift's car its tyre. Run and RunUntil count frames,
 * sixty to a second of play, so limits are written as 60 times seconds. An earnings boost lives in
 * the preferences: it is banked before the scene is built, and its remainder is read back from
 * there.
 */
using System.Text.Json.Nodes;
using Assets.Source.Customers;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Game.Content.Levels;
using Pitlane.Game.Garages;
using Pitlane.Game.Scenes.Garage;
using Tarvo.IdleGame;
using Tarvo.IdleGame.Model;

namespace Pitlane.Game.Tests.Garages;

/// <summary>VIP cars, rush hours and the wheel's earnings boost: what a served car pays, and what the player sees.</summary>
public class CarPayTests
{
    /// <summary>The second garage with every car a VIP (and, when asked, a rush every <paramref name="rushEvery"/> s).</summary>
    private static LevelFile Harbour(float vipShare = 1f, float? rushEvery = null)
    {
        // The shipped JSON is edited before parsing, so the changed level still passes through
        // LevelLoader's own checks. A rush lasts half its period: rushEvery 20 gives a length of
        // 10 s, at three times the pay.
        using var stream = typeof(LevelLoader).Assembly.GetManifestResourceStream("Pitlane.Game.content.levels.harbour.json")!;
        var json = JsonNode.Parse(stream, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        json["customers"]!["vip"]!["share"] = vipShare;
        if (rushEvery is { } every) json["customers"]!["rush"] = new JsonObject { ["every"] = every, ["length"] = every / 2, ["payFactor"] = 3 };
        var result = LevelLoader.Parse(json.ToJsonString(), "harbour-test.json");
        Assert.Empty(result.Errors);
        return result.Level!;
    }

    private static (HeadlessHost Host, Scenes.Garage.Garage Garage) Open(LevelFile level, IPreferences? prefs = null)
    {
        // Order matters: StorePaid takes no store, so the host's runtime has to be current before
        // it is called, and the zones have to be paid before BuildScene reads what is open. The
        // first three zones give the tests a working lift and tyre press.
        var host = new HeadlessHost(preferences: prefs ?? new MemoryPreferences());
        host.Runtime.MakeCurrent();
        Pitlane.Game.Garages.StoredPurchases.StorePaid(level.Chains[0].Zones.Take(3));
        var garage = GarageScene.BuildScene(host.Runtime, level);
        host.Run(2);
        return (host, garage);
    }

    /// <summary>Waits for the first lift's car, then hands it a tyre after <paramref name="wait"/> seconds; returns the car.</summary>
    private static Customer Serve(HeadlessHost host, Scenes.Garage.Garage garage, float wait)
    {
        // The wait is counted from the moment the order is seen, so time spent waiting for a car
        // to arrive is not part of it. If a car is already there, RunUntil is satisfied at once.
        var bay = garage.Bays.Single(b => b.Entry.Id == "repair-lift-1");
        Assert.True(host.RunUntil(() => bay.Spot.HasOrder, 60 * 20), "no car came to the lift");
        var car = bay.Spot.Customer!;
        host.Run((int)(wait * 60));
        var press = garage.Processors.Single(p => p.Entry.Id == "tyre-press");
        car.StackPresenter.AddToStack(press.Processor.Template!.Instantiate(car.Transform.Position).Stackable);
        Assert.True(host.RunUntil(() => car.IsFixed, 60 * 5), "the car took no tyre");
        return car;
    }

    /// <summary>
    /// Single makes the test fail if the level ever has no tyre template or several, since the
    /// expected price would then be ambiguous.
    /// </summary>
    private static int Price(LevelFile level) => level.Customers.Templates.Single(t => t.PartKind == "tyre").Price;

    [Fact]
    public void A_vip_car_served_in_time_shows_its_mark_and_pays_double()
    {
        var level = Harbour();
        var (host, garage) = Open(level);
        var bay = garage.Bays.Single(b => b.Entry.Id == "repair-lift-1");
        Assert.True(host.RunUntil(() => bay.Spot.HasOrder, 60 * 20));
        // The car is inspected before it is served, while its time limit is still running; Serve
        // below then picks up this same car and adds one more second.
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
        // One second past the limit is enough to lose the bonus. The late car drops its marker as
        // well as the double price.
        var late = Serve(host, garage, wait: level.Customers.Vip!.TimeLimit + 1f);
        Assert.Equal(Price(level), late.PriceToPay);
        Assert.False(late.Transform.Find("VIP Marker")!.GameObject.ActiveSelf);

        // With so small a share the first car is expected to be plain; IsVip is checked before the
        // price so that a chance VIP would be told apart from wrong pay.
        var (plainHost, plainGarage) = Open(Harbour(vipShare: 0.000001f));
        var plain = Serve(plainHost, plainGarage, wait: 1f);
        Assert.False(plain.GetComponent<CarPay>()!.IsVip);
        Assert.Equal(Price(level), plain.PriceToPay);
    }

    [Fact]
    public void A_car_served_in_a_rush_pays_the_rush_factor_and_the_banner_says_so_while_it_lasts()
    {
        // VIPs are made very unlikely here so that the factor 3 is the only bonus in the price.
        var level = Harbour(vipShare: 0.000001f, rushEvery: 20f);
        var (host, garage) = Open(level);
        var rush = host.Runtime.FindObjectOfType<RushHour>()!;
        var banner = host.Runtime.FindObjectsOfType<Image>(includeInactive: true).Single(i => i.GameObject.Name == "Rush Banner").GameObject;
        Assert.False(rush.IsOn);
        Assert.False(banner.ActiveSelf);
        // The first rush runs from 10 s to 20 s of play.
        Assert.True(host.RunUntil(() => rush.IsOn, 60 * 12));
        // Two frames give the banner time to follow the rush's state before it is read; the same
        // is done after the rush ends.
        host.Run(2);
        Assert.True(banner.ActiveSelf);
        Assert.StartsWith("RUSH HOUR  x3", banner.GetComponentInChildren<Text>()!.Value, StringComparison.Ordinal);
        var bay = garage.Bays.Single(b => b.Entry.Id == "repair-lift-1");
        // Serve is not used because it may wait up to 20 s for a car, longer than the 10 s rush.
        // The car must already be at the lift, and has 3 s to take its tyre.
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

    /// <summary>
    /// Inactive objects are included because a hidden banner must be found too.
    /// </summary>
    private static GameObject Banner(HeadlessHost host, string name) =>
        host.Runtime.FindObjectsOfType<Image>(includeInactive: true).Single(i => i.GameObject.Name == name).GameObject;

    [Fact]
    public void A_wheel_boost_multiplies_what_cars_pay_while_it_runs_shows_its_time_and_ends_with_its_seconds()
    {
        var level = Harbour(vipShare: 0.000001f);
        var prefs = new MemoryPreferences();
        // Banked before Open, so the scene starts with the boost running. 90 s reads as 1:30,
        // still so after the two frames that Open runs.
        EarningsBoost.Bank(prefs, 90f, 2f);
        var (host, garage) = Open(level, prefs);
        var boost = host.Runtime.FindObjectOfType<EarningsBoostClock>()!;
        var banner = Banner(host, "Boost Banner");
        Assert.True(banner.ActiveSelf);
        Assert.Equal("INCOME x2  1:30", banner.GetComponentInChildren<Text>()!.Value);

        var boosted = Serve(host, garage, wait: 1f);
        Assert.True(boost.IsOn);
        Assert.Equal(Price(level) * 2, boosted.PriceToPay);

        // 95 s of frames is more than the 90 s banked, so running out of frames means the clock
        // did not count down.
        Assert.True(host.RunUntil(() => !boost.IsOn, 60 * 95), "the boost never ended");
        host.Run(1);
        Assert.False(banner.ActiveSelf);
        // An ended boost removes both its keys, leaving nothing for a later start to pick up.
        Assert.Equal((false, false), (prefs.HasKey(EarningsBoost.SecondsKey), prefs.HasKey(EarningsBoost.FactorKey)));
        var plain = Serve(host, garage, wait: 1f);
        Assert.Equal(Price(level), plain.PriceToPay);
    }

    [Fact]
    public void A_boost_s_time_left_survives_a_restart_and_is_not_given_again()
    {
        var level = Harbour(vipShare: 0.000001f);
        var prefs = new MemoryPreferences();
        EarningsBoost.Bank(prefs, 100f, 2f);
        var (host, _) = Open(level, prefs);
        // 60 * 42 + 30 is 2550 frames, or 42.5 s; Open's two frames add about 0.03 s. About 57.5 s
        // of the 100 should be left.
        host.Run(60 * 42 + 30);
        // Saved as it runs: a crash now gives back at most the few seconds since the last save.
        Assert.InRange(EarningsBoost.Read(prefs).Seconds, 100f - 42.7f, 100f - 42.5f + EarningsBoostClock.SaveEverySeconds);
        // Closed, the garage keeps exactly what is left.
        foreach (var root in host.Runtime.RootObjects.ToList()) EngineObject.DestroyImmediate(root);
        // Destroying the scene's roots stands for closing the garage. The allowance of
        // SaveEverySeconds is gone from the range, so the remainder must have been written on
        // teardown.
        var left = EarningsBoost.Read(prefs).Seconds;
        Assert.InRange(left, 100f - 42.7f, 100f - 42.3f);

        // The second scene reads the same store without banking again; the upper bound of left
        // shows that no time was added, and the 0.2 s covers the frames Open runs.
        var (again, _) = Open(level, prefs);
        var boost = again.Runtime.FindObjectOfType<EarningsBoostClock>()!;
        Assert.InRange(boost.TimeLeft, left - 0.2f, left);
        Assert.Equal(2f, boost.PayFactor);
    }
}
