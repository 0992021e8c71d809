using System.Diagnostics;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Game.Scenes;
using Pitlane.Game.Scenes.Garage;

namespace Pitlane.Bench.Engine;

/// <summary>
/// How the physics step grows with the level: the busy, fully unlocked garage is played for a few
/// seconds while every shape's pose is recorded each frame; then 1, 2, 4 and 8 copies of those shapes
/// (statics as statics, shapes with a body on kinematic bodies, a listener wherever the garage has one) are laid
/// side by side along x and along z, and the recording is replayed on them, timing the physics step
/// of each 1/60 s frame. Each layout runs with the sweep along x only (as before the axis was chosen)
/// and with the axis chosen from the spread, back to back.
/// Target: 8x the content at most 9x the time, in both orientations (read on the medians; the means are shown too,
/// and the stalls of a loaded machine move them).
/// Usage: <c>growth [frames] [x] [z] [copies=N] [only=N] [sweep=x|auto]</c> (default 1200 timed frames per layout, both orientations, x first, up to 8 copies;
/// only=N times that one layout, sweep= one of the two sweeps, to profile them).
/// </summary>
public sealed class GrowthBench : IBenchmark
{
    private const int Recorded = 240;
    private const float Gap = 2f;

    public string Name => "growth";
    public string Description => "copies of the garage's shapes side by side along x and z: physics step µs, x-only sweep vs chosen axis";

    private sealed record Shape(Collider Source, int Body, bool Heard, Vector3[] Positions, Quaternion[] Rotations, Vector3 Scale);

    private sealed class Listener : Behaviour
    {
        // Reports heard by every listener of the current layout.
        public static long Reports;
        protected override void OnTriggerEnter(Collider other) => Reports++;
        protected override void OnTriggerStay(Collider other) => Reports++;
    }

