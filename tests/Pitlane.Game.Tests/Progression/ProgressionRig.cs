/*
 * Builds a small playable garage in a headless host, for tests that press buttons, move the player
 * and read the results. The constructor seeds the store, registers the scene builder, loads the
 * scene and runs two frames, so a rig is ready once constructed. Inside the builder the order
 * matters: player, porters and panels come first, then the presenters that refer to them, then the
 * hire stand and zone, and the caller's extras last. Progress lives in the store, which a second
 * rig can share to act as a restart.
 */
using System.Numerics;
using Assets.Source.AI;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Tarvo.IdleGame;

namespace Pitlane.Game.Tests.Progression;

/// <summary>
/// The progression pieces of a garage on a 40 × 40 floor: the player (agent speed 3, stack 4) with its
/// cash and save presenter, the player's upgrade panel, porters with the assistants' presenter and
/// panel, a hire stand for the first porter and a hire zone for the others (one by default). A restart is a new rig on
/// the same store.
/// </summary>
internal sealed class ProgressionRig
{
    public const float PlayerSpeed = 3f;
    public const int PlayerCapacity = 4;
    public const float PorterSpeed = 2f;
    public const int PorterCapacity = 2;

    /// <summary>
    /// Levels come from the position in the list, so Ladder((3, 40), (5, 60)) gives level 1 with
    /// value 3 at 40 and level 2 with value 5 at 60.
    /// </summary>
    public static IReadOnlyList<Upgrade> Ladder(params (float Value, int Price)[] steps) =>
        steps.Select((s, i) => new Upgrade(i + 1, s.Value, s.Price)).ToArray();

