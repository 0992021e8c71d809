/*
 * Wires a truck's creator, mover, doors and transfer zone together in one host build, then
 * subscribes to their events so that tests can ask when each happened. Note stamps every entry
 * with the current frame, and FramesOf and First read that shared list back, while Run and
 * RunUntil pass straight to the zone scene. The subscriptions are made in the constructor, before
 * a test can run frames through the rig. Event names are plain strings repeated in the tests, so
 * both sides must change together.
 */
using System.Numerics;
using Assets.Source.Delivery;
using Pitlane.Engine;
using Pitlane.Game.Tests.Stacks;
using Pitlane.Game.Tests.Zones;
using Tarvo.IdleGame;

namespace Pitlane.Game.Tests.Delivery;

/// <summary>
/// A truck that starts at its load point 20 m behind the unload point at the origin, with its cargo,
/// doors and the transfer zone behind it, as the level builder assembles one. Every event of the
/// cycle is written down with its frame.
/// </summary>
internal sealed class TruckRig
{
    /// <summary>
    /// Serves both as an index into StackScene.Items and as a bit position in the cargo's mask,
    /// where 1 &lt;&lt; 1 is 2.
    /// </summary>
    public const int Part = 1;
    public static readonly Vector3 LoadPoint = new(0, 0, -20);
    /// <summary>
    /// Used as the trigger's position relative to the truck and as a world position for carriers.
    /// The two coincide only while the truck stands at the origin.
    /// </summary>
    public static readonly Vector3 BehindUnloadPoint = new(0, 0, 2);

    public readonly ZoneScene Zones = new();
    public readonly List<(int Frame, string What)> Events = new();

