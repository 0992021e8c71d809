using System.Diagnostics;
using Pitlane.Engine;
using Pitlane.Game.Scenes;
using Tarvo.IdleGame;

namespace Pitlane.Bench.Game;

/// <summary>
/// Eight mechanics at work: eight repair bays kept supplied with cars and one mechanic per bay running
/// its whole cycle over all of them (search, fetch, hand over, step aside). The figure is the whole
/// headless runtime step of a 1/60 s frame, timed frame by frame after a warm-up, with the bytes
/// allocated on the frame thread over the measured frames.
/// Usage: <c>assistants [frames] [mechanics]</c> (default 6000 frames, 8 mechanics), or
/// <c>assistants window [frames] [shot.png] [bays]</c>: the showcase (8 bays and mechanics by default, the upgrade panel,
/// a guide arrow) in a 540×960 window, uncapped, with the frame rate (needs a display or Xvfb), or
/// <c>assistants garage [frames] [shot.png] [pad]</c>: the shipped garage with its first bays bought and
/// every assistant of the level hired, tyres waiting at the press, in the window (with "pad" the player stands
/// on the upgrade pad, so the panel shows; with "stand" on the tyre porter's stand, not hired then; with "eight"
/// the garage of eight below), or <c>assistants garage-headless [frames] [eight] [assistants=N] [level=N]</c>: a shipped
/// garage (the first by default; level=3 is the largest) with every zone bought and every assistant hired, timed
/// headless like the scene above (<c>seed=N</c> seeds the game's random numbers, 1 by default). With "eight" (or
/// assistants=N) the level gets mechanics added (each with its stand, on the same bays) until eight (N) assistants
/// work, all hired through the save.
/// </summary>
public sealed class AssistantsBench : IBenchmark
{
    private const float Frame = 1f / 60f;
    private const int WarmFrames = 8000;

    public string Name => "assistants";
    public string Description => "8 mechanics serving 8 bays through their whole cycle: µs and bytes per frame";

