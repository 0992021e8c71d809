/*
 * Pins how the currency, buy zone, player and assistants records are saved: as one JSON text per
 * key in the runtime's preferences. Records() pairs a save action with the exact text it should
 * leave, and the theory runs the action before reading that text raw. The remaining tests go the
 * other way and load records from text saved earlier, from incomplete text and from an empty
 * store. The save objects are never handed a store, so they and the Store property meet through
 * the Runtime held by the test instance.
 */
using Pitlane.Engine;
using Tarvo.IdleGame.Model;

namespace Pitlane.Game.Tests.Saves;

public class StoredRecordTests
{
    private readonly Runtime _runtime = new();

    private IPreferences Store => _runtime.Preferences;

    /// <summary>
    /// The saves are delegates because this static data is built without a test instance, while
    /// saving needs the instance's runtime. The overpaid zone shows what is clamped: 100 - 30 - 80
    /// = -10, so the cost is stored as 0 but the percent as -10 / 100 = -0.1.
    /// </summary>
    public static TheoryData<string, Func<string>, string, string> Records() => new()
    {
        {
            "cash", () => { var c = new SoftCurrency(); c.Add(1250); c.Save(); return SoftCurrency.SaveKey; },
            "SoftCurrency", """{"_value":1250}"""
        },
        {
            "zone paid 30 of 100", () => { var z = new BuyZone(100, "zone-a"); z.ReduceCost(30, 100); z.Save(); return "zone-a"; },
            "zone-a", """{"_dynamicCost":{"_currentCost":70,"_currentPercent":0.7}}"""
        },
        {
            "zone overpaid", () => { var z = new BuyZone(100, "zone-b"); z.ReduceCost(30, 100); z.ReduceCost(80, 100); z.Save(); return "zone-b"; },
            "zone-b", """{"_dynamicCost":{"_currentCost":0,"_currentPercent":-0.1}}"""
        },
        {
            "player", () =>
            {
                var p = new PlayerSaves("player-1");
                // The six numbers all differ, so a value stored under another member's name would
                // change the text.
                p.SetSpeed(3.5f); p.SetCapacity(12); p.SetAreaMask(9); p.SetCurrentLevel(2);
                p.SetCapacityLevel(3); p.SetSpeedLevel(1); p.SetTutorialComplete(); p.Save();
                return "player-1";
            },
            "player-1",
            """{"_stats":{"_speed":3.5,"_capacity":12,"_areaMask":9,"_currentLevel":2,"_capacityLevel":3,"_speedLevel":1,"_isTutorialCompleted":true}}"""
        },
        {
            "new player", () => { new PlayerSaves("player-2").Save(); return "player-2"; },
            "player-2",
            """{"_stats":{"_speed":0,"_capacity":0,"_areaMask":0,"_currentLevel":0,"_capacityLevel":0,"_speedLevel":0,"_isTutorialCompleted":false}}"""
        },
        {
            "assistants", () =>
            {
                var a = new AssistantsSaves("hire-1");
                a.SetSpeed(2.25f); a.SetCapacity(4); a.SetCapacityLevel(1); a.SetSpeedLevel(2); a.SetCount(1); a.Save();
                return "hire-1";
            },
            "hire-1", """{"_stats":{"_speed":2.25,"_capacity":4,"_capacityLevel":1,"_speedLevel":2,"_count":1}}"""
        },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Each_record_is_stored_as_one_JSON_text_under_its_key(string _, Func<string> save, string key, string json)
    {
        // The save runs inside this assertion, so it has to come before the read below.
        Assert.Equal(key, save());
        // The whole text is compared, so member names, their order and number formatting are all
        // part of the saved format.
        Assert.Equal(json, Store.GetString(key));
    }

    [Fact]
    public void Records_read_back_what_they_stored()
    {
        var player = new PlayerSaves("p");
        player.SetSpeed(3.5f); player.SetCapacity(12); player.SetAreaMask(9); player.SetCurrentLevel(2);
        player.SetCapacityLevel(3); player.SetSpeedLevel(1); player.SetTutorialComplete();
        player.Save();
        var assistants = new AssistantsSaves("a");
        assistants.SetSpeed(2.25f); assistants.SetCapacity(4); assistants.SetCapacityLevel(1); assistants.SetSpeedLevel(2); assistants.SetCount(1);
        assistants.Save();

        // A second object under the same key starts without the values, so they can only come from
        // the store.
        var p = new PlayerSaves("p");
        p.Load();
        Assert.Equal((3.5f, 12, 9, 2, 3, 1, true), (p.Speed, p.StackCapacity, p.AreaMask, p.CurrentLevel, p.CapacityLevel, p.SpeedLevel, p.IsTutorialCompleted));
        var a = new AssistantsSaves("a");
        a.Load();
        Assert.Equal((2.25f, 4, 1, 2, 1), (a.Speed, a.StackCapacity, a.CapacityLevel, a.SpeedLevel, a.Count));
    }

    [Fact]
    public void Missing_members_read_as_zero_and_unknown_ones_are_ignored()
    {
        Store.SetString("p", """{"_stats":{"_capacity":7,"_hat":"red"},"_extra":1}""");
        var p = new PlayerSaves("p");
        // Set before loading, so the 0 expected below shows that Load overwrites a member the text
        // lacks.
        p.SetSpeed(9f);
        p.Load();
        Assert.Equal((0f, 7, 0, false), (p.Speed, p.StackCapacity, p.CurrentLevel, p.IsTutorialCompleted));

        // Here even the _stats object is absent, and the count of 3 must still fall back to 0.
        Store.SetString("a", "{}");
        var a = new AssistantsSaves("a");
        a.SetCount(3);
        a.Load();
        Assert.Equal(0, a.Count);
    }

    [Fact]
    public void An_empty_store_changes_nothing()
    {
        var cash = new SoftCurrency();
        cash.Load();
        var zone = new BuyZone(300, "fresh");
        var unlocks = 0;
        zone.Unlocked += _ => unlocks++;
        zone.Load();
        var player = new PlayerSaves("fresh-player");
        // With no record at all, Load leaves this 5 alone, unlike the "{}" record, which resets to
        // zero.
        player.SetCapacity(5);
        player.Load();

        Assert.Equal(0, cash.Value);
        Assert.Equal((300, 1f, 0), (zone.CurrentCost, zone.CurrentPercent, unlocks));
        Assert.Equal(5, player.StackCapacity);
        // Loading must not write a default record either.
        Assert.False(Store.HasKey(SoftCurrency.SaveKey));
    }
}
