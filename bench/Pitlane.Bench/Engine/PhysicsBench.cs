/*
 * Times a trigger-heavy scene in two ways: the physics world stepped alone, and the whole runtime
 * stepped with walking agents. Run calls Build first, since it fills the fields everything else
 * uses, then warms up both paths and calls Measure twice, printing only the second time.
 * PhysicsStepOnly and Frame both advance the shared clock, from which MoveMovers works out the
 * movers' positions. ReportCounter components tally trigger callbacks, and CountReports adds them
 * up so that Measure can show how much contact work the steps caused.
 */
using System.Diagnostics;
using System.Numerics;
using Pitlane.Engine;

namespace Pitlane.Bench;

/// <summary>
/// 500 trigger shapes (400 static zones, 100 kinematic movers) and 10 agents walking on a garage-sized
/// navigation mesh: time and bytes allocated per physics step, and per whole frame, after warm-up.
/// Targets: at most 40 µs per physics step, 0 bytes per steady-state frame.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    private const int StaticZones = 400;
    private const int Movers = 100;
    private const int Agents = 10;
    private const float FloorSize = 40f;

    /// <summary>
    /// Zero for the plain physics run; any other count also appears in the printed frame line.
    /// </summary>
    private readonly int _emptyBehaviours;

    public PhysicsBench() : this(0) { }

    /// <summary>The same scene with that many behaviours with an empty Update added (the whole-engine figure).</summary>
    internal PhysicsBench(int emptyBehaviours) => _emptyBehaviours = emptyBehaviours;

    public string Name => "physics";
    public string Description => "500 trigger shapes + 10 walking agents: µs and bytes per physics step and per frame";

    private sealed class EmptyUpdate : Behaviour
    {
        protected override void Update() { }
    }

    /// <summary>
    /// Enter, stay and exit each add one to a running total that is never reset, so a rate needs
    /// the difference between two readings.
    /// </summary>
    private sealed class ReportCounter : Behaviour
    {
        public int Reports;
        protected override void OnTriggerEnter(Collider other) => Reports++;
        protected override void OnTriggerStay(Collider other) => Reports++;
        protected override void OnTriggerExit(Collider other) => Reports++;
    }

    private Runtime _runtime = null!;
    private Transform[] _movers = null!;
    private Vector3[] _moverCenters = null!;
    private NavMeshAgent[] _agents = null!;
    private System.Random _random = null!;
    /// <summary>
    /// Simulated seconds, advanced by 0.02 in a physics-only step and by 1/60 in a frame. It
    /// carries on across warm-up and measuring, so the movers don't jump between phases.
    /// </summary>
    private float _time;

    public int Run(string[] args)
    {
        // A missing or unreadable argument gives 5,000. Zero or a negative number still runs,
        // because Measure raises each batch to at least one step.
        var steps = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 5000;
        Build();
        var world = _runtime.GetSystem<PhysicsWorld>();

        // Warm-up: JIT, tiered compilation, pair storage and path buffers at their steady sizes.
        for (var i = 0; i < 600; i++) Frame();
        for (var i = 0; i < 2000; i++) PhysicsStepOnly(world);

        // The measuring loops run once unreported, so their own first-time compilation isn't counted.
        Measure(world, Math.Max(1, steps / 10), report: false);
        Measure(world, steps, report: true);
        return 0;
    }

    private void Measure(PhysicsWorld world, int steps, bool report)
    {
        // Batches, so a busy machine shows as a spread instead of one inflated mean.
        const int batches = 20;
        // Whole-number division: 5,000 steps give 20 batches of 250, while 105 give 20 batches of
        // 5, so 100 are run. The averages below use the number really run.
        var perBatch = Math.Max(1, steps / batches);
        var stepTimes = new double[batches];
        // Counted outside the two byte readings, so the search for counters isn't charged to the
        // physics steps.
        var reportsBefore = CountReports();
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (var b = 0; b < batches; b++)
        {
            var t0 = Stopwatch.GetTimestamp();
            for (var i = 0; i < perBatch; i++) PhysicsStepOnly(world);
            stepTimes[b] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / perBatch;
        }
        var bytes1 = GC.GetAllocatedBytesForCurrentThread();
        var measuredSteps = batches * perBatch;
        var reportsPerStep = (CountReports() - reportsBefore) / (double)measuredSteps;

        // Half as many frames as steps, but at least 50 a batch: 250 steps give 125 frames, or
        // 2,500 in all.
        var framesPerBatch = Math.Max(50, perBatch / 2);
        var frameTimes = new double[batches];
        var fbytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (var b = 0; b < batches; b++)
        {
            var t0 = Stopwatch.GetTimestamp();
            for (var i = 0; i < framesPerBatch; i++) Frame();
            frameTimes[b] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / framesPerBatch;
        }
        var fbytes1 = GC.GetAllocatedBytesForCurrentThread();
        var frames = batches * framesPerBatch;
        // After sorting, index 0 is the best batch and the last the worst. Each entry is already a
        // batch mean, so a single slow step shows only as its share of that mean.
        Array.Sort(stepTimes);
        Array.Sort(frameTimes);

        // Leaves only after both loops have run, so the unreported pass exercises the same
        // measuring code as the reported one.
        if (!report) return;
        var walking = 0;
        foreach (var a in _agents) if (a.Velocity.LengthSquared() > 0f) walking++;
        Console.WriteLine($"shapes {world.ColliderCount}, tracked pairs {world.PairCount}, reports/step {reportsPerStep:F1}, agents walking {walking}/{Agents}");
        Console.WriteLine($"physics step (incl. moving 100 movers): median {stepTimes[batches / 2]:F2} µs, best {stepTimes[0]:F2} µs, worst {stepTimes[^1]:F2} µs; " +
                          $"{(bytes1 - bytes0) / (double)measuredSteps:F2} bytes/step over {measuredSteps} steps (target <= 40 µs, 0 B)");
        var extra = _emptyBehaviours > 0 ? $", {_emptyBehaviours} empty updates" : "";
        Console.WriteLine($"frame (1/60 s: physics steps, 10 agents{extra}, frame loop): median {frameTimes[batches / 2]:F2} µs, best {frameTimes[0]:F2} µs; " +
                          $"{(fbytes1 - fbytes0) / (double)frames:F2} bytes/frame over {frames} frames (target 0 B)");
    }

    private void Build()
    {
        _runtime = new Runtime();
        // The fixed seed repeats the layout and the sequence of destinations from run to run.
        // Adding, removing or reordering a draw shifts all later ones and makes figures hard to
        // compare with earlier runs.
        _random = new System.Random(7);
        var mesh = _runtime.GetSystem<NavigationSystem>().Mesh;
        mesh.AddRegion(NavRegion.Rectangle(Vector2.Zero, new Vector2(FloorSize, FloorSize)));
        mesh.AddRegion(NavRegion.Rectangle(new Vector2(30, 30), new Vector2(40, 40), area: 2));
        for (var i = 0; i < 6; i++)
        {
            var wall = new GameObject("wall");
            // Six obstacles at x 6, 12 and so on to 36, with z alternating between 8 and 24, so
            // paths have to bend around them.
            wall.Transform.Position = new Vector3(6 + i * 6, 0, 8 + (i % 2) * 16);
            wall.AddComponent<NavMeshObstacle>().Size = new Vector3(1, 2, 12);
        }

        for (var i = 0; i < StaticZones; i++)
        {
            var go = new GameObject("zone");
            go.Transform.Position = RandomPoint(0.5f);
            go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)_random.NextDouble() * MathF.PI);
            // The 400 zones split into 134 boxes, 133 spheres and 133 capsules.
            Collider c = (i % 3) switch
            {
                0 => go.AddComponent<BoxCollider>(),
                1 => go.AddComponent<SphereCollider>(),
                _ => go.AddComponent<CapsuleCollider>(),
            };
            c.IsTrigger = true;
            go.AddComponent<ReportCounter>();
        }

        _movers = new Transform[Movers];
        _moverCenters = new Vector3[Movers];
        for (var i = 0; i < Movers; i++)
        {
            var go = new GameObject("mover");
            // The height of 0.9 is half the capsule's 1.8. The centre is kept because each later
            // position is computed from it.
            _moverCenters[i] = RandomPoint(0.9f);
            go.Transform.Position = _moverCenters[i];
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.4f;
            capsule.Height = 1.8f;
            capsule.IsTrigger = true;
            go.AddComponent<Rigidbody>().IsKinematic = true;
            go.AddComponent<ReportCounter>();
            _movers[i] = go.Transform;
        }

        for (var i = 0; i < _emptyBehaviours; i++) new GameObject("behaviour").AddComponent<EmptyUpdate>();

        _agents = new NavMeshAgent[Agents];
        for (var i = 0; i < Agents; i++)
        {
            var go = new GameObject("agent");
            go.Transform.Position = RandomPoint(0f);
            var agent = go.AddComponent<NavMeshAgent>();
            agent.AreaMask = 1;
            agent.Speed = 3f;
            agent.SetDestination(RandomPoint(0f));
            _agents[i] = agent;
        }
    }

    /// <summary>
    /// Each coordinate runs from 1 to just under 39, one unit inside the floor's edges. X is drawn
    /// before z.
    /// </summary>
    private Vector3 RandomPoint(float y) =>
        new((float)_random.NextDouble() * (FloorSize - 2) + 1, y, (float)_random.NextDouble() * (FloorSize - 2) + 1);

    private void MoveMovers(float time)
    {
        for (var i = 0; i < _movers.Length; i++)
        {
            // Each mover circles its centre at radius 2, one radian ahead of the mover before it,
            // and takes about 7.9 simulated seconds per turn. Positions come from the centre and
            // the time, not from the last position, so rounding errors don't build up.
            var phase = time * 0.8f + i;
            _movers[i].Position = _moverCenters[i] + new Vector3(MathF.Cos(phase) * 2f, 0f, MathF.Sin(phase) * 2f);
        }
    }

    /// <summary>
    /// Steps the physics world directly, without the runtime's frame loop; moving the movers first
    /// gives each step changed positions to work on.
    /// </summary>
    private void PhysicsStepOnly(PhysicsWorld world)
    {
        _time += 0.02f;
        MoveMovers(_time);
        world.Step(0.02f);
    }

    private void Frame()
    {
        _time += 1f / 60f;
        MoveMovers(_time);
        for (var i = 0; i < _agents.Length; i++)
        {
            var a = _agents[i];
            // An agent that has arrived gets a new random destination before the step, so the
            // agents keep walking however long the run is.
            if (a.RemainingDistance <= 0.05f) a.SetDestination(RandomPoint(0f));
        }
        _runtime.Step(1f / 60f);
    }

    private long CountReports()
    {
        long total = 0;
        foreach (var c in _runtime.FindObjectsOfType<ReportCounter>()) total += c.Reports;
        return total;
    }
}