    public int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "window") return RunWindow(args.Skip(1).ToArray());
        if (args.Length > 0 && args[0] == "garage") return RunGarage(args.Skip(1).ToArray());
        if (args.Length > 0 && args[0] == "garage-headless") return RunGarageHeadless(args.Skip(1).ToArray());
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 6000;
        var count = args.Length > 1 && int.TryParse(args[1], out var m) && m > 0 ? m : 8;
        Log.WriteToStderr = false;
        var scene = MechanicsBenchScene.Build(new Runtime(), count);
        for (var i = 0; i < WarmFrames; i++) scene.Runtime.Step(Frame);
        var servedBefore = scene.Served;

        var ticks = new long[frames];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var gcBefore = GC.CollectionCount(0);
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            scene.Runtime.Step(Frame);
            ticks[i] = Stopwatch.GetTimestamp() - t0;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        var gcs = GC.CollectionCount(0) - gcBefore;
        Array.Sort(ticks);
        var total = 0L;
        foreach (var t in ticks) total += t;
        double Micro(double t) => t * 1e6 / Stopwatch.Frequency;
        var served = scene.Served - servedBefore;
        Console.WriteLine($"{count} mechanics: median {Micro(ticks[frames / 2]):F2} µs/frame, mean {Micro(total / (double)frames):F2}, " +
                          $"p99 {Micro(ticks[Math.Min(frames - 1, frames * 99 / 100)]):F2}, worst {Micro(ticks[^1]):F2}; " +
                          $"{bytes / (double)frames:F1} bytes/frame ({bytes} B over {frames} frames), gen0 GCs {gcs}");
        Console.WriteLine($"  cars served while measured: {served} ({served / (frames * Frame / 60f):F1} per minute of game time)");
        // What one new car costs (the spawner builds one for every car served), to tell it from the mechanics' share.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) EngineObject.Destroy(scene.Car.Instantiate(new System.Numerics.Vector3(-30f, 0f, -30f)).GameObject);
        scene.Runtime.Step(Frame);
        var perCar = (GC.GetAllocatedBytesForCurrentThread() - before) / 20.0;
        Console.WriteLine($"  one new car allocates {perCar:F0} B: cars account for {served * perCar / frames:F1} of the bytes/frame");
        return served > 0 ? 0 : 1;
    }

    private static int RunWindow(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 900;
        var shot = args.Length > 1 ? args[1] : null;
        var bays = args.Length > 2 && int.TryParse(args[2], out var b) && b > 0 ? b : 8;
        const int warmup = 240;
        Log.WriteToStderr = false;
        var runtime = new Runtime();
        var result = Pitlane.Engine.Raylib.Hosting.RaylibWindow.Run(runtime,
            new Pitlane.Engine.Raylib.Hosting.WindowOptions { Uncapped = true, Frames = warmup + frames, ScreenshotPath = shot },
            r => MechanicsShowcaseScene.Build(r, bays));
        var seconds = result.FrameSeconds.Skip(warmup).OrderBy(s => s).ToArray();
        var mean = seconds.Average();
        Console.WriteLine($"showcase window 540x960, {bays} mechanics: {1.0 / mean:F1} FPS mean, p50 {seconds[seconds.Length / 2] * 1000:F2} ms, " +
                          $"p99 {seconds[Math.Min(seconds.Length - 1, seconds.Length * 99 / 100)] * 1000:F2} ms over {seconds.Length} frames" +
                          (shot is null ? "" : $"; screenshot {result.Screenshot}"));
        return 0;
    }

    private const string Hired = "{\"_stats\":{\"_speed\":0,\"_capacity\":0,\"_capacityLevel\":0,\"_speedLevel\":0,\"_count\":1}}";

    /// <summary>
    /// A shipped level (<c>level=N</c>: its place, 1 to 3; the first by default), with mechanics added
    /// (copies of its first, each with a stand) until <c>assistants=N</c> assistants work ("eight": 8).
    /// </summary>
    private static Pitlane.Game.Content.Levels.LevelFile Level(string[] args)
    {
        var index = 0;
        var wanted = args.Contains("eight") ? 8 : 0;
        foreach (var arg in args)
            if (arg.StartsWith("level=", StringComparison.Ordinal) && int.TryParse(arg[6..], out var l)
                && l >= 1 && l <= Pitlane.Game.Garages.GarageCatalogue.Files.Count) index = l - 1;
            else if (arg.StartsWith("assistants=", StringComparison.Ordinal) && int.TryParse(arg[11..], out var w) && w > 0) wanted = w;
        var level = Pitlane.Game.Content.Levels.LevelLoader.LoadShipped(Pitlane.Game.Garages.GarageCatalogue.Files[index]).Level!;
        var a = level.Assistants!;
        var first = a.Mechanics[0];
        for (var k = 1; a.Mechanics.Count + a.Porters.Count < wanted; k++)
        {
            var id = $"bench-mechanic-{k}";
            // Stands in rows beside the first mechanic's aisle, clear of the bays' hand-over zones: a
            // mechanic waiting on a car's zone would be the one carrier that zone serves.
            var start = new[] { first.Start[0] - 1f - (k - 1) / 16 * 1.2f, first.Start[1] + 1.5f * (1 + (k - 1) % 16) };
            a.Mechanics.Add(new Pitlane.Game.Content.Levels.MechanicEntry
            {
                Id = id, Start = start, Speed = first.Speed, Capacity = first.Capacity, Delay = first.Delay, StepAside = first.StepAside,
                Bays = [.. first.Bays], Color = first.Color,
            });
            a.HireStands.Add(new Pitlane.Game.Content.Levels.HireStandEntry { Guid = $"{(level.SaveScope is { Length: > 0 } scope ? scope : "garage")}-hire-" + id, Title = id.ToUpperInvariant(), Pad = start, Price = 100, Mechanic = id });
        }
        return level;
    }

    private static int RunGarage(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 900;
        var shot = args.Length > 1 && args[1].EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? args[1] : null;
        var onPad = args.Contains("pad");
        var onStand = args.Contains("stand");
        var level = Level(args);
        Log.WriteToStderr = false;
        var store = new MemoryPreferences();
        store.SetString("SoftCurrency", "{\"_value\":900}");
        foreach (var zone in new[] { "garage-zone-tyre-truck", "garage-zone-tyre-press", "garage-zone-repair-lift-1", "garage-zone-trash", "garage-zone-repair-lift-2" })
            store.SetString(zone, "{\"_dynamicCost\":{\"_currentCost\":0,\"_currentPercent\":0}}");
        foreach (var stand in level.Assistants!.HireStands)
            if (!(onStand && stand.Porter == "tyre-porter")) store.SetString(stand.Guid, Hired);
        var runtime = new Runtime { Preferences = store };
        var result = Pitlane.Engine.Raylib.Hosting.RaylibWindow.Run(runtime,
            new Pitlane.Engine.Raylib.Hosting.WindowOptions { Uncapped = true, Frames = frames, ScreenshotPath = shot },
            r =>
            {
                var garage = Pitlane.Game.Scenes.Garage.GarageScene.BuildScene(r, level);
                var press = garage.Processors.Single(p => p.Entry.Id == "tyre-press");
                var kind = garage.Level.PartKinds.Single(k => k.Id == "tyre");
                var tyre = new StackableObjectTemplate(kind.Name, kind.Layer, System.Numerics.Vector3.Zero, PrimitiveShape.Cylinder,
                    Color.FromHex(kind.Color), new System.Numerics.Vector3(0.45f, 0.14f, 0.45f));
                for (var i = 0; i < 6; i++) press.Output.SelfStack!.AddToStack(tyre.Instantiate(press.Output.Transform.Position).Stackable);
                if (onPad) garage.PlayerAgent.Warp(new System.Numerics.Vector3(-1.0f, 0f, 6.5f));
                if (onStand && level.Assistants.HireStands.First(s => s.Porter == "tyre-porter").Pad is { } pad)
                    garage.PlayerAgent.Warp(new System.Numerics.Vector3(pad[0], 0f, pad[1]));
            });
        var seconds = result.FrameSeconds.Skip(Math.Min(120, frames / 2)).OrderBy(s => s).ToArray();
        var working = runtime.FindObjectsOfType<Assets.Source.AI.Assistant>().Length;
        Console.WriteLine($"garage window 540x960 with {working} assistants at work: {1.0 / seconds.Average():F1} FPS mean, p50 {seconds[seconds.Length / 2] * 1000:F2} ms" +
                          (shot is null ? "" : $"; screenshot {result.Screenshot}"));
        return 0;
    }

    private static int RunGarageHeadless(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 6000;
        Log.WriteToStderr = false;
        var level = Level(args);
        var hire = !args.Contains("nohire");
        // The code first reaches its optimised form on a copy that is then thrown away, so the garage
        // measured below plays its first minutes exactly as it would without that warm-up.
        GameBench.WarmCode(() =>
        {
            var copy = BuildGarage(level, hire);
            return () => { copy.Feed(); copy.Runtime.Step(Frame); };
        });
        GameBench.SeedFrom(args);
        var garage = BuildGarage(level, hire);
        var runtime = garage.Runtime;
        for (var i = 0; i < WarmFrames; i++) { garage.Feed(); runtime.Step(Frame); }
        var servedBefore = garage.Served;
        var (ticks, stepBytes, bytes) = MeasureSteps(runtime, frames, garage.Feed);
        Array.Sort(ticks);
        double Micro(double t) => t * 1e6 / Stopwatch.Frequency;
        var working = runtime.FindObjectsOfType<Assets.Source.AI.Assistant>().Length;
        Console.WriteLine($"{level.Name}, all bought, {working} assistants at work: median {Micro(ticks[frames / 2]):F2} µs/frame, p99 {Micro(ticks[frames * 99 / 100]):F2}; " +
                          $"{stepBytes / (double)frames:F1} bytes/frame in the step ({stepBytes} B over {frames} frames; {bytes / (double)frames:F1} with the bench's feeding of the outputs); cars served {garage.Served - servedBefore}");
        return 0;
    }

    /// <summary>The shipped garage with every zone bought (and every stand hired), its bays counted as they serve.</summary>
    private sealed class BusyGarage
    {
        public required Runtime Runtime { get; init; }
        public required Action Feed { get; init; }
        public int Served;
    }

    private static BusyGarage BuildGarage(Pitlane.Game.Content.Levels.LevelFile level, bool hire)
    {
        var store = new MemoryPreferences();
        store.SetString("SoftCurrency", "{\"_value\":5000}");
        foreach (var zone in level.Chains.SelectMany(c => c.Zones))
            store.SetString(zone.Guid, "{\"_dynamicCost\":{\"_currentCost\":0,\"_currentPercent\":0}}");
        foreach (var stand in hire ? level.Assistants!.HireStands : [])
            store.SetString(stand.Guid, Hired);
        var runtime = new Runtime { Preferences = store };
        runtime.MakeCurrent();
        var garage = Pitlane.Game.Scenes.Garage.GarageScene.BuildScene(runtime, level);
        // Parts at every processor's output, topped up each frame, so the mechanics always have work.
        var feeds = garage.Processors.Select(p =>
        {
            var kind = level.PartKinds.Single(k => k.Id == p.Entry.PartKind);
            return (Stack: p.Output.SelfStack!, Part: new StackableObjectTemplate(kind.Name, kind.Layer, System.Numerics.Vector3.Zero,
                PrimitiveShape.Box, Color.FromHex(kind.Color), new System.Numerics.Vector3(0.4f)));
        }).ToArray();
        void Feed()
        {
            foreach (var (stack, part) in feeds)
                if (stack.Count < 2) stack.AddToStack(part.Instantiate(stack.Transform.Position).Stackable);
        }
        var busy = new BusyGarage { Runtime = runtime, Feed = Feed };
        foreach (var bay in garage.Bays) bay.Spot.Fixed += () => busy.Served++;
        return busy;
    }

    /// <summary>Times each step on its own; bytes allocated by the steps alone and with the feeding between them.</summary>
    private static (long[] Ticks, long StepBytes, long Bytes) MeasureSteps(Runtime runtime, int frames, Action feed)
    {
        var ticks = new long[frames];
        GC.Collect();
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var stepBytes = 0L;
        for (var i = 0; i < frames; i++)
        {
            feed();
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            runtime.Step(Frame);
            ticks[i] = Stopwatch.GetTimestamp() - t0;
            stepBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        return (ticks, stepBytes, GC.GetAllocatedBytesForCurrentThread() - bytes0);
    }
}
