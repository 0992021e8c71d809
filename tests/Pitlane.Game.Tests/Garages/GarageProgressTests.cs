/*
 * Checks how paid zones decide which garages are open and which one is played, and that each
 * garage keeps separate saves. Levels come from GarageCatalogue, and progress is read from the
 * preferences of the current runtime, so Host has to run before PayAll or a GarageProgress call.
 * Tests that play a garage also register GarageScene and load it by its build index, which builds
 * the chosen garage. A restart is imitated by a second host over the same store.
 */
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Game.Content.Levels;
using Pitlane.Game.Garages;
using Pitlane.Game.Scenes.Garage;
using Tarvo.IdleGame.Model;

namespace Pitlane.Game.Tests.Garages;

public class GarageProgressTests
{
    private static LevelFile First => GarageCatalogue.Shipped[0];
    private static LevelFile Second => GarageCatalogue.Shipped[1];

    /// <summary>
    /// MakeCurrent ties the static progress calls, which are given no store, to this one.
    /// </summary>
    private static HeadlessHost Host(IPreferences store)
    {
        var host = new HeadlessHost(preferences: store);
        host.Runtime.MakeCurrent();
        return host;
    }

    /// <summary>
    /// Zones are paid in chain order. Without a count, Take gets int.MaxValue and so returns the
    /// whole list; a count of TotalZones minus one leaves just the last zone unpaid.
    /// </summary>
    private static void PayAll(LevelFile level, int? count = null)
    {
        Pitlane.Game.Garages.StoredPurchases.StorePaid(level.Chains.SelectMany(c => c.Zones).Take(count ?? int.MaxValue));
    }

    [Fact]
    public void Three_garages_ship_each_bigger_than_the_one_before_with_keys_of_their_own()
    {
        var shipped = GarageCatalogue.Shipped;
        Assert.Equal(3, shipped.Count);
        Assert.Equal("", shipped[0].SaveScope);
        for (var i = 1; i < shipped.Count; i++)
        {
            Assert.True(shipped[i].Bays.Count > shipped[i - 1].Bays.Count, $"{shipped[i].Name} has no more bays than {shipped[i - 1].Name}");
            Assert.True(shipped[i].Chains.Sum(c => c.Zones.Count) > shipped[i - 1].Chains.Sum(c => c.Zones.Count));
        }
        // No key of one garage is a key of another: each keeps its own progress.
        var keys = shipped.SelectMany(l => l.Chains.SelectMany(c => c.Zones).Select(z => z.Guid)
            .Concat(l.Assistants!.HireStands.Select(s => s.Guid)).Append(l.Assistants.PlayerSaves).Append(l.Assistants.AssistantSaves)
            .Append(GarageKeys.Of(l).Cash).Append(GarageKeys.Of(l).StartingCash).Append(GarageKeys.Of(l).AwayPending)).ToList();
        // A key shared by two garages, or used twice within one, makes the distinct count smaller
        // than the full count.
        Assert.Equal(keys.Count, keys.Distinct(StringComparer.Ordinal).Count());
        // Each later garage has a way to pay the earlier ones lack.
        Assert.Null(shipped[0].Customers.Vip);
        Assert.NotNull(shipped[1].Customers.Vip);
        Assert.Null(shipped[1].Customers.Rush);
        Assert.NotNull(shipped[2].Customers.Rush);
    }

    [Fact]
    public void Only_the_first_garage_is_open_until_it_is_finished_then_the_next_opens_and_play_goes_there()
    {
        var store = new MemoryPreferences();
        var host = Host(store);
        Assert.True(GarageProgress.IsOpen(0));
        Assert.False(GarageProgress.IsOpen(1));
        Assert.Equal(0, GarageProgress.Furthest());
        // Choosing a garage that is not open throws instead of storing the choice.
        Assert.Throws<ArgumentOutOfRangeException>(() => GarageProgress.Choose(1));

        // One zone short is the boundary case: the next garage stays closed until the very last
        // zone is paid.
        PayAll(First, GarageProgress.TotalZones(First) - 1);
        Assert.False(GarageProgress.IsOpen(1));
        PayAll(First);
        Assert.True(GarageProgress.IsFinished(First));
        Assert.True(GarageProgress.IsOpen(1));
        Assert.False(GarageProgress.IsOpen(2));
        Assert.Equal(1, GarageProgress.Furthest());
        // The first stays open to go back to; a garage chosen stays chosen while open.
        GarageProgress.Choose(0);
        Assert.Equal(0, GarageProgress.Chosen());
        // The key is written directly because Choose would refuse garage 2, which is still closed.
        // Chosen then falls back to garage 1, the furthest one open.
        store.SetInt(GarageProgress.ChosenKey, 2);
        Assert.Equal(1, GarageProgress.Chosen());
    }

