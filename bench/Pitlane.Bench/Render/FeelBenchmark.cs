using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.Audio;
using Pitlane.Engine.Raylib.Hosting;
using Pitlane.Game.Feel;
using Pitlane.Game.Scenes.Garage;

namespace Pitlane.Bench.Render;

/// <summary>
/// The garage's window frame time with the game feel on (sound through the audio device, floating
/// rewards, counter punches, purchase bursts) and off (no audio device, observers switched off), the
/// same scripted play in both: a coin every 12 frames and a purchase every 90. Rounds alternate, each
/// in a fresh window at 540x960, uncapped; the first 120 frames of each are left out.
/// Args: [frames per round] [rounds] | shots DIR (writes the screenshots of rewards and settings).
/// Sound needs an audio device: on a machine without one, run with an ALSA null device
/// (HOME with an .asoundrc of <c>pcm.!default { type null }</c>) and the mixer runs for real.
/// </summary>
public sealed class FeelBenchmark : IBenchmark
{
    private const int Warmup = 120;

    public string Name => "feel";
    public string Description => "garage window frame time with sound and effects on vs off";

    public int Run(string[] args)
    {
        if (!BenchDisplay.TryOpen("feel", out var xvfb)) return 1;
        try
        {
            if (args.Length > 1 && args[0] == "shots") return Shots(args[1]);
            if (args.Length > 3 && args[0] == "round") return OneRound(args[1] == "1", args[2] == "1", int.Parse(args[3], CultureInfo.InvariantCulture));
            var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 900;
            var rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
            // "sound" or "effects" measures one half of the feel against none, to tell where a cost is.
            var only = args.Length > 2 ? args[2] : "both";
            return Measure(frames, rounds, sound: only != "effects", effects: only != "sound");
        }
        finally
        {
            xvfb?.Dispose();
        }
    }

    private static int Measure(int frames, int rounds, bool sound, bool effects)
    {
        var on = new List<double>();
        var off = new List<double>();
        var audible = false;
        long sounds = 0;
        var paired = new List<double>();
        var offCpus = new List<(double Process, double Main)>();
        var onCpus = new List<(double Process, double Main)>();
        for (var r = 0; r < rounds; r++)
        {
            var (offTimes, _, _) = RoundInChild(false, false, frames, out var offCpu);
            off.AddRange(offTimes);
            var (onTimes, heard, played) = RoundInChild(sound, effects, frames, out var onCpu);
            offCpus.Add(offCpu);
            onCpus.Add(onCpu);
            on.AddRange(onTimes);
            audible |= heard;
            sounds += played;
            // Each pair ran back to back, so the machine's drift (other work on a shared box) hits both alike.
            paired.Add(onTimes.Average() / offTimes.Average());
        }
        var a = Stats(on);
        var b = Stats(off);
        Console.WriteLine(FormattableString.Invariant($"garage 540x960 uncapped, {rounds} rounds x {frames} frames (first {Warmup} of each left out)"));
        Console.WriteLine(FormattableString.Invariant($"feel off : mean {b.Mean:F3} ms, p50 {b.P50:F3} ms, p99 {b.P99:F3} ms"));
        Console.WriteLine(FormattableString.Invariant($"feel on ({(sound ? "sound" : "")}{(sound && effects ? " + " : "")}{(effects ? "effects" : "")}) : mean {a.Mean:F3} ms, p50 {a.P50:F3} ms, p99 {a.P99:F3} ms (audio device {(audible ? "open" : "none: silent")}, {sounds} sounds asked for)"));
        Console.WriteLine(FormattableString.Invariant($"ratio on/off (mean): {a.Mean / b.Mean:F3}  target <= 1.05"));
        // CPU time per frame counts work, not waiting: steadier than wall time on a machine others share.
        double Mean(List<(double Process, double Main)> l, bool main) => l.Average(c => main ? c.Main : c.Process) * 1000;
        Console.WriteLine(FormattableString.Invariant($"cpu per frame, main thread: off {Mean(offCpus, true):F3} ms, on {Mean(onCpus, true):F3} ms, ratio {Mean(onCpus, true) / Mean(offCpus, true):F3}"));
        Console.WriteLine(FormattableString.Invariant($"cpu per frame, whole process (renderer and audio threads too): off {Mean(offCpus, false):F3} ms, on {Mean(onCpus, false):F3} ms, ratio {Mean(onCpus, false) / Mean(offCpus, false):F3}"));
        Console.WriteLine(FormattableString.Invariant($"ratio on/off per back-to-back pair: {string.Join(" ", paired.Select(p => p.ToString("F3", CultureInfo.InvariantCulture)))}; median {paired.Order().ElementAt(paired.Count / 2):F3}"));
        return 0;
    }

