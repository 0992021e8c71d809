/*
 * Runs the tutorial in a headless scene and checks which hint arrows are lit after each thing the
 * player does. A test builds a Rig, which creates the scene, wires the tutorial to it and steps
 * one frame; the test then acts on the rig's zones, stacks and cash directly instead of walking
 * the player around. Results are read mainly through Rig.Shown, which joins the names of the
 * active arrows, so one comparison checks both what is lit and what is not. Order matters in the
 * setup: a stored completion goes in before the scene is built, and owned zones are unlocked after
 * the build but before the first frame.
 */
using System.Numerics;
using Assets.Source.Customers;
using Assets.Source.Spots;
using Assets.Source.Tutorials;
using Pitlane.Engine;
using Pitlane.Game.Tests.Floor;
using Pitlane.Game.Tests.Progression;
using Tarvo.IdleGame;
using Tarvo.IdleGame.Examples;
using Tarvo.IdleGame.Model;

namespace Pitlane.Game.Tests.Tutorials;

public class TutorialTests
{
    /// <summary>
    /// Holds the objects the tutorial refers to. The fields set to null! are filled inside the
    /// Build callback, so they can be used only once that callback has run.
    /// </summary>
    private sealed class Rig
    {
        public readonly FloorScene Scene = new();
        public readonly Dictionary<string, Arrow> Arrows = new();
        public Tutorial Tutorial = null!;
        public UnlockableShopZone PartsShop = null!, SpotShop = null!;
        public PlayerStackPresenter Player = null!;
        public StackPresenter StorageIn = null!, StorageOut = null!;
        public RepairSpot Spot = null!;
        public CustomerSpawner Spawner = null!;
        public SoftCurrencyHolder Cash = null!;
        public PlayerSavePresenter Saves = null!;
        public CameraFollower Camera = null!;

        public Rig(IPreferences? store = null, bool partsOwned = false, bool spotOwned = false)
        {
            // Swapped in before the build, so that what the components read while they are created
            // already comes from the test's store.
            if (store is not null) Scene.Host.Runtime.Services.Replace<IPreferences>(store);
            Scene.Host.Build(_ =>
            {
                // Shown lists the arrows in the order they are added here, which is why the tests
                // expect "parts, spot shop" and not the reverse. They start inactive, so a lit
                // arrow is one that was switched on later.
                foreach (var name in new[] { "parts", "spot shop", "delivery", "storage in", "storage out", "bay", "money" })
                {
                    var arrow = new GameObject(name + " arrow").AddComponent<Arrow>();
                    arrow.GameObject.SetActive(false);
                    Arrows[name] = arrow;
                }
                PartsShop = Shop("parts shop");
                SpotShop = Shop("first bay shop");
                var player = new GameObject("player");
                var agent = player.AddComponent<NavMeshAgent>();
                Cash = player.AddComponent<SoftCurrencyHolder>();
                Player = ProgressionRig.Bag(player, 4);
                Saves = player.AddComponent<PlayerSavePresenter>(p =>
                {
                    // The first-run test opens the stored record again under this same id.
                    p._guid = "player-saves";
                    p._stackPresenter = Player;
                    p._agent = agent;
                    p._softCurrencyHolder = Cash;
                });
                StorageIn = Scene.Stacks.Box(5);
                StorageOut = Scene.Stacks.Box(5);
                var processor = Scene.Processor(FloorScene.Tyre);
                Spot = Scene.Bay<RepairSpot>(Vector3.Zero, new Vector3(0f, 0f, 20f));
                Spawner = Scene.Spawner(Spot, Scene.Invoker([FloorScene.Car(FloorScene.Tyre)], [processor]), new Vector3(0f, 0f, -5f));
                Camera = new GameObject("camera").AddComponent<CameraFollower>(c => c.Target = player.Transform);
                // Built last, because its fields take the zones, stacks, bay, cash and camera made
                // above.
                Tutorial = new GameObject("tutorial").AddComponent<Tutorial>(t =>
                {
                    t._partsBuyZoneArrow = Arrows["parts"];
                    t._FirstPartsUnoacker = PartsShop;
                    t._spotBuyZoneArrow = Arrows["spot shop"];
                    t._FirstSpot = SpotShop;
                    t._deliveryZoneArrow = Arrows["delivery"];
                    t._player = Player;
                    t._storageInZoneArrow = Arrows["storage in"];
                    t._storageInStackPresenter = StorageIn;
                    t._storageOutZoneArrow = Arrows["storage out"];
                    t._storageOutStackPresenter = StorageOut;
                    t._spotArrow = Arrows["bay"];
                    t._spot = Spot;
                    t._moneyArrow = Arrows["money"];
                    t._currencyHolder = Cash;
                    t._cameraFollower = Camera;
                    t._playerSavePresenter = Saves;
                });
            });
            // Owned zones replay their unlock on the first frame, as a stored purchase does.
            if (partsOwned) PartsShop.Unlock(PartsShop.GameObject, true, "parts");
            if (spotOwned) SpotShop.Unlock(SpotShop.GameObject, true, "spot");
            // The tutorial gets its first frame with the unlocks already made, so Shown can be
            // checked as soon as the constructor returns.
            Scene.Run(1);
        }

