/*
 * Builds buy zones that switch on other zones, areas, rooms and shops, and checks what each unlock
 * sets off. A test writes stored cash and zone records first, builds the scene, lets it settle,
 * then walks the player onto a zone and runs long enough to pay. Zones stored as paid unlock while
 * the scene is built, without spending cash or sending analytics; zones paid for live do both. A
 * second BuyZoneScene on the same store plays the part of a restart.
 */
using Pitlane.Engine;
using Tarvo.IdleGame;

namespace Pitlane.Game.Tests.BuyZones;

public class BuyZoneChainTests
{
    private readonly BuyZoneScene _scene = new();
    /// <summary>
    /// Filled by the handlers BuildChain attaches, for whichever scene it builds, so a test that
    /// builds twice must clear it in between.
    /// </summary>
    private readonly List<(string Copy, bool OnLoad, string Guid)> _copies = new();

    /// <summary>
    /// Makes zones A, B, C and so on, each pointing at the next, with only the first switched on.
    /// The store key of each is "zone-" and its index.
    /// </summary>
    private NormalBuyZonePresenter[] BuildChain(BuyZoneScene scene, params int[] prices)
    {
        var zones = new NormalBuyZonePresenter[prices.Length];
        scene.Build(() =>
        {
            scene.AddPlayer();
            // Runs from last to first, because each zone needs its successor to exist already when
            // it is configured.
            for (var i = prices.Length - 1; i >= 0; i--)
            {
                var next = i + 1 < prices.Length ? zones[i + 1] : null;
                // The Unlocked handler is attached inside the Build callback, early enough to hear
                // the unlocks replayed from the store.
                zones[i] = scene.AddZone<NormalBuyZonePresenter>($"zone {(char)('A' + i)}", $"zone-{i}", prices[i], i,
                    active: i == 0, configure: z => z._nextZone = next);
                ((UnlockableReference)zones[i].UnlockableObject).Unlocked += (copy, onLoad, guid) => _copies.Add((copy.Name, onLoad, guid));
            }
        });
        return zones;
    }