    private static (double Mean, double P50, double P99) Stats(List<double> seconds)
    {
        var ms = seconds.Select(s => s * 1000).Order().ToArray();
        return (ms.Average(), ms[ms.Length / 2], ms[Math.Min(ms.Length - 1, (int)Math.Ceiling(ms.Length * 0.99) - 1)]);
    }

    /// <summary>
    /// One round in a process of its own: a window opened again in the same process after a loaded
    /// one closed sometimes fails to reach the X server here, and a fresh process also gives each
    /// round the same start (JIT, heap, audio thread).
    /// </summary>
    private static (List<double> Times, bool Audible, long Sounds) RoundInChild(bool sound, bool effects, int frames) =>
        RoundInChild(sound, effects, frames, out _);

    private static (List<double> Times, bool Audible, long Sounds) RoundInChild(bool sound, bool effects, int frames, out (double Process, double Main) cpu)
    {
        var self = Environment.ProcessPath!;
        var start = new System.Diagnostics.ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(FeelBenchmark).Assembly.Location);
        foreach (var a in new[] { "feel", "round", sound ? "1" : "0", effects ? "1" : "0", frames.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        using var child = System.Diagnostics.Process.Start(start)!;
        var times = new List<double>();
        cpu = default;
        bool audible = false;
        long sounds = 0;
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith("times ", StringComparison.Ordinal))
                times.AddRange(line[6..].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(t => double.Parse(t, CultureInfo.InvariantCulture)));
            else if (line.StartsWith("cpu ", StringComparison.Ordinal))
            {
                var parts = line.Split(' ');
                cpu = (double.Parse(parts[1], CultureInfo.InvariantCulture), double.Parse(parts[2], CultureInfo.InvariantCulture));
            }
            else if (line.StartsWith("audio ", StringComparison.Ordinal))
            {
                var parts = line.Split(' ');
                audible = parts[1] == "open";
                sounds = long.Parse(parts[2], CultureInfo.InvariantCulture);
            }
        }
        child.WaitForExit();
        if (child.ExitCode != 0 || times.Count == 0) throw new InvalidOperationException($"a round ended with exit code {child.ExitCode} and {times.Count} frames");
        return (times, audible, sounds);
    }

    private static int OneRound(bool sound, bool effects, int frames)
    {
        var (times, audible, sounds) = Round(sound, effects, frames);
        Console.WriteLine("times " + string.Join(' ', times.Select(t => t.ToString("R", CultureInfo.InvariantCulture))));
        Console.WriteLine(FormattableString.Invariant($"cpu {_lastCpu.Process / frames} {_lastCpu.Main / frames}"));
        Console.WriteLine(FormattableString.Invariant($"audio {(audible ? "open" : "none")} {sounds}"));
        return 0;
    }

    private static (double Process, double Main) _lastCpu;

    private static (List<double> Times, bool Audible, long Sounds) Round(bool sound, bool effects, int frames)
    {
        var runtime = new Runtime();
        FeelScript? script = null;
        var result = RaylibWindow.Run(runtime, new WindowOptions { Uncapped = true, Frames = Warmup + frames, Audio = sound }, r =>
        {
            var garage = GarageScene.BuildScene(r, GarageScene.ShippedLevel());
            var feel = r.FindObject(GameFeel.ObjectName)!;
            feel.GetComponent<SoundObserver>()!.Enabled = sound;
            var rewards = feel.GetComponent<RewardEffects>()!;
            rewards.Enabled = effects;
            // PITLANE_FEEL_SKIP=labels,punch leaves those effects out, to tell where a cost comes from.
            var skip = Environment.GetEnvironmentVariable("PITLANE_FEEL_SKIP") ?? "";
            rewards.ShowLabels = !skip.Contains("labels", StringComparison.Ordinal);
            rewards.PunchCounter = !skip.Contains("punch", StringComparison.Ordinal);
            script = new GameObject("Feel Script").AddComponent<FeelScript>(s =>
            {
                s.Garage = garage;
                s.MeasureFrom = Warmup;
                s.MeasureTo = Warmup + frames;
            });
        });
        _lastCpu = (script!.ProcessCpu, script.MainThreadCpu);
        return (result.FrameSeconds.Skip(Warmup).ToList(), script!.Audible, runtime.GetSystem<AudioSystem>().Count);
    }

    // The purchase's delay and payment take most of it; the shot falls in the banner's rise.
    private const int OpeningFrames = 100;

    /// <summary>Shots of the garage: "+N" rising over the player while it collects, and the settings panel.</summary>
    private static int Shots(string directory)
    {
        Directory.CreateDirectory(directory);
        var rewards = Path.Combine(directory, "feel-rewards.png");
        var runtime = new Runtime();
        RaylibWindow.Run(runtime, new WindowOptions { Frames = 75, ScreenshotPath = rewards, FixedDeltaTime = 1f / 60f, Audio = false }, r =>
        {
            var garage = GarageScene.BuildScene(r, GarageScene.ShippedLevel());
            new GameObject("Feel Script").AddComponent<FeelScript>(s =>
            {
                s.Garage = garage;
                s.CoinEvery = 12;
                s.CoinUntil = 50;
                s.BuyEvery = 0;
                s.CoinAmount = 5;
            });
        });
        Console.WriteLine($"screenshot {rewards}");

        var settings = Path.Combine(directory, "feel-settings.png");
        runtime = new Runtime();
        RaylibWindow.Run(runtime, new WindowOptions { Frames = 20, ScreenshotPath = settings, FixedDeltaTime = 1f / 60f, Audio = false }, r =>
        {
            GarageScene.BuildScene(r, GarageScene.ShippedLevel());
            SettingsPanel.Open(r);
        });
        Console.WriteLine($"screenshot {settings}");

        // Back after 45 minutes with the assistants earning 0.2 a second, by the local clock (no server here).
        var away = Path.Combine(directory, "feel-away.png");
        var store = new MemoryPreferences();
        store.SetFloat(AwayEarningsKeeper.RateKey, 0.2f);
        store.SetString(AwayEarningsKeeper.SeenLocalKey, DateTimeOffset.UtcNow.AddMinutes(-45).ToString("o", CultureInfo.InvariantCulture));
        runtime = new Runtime { Preferences = store };
        RaylibWindow.Run(runtime, new WindowOptions { Frames = 20, ScreenshotPath = away, FixedDeltaTime = 1f / 60f, Audio = false },
            r => GarageScene.BuildScene(r, GarageScene.ShippedLevel()));
        Console.WriteLine($"screenshot {away}");

        // The first room opening: eight purchases stored, the player on the paint room's pad with the cash for it.
        var opening = Path.Combine(directory, "feel-opening.png");
        store = new MemoryPreferences();
        runtime = new Runtime { Preferences = store };
        runtime.MakeCurrent();
        Pitlane.Game.Garages.StoredPurchases.StorePaid(GarageScene.ShippedLevel().Chains[0].Zones.Take(8));
        RaylibWindow.Run(runtime, new WindowOptions { Frames = OpeningFrames, ScreenshotPath = opening, FixedDeltaTime = 1f / 60f, Audio = false }, r =>
        {
            var garage = GarageScene.BuildScene(r, GarageScene.ShippedLevel());
            var pad = garage.Zones[8].Entry.Pad;
            garage.Cash.Add(5000);
            garage.Player.Transform.Position = new System.Numerics.Vector3(pad[0], 0f, pad[1]);
        });
        Console.WriteLine($"screenshot {opening}");
        return 0;
    }
}

