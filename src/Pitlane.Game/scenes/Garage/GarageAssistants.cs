using System.Numerics;
using Assets.Source.AI;
using Assets.Source.AI.StatesMachine;
using Assets.Source.Spots;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Game.Content.Levels;
using Tarvo.IdleGame;
using static Pitlane.Game.Scenes.Garage.LevelValues;

namespace Pitlane.Game.Scenes.Garage;

// Help and progression: the player's and the assistants' records, the upgrade panel shown on its pad
// (the player's and the assistants' ladders), the mechanics waiting to be hired and their stands,
// each with its own small hire card.
internal sealed partial class GarageBuilder : IPorterScene
{
    private Color UpgradeAccent => Colour(Look.Accents.Upgrade);
    private Color HelperAccent => Colour(Look.Accents.Helper);

    private void BuildAssistants(PlayerStackPresenter stack, NavMeshAgent agent, SoftCurrencyHolder cash)
    {
        if (level.Assistants is not { } a) return;
        var root = new GameObject("Assistants");

        var mechanics = new Dictionary<string, Mechanic>(StringComparer.Ordinal);
        var settings = new MechanicCycleSettings(a.ProcessorRange, a.ConsumerRange, a.DefaultPositionRange);
        foreach (var entry in a.Mechanics) mechanics[entry.Id] = BuildMechanic(entry, root.Transform, settings, a.SearchTime);
        var porters = new Dictionary<string, Porter>(StringComparer.Ordinal);
        foreach (var entry in a.Porters ?? []) porters[entry.Id] = BuildPorter(entry, root.Transform);

        var canvas = CanvasFit.ScreenCanvas(new GameObject("Upgrade Canvas"), Flat(level.Ui.ReferenceResolution));
        var screen = UIElements.CreateElement("Upgrade Area", canvas.Transform).StretchToParent();
        const int rows = 4;
        var board = UpgradePanelKit.Board(screen.Transform, "UPGRADES", new Vector2(1000f, 130f + rows * UpgradePanelKit.RowHeight), new Vector2(0f, 420f), Colour(Look.Panel));
        var capacity = UpgradePanelKit.Ladder(board.Transform, "CAPACITY", 130f, UpgradeAccent);
        var speed = UpgradePanelKit.Ladder(board.Transform, "SPEED", 130f + UpgradePanelKit.RowHeight, UpgradeAccent);
        var helperBag = UpgradePanelKit.Ladder(board.Transform, "HELPER BAG", 130f + 2 * UpgradePanelKit.RowHeight, HelperAccent);
        var helperSpeed = UpgradePanelKit.Ladder(board.Transform, "HELPER SPEED", 130f + 3 * UpgradePanelKit.RowHeight, HelperAccent);

        var playerMenu = Menu(board.GameObject, capacity, speed, stack, agent, a.CapacityLadder, a.SpeedLadder);
        var playerSaves = stack.GameObject.AddComponent<PlayerSavePresenter>(p =>
        {
            p._guid = a.PlayerSaves;
            p._stackPresenter = stack;
            p._agent = agent;
            p._upgradeMenu = playerMenu;
            p._softCurrencyHolder = cash;
        });
        playerMenu._savePresenter = playerSaves;

        // The assistants' ladders read the first mechanic's walk and bag; their presenter sets all alike.
        var first = mechanics.Values.FirstOrDefault();
        var helpersHolder = new GameObject("Assistant Ladders", board.Transform);
        if (first is not null)
        {
            var helperMenu = Menu(helpersHolder, helperBag, helperSpeed, first.Bag, first.Agent, a.AssistantCapacityLadder, a.AssistantSpeedLadder);
            var helperSaves = root.AddComponent<AssistantsSavePresenter>(p =>
            {
                p._guid = a.AssistantSaves;
                p._softCurrencyHolder = cash;
                p._assistants = mechanics.Values.Cast<Assistant>().Concat(porters.Values).ToList();
                p._upgradeMenu = helperMenu;
            });
            helperMenu._savePresenter = helperSaves;
        }

        // A hire stand opens its own small card: who, what it does, the price and HIRE.
        foreach (var entry in a.HireStands)
        {
            var card = UpgradePanelKit.Board(screen.Transform, entry.Title, new Vector2(760f, 130f + 90f + UpgradePanelKit.RowHeight + 30f), new Vector2(0f, 420f), Colour(Look.Panel));
            UpgradePanelKit.Line(card.Transform, entry.About, 120f, 700f, 80f, 40f);
            var (button, price) = UpgradePanelKit.Hire(card.Transform, "HIRE", 130f + 90f, HelperAccent, width: 700f);
            Assistant hired = string.IsNullOrEmpty(entry.Porter) ? mechanics[entry.Mechanic] : porters[entry.Porter];
            var overalls = string.IsNullOrEmpty(entry.Porter)
                ? a.Mechanics.First(m => m.Id == entry.Mechanic).Color
                : a.Porters!.First(p => p.Id == entry.Porter).Color;
            BuildHireStand(entry, hired, Colour(overalls), button, price, card.GameObject, cash, root.Transform);
        }

        foreach (var entry in a.HireZones ?? [])
            BuildHireZone(entry, entry.Pool.Select(id => mechanics.TryGetValue(id, out var m) ? (Assistant)m : porters[id]).ToList(), root.Transform);

        // The panel shows while the player stands on its pad.
        var pad = new GameObject("Upgrade Pad", root.Transform);
        pad.Transform.Position = Floor(a.UpgradePad);
        SceneKit.FloorMark("Upgrade Pad Mark", pad.Transform, V3(Tuning.BuyZoneSize), UpgradeAccent, Marks);
        SceneKit.Nameplate("UPGRADES", pad.Transform, new Vector3(0f, Look.Details.PlateRise, -V3(Tuning.BuyZoneSize).Z / 2f - Look.Details.PlateGap), SceneKit.PlateWidth("UPGRADES", Look.Details.PlateWidth), Colour(Look.Plate), level.Camera.Pitch);
        var trigger = SceneKit.TriggerVolume<Trigger>(pad, V3(Tuning.BuyZoneSize));
        pad.AddComponent<RoomsMenu>(m =>
        {
            m._upgradesPanel = board.GameObject;
            m._upgradesTriggers = [trigger];
        });
        board.GameObject.SetActive(false);
    }