    public int Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 1200;
        // "copies=N": up to N copies (doubling from 1; 8 by default).
        var most = 8;
        // "only=N": that one layout alone (to profile it), "sweep=x|auto": that sweep alone.
        var only = 0;
        SweepAxis[] sweeps = [SweepAxis.X, SweepAxis.Auto];
        foreach (var a in args)
            if (a.StartsWith("copies=", StringComparison.Ordinal) && int.TryParse(a[7..], out var m) && m > 0) most = m;
            else if (a.StartsWith("only=", StringComparison.Ordinal) && int.TryParse(a[5..], out var o) && o > 0) only = o;
            else if (a == "sweep=x") sweeps = [SweepAxis.X];
            else if (a == "sweep=auto") sweeps = [SweepAxis.Auto];
        Log.WriteToStderr = false;
        var (shapes, bodies, size) = Record();
        Console.WriteLine(FormattableString.Invariant(
            $"garage shapes {shapes.Count} ({shapes.Count(s => s.Body >= 0)} on {bodies} bodies), footprint {size.X:F1} x {size.Z:F1} m; {Recorded} recorded frames replayed, {frames} timed per layout"));
        // A throwaway run of both sweeps first, so the step's code has reached its optimised form
        // before the first layout is timed.
        var until = Stopwatch.GetTimestamp() + 6 * Stopwatch.Frequency;
        while (Stopwatch.GetTimestamp() < until)
            foreach (var axis in new[] { SweepAxis.X, SweepAxis.Auto }) Replay(shapes, bodies, 2, new Vector3(0, 0, size.Z + Gap), axis, 1000);
        Console.WriteLine("copies  along  sweep     median µs  mean µs   p99 µs   vs 1x (median, mean)   pairs  heard/frame");
        // "x" and "z" pick the orientations and their order (both, x first, by default).
        var orientations = args.Where(a => a is "x" or "z").Select(a => a[0]).ToList();
        foreach (var along in orientations.Count > 0 ? orientations : ['x', 'z'])
        {
            var baseMean = new Dictionary<SweepAxis, double>();
            var baseMedian = new Dictionary<SweepAxis, double>();
            for (var copies = only > 0 ? only : 1; copies <= (only > 0 ? only : most); copies *= 2)
                foreach (var axis in sweeps)
                {
                    var offset = along == 'x' ? new Vector3(size.X + Gap, 0, 0) : new Vector3(0, 0, size.Z + Gap);
                    var (times, chosen, pairs, heard) = Replay(shapes, bodies, copies, offset, axis, frames);
                    times.Sort();
                    var mean = times.Average();
                    var median = times[times.Count / 2];
                    if (!baseMean.ContainsKey(axis)) (baseMean[axis], baseMedian[axis]) = (mean, median);
                    var label = axis == SweepAxis.X ? "x only" : $"auto({chosen})";
                    Console.WriteLine(FormattableString.Invariant(
                        $"{copies,6}  {along,5}  {label,-8} {median,9:F1} {mean,8:F1} {times[(int)(times.Count * 0.99)],8:F1}   {median / baseMedian[axis],6:F2}x {mean / baseMean[axis],6:F2}x     {pairs,6} {heard,8:F0}"));
                }
        }
        return 0;
    }

    /// <summary>Plays the busy garage and records every enabled shape's pose for <see cref="Recorded"/> frames.</summary>
    private static (List<Shape> Shapes, int Bodies, Vector3 Size) Record()
    {
        var runtime = new Runtime { Preferences = new MemoryPreferences() };
        GarageScene.Register(runtime);
        var floor = UnlockedFloor.Prepare(runtime, GarageScene.BuildIndex, 500, 300);
        floor.TopUp(550);
        for (var i = 0; i < 180; i++) runtime.Step(1f / 60f);

        var colliders = runtime.FindObjectsOfType<Collider>().Where(c => c.IsActiveAndEnabled).ToList();
        var bodyIndex = new Dictionary<Rigidbody, int>();
        var shapes = new List<Shape>();
        foreach (var c in colliders)
        {
            var body = -1;
            if (c.AttachedRigidbody is { } rb && !bodyIndex.TryGetValue(rb, out body)) bodyIndex[rb] = body = bodyIndex.Count;
            shapes.Add(new Shape(c, body, Heard(c), new Vector3[Recorded], new Quaternion[Recorded], c.Transform.LossyScale));
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var f = 0; f < Recorded; f++)
        {
            runtime.Step(1f / 60f);
            foreach (var s in shapes)
            {
                s.Positions[f] = s.Source.Transform.Position;
                s.Rotations[f] = s.Source.Transform.Rotation;
                if (s.Body >= 0) continue;
                // The footprint is the building's: pieces put away in a pool may rest far off.
                var b = s.Source.Bounds;
                min = Vector3.Min(min, b.Min);
                max = Vector3.Max(max, b.Max);
            }
        }
        return (shapes, bodyIndex.Count, max - min);
    }

    /// <summary>Builds the copies in a fresh runtime and replays the recording on them.</summary>
    private static (List<double> Micros, SweepAxis Chosen, int Pairs, double Heard) Replay(List<Shape> shapes, int bodies, int copies, Vector3 offset, SweepAxis axis, int frames)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var runtime = new Runtime();
        runtime.MakeCurrent();
        var world = runtime.GetSystem<PhysicsWorld>();
        world.SweepAxis = axis;
        var moved = new List<(Transform Transform, Shape Shape, Vector3 Offset)>();
        for (var k = 0; k < copies; k++)
        {
            var shift = offset * k;
            var bodyObjects = new GameObject?[bodies];
            foreach (var s in shapes)
            {
                Transform? parent = null;
                if (s.Body >= 0)
                {
                    if (bodyObjects[s.Body] is null)
                    {
                        var b = bodyObjects[s.Body] = new GameObject("body");
                        var rb = b.AddComponent<Rigidbody>();
                        rb.IsKinematic = true;
                        rb.UseGravity = false;
                    }
                    parent = bodyObjects[s.Body]!.Transform;
                }
                var go = new GameObject(s.Source.Name, parent);
                go.Transform.LocalScale = s.Scale;
                go.Transform.SetPositionAndRotation(s.Positions[0] + shift, s.Rotations[0]);
                Copy(s.Source, go);
                if (s.Heard) go.AddComponent<Listener>();
                if (s.Body >= 0) moved.Add((go.Transform, s, shift));
            }
        }

        var times = new List<double>(frames);
        var warm = 600;
        var heardBefore = 0L;
        for (var f = 0; f < warm + frames; f++)
        {
            var at = f % Recorded;
            var last = (at + Recorded - 1) % Recorded;
            foreach (var (t, s, shift) in moved)
                if (f < Recorded || s.Positions[at] != s.Positions[last] || s.Rotations[at] != s.Rotations[last])
                    t.SetPositionAndRotation(s.Positions[at] + shift, s.Rotations[at]);
            if (f == warm) heardBefore = Listener.Reports;
            var t0 = Stopwatch.GetTimestamp();
            world.Step(1f / 60f);
            if (f >= warm) times.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
        }
        return (times, world.CurrentSweepAxis, world.PairCount, (Listener.Reports - heardBefore) / (double)frames);
    }

    /// <summary>Whether a behaviour on the shape's object, or on its body's, takes trigger reports.</summary>
    private static bool Heard(Collider c)
    {
        static bool Listens(GameObject go) => go.GetComponents<Behaviour>().Any(b =>
            new[] { "OnTriggerEnter", "OnTriggerStay", "OnTriggerExit", "OnCollisionEnter" }.Any(name =>
                b.GetType().GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic, [typeof(Collider)])
                    is { } m && m.DeclaringType != typeof(Behaviour)));
        return Listens(c.GameObject) || c.AttachedRigidbody is { } rb && rb.GameObject != c.GameObject && Listens(rb.GameObject);
    }

    private static void Copy(Collider source, GameObject into)
    {
        Collider copy;
        switch (source)
        {
            case BoxCollider box:
                var b = into.AddComponent<BoxCollider>();
                b.Center = box.Center;
                b.Size = box.Size;
                copy = b;
                break;
            case SphereCollider sphere:
                var s = into.AddComponent<SphereCollider>();
                s.Center = sphere.Center;
                s.Radius = sphere.Radius;
                copy = s;
                break;
            case CapsuleCollider capsule:
                var c = into.AddComponent<CapsuleCollider>();
                c.Center = capsule.Center;
                c.Radius = capsule.Radius;
                c.Height = capsule.Height;
                c.Direction = capsule.Direction;
                copy = c;
                break;
            default:
                throw new InvalidOperationException($"no copy for a {source.GetType().Name}");
        }
        copy.IsTrigger = source.IsTrigger;
    }
}