/// <summary>Scripted play for the bench: cash now and then, and a walk onto the next buy zone with its price in hand.</summary>
internal sealed class FeelScript : Behaviour
{
    public Garage Garage = null!;
    public int CoinEvery = 12;
    public int CoinUntil = int.MaxValue;
    public int CoinAmount = 5;
    public int BuyEvery = 90;
    public bool Audible;
    public int MeasureFrom = -1;
    public int MeasureTo = -1;
    public double ProcessCpu;
    public double MainThreadCpu;
    private readonly HashSet<Tarvo.IdleGame.BuyZonePresenter> _bought = new();
    private int _frame;

    protected override void Start()
    {
        foreach (var zone in Garage.Zones) zone.Presenter.Unlocked += z => _bought.Add(z);
    }

    protected override void Update()
    {
        _frame++;
        if (_frame == MeasureFrom || _frame == MeasureTo)
        {
            var sign = _frame == MeasureFrom ? -1 : 1;
            ProcessCpu += sign * System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
            MainThreadCpu += sign * ThreadCpu.Seconds();
        }
        Audible |= GameObject.Runtime.GetSystem<AudioSystem>().Device.IsAudible;
        if (CoinEvery > 0 && _frame % CoinEvery == 0 && _frame <= CoinUntil) Garage.Cash.Add(CoinAmount);
        if (BuyEvery <= 0 || _frame % BuyEvery != 0) return;
        foreach (var zone in Garage.Zones)
        {
            var presenter = zone.Presenter;
            if (!presenter.GameObject.ActiveInHierarchy || _bought.Contains(presenter)) continue;
            Garage.Cash.Add(presenter.TotalCost);
            Garage.PlayerAgent.Warp(presenter.Transform.Position);
            return;
        }
    }
}

/// <summary>CPU time of the calling thread (Linux), for figures that other processes' load doesn't move much.</summary>
internal static class ThreadCpu
{
    private const int ClockThreadCpuTime = 3;

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int clock_gettime(int clock, out TimeSpec time);

    public static double Seconds() => clock_gettime(ClockThreadCpuTime, out var t) == 0 ? t.Seconds + t.Nanoseconds / 1e9 : double.NaN;
}
