/*
 * Plays a garage with the autopilot and samples it from a per-frame callback, printing a table of
 * time shares for each window of play. Run gathers bays, processors and assistants once; each
 * sample then adds one count per open object to a Tally, and a count divided by its key's total is
 * the share. The callback keeps its clocks, earnings and purchase position in captured locals of
 * Run, and must be set before Play.
 */
using System.Globalization;
using Assets.Source.AI;
using Assets.Source.AI.StatesMachine;
using Assets.Source.Spots;
using Pitlane.Engine;
using Pitlane.Game.Autopilot;
using Pitlane.Game.Garages;
using Pitlane.Game.Scenes.Garage;
using Tarvo.IdleGame;

namespace Pitlane.Bench.Game;

/// <summary>
/// Usage: <c>labour [level=N] [seed=N] [window=M] [no-hire]</c>. Plays garage N (the first by default) with
/// the autopilot and prints, per window of M game minutes (3 by default), where the time went: for every
/// open bay the share of time it stood empty, held a car waiting for its part, or was busy with a car
/// (driving in, served, leaving); for every working processor how often its output was empty and how
/// full its input was on average; for every hired assistant the share of time in each state; the
/// player's errands; and the cash collected. It is the tool to see what limits income when a hire is made.
/// </summary>
public sealed class LabourBench : IBenchmark
{
    public string Name => "labour";
    public string Description => "autopilot: per window of play, who waits and who is idle (bays, processors, assistants, player)";

    /// <summary>
    /// Seconds between samples: a three-minute window gives about 180 / 0.25 = 720 for an object
    /// open throughout.
    /// </summary>
    private const double SampleEvery = 0.25;

    public int Run(string[] args)
    {
        var seed = AutopilotRun.DefaultSeed;
        var level = 0;
        var window = 3.0;
        var hires = true;
        // Levels are typed from 1 and kept from 0, so level=2 gives index 1. A value that doesn't
        // parse or is out of range is ignored and the default stays.
        foreach (var a in args)
            if (a.StartsWith("level=", StringComparison.Ordinal) && int.TryParse(a[6..], out var l) && l >= 1 && l <= GarageCatalogue.Shipped.Count) level = l - 1;
            else if (a.StartsWith("seed=", StringComparison.Ordinal) && int.TryParse(a[5..], out var s)) seed = s;
            else if (a.StartsWith("window=", StringComparison.Ordinal) && double.TryParse(a[7..], CultureInfo.InvariantCulture, out var w) && w > 0) window = w;
            else if (a == "no-hire") hires = false;
        Log.WriteToStderr = false;

        var runtime = AutopilotGarage.Open(level, seed).Runtime;

        // Inactive objects are included because the lists are made once, and a bay that opens
        // during play must already be in them.
        var spots = runtime.FindObjectsOfType<Spot>(includeInactive: true).ToList();
        var processors = runtime.FindObjectsOfType<ObjectProcessor>(includeInactive: true).ToList();
        var assistants = runtime.FindObjectsOfType<Assistant>(includeInactive: true).ToList();
        var tally = new Tally();
        var purchases = new StringWriter();
        var run = new AutopilotRun(runtime, purchases, hires);
        var nextSample = SampleEvery;
        var windowEnd = window * 60;
        var earnedAtWindowStart = 0L;
        var lastPurchaseLine = 0;
        var level0 = GarageCatalogue.Shipped[level];
        Console.WriteLine(FormattableString.Invariant($"{level0.Name}, seed {seed}, {(hires ? "with hires" : "without hires")}; shares of time in each window (%)"));

        // Every rise of the balance is cash collected.
        var (earned, balance, listening) = (0L, 0, false);
        run.AfterFrame = seconds =>
        {
            // Pilot can still be null here, so the hook waits for it and is made once; the balance
            // is read first so that opening cash doesn't count as earned.
            if (!listening && run.Pilot is { } first)
            {
                listening = true;
                balance = first.Player.Cash.Value;
                first.Player.Cash.BalanceChanged += value =>
                {
                    // Spending lowers only the reference: a balance of 100, 150, 30, 60 adds 50
                    // and then 30.
                    if (value > balance) earned += value - balance;
                    balance = value;
                };
            }
            if (seconds < nextSample) return;
            // Advances by a fixed step, not from the current time, so frame length doesn't make
            // the sampling rate drift.
            nextSample += SampleEvery;
            foreach (var spot in spots)
            {
                // Closed bays aren't counted, so shares are of the time a bay was open, not of the
                // window.
                if (!spot.IsActive) continue;
                var what = spot.Customer is null ? "empty" : spot.HasOrder ? "waits" : "busy";
                tally.Add("bay " + spot.GameObject.Name, what);
            }
            foreach (var p in processors)
            {
                if (!p.IsEnabled || !p.GameObject.ActiveInHierarchy) continue;
                tally.Add("out " + p.GameObject.Name, p.OutStack.Count == 0 ? "empty" : "stock");
            }
            foreach (var a in assistants)
            {
                if (!a.GameObject.ActiveInHierarchy) continue;
                tally.Add("hire " + a.GameObject.Name, StateOf(a));
            }
            // The first word alone is the key, which groups errands that differ only in their
            // details.
            if (run.Pilot is { } pilot) tally.Add("player", pilot.Doing.Split(' ')[0]);
            if (seconds >= windowEnd)
            {
                Console.WriteLine(FormattableString.Invariant($"-- {windowEnd / 60 - window:0.#}-{windowEnd / 60:0.#} min: collected {earned - earnedAtWindowStart}"));
                var lines = purchases.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
                // The writer holds the text of the whole run, so lines already shown are skipped
                // by count.
                for (var i = lastPurchaseLine; i < lines.Length; i++) Console.WriteLine("   " + lines[i].TrimEnd());
                lastPurchaseLine = lines.Length;
                tally.Print();
                tally.Clear();
                earnedAtWindowStart = earned;
                windowEnd += window * 60;
            }
        };
        var result = run.Play((level0.Pacing?.MaxTotalMinutes ?? 120) * 2);
        Console.WriteLine(result.Summary);
        return 0;
    }