    /// <summary>
    /// Binds two panel rows to one stack and one agent, and turns the level's ladder steps into
    /// upgrades in the level's order. The save presenter does not exist yet at this point, so each
    /// caller must set _savePresenter afterwards.
    /// </summary>
    private static UpgradeMenu Menu(GameObject owner, UpgradePanelKit.Row capacity, UpgradePanelKit.Row speed, StackPresenter stack, NavMeshAgent agent,
        List<LadderStepEntry> capacityLadder, List<LadderStepEntry> speedLadder) =>
        owner.AddComponent<UpgradeMenu>(m =>
        {
            m._capacityButton = capacity.Button;
            m._fillCapacityImage = capacity.Fill;
            m._capacityPriceText = capacity.Price;
            m._speedButton = speed.Button;
            m._fillSpeedImage = speed.Fill;
            m._speedPriceText = speed.Price;
            m._stackPresenter = stack;
            m._agent = agent;
            // The cast is needed because a list of CapacityUpgrade cannot stand in for a list of
            // Upgrade.
            m._capacityUpgrades = capacityLadder.Select(s => (Upgrade)new CapacityUpgrade(s.Level, s.Value, s.Price)).ToList();
            m._speedUpgrades = speedLadder.Select(s => (Upgrade)new SpeedUpgrade(s.Level, s.Value, s.Price)).ToList();
        });

    private Mechanic BuildMechanic(MechanicEntry entry, Transform parent, MechanicCycleSettings settings, float searchTime)
    {
        var go = Walker("Mechanic " + entry.Id, entry.Start, entry.Capacity, entry.Speed, entry.Color, parent, out var view);
        // Filtering _bays keeps the order in which the bays were built, not the order of the
        // mechanic's own list, and an id that matches no bay is simply dropped.
        var bays = _bays.Where(b => entry.Bays.Contains(b.Entry.Id)).ToList();
        // The union of what those bays order: bays ordering a, b and b, c give the three kinds a,
        // b, c. It decides which processors the mechanic fetches from.
        var kinds = bays.SelectMany(b => b.Entry.Orders).ToHashSet(StringComparer.Ordinal);
        var mechanic = go.AddComponent<Mechanic>(m =>
        {
            m._spots = bays.Select(b => b.Spot).ToList();
            // Takes the stack on each matching station's output pad. The stack must be set by now:
            // the ! only quiets the compiler and does not check.
            m._processors = _stations.Where(s => kinds.Contains(s.Entry.PartKind)).Select(s => s.Output.SelfStack!).ToList();
            m._delay = entry.Delay;
            m._zOffset = entry.StepAside;
        });
        // A search timer of its own: mechanics sharing one would reset each other's searches.
        var search = new GameObject("Search", go.Transform).AddComponent<SearchTimer>(t =>
        {
            t._duration = searchTime;
            t.Enabled = false;
        });
        MechanicCycle.Add(go, search, settings);
        // Waits, switched off, until a stand hires it.
        go.SetActive(false);
        return mechanic;
    }