    /// <summary>
    /// A ladder left null becomes an empty one. The pool size counts the porters for the hire zone,
    /// and porter 1 for the stand comes on top.
    /// </summary>
    public ProgressionRig(IPreferences? store = null, int startCash = 0,
        IReadOnlyList<Upgrade>? capacity = null, IReadOnlyList<Upgrade>? speed = null,
        IReadOnlyList<Upgrade>? porterCapacity = null, IReadOnlyList<Upgrade>? porterSpeed = null,
        int hirePrice = 50, int zonePrice = 30, Action? sceneExtras = null, int poolSize = 1)
    {
        SceneExtras = sceneExtras;
        Store = store ?? new MemoryPreferences();
        // Cash is seeded as a saved record before the scene loads, and just when none exists, so a
        // rig on a used store keeps the amount left there. A start of 49 is stored as
        // {"_value":49}.
        if (startCash > 0 && !Store.HasKey(Tarvo.IdleGame.Model.SoftCurrency.SaveKey))
            Store.SetString(Tarvo.IdleGame.Model.SoftCurrency.SaveKey, $$"""{"_value":{{startCash}}}""");
        Host = new HeadlessHost(preferences: Store);
        Analytics = RecordingAnalytics.Install();
        Host.Runtime.GetSystem<NavigationSystem>().Mesh.AddRegion(NavRegion.Rectangle(new Vector2(-20f), new Vector2(20f)));
        // Built as the garage scene, so that a reload (the progress reset) builds it afresh.
        Host.Runtime.RegisterScene(1, "garage", _ =>
        {
            var player = new GameObject("player");
            // Starts well away from the hire zone at (10, 10), so that stepping onto it is a real
            // entry.
            player.Transform.Position = new Vector3(-10f, 0f, -10f);
            player.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f));
            player.AddComponent<Rigidbody>(b => b.IsKinematic = true);
            PlayerAgent = player.AddComponent<NavMeshAgent>(a => a.Speed = PlayerSpeed);
            Cash = player.AddComponent<SoftCurrencyHolder>();
            PlayerStack = Bag(player, PlayerCapacity);

            // With the default pool size of 1 this makes two porters, the first for the stand and
            // the second for the zone.
            Porters = Enumerable.Range(1, 1 + poolSize).Select(i => Porter($"porter {i}")).ToArray();

            var canvas = new GameObject("canvas").AddComponent<Canvas>();
            PlayerMenu = Menu("player menu", canvas.Transform, PlayerStack, PlayerAgent, capacity, speed);
            // The panel can hold one stack and one agent, so porter 1 stands for the group; the
            // others get their values from the assistants' presenter.
            PorterMenu = Menu("porter menu", canvas.Transform, Porters[0].Bag, Porters[0].Agent, porterCapacity, porterSpeed);

            PlayerSaves = player.AddComponent<PlayerSavePresenter>(p =>
            {
                p._guid = "player-saves";
                p._stackPresenter = PlayerStack;
                p._agent = PlayerAgent;
                p._upgradeMenu = PlayerMenu.Menu;
                p._softCurrencyHolder = Cash;
            });
            // Menu and presenter refer to each other, so one side can be set only after both
            // exist. The same holds for the porter panel below.
            PlayerMenu.Menu._savePresenter = PlayerSaves;

            AssistantsSaves = new GameObject("assistants saves").AddComponent<AssistantsSavePresenter>(p =>
            {
                p._guid = "assistants-saves";
                p._softCurrencyHolder = Cash;
                // Lists the stand's porter as well as the pooled ones, so levels and stored hires
                // reach them all.
                p._assistants = Porters.Cast<Assistant>().ToList();
                p._upgradeMenu = PorterMenu.Menu;
            });
            PorterMenu.Menu._savePresenter = AssistantsSaves;

            var stand = new GameObject("hire stand");
            var zone = new GameObject("stand zone", stand.Transform);
            // A short scaling time lets the stand shrink and hide within the few frames a test
            // runs.
            new GameObject("stand model", zone.Transform).AddComponent<Model>(m => m._scaleDuration = 0.1f);
            HireButton = UIElements.CreateElement("hire button", canvas.Transform).GameObject.AddComponent<Button>();
            HireText = UIElements.CreateElement("hire price", canvas.Transform).GameObject.AddComponent<Text>();
            Stand = zone.AddComponent<AssistantPurchaseButton>(s =>
            {
                s._guid = "hire-stand-1";
                // The component sits on the zone object, so Stand.GameObject is the very object
                // that is hidden after the hire, not its parent.
                s._purchaseZone = zone;
                s._button = HireButton;
                s._text = HireText;
                s._softCurrencyHolder = Cash;
                s._assistant = Porters[0];
                s._countUpgrade = new CountUpgrade(1, 0f, hirePrice);
            });

            var pool = new GameObject("pool");
            // Porter 1 stays outside the pool, which keeps the zone from hiring the stand's
            // porter.
            foreach (var porter in Porters.Skip(1)) porter.Transform.SetParent(pool.Transform, true);
            var hireZone = new GameObject("hire zone");
            hireZone.Transform.Position = new Vector3(10f, 0f, 10f);
            hireZone.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f));
            var trigger = hireZone.AddComponent<SoftCurrencyHolderTrigger>();
            HireZone = hireZone.AddComponent<BuyAssistant>(b =>
            {
                b._guid = "hire-zone-1";
                b._price = zonePrice;
                b._poolAssistants = pool.Transform;
                b._trigger = trigger;
            });
            // Called last, so extras can look up the components built above.
            SceneExtras?.Invoke();
        });
        // The properties below are filled by the builder during this load; the two frames after it
        // let the new components run before a test looks at them.
        Host.Runtime.LoadSceneNow(1);
        Host.Run(2);
    }

    /// <summary>Builds more of the scene, on every load.</summary>
    public Action? SceneExtras { get; }

    public IPreferences Store { get; }
    public HeadlessHost Host { get; }
    public RecordingAnalytics Analytics { get; }
    /// <summary>
    /// The private setters are there for the scene builder: each load replaces these references, so
    /// objects kept from before a reload belong to the old scene.
    /// </summary>
    public NavMeshAgent PlayerAgent { get; private set; } = null!;
    public SoftCurrencyHolder Cash { get; private set; } = null!;
    public PlayerStackPresenter PlayerStack { get; private set; } = null!;
    public PlayerSavePresenter PlayerSaves { get; private set; } = null!;
    public AssistantsSavePresenter AssistantsSaves { get; private set; } = null!;
    public Panel PlayerMenu { get; private set; } = null!;
    public Panel PorterMenu { get; private set; } = null!;
    public Porter[] Porters { get; private set; } = null!;
    public AssistantPurchaseButton Stand { get; private set; } = null!;
    public Button HireButton { get; private set; } = null!;
    public Text HireText { get; private set; } = null!;
    public BuyAssistant HireZone { get; private set; } = null!;

    public GameObject Player => PlayerAgent.GameObject;

    public void Run(int frames) => Host.Run(frames);

    /// <summary>Walks the player onto the hire zone (a teleport; the trigger reports the entry).</summary>
    public void EnterHireZone()
    {
        // Counts as an entry only if the player was outside. To enter twice, move the player away
        // and run some frames in between.
        Player.Transform.Position = HireZone.Transform.Position;
        Host.Run(3);
    }

    internal sealed record Panel(UpgradeMenu Menu, Button Capacity, Button Speed, Text CapacityPrice, Text SpeedPrice, Image CapacityFill, Image SpeedFill);

    private static Panel Menu(string name, Transform canvas, StackPresenter stack, NavMeshAgent agent,
        IReadOnlyList<Upgrade>? capacity, IReadOnlyList<Upgrade>? speed)
    {
        var root = UIElements.CreateElement(name, canvas).GameObject;
        T Element<T>(string n) where T : Component, new() => UIElements.CreateElement(n, root.Transform).GameObject.AddComponent<T>();
        // The panel is first made without its menu because the menu's setup needs the controls.
        // The copy returned at the end holds the same controls plus the finished menu.
        var panel = new Panel(null!, Element<Button>("capacity"), Element<Button>("speed"), Element<Text>("capacity price"),
            Element<Text>("speed price"), Element<Image>("capacity fill"), Element<Image>("speed fill"));
        var menu = root.AddComponent<UpgradeMenu>(m =>
        {
            m._capacityButton = panel.Capacity;
            m._speedButton = panel.Speed;
            m._capacityPriceText = panel.CapacityPrice;
            m._speedPriceText = panel.SpeedPrice;
            m._fillCapacityImage = panel.CapacityFill;
            m._fillSpeedImage = panel.SpeedFill;
            m._stackPresenter = stack;
            m._agent = agent;
            // Each menu gets a list of its own, so a ladder shared by several tests is not tied to
            // one menu.
            m._capacityUpgrades = (capacity ?? []).ToList();
            m._speedUpgrades = (speed ?? []).ToList();
        });
        return panel with { Menu = menu };
    }

    /// <summary>A carried stack of any kind with a box view on the carrier.</summary>
    public static PlayerStackPresenter Bag(GameObject owner, int capacity)
    {
        var container = new GameObject(owner.Name + " bag", owner.Transform).Transform;
        var view = owner.AddComponent<BoxStackView>(v => v._container = container);
        return owner.AddComponent<PlayerStackPresenter>(p =>
        {
            p._view = view;
            p._capacity = capacity;
            // In -1 all bits are set, so the mask has the bit of each stackable type.
            p._stackableTypes = new StackableLayerMask(-1);
        });
    }

    private static Porter Porter(string name)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(0f, 0f, 5f);
        go.AddComponent<NavMeshAgent>(a => a.Speed = PorterSpeed);
        Bag(go, PorterCapacity);
        var porter = go.AddComponent<Porter>();
        // Switched off last, with its components in place, because hiring a porter shows as its
        // object becoming active.
        go.SetActive(false);
        return porter;
    }
}