        /// <summary>
        /// Gives an empty string when no arrow is lit, which is how the tests check that the
        /// tutorial is silent.
        /// </summary>
        public string Shown => string.Join(", ", Arrows.Where(a => a.Value.GameObject.ActiveSelf).Select(a => a.Key));

        /// <summary>
        /// Makes a zone that is still locked: its root is a separate object that starts inactive.
        /// </summary>
        private static UnlockableShopZone Shop(string name)
        {
            var root = new GameObject(name + " root");
            root.SetActive(false);
            return new GameObject(name).AddComponent<UnlockableShopZone>(z => z._shopAndFactoryRoot = root);
        }
    }

    [Fact]
    public void A_first_run_walks_through_every_step_and_completes_the_players_record()
    {
        var rig = new Rig();
        Assert.Equal("parts, spot shop", rig.Shown);
        // The flag is false for a purchase made during play; the rig passes true when it replays
        // an owned one.
        rig.PartsShop.Unlock(rig.PartsShop.GameObject, false, "parts");
        Assert.Equal("spot shop", rig.Shown);
        rig.SpotShop.Unlock(rig.SpotShop.GameObject, false, "spot");
        Assert.Equal("delivery", rig.Shown);

        rig.Player.AddToStack(rig.Scene.Stacks.Item(FloorScene.Tyre));
        rig.Scene.Run(30);
        Assert.Equal("storage in", rig.Shown);
        // RemoveAt runs first and hands over the tyre, so the player's stack is empty before the
        // storage receives it.
        rig.StorageIn.AddToStack(rig.Player.RemoveAt(0));
        rig.Scene.Run(30);
        Assert.Equal("storage out", rig.Shown);
        rig.StorageOut.AddToStack(rig.Scene.Stacks.Item(FloorScene.Tyre));
        rig.Scene.Run(30);
        rig.Player.AddToStack(rig.StorageOut.RemoveAt(0));
        // No frame runs between the pick-up and this check, so the bay arrow must be lit without
        // waiting for another update.
        Assert.Equal("bay", rig.Shown);

        // The customer has to arrive and order first; only then is Spot.Customer used without a
        // null check.
        Assert.True(rig.Scene.RunUntil(() => rig.Spot.HasOrder, 600));
        rig.Spot.Customer!.StackPresenter.AddToStack(rig.Player.RemoveAt(0));
        Assert.True(rig.Scene.RunUntil(() => rig.Shown == "money", 60));
        Assert.Equal(Tutorial.Step.Collect, rig.Tutorial.Current);
        rig.Scene.Run(30);
        Assert.Same(rig.Arrows["money"].Transform, rig.Camera.Target); // the camera looks at the cash
        // The camera's look at the cash is temporary: 30 frames in it is on the money arrow, and
        // by 150 frames it must be back on the player.
        rig.Scene.Run(120);
        Assert.Same(rig.Player.Transform, rig.Camera.Target);
        Assert.False(rig.Saves.IsTutorialCompleted);

        rig.Cash.Add(5); // any change of the cash completes it
        Assert.Equal("", rig.Shown);
        Assert.Equal(1, rig.Scene.Host.Runtime.Preferences.GetInt(Tutorial.TutorialCompleteKey));
        Assert.True(rig.Saves.IsTutorialCompleted);
        // A fresh object loads the record by id, which shows the completion was stored and not
        // just held by the presenter.
        var stored = new PlayerSaves("player-saves");
        stored.Load();
        Assert.True(stored.IsTutorialCompleted);
        Assert.Empty(rig.Scene.Stacks.Errors);
    }

    /// <summary>
    /// An owned bay skips the spot shop step, while the parts arrow depends only on the parts shop:
    /// it stays lit in the first rig and is out in the second, where both are owned.
    /// </summary>
    [Fact]
    public void A_second_run_with_the_bay_owned_starts_at_the_delivery()
    {
        var rig = new Rig(spotOwned: true);
        Assert.Equal("parts, delivery", rig.Shown);
        Assert.Equal(Tutorial.Step.Delivery, rig.Tutorial.Current);

        var done = new Rig(partsOwned: true, spotOwned: true);
        Assert.Equal("delivery", done.Shown);
    }

    /// <summary>
    /// The presence of the key counts, not its value: a stored 0 silences the tutorial just as a
    /// stored 1 does.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void A_stored_completion_shows_nothing_whatever_its_value(int value)
    {
        var store = new MemoryPreferences();
        store.SetInt(Tutorial.TutorialCompleteKey, value);
        var rig = new Rig(store);
        Assert.Equal("", rig.Shown);
        // In a first run this unlock lights the delivery arrow; after a stored completion it must
        // change nothing.
        rig.SpotShop.Unlock(rig.SpotShop.GameObject, false, "spot");
        Assert.Equal("", rig.Shown);
        Assert.Equal(Tutorial.Step.Complete, rig.Tutorial.Current);
    }
}