    /// <summary>
    /// A Mechanic's state is named by its class, with "State" cut out; another assistant's by the
    /// object that holds the current state, its machine being sought on the assistant first, then
    /// among its children.
    /// </summary>
    private static string StateOf(Assistant a)
    {
        if (a is Mechanic m) return m.StateMachine?.CurrentState?.GetType().Name.Replace("State", "") ?? "starting";
        var machine = a.GetComponent<StateMachine>() ?? a.GameObject.GetComponentInChildren<StateMachine>();
        return machine?.Current is { } s ? s.GameObject.Name : "starting";
    }

    /// <summary>
    /// Ordinal order keeps keys of one prefix together in the output; objects of the same name
    /// share a key and merge into one line.
    /// </summary>
    private sealed class Tally
    {
        private readonly SortedDictionary<string, Dictionary<string, int>> _counts = new(StringComparer.Ordinal);
        private readonly SortedDictionary<string, (double Sum, int N)> _means = new(StringComparer.Ordinal);

        public void Add(string who, string what)
        {
            if (!_counts.TryGetValue(who, out var c)) _counts[who] = c = new Dictionary<string, int>(StringComparer.Ordinal);
            c[what] = c.GetValueOrDefault(what) + 1;
        }

        public void Mean(string who, double value)
        {
            var (sum, n) = _means.GetValueOrDefault(who);
            _means[who] = (sum + value, n + 1);
        }

        public void Print()
        {
            foreach (var (who, c) in _counts)
            {
                // At least 1, since Add creates an entry and counts into it in the same call; 9 of
                // 12 prints as 75.
                var total = c.Values.Sum();
                var parts = c.OrderByDescending(kv => kv.Value).Select(kv => FormattableString.Invariant($"{kv.Key} {100.0 * kv.Value / total:0}"));
                // The slice is taken before the prefix is tested, so each key needs at least four
                // characters.
                var mean = _means.TryGetValue("in " + who[4..], out var m) && who.StartsWith("out ", StringComparison.Ordinal)
                    ? FormattableString.Invariant($"  (input holds {m.Sum / m.N:0.0} on average)") : "";
                Console.WriteLine($"   {who,-30} {string.Join(", ", parts)}{mean}");
            }
        }

        public void Clear()
        {
            _counts.Clear();
            _means.Clear();
        }
    }
}
