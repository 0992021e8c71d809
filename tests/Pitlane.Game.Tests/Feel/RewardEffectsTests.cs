/*
 * Checks what the player sees when money comes in or something is bought: rising "+N" labels,
 * coins flying to the counter, spark bursts and the banner of an opened room. Each test drives a
 * headless playground or garage through a driver, then reads RewardEffects and the scene's named
 * objects at chosen moments. Timing carries much of the meaning, since effects are caught in
 * mid-flight and looked for again once they should be gone. The tests that need saved progress
 * reopen a SQLite file or fill a MemoryPreferences first.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Tarvo.IdleGame.Examples;
using Pitlane.Game.Feel;
using Pitlane.Game.Tests.Playground;
using L = Pitlane.Game.Content.PlaygroundLayout;

namespace Pitlane.Game.Tests.Feel;

public sealed class RewardEffectsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test gets its own directory
    /// and no saved purchases leak between them.
    /// </summary>
    private readonly string _directory = Directory.CreateTempSubdirectory("pitlane-rewards-").FullName;

    public void Dispose()
    {
        // A file still held open makes the delete throw IOException; that leaves a temporary
        // directory behind but does not fail the test.
        try { Directory.Delete(_directory, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Each call opens the same file, which is how a second driver finds what the first one saved.
    /// Dispose one store before opening the next.
    /// </summary>
    private SqlitePreferences OpenStore() => new(Path.Combine(_directory, SqlitePreferences.FileName));

    private static RewardEffects Effects(PlaygroundDriver d) => d.Host.Runtime.FindObjectOfType<RewardEffects>()!;

    [Fact]
    public void A_payment_rises_as_plus_n_over_the_player_fades_out_and_punches_the_cash_counter_back_to_its_size()
    {
        var driver = new PlaygroundDriver();
        var counter = driver.Host.Runtime.FindObject("Cash Panel")!.GetComponentInChildren<CurrencyView>()!._currencyText!;
        driver.Tap("Add Cash");

        var reward = Assert.Single(Effects(driver).ShowingRewards);
        var label = reward.GetComponent<WorldLabel>()!;
        Assert.Equal("+" + L.AddCashValue, label.Text);
        // Vector3 is a struct, so this keeps the starting point while the label moves on.
        var start = reward.Transform.Position;
        Assert.True(start.Y > driver.PlayerPosition.Y + 1.5f, "over the player's head");

        driver.Wait(0.1f);
        // The counter is caught mid-punch, 0.1 s in. The later checks fall at 0.5 s, when the
        // label is partly faded, and at 1 s, when it is gone.
        Assert.NotEqual(Vector3.One, counter.Transform.LocalScale);
        driver.Wait(0.4f);
        Assert.True(reward.Transform.Position.Y > start.Y + 0.5f);
        Assert.InRange(label.Color.A, 0.05f, 0.99f);
        driver.Wait(0.5f);
        Assert.False(reward.Showing);
        // Compared exactly, so the punch must end by setting the scale to one; stopping merely
        // close to it would fail.
        Assert.Equal(Vector3.One, counter.Transform.LocalScale);
        Assert.Empty(Effects(driver).ShowingRewards);
    }

    [Fact]
    public void Cash_picked_up_in_the_garage_shows_a_large_plus_n_and_sends_coins_flying_to_the_counter()
    {
        var driver = new Pitlane.Game.Tests.Garage.GarageDriver();
        var runtime = driver.Host.Runtime;
        var look = driver.Level.Look.Rewards;
        var effects = runtime.FindObjectOfType<RewardEffects>()!;
        var flight = effects.Flight;
        Assert.NotNull(flight);
        var hudCoin = flight._target!;
        // The coins exist before any cash is picked up and are switched off, hence
        // includeInactive. The list is taken once and watched throughout, since flights switch
        // these same objects on and off.
        var coins = runtime.FindObjectsOfType<RectTransform>(includeInactive: true).Where(r => r.GameObject.Name == "Flying Coin").ToList();
        Assert.Equal(look.Coins, coins.Count);
        Assert.All(coins, c => Assert.False(c.GameObject.ActiveSelf));

        var heap = driver.Scene.StartingCash.Transform.Position;
        var seen = 0;
        float? firstDistance = null, closest = null;
        driver.WalkTo(heap, reach: 0.5f);
        // Steps one frame at a time, for at most 240 frames, and stops at the first landing, so
        // the coins' whole approach is sampled.
        for (var i = 0; i < 240 && flight.Landed == 0; i++)
        {
            driver.Host.Step();
            var shown = coins.Where(c => c.GameObject.ActiveSelf).ToList();
            seen = Math.Max(seen, shown.Count);
            foreach (var c in shown)
            {
                // Anchored positions count from each rectangle's own anchor, so the target's is
                // first moved to the coin's anchor. With the target anchored at 1 and the coin at
                // 0 across a parent 800 wide, the shift is 800.
                var d = Vector2.Distance(c.AnchoredPosition, hudCoin.AnchoredPosition + (hudCoin.AnchorMin - c.AnchorMin) * c.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.LocalRect.Size);
                // Set once, by the first coin seen, while closest keeps shrinking over all coins
                // and frames.
                firstDistance ??= d;
                closest = MathF.Min(closest ?? d, d);
            }
        }
        Assert.True(flight.Landed > 0, "no coin reached the counter");
        Assert.True(seen > 1, $"only {seen} coin in the air at once");
        // A coin first seen 500 from the counter must come within 150 of it, which tells a flight
        // toward the counter from coins that only appear and vanish.
        Assert.True(closest < firstDistance * 0.3f, $"coins started {firstDistance} from the counter and came only to {closest}");
        var label = effects.ShowingRewards.First().GetComponent<WorldLabel>()!;
        Assert.Equal(look.LabelSize, label.Size);

        // Time for the remaining coins to land; every one must be switched off again, ready for
        // the next pickup.
        driver.Wait(2f);
        Assert.Equal(0, flight.Flying);
        Assert.All(coins, c => Assert.False(c.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_banknotes_of_one_payment_add_up_on_one_label_and_the_next_payment_gets_its_own()
    {
        var driver = new PlaygroundDriver();
        var coin = driver.Host.Runtime.FindObject("Cash Panel")!.Transform.Find("Coin")!;
        // Two payments with no frame between them join one label: 5 + 7, then four times 5 in the
        // loop, make the +32 below.
        driver.Scene.Cash.Add(5);
        driver.Scene.Cash.Add(7);
        for (var i = 0; i < 4; i++)
        {
            // Eleven frames here and the single step below make twelve, which is 0.2 s at 60
            // frames a second. The last step is kept apart so the punch is looked at just after
            // the cash arrives.
            driver.Host.Run(11);   // 0.2 s apart, as a car's banknotes fall
            driver.Scene.Cash.Add(5);
            driver.Host.Step();
            Assert.NotEqual(System.Numerics.Vector3.One, coin.LocalScale);   // the counter's coin punches with each
        }
        var run = Assert.Single(Effects(driver).ShowingRewards);
        Assert.Equal("+32", run.GetComponent<WorldLabel>()!.Text);

        driver.Wait(0.6f);   // the run is over: its label rises away, the next payment starts afresh
        driver.Scene.Cash.Add(9);
        var labels = Effects(driver).ShowingRewards.Select(r => r.GetComponent<WorldLabel>()!.Text).ToList();
        // The old label is still on show while it rises, so both are listed, the older first.
        Assert.Equal(["+32", "+9"], labels);

        for (var i = 0; i < 10; i++)
        {
            driver.Scene.Cash.Add(1);
            driver.Wait(0.5f);
        }
        // Hidden labels are counted too. Ten more payments may not leave an object each, so the
        // total stays small only if labels are reused or shared.
        var made = Effects(driver).GetComponentsInChildren<FloatingReward>(includeInactive: true).Length;
        Assert.InRange(made, 2, 4);
    }

    [Fact]
    public void A_bought_zone_bursts_a_room_bursts_bigger_a_replayed_one_not_at_all_and_without_particles_nothing_is_made()
    {
        // This store is closed at the end of its block, before the second block opens the same
        // file and replays both purchases.
        using (var store = OpenStore())
        {
            var driver = new PlaygroundDriver(store);
            driver.Tap("Add Cash");
            Assert.True(driver.WalkTo(L.CabinetZone));
            driver.Wait(L.BuyDelay + 1.5f);
            // Bursts counts every purchase and BigBursts only the room's, so the cabinet gives (1,
            // 0) and the room after it (2, 1).
            Assert.Equal((1, 0), (Effects(driver).Bursts, Effects(driver).BigBursts));

            // With particles off the counters still go up, so they alone don't prove that sparks
            // were drawn; the missing object and the unchanged number of particle systems settle
            // that.
            driver.Host.Runtime.GetSystem<DisplaySettings>().Particles = false;
            driver.Tap("Add Cash");
            driver.Tap("Add Cash");
            Assert.True(driver.WalkTo(L.RoomZone));
            // Counted once the player has reached the zone and before the purchase delay has been
            // waited out, as the figure to compare with afterwards.
            var sparks = driver.Host.Runtime.FindObjectsOfType<ParticleSystem>().Length;
            driver.Wait(L.BuyDelay + 2.5f);
            Assert.True(driver.Scene.Door.Enabled);
            Assert.Equal((2, 1), (Effects(driver).Bursts, Effects(driver).BigBursts));
            Assert.Null(driver.Host.Runtime.FindObject("Opening Burst"));
            Assert.Equal(sparks, driver.Host.Runtime.FindObjectsOfType<ParticleSystem>().Length);
        }

        using (var store = OpenStore())
        {
            var again = new PlaygroundDriver(store);
            again.Wait(0.5f);
            // The open door shows the saved room was restored, so zero bursts means a silent
            // replay and not a lost purchase.
            Assert.True(again.Scene.Door.Enabled);
            Assert.Equal(0, Effects(again).Bursts);
        }
    }

    [Fact]
    public void The_room_burst_throws_more_sparks_further_than_a_zone_burst()
    {
        var driver = new PlaygroundDriver();
        driver.Tap("Add Cash");
        Assert.True(driver.WalkTo(L.CabinetZone));
        driver.Wait(L.BuyDelay + 1.3f);
        var small = driver.Host.Runtime.FindObject("Purchase Burst")!.GetComponent<ParticleSystem>()!;
        Assert.True(small.ParticleCount > 10);
        // Kept as a number because the live count changes as sparks die.
        var smallCount = small.ParticleCount;

        driver.Tap("Add Cash");
        driver.Tap("Add Cash");
        Assert.True(driver.WalkTo(L.RoomZone));
        // Waits for the burst to appear rather than for a fixed time, so the big burst is counted
        // near its birth, one step later, before its sparks thin out.
        Assert.True(driver.Host.RunUntil(() => driver.Host.Runtime.FindObject("Opening Burst") is not null, 240));
        var big = driver.Host.Runtime.FindObject("Opening Burst")!.GetComponent<ParticleSystem>()!;
        driver.Host.Step();
        Assert.True(big.ParticleCount > smallCount * 2);
        driver.Wait(2f);
        Assert.Null(driver.Host.Runtime.FindObject("Opening Burst"));   // cleared away after its sparks died
    }

    // The first zone (the cheapest) against a room on sale after eight stored purchases: the dearer
    // purchase throws more sparks; the room opening celebrates with the level's banner, once.
    [Fact]
    public void A_dearer_purchase_bursts_bigger_and_a_room_opening_celebrates_once()
    {
        // Two garages run side by side, one buying its first zone and one a room, so their spark
        // counts can be compared at the end.
        var cheap = new Pitlane.Game.Tests.Garage.GarageDriver();
        cheap.Scene.Cash.Add(5000);
        var first = cheap.Scene.Zones[0];
        Assert.True(cheap.WalkTo(Pitlane.Game.Tests.Garage.GarageDriver.Floor(first.Entry.Pad)));
        var cheapEffects = cheap.Host.Runtime.FindObjectOfType<RewardEffects>()!;
        Assert.True(cheap.WaitUntil(() => cheapEffects.Bursts == 1, 5f));
        Assert.Equal(0, cheapEffects.Celebrations);
        Assert.Null(cheap.Host.Runtime.FindObject("Opening Banner"));

        var store = new MemoryPreferences();
        // Eight zones stored as paid put index 8, the ninth zone, on sale.
        Pitlane.Game.Tests.Garage.GarageDriver.PayZones(store, 8);
        var dear = new Pitlane.Game.Tests.Garage.GarageDriver(store);
        var room = dear.Scene.Zones[8];
        // Guards the index: if the level's zones are reordered, the test stops here instead of
        // measuring some other purchase.
        Assert.Equal("PAINT ROOM", room.Entry.Title);
        dear.Scene.Cash.Add(5000);
        var effects = dear.Host.Runtime.FindObjectOfType<RewardEffects>()!;
        Assert.True(dear.WalkTo(Pitlane.Game.Tests.Garage.GarageDriver.Floor(room.Entry.Pad), maxFrames: 2400));
        Assert.True(dear.WaitUntil(() => effects.Bursts == 1, 8f));
        // More than three times the sparks: if the cheap zone threw 20, the room would need at
        // least 61.
        Assert.True(effects.LastBurstSparks > cheapEffects.LastBurstSparks * 3, $"{effects.LastBurstSparks} vs {cheapEffects.LastBurstSparks}");
        Assert.Equal(1, effects.Celebrations);
        var banner = dear.Host.Runtime.FindObject("Opening Banner")!.GetComponent<WorldLabel>()!;
        Assert.Equal(dear.Level.Look.Rewards.Banner, banner.Text);
        // Shaped by the look's presets: the paint room's sparks between the cheapest and the full-price ones, the confetti as set.
        var presets = dear.Level.Look.Particles;
        var sparks = dear.Host.Runtime.FindObject("Opening Burst")!.GetComponent<ParticleSystem>()!;
        // The added 0.01 rules out a burst that merely copies the cheapest preset, while the
        // full-price value itself is allowed. The cone angle is held to the same rule.
        Assert.InRange(sparks.Lifetime, presets.Purchase.Lifetime + 0.01f, presets.PurchaseFull.Lifetime);
        Assert.InRange(sparks.ConeAngle, presets.Purchase.ConeAngle + 0.01f, presets.PurchaseFull.ConeAngle);
        // The reported spark count is also the system's particle limit, so the burst has room for
        // all the sparks it claims.
        Assert.Equal(effects.LastBurstSparks, sparks.MaxParticles);
        var confetti = dear.Host.Runtime.FindObject("Opening Confetti")!.GetComponent<ParticleSystem>()!;
        Assert.Equal(presets.Confetti.Lifetime, confetti.Lifetime);
        Assert.Equal(dear.Level.Look.Rewards.Confetti, confetti.MaxParticles);
        Assert.Equal(Color.FromHex(dear.Level.Look.Rewards.ConfettiColor), confetti.StartColor);

        // One second beyond the level's own banner time, so the wait follows the setting if it
        // changes. The count must still be 1, which shows the celebration did not repeat.
        dear.Wait(dear.Level.Look.Rewards.BannerTime + 1f);
        Assert.Equal(1, effects.Celebrations);
        Assert.Null(dear.Host.Runtime.FindObject("Opening Banner"));
    }
}