    /// <summary>
    /// With the default speed of 10 the 20 m drive takes 2 s, or 120 frames.
    /// </summary>
    public TruckRig(int creatingItemCount = 1, int capacity = 5, float speed = 10f, float doorTime = 0.5f, bool active = true)
    {
        Zones.Stacks.Host.Build(_ =>
        {
            Root = new GameObject("truck");
            Root.Transform.Position = LoadPoint;
            Cargo = Zones.Stacks.Box(capacity, 1 << Part, owner: Root, position: LoadPoint);
            var load = new GameObject("load point");
            load.Transform.Position = LoadPoint;
            var unload = new GameObject("unload point");
            // The doors, spawn point and trigger are children of the truck and travel with it; the
            // load and unload points are not, so they stay put as targets.
            LeftDoor = new GameObject("left door", Root.Transform).Transform;
            RightDoor = new GameObject("right door", Root.Transform).Transform;
            var spawn = new GameObject("spawn", Root.Transform).Transform;
            spawn.LocalPosition = new Vector3(0, 0, -3);

            UnloadTrigger = new GameObject("unload trigger", Root.Transform);
            UnloadTrigger.Transform.LocalPosition = BehindUnloadPoint;
            // Two metres a side around z = 2 covers z from 1 to 3 at the unload point, and -19 to
            // -17 while the truck is loading.
            UnloadTrigger.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f));
            var trigger = UnloadTrigger.AddComponent<StackPresenterTrigger>();
            TransferZone = UnloadTrigger.AddComponent<ObjectTransferZone>();
            TransferZone._trigger = trigger;
            TransferZone._selfStack = Cargo;
            // Sits on the trigger object itself, so its enable and disable callbacks follow that
            // object's switching.
            UnloadTrigger.AddComponent<ActiveNotes>().Rig = this;
            // Starts off, so the first "trigger on" marks the doors having opened. Tests take the
            // first "trigger off" as the closing, so this call must not leave a note.
            UnloadTrigger.SetActive(false);

            // The creator refers to the mover, the mover to the truck and the truck to the
            // creator, so all of them are added before the fields are filled.
            Creator = Root.AddComponent<DeliveryObjectCreator>();
            Mover = Root.AddComponent<DeliveryTruckMover>();
            Truck = Root.AddComponent<DeliveryTruck>();
            Doors = Root.AddComponent<TruckDoorsController>();
            Creator.StackPresenter = Cargo;
            Creator.Template = StackScene.Items[Part];
            Creator.CreatingItemCount = creatingItemCount;
            Creator._spawnPosition = spawn;
            Creator._objectTransferZone = TransferZone;
            Creator._timeBetweenSpawnItem = 1f;
            Creator._truckMover = Mover;
            Mover._awayPosition = load.Transform;
            Mover._unloadPosition = unload.Transform;
            Mover._speed = speed;
            Mover._truck = Truck;
            Truck._objectCreator = Creator;
            Doors._truckMover = Mover;
            Doors._unloadTrigger = UnloadTrigger;
            Doors._leftDoor = LeftDoor;
            Doors._rightDoor = RightDoor;
            Doors._openDoorYRotationValue = 90f;
            Doors._time = doorTime;
            // Comes last, so an inactive truck is still fully wired when something switches it on
            // later.
            Root.SetActive(active);
        });
        Truck.Loaded += () => Note("loaded");
        Truck.Unloaded += () => Note("unloaded");
        Mover.MoveToLoad += () => Note("move to load");
        Mover.LoadPointReached += () => Note("at load");
        Mover.UnloadPointReached += () => Note("at unload");
        // A part yields two notes: "stored" measures how fast the cargo fills, "landed" decides
        // when the truck may leave.
        Cargo.AddedToStorage += () => Note("stored");
        Cargo.Added += _ => Note("landed");
        Cargo.Removed += _ => Note("taken");
    }

    /// <summary>
    /// These properties are filled inside the build callback, hence the null! initial values.
    /// </summary>
    public GameObject Root { get; private set; } = null!;
    public StackPresenter Cargo { get; private set; } = null!;
    public Transform LeftDoor { get; private set; } = null!;
    public Transform RightDoor { get; private set; } = null!;
    public GameObject UnloadTrigger { get; private set; } = null!;
    public ObjectTransferZone TransferZone { get; private set; } = null!;
    public DeliveryObjectCreator Creator { get; private set; } = null!;
    public DeliveryTruckMover Mover { get; private set; } = null!;
    public DeliveryTruck Truck { get; private set; } = null!;
    public TruckDoorsController Doors { get; private set; } = null!;

    public void Note(string what) => Events.Add((Time.FrameCount, what));

    public void Run(int frames) => Zones.Run(frames);

    public bool RunUntil(Func<bool> condition, int maxFrames) => Zones.RunUntil(condition, maxFrames);

    /// <summary>
    /// Holds one entry per event, so a frame repeats when several parts are stored in it; callers
    /// use Distinct to count frames. No match gives an empty array.
    /// </summary>
    public int[] FramesOf(string what) => Events.Where(e => e.What == what).Select(e => e.Frame).ToArray();

    /// <summary>
    /// The lower bound is inclusive. It throws when nothing matches, so wait for the event before
    /// asking.
    /// </summary>
    public int First(string what, int fromFrame = 0) => Events.First(e => e.What == what && e.Frame >= fromFrame).Frame;

    /// <summary>
    /// Rounding to a tenth of a degree lets resting doors be compared exactly with 0, 90 or 270.
    /// </summary>
    public static float Yaw(Transform door) => MathF.Round(door.LocalRotation.EulerAngles().Y, 1);

    /// <summary>Notes the transfer zone's trigger object switching on and off.</summary>
    internal sealed class ActiveNotes : Behaviour
    {
        /// <summary>
        /// While this is null the callbacks note nothing, so an enable that came before the
        /// assignment would do no harm.
        /// </summary>
        public TruckRig? Rig;

        protected override void OnEnable() => Rig?.Note("trigger on");
        protected override void OnDisable() => Rig?.Note("trigger off");
    }
}