    /// <summary>A porter and the machine its level entry writes out; off until a stand hires it.</summary>
    private Porter BuildPorter(PorterEntry entry, Transform parent)
    {
        var go = Walker("Porter " + entry.Id, entry.Start, entry.Capacity, entry.Speed, entry.Color, parent, out _);
        var porter = go.AddComponent<Porter>();
        // Passing the builder itself lets the machine turn the names in its level entry into
        // points, stacks and spots through the IPorterScene methods below.
        PorterMachineBuilder.Build(porter, entry.Machine, this);
        go.SetActive(false);
        return porter;
    }

    // The names a porter machine uses (see LevelPorterNames): a truck's dock, a processor's pads, a bay.
    Transform? IPorterScene.Point(string name) => PorterZone(name)?.Transform;

    /// <summary>
    /// Docks and output pads are transfer zones and input pads are consumer zones, so the switch
    /// covers each zone PorterZone can return. Another name gives null.
    /// </summary>
    StackPresenter? IPorterScene.Stack(string name) => PorterZone(name) switch
    {
        ObjectTransferZone transfer => transfer.SelfStack,
        ObjectConsumerZone consumer => consumer.SelfStack,
        _ => null,
    };

    /// <summary>
    /// Bays are looked up here and not in PorterZone, which searches just docks and pads.
    /// </summary>
    Spot? IPorterScene.Spot(string name) => _bays.FirstOrDefault(b => b.Entry.Id == name)?.Spot;

    /// <summary>
    /// A dock answers to its bare id, a processor's pads to the station id plus a suffix. Docks are
    /// tried first, so a dock id equal to a pad name would win. An unknown name gives null, which
    /// the callers pass on.
    /// </summary>
    private StackInteractableZone? PorterZone(string name)
    {
        if (_docks.FirstOrDefault(d => d.Entry.Id == name) is { } dock) return dock.Zone;
        foreach (var station in _stations)
        {
            if (name == station.Entry.Id + LevelPorterNames.InputSuffix) return station.Input;
            if (name == station.Entry.Id + LevelPorterNames.OutputSuffix) return station.Output;
        }
        return null;
    }