    [Fact]
    public void Stored_purchases_replay_in_chain_order_at_start_up_without_analytics()
    {
        // Two zones are paid and the third has 120 of its 300 left. The first record has a percent
        // just below zero, and its cost of 0 must still make it count as paid.
        _scene.SetStoredZone("zone-0", 0, -0.02f);
        _scene.SetStoredZone("zone-1", 0, 0f);
        _scene.SetStoredZone("zone-2", 120, 0.4f);

        var zones = BuildChain(_scene, 100, 200, 300, 400);

        Assert.Equal(["zone A", "zone B"], _scene.Unlocks);
        // The flag is true because these copies come from loading, not from a purchase.
        Assert.Equal([("bay", true, "zone-0"), ("bay", true, "zone-1")], _copies);
        Assert.Empty(_scene.Analytics.Events);
        // The replay goes one zone past the last paid one: the third is on and waiting for
        // payment, the fourth stays off.
        Assert.Equal([true, true, true, false], zones.Select(z => z.GameObject.ActiveSelf));
        Assert.Equal([false, false, true], zones.Take(3).Select(z => z._view!.GameObject.ActiveSelf));
        Assert.Equal("120", BuyZoneScene.Label(zones[2]));
        Assert.NotNull(zones[0].Transform.GetChild(1).GetComponent<ShapeRenderer>()); // the copy under the zone
        // A bought zone no longer reacts to the player, while the one still for sale does.
        Assert.False(zones[0]._trigger!.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(zones[2]._trigger!.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void Buying_along_a_chain_switches_on_each_next_zone_and_reports_each_purchase_once()
    {
        _scene.SetStoredCash(1000);
        var zones = BuildChain(_scene, 100, 200);
        Assert.False(zones[1].GameObject.ActiveSelf);
        _scene.Settle();

        _scene.WalkOnto(zones[0]);
        // Enough for the whole purchase: paying starts 31 frames after the player enters, and 100
        // at 2 per frame takes 50 more, 81 of the 90 frames run.
        _scene.Run(1.5f);
        Assert.True(zones[1].GameObject.ActiveSelf);
        _scene.Run(1.2f); // the next zone grows in under the player's feet, then reports the player
        _scene.WalkOnto(zones[1]);
        _scene.Run(1.5f);

        Assert.Equal(["zone A", "zone B"], _scene.Unlocks);
        Assert.Equal(700, _scene.Cash.Value);
        Assert.Equal(["soft_spent type=Zone name=zone A bay amount=100", "soft_spent type=Zone name=zone B bay amount=200"], _scene.Analytics.Events);
        Assert.Equal([("bay", false, "zone-0"), ("bay", false, "zone-1")], _copies);
        // Unlocking with the player on the zone reports the player leaving, which saves the paid zone.
        Assert.Equal("""{"_dynamicCost":{"_currentCost":0,"_currentPercent":0}}""", _scene.Store.GetString("zone-0"));

        // Same store, new scene: what follows can only come from what was saved.
        var restarted = new BuyZoneScene(_scene.Store);
        _copies.Clear();
        BuildChain(restarted, 100, 200);
        Assert.Equal(["zone A", "zone B"], restarted.Unlocks);
        // Still 1000 - 100 - 200, so replaying the purchases does not charge for them again.
        Assert.Equal(700, restarted.Cash.Value);
        Assert.Empty(restarted.Analytics.Events);
        Assert.Equal([true, true], _copies.Select(c => c.OnLoad));
    }

    /// <summary>
    /// Reaches the same unlock in two ways, replayed from the store or paid for on the spot. The
    /// scene must end up the same in both; only cash and analytics differ.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_level_zone_opens_its_area_switches_itself_off_and_still_runs_the_rest_of_the_unlock(bool storedPaid)
    {
        if (storedPaid) _scene.SetStoredZone("level-2", 0, 0f);
        _scene.SetStoredCash(1000);
        LevelBuyZone level = null!;
        NormalBuyZonePresenter next = null!;
        GameObject area = null!, cover = null!, turnOff = null!;
        ShapeRenderer floor = null!;
        var levelUnlocks = new List<(int, int)>();
        _scene.Build(() =>
        {
            _scene.AddPlayer();
            // Made before the level zone, whose configuration points at it.
            next = _scene.AddZone<NormalBuyZonePresenter>("zone beyond", "zone-beyond", 50, 1, active: false);
            // The area starts off while the cover and the fence start on, so the unlock has to
            // flip all three.
            area = new GameObject("area 2");
            area.SetActive(false);
            cover = new GameObject("area 2 cover");
            turnOff = new GameObject("level 1 fence");
            floor = new GameObject("area 2 floor").AddComponent<ShapeRenderer>(r => r.MaterialSlot = "locked");
            var mapZone = new GameObject("Level 2").AddComponent<UnlockableMapZone>(m =>
            {
                m._mapRoot = area;
                m._objectForTurnOff = cover;
                m._levelNumber = 2;
            });
            level = _scene.AddZone<LevelBuyZone>("level zone", "level-2", 90, 0, unlockable: mapZone, configure: z =>
            {
                z._nextZone = next;
                z._maskId = 5;
                z._buyZoneLevelLocated = 1;
                z._meshRendererUnlockables = [floor];
                z._unlockedMaterial = "unlocked";
                z._objectToTurnOff = turnOff;
            });
            // Attached within Build, since a stored purchase raises the event before Build has
            // returned.
            level.LevelUnlocked += (mask, at) => levelUnlocks.Add((mask, at));
        });
        if (!storedPaid)
        {
            _scene.Settle();
            _scene.WalkOnto(level);
            _scene.Run(1.5f);
        }

        Assert.Equal(["level zone"], _scene.Unlocks);
        // The pair is the zone's _maskId and _buyZoneLevelLocated, raised exactly once.
        Assert.Equal([(5, 1)], levelUnlocks);
        Assert.False(level.GameObject.ActiveSelf);
        Assert.Equal((true, false, false), (area.ActiveSelf, cover.ActiveSelf, turnOff.ActiveSelf));
        Assert.Equal("unlocked", floor.MaterialSlot);
        // The next zone must come on even though the level zone has switched itself off.
        Assert.True(next.GameObject.ActiveSelf);
        if (storedPaid)
        {
            Assert.Empty(_scene.Analytics.Events);
            Assert.Equal(1000, _scene.Cash.Value);
        }
        else
        {
            // The order matters: the spending first, then the end of the old level, then the start
            // of the new one.
            Assert.Equal(3, _scene.Analytics.Events.Count);
            Assert.Equal("soft_spent type=Zone name=Level 2 amount=90", _scene.Analytics.Events[0]);
            Assert.Equal("level_complete level=1 time_spent=2", _scene.Analytics.Events[1]); // about 2.4 s since the zones woke
            Assert.Equal("level_start level=2", _scene.Analytics.Events[2]);
            Assert.Equal(910, _scene.Cash.Value); // the last step is spent after the unlock switched the zone off
        }
    }

    [Fact]
    public void A_map_zone_of_level_zero_reports_no_level_and_counts_the_zones_of_its_area()
    {
        _scene.SetStoredCash(1000);
        NormalBuyZonePresenter gate = null!, inside = null!;
        RoomBuyZone room = null!;
        UnlockableMapZone map = null!;
        _scene.Build(() =>
        {
            _scene.AddPlayer();
            var root = new GameObject("yard");
            root.SetActive(false);
            inside = _scene.AddZone<NormalBuyZonePresenter>("yard bay", "yard-bay", 30, 1);
            room = _scene.AddZone<RoomBuyZone>("yard room", "yard-room", 30, 2);
            // _levelNumber is left at 0, which keeps the level events from being sent.
            map = new GameObject("Yard").AddComponent<UnlockableMapZone>(m =>
            {
                m._mapRoot = root;
                m._buyZones = [inside];
                m._room = room;
            });
            gate = _scene.AddZone<NormalBuyZonePresenter>("yard gate", "yard-gate", 30, 0, unlockable: map);
        });
        _scene.Settle();
        // The gate comes first because it opens the area. At a price of 30, paying one per frame,
        // each purchase takes about a second of the 1.5 s run.
        foreach (var zone in new BuyZonePresenter[] { gate, inside, room })
        {
            _scene.WalkOnto(zone);
            _scene.Run(1.5f);
        }

        Assert.Equal(["yard gate", "yard bay", "yard room"], _scene.Unlocks);
        Assert.Equal(3, _scene.Analytics.Events.Count(e => e.StartsWith("soft_spent")));
        Assert.DoesNotContain(_scene.Analytics.Events, e => e.StartsWith("level_"));
        // The count covers only the zones listed in _buyZones, here one. The room is tracked by
        // its own flag and the gate is not counted.
        Assert.Equal((1, true), (map.UnlockedZoneCount, map.IsRoomUnlocked));
    }

    [Fact]
    public void A_shop_zone_remembers_its_purchase()
    {
        _scene.SetStoredZone("shop", 0, 0f);
        UnlockableShopZone shop = null!;
        GameObject root = null!;
        var announced = 0;
        _scene.Build(() =>
        {
            _scene.AddPlayer();
            root = new GameObject("tyre shop");
            root.SetActive(false);
            shop = new GameObject("Tyre shop").AddComponent<UnlockableShopZone>(s => s._shopAndFactoryRoot = root);
            shop.Unlocked += () => announced++;
            // Still false inside Build, as the stored purchase is replayed only after this
            // callback.
            Assert.False(shop.IsPurchased);
            _scene.AddZone<NormalBuyZonePresenter>("shop zone", "shop", 500, 0, unlockable: shop);
        });
        // Announced once, although the purchase came from the store.
        Assert.Equal((true, true, 1), (shop.IsPurchased, root.ActiveSelf, announced));
    }

    [Fact]
    public void Validating_shows_the_price_before_loading_and_never_hides_what_is_left_afterwards()
    {
        _scene.SetStoredZone("zone-0", 40, 0.4f);
        var zones = BuildChain(_scene, 100, 200);
        Assert.Equal("40", BuyZoneScene.Label(zones[0]));

        // Validation must find nothing wrong and must not write the full price of 100 over the 40
        // still to pay.
        Assert.Empty(_scene.Host.Runtime.ValidateScene());
        Assert.Equal("40", BuyZoneScene.Label(zones[0]));
        Assert.Equal("200", BuyZoneScene.Label(zones[1])); // not switched on, so not loaded yet
    }

    [Fact]
    public void A_zone_without_its_parts_is_reported_by_name_when_validated()
    {
        _scene.Build(() =>
        {
            _scene.AddPlayer();
            // Only _totalCost is set, yet a single error is expected, naming the missing _guid.
            new GameObject("bare zone").AddComponent<NormalBuyZonePresenter>(z => z._totalCost = 10);
        });
        var errors = _scene.Host.Runtime.ValidateScene().Select(e => e.Error.Message);
        Assert.Equal(["_guid"], errors);
    }

    [Fact]
    public void A_zone_whose_stored_record_is_unreadable_starts_at_full_price_and_can_still_be_bought()
    {
        _scene.SetStoredCash(1000);
        // Valid JSON with text where a number belongs, so reading the record fails.
        _scene.Store.SetString("zone-0", "{\"_dynamicCost\":{\"_currentCost\":\"zero\"}}");
        // Has to exist before the scene is built, because the error is logged while the zone
        // loads.
        using var log = new LogWatch();

        var zones = BuildChain(_scene, 100, 200);

        Assert.Single(log.Matching(LogLevel.Error, "\"zone-0\""));
        Assert.Equal("100", BuyZoneScene.Label(zones[0]));
        Assert.Empty(_scene.Unlocks);
        _scene.Settle();
        _scene.WalkOnto(zones[0]);
        _scene.Run(1.5f);
        Assert.Equal(["zone A"], _scene.Unlocks);
        // The purchase replaces the unreadable record with a proper paid one, so the next start
        // can load it.
        Assert.Equal("""{"_dynamicCost":{"_currentCost":0,"_currentPercent":0}}""", _scene.Store.GetString("zone-0"));
    }
}