    [Fact]
    public void Finishing_the_garage_shows_next_garage_and_pressing_it_builds_the_next_garage()
    {
        var store = new MemoryPreferences();
        var host = Host(store);
        GarageScene.Register(host.Runtime);
        // The zones are paid before the scene loads, so the garage starts with only its last zone
        // left to buy and that purchase can happen in play.
        PayAll(First, GarageProgress.TotalZones(First) - 1);
        host.Runtime.LoadSceneNow(GarageScene.BuildIndex);
        host.Run(3);
        var next = host.Runtime.FindObjectOfType<NextGarageButton>()!;
        Assert.False(next.Showing);
        Assert.Equal(1, next.NextIndex);

        // The last zone bought in play: the button comes up at once.
        var last = First.Chains.SelectMany(c => c.Zones).Last();
        // The last zone in chain order is the one PayAll left out, so its presenter is looked up
        // by that Guid.
        var zone = host.Runtime.FindObjectsOfType<Tarvo.IdleGame.BuyZonePresenter>(includeInactive: true).Single(z => z.GUID == last.Guid);
        // Twice the price makes sure cash is not what stops the purchase; warping the player onto
        // the pad then starts it without a walk.
        host.Runtime.FindObjectOfType<Tarvo.IdleGame.SoftCurrencyHolder>()!.Add(last.Price * 2);
        var pad = last.Pad;
        host.Runtime.FindObjectOfType<Tarvo.IdleGame.PlayerSavePresenter>()!.GetComponent<Pitlane.Engine.NavMeshAgent>()!.Warp(new System.Numerics.Vector3(pad[0], 0f, pad[1]));
        Assert.True(host.RunUntil(() => next.Showing, 60 * 5), "the last zone was not bought, or the button did not show");

        var button = host.Runtime.FindObjectsOfType<Button>(includeInactive: true).Single(b => b.GameObject.Name == "Next Garage");
        Assert.Equal(NextGarageButton.Caption, button.GetComponentInChildren<Text>()!.Value);
        button.Press();
        // The press only leads to the new scene over the following frames, so the garage is looked
        // up after they have run.
        host.Run(3);
        Assert.Equal(1, store.GetInt(GarageProgress.ChosenKey));
        var garage = host.Runtime.FindObjectOfType<GarageRoot>()!.Garage!;
        Assert.Equal(Second.Name, garage.Level.Name);
        // A new garage starts from its own starting heap: the first garage's cash stays there.
        Assert.Equal(0, garage.Cash.Value);
        // The first garage's cash record must still be in the store after the switch.
        Assert.True(store.GetString(SoftCurrency.SaveKey).Length > 0);
    }

    [Fact]
    public void Each_garage_keeps_its_own_cash_and_heap_across_a_restart_and_a_reset_clears_them_all()
    {
        var store = new MemoryPreferences();
        {
            var host = Host(store);
            PayAll(First);
            // This works only because the first garage was paid in full just above; Choose throws
            // for a closed one.
            GarageProgress.Choose(1);
            GarageScene.Register(host.Runtime);
            host.Runtime.LoadSceneNow(GarageScene.BuildIndex);
            host.Run(2);
            var garage = host.Runtime.FindObjectOfType<GarageRoot>()!.Garage!;
            Assert.Equal(Second.Name, garage.Level.Name);
            garage.Cash.Add(321);
            foreach (var piece in garage.StartingCash._heap.Take(4)) piece.OnCollected(garage.Player.Transform);
        }
        // The second garage's keys carry the prefix "harbour.", while the first garage's plain key
        // must stay unwritten.
        Assert.Equal(321, new SoftCurrencyOf(store, "harbour.SoftCurrency").Value);
        Assert.Equal(4, store.GetInt("harbour.StartDeactivatingMoneyKey"));
        Assert.False(store.HasKey(StartMoney.StartDeactivatingMoneyKey));

        {
            // Nothing is paid or chosen again here: the second garage opens from the stored choice
            // alone.
            var again = Host(store);
            GarageScene.Register(again.Runtime);
            again.Runtime.LoadSceneNow(GarageScene.BuildIndex);
            again.Run(2);
            var garage = again.Runtime.FindObjectOfType<GarageRoot>()!.Garage!;
            Assert.Equal(Second.Name, garage.Level.Name);
            Assert.Equal(321, garage.Cash.Value);
            // The four pieces collected before the restart stay away, and the rest of the heap is
            // active.
            Assert.Equal(garage.StartingCash._heap.Length - 4, garage.StartingCash._heap.Count(p => p.GameObject.ActiveSelf));

            // The store is cleared while the garage is still running, and progress must read as
            // empty at once, without a reload.
            store.DeleteAll();
            Assert.Equal(0, GarageProgress.Furthest());
            Assert.False(GarageProgress.IsOpen(1));
            Assert.Equal(0, GarageProgress.PaidZones(First));
        }
    }

    /// <summary>Reads a stored cash record without a scene.</summary>
    private sealed class SoftCurrencyOf
    {
        /// <summary>
        /// Takes the first run of digits in the record, so {"_value":321} gives 321. A missing key
        /// counts as 0, but a record without digits makes int.Parse throw.
        /// </summary>
        public SoftCurrencyOf(IPreferences store, string key) =>
            Value = store.HasKey(key) ? int.Parse(System.Text.RegularExpressions.Regex.Match(store.GetString(key), @"\d+").Value, System.Globalization.CultureInfo.InvariantCulture) : 0;

        public int Value { get; }
    }
}