    /// <summary>A walking figure with a bag, as the player's: the body every assistant shares.</summary>
    private GameObject Walker(string name, float[] start, int capacity, float speed, string color, Transform parent, out BoxStackView view)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = Floor(start);
        go.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = level.Player.Radius;
            c.Height = 1.8f;
            c.Center = new Vector3(0f, 0.9f, 0f);
        });
        go.AddComponent<Rigidbody>(b =>
        {
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        var pile = new GameObject("Carried Pile", go.Transform);
        pile.Transform.LocalPosition = V3(level.Player.CarryOffset);
        var bagView = view = go.AddComponent<BoxStackView>(v =>
        {
            v._container = pile.Transform;
            v._distanceBetweenObjects = new Vector3(0f, level.Player.CarrySpacing, 0f);
        });
        go.AddComponent<PlayerStackPresenter>(s =>
        {
            s._view = bagView;
            s._capacity = capacity;
            s._stackableTypes = new StackableLayerMask(-1);
        });
        go.AddComponent<NavMeshAgent>(n =>
        {
            n.Speed = speed;
            n.Acceleration = level.Player.Acceleration;
            n.AngularSpeed = level.Player.AngularSpeed;
            n.Radius = level.Player.Radius;
        });
        var animator = go.AddComponent<Animator>();
        go.AddComponent<AssistantAnimator>(a =>
        {
            a._animator = animator;
            a._stackView = bagView;
        });
        go.AddComponent<CharacterFigure>(f =>
        {
            FigureDress.Apply(f, level.Look.Figure, Colour(color));
            f.SpeedScale = 1f; // the assistant's animator is fed its agent's speed in metres per second
        });
        return go;
    }

    /// <summary>
    /// A hire zone on the floor: its pool is a node holding the assistants it sells, in order; walking in
    /// with the cash hires as many as it covers (the zone keeps the count, so they work again after a restart).
    /// </summary>
    private void BuildHireZone(HireZoneEntry entry, IReadOnlyList<Assistant> pool, Transform parent)
    {
        var zone = new GameObject("Hire Zone " + entry.Guid, parent);
        zone.Transform.Position = Floor(entry.Pad);
        var size = V3(Tuning.BuyZoneSize);
        SceneKit.ScalingFloorMark("Hire Zone Mark", zone.Transform, size, HelperAccent, Marks);
        SceneKit.Nameplate("HIRE " + entry.Title, zone.Transform, new Vector3(0f, Look.Details.PlateRise, -size.Z / 2f - Look.Details.PlateGap), SceneKit.PlateWidth("HIRE " + entry.Title, Look.Details.HirePlateWidth), Colour(Look.Plate), level.Camera.Pitch);
        var sign = SceneKit.WorldPanel("Hire Zone Price", zone.Transform, new Vector3(0f, 1.6f, 0f), new Vector2(200f, 70f), level.Camera.Pitch);
        var price = UIElements.CreateElement("Price", sign.Transform).StretchToParent().GameObject.AddComponent<Text>(t =>
        {
            t.FontSize = 44f;
            t.Bold = true;
            t.Color = HelperAccent;
        });
        var holder = new GameObject("Hire Zone Pool", zone.Transform);
        foreach (var assistant in pool) assistant.Transform.SetParent(holder.Transform, true);
        var trigger = SceneKit.TriggerVolume<SoftCurrencyHolderTrigger>(zone, size);
        zone.AddComponent<BuyAssistant>(b =>
        {
            b._guid = entry.Guid;
            b._price = entry.Price;
            b._poolAssistants = holder.Transform;
            b._text = price;
            b._trigger = trigger;
        });
    }

    /// <summary>
    /// A stand: a pad with the worker waiting on it and a sign with its price, facing the camera; standing
    /// on it shows its hire card. Once hired, the waiting worker and the sign shrink away and the worker
    /// itself goes to work from there.
    /// </summary>
    private static bool HiredBefore(string guid)
    {
        var record = new Tarvo.IdleGame.Model.AssistantsSaves(guid);
        record.Load();
        return record.Count > 0;
    }

    private void BuildHireStand(HireStandEntry entry, Assistant assistant, Color overalls, Button button, Text price, GameObject card, SoftCurrencyHolder cash, Transform parent)
    {
        // A stand that comes with something bought stands under it: switched on with it. One whose hire
        // is stored already (a save from before the stand waited for it) stands free, so it puts its
        // assistant back to work.
        if (!string.IsNullOrEmpty(entry.OpensWith) && !HiredBefore(entry.Guid)) parent = _targets[entry.OpensWith].Transform;
        var stand = new GameObject("Hire Stand " + entry.Guid, parent);
        stand.Transform.Position = Floor(entry.Pad);
        var look = new GameObject("Hire Stand Look", stand.Transform);
        var size = V3(Tuning.BuyZoneSize);
        SceneKit.FloorMark("Hire Stand Mark", look.Transform, size, HelperAccent, Marks);
        // The model on the stand that shrinks away once the hire is made: the worker, waiting, and its price.
        var model = new GameObject("Hire Stand Model", look.Transform);
        var figure = new GameObject("Waiting Worker", model.Transform);
        figure.Transform.LocalRotation = VectorMath.Euler(0f, 180f, 0f); // facing the camera
        // Dressed as the worker it hires, in its kind's overalls, standing idle (its animator never walks).
        figure.AddComponent<Animator>();
        figure.AddComponent<CharacterFigure>(f => FigureDress.Apply(f, level.Look.Figure, overalls));
        HireSign(entry, model.Transform, size);
        model.AddComponent<Model>(m => m._scaleDuration = 0.4f);
        look.AddComponent<AssistantPurchaseButton>(s =>
        {
            s._guid = entry.Guid;
            s._purchaseZone = look;
            s._button = button;
            s._text = price;
            s._softCurrencyHolder = cash;
            s._assistant = assistant;
            s._countUpgrade = new CountUpgrade(1, 0f, entry.Price);
        });
        // On the look: the pad opens the stand's card; once the hire is made the look goes, and with it
        // the trigger and the card.
        SceneKit.TriggerVolume<SuitcaseTrigger>(look, size)._suitcasePanel = card;
        card.SetActive(false);
    }

    /// <summary>The stand's sign over the waiting worker: who, and the price with a coin.</summary>
    private void HireSign(HireStandEntry entry, Transform parent, Vector3 padSize)
    {
        var panel = SceneKit.WorldPanel("Hire Sign", parent, new Vector3(0f, Look.Details.HireSignHeight, 0f), new Vector2(280f, 130f), level.Camera.Pitch);
        UIElements.CreateElement("Background", panel.Transform).StretchToParent().GameObject.AddComponent<Image>(i =>
        {
            i.Icon = "Rounded";
            i.Color = Colour(Look.Panel);
            i.RaycastTarget = false;
        });
        UIElements.CreateElement("Who", panel.Transform).Place(new Vector2(0.5f, 1f), new Vector2(268f, 50f), new Vector2(0f, -6f)).GameObject.AddComponent<Text>(t =>
        {
            t.Value = entry.Title;
            t.FontSize = 40f;
            t.Bold = true;
            t.BestFit = true;
        });
        var row = UIElements.CreateElement("Price Row", panel.Transform).Place(new Vector2(0.5f, 0f), new Vector2(190f, 68f), new Vector2(0f, 6f));
        var text = SceneKit.CoinAmount("Price", row.Transform, coinSize: 48f, coinLeft: 6f, textLeft: 64f, fontSize: 54f, Colour(Look.Coin));
        text.Value = entry.Price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        NearSign(NearSignsEntry.HireStand, panel, parent);
    }
}
