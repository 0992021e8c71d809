using System.Diagnostics;
using System.Globalization;
using Pitlane.Engine;
using Tarvo.IdleGame;

namespace Pitlane.Game.Autopilot;

/// <summary>What a run came to.</summary>
public sealed record AutopilotResult(
    int Unlocked, int Total, double GameSeconds, double WallSeconds, EconomyRecord Record, int Unreachable,
    IReadOnlyDictionary<string, int> UnreachableByName)
{
    /// <summary>A line on the errands given up because their spot could not be reached, for level authors.</summary>
    public string Reachability => Unreachable == 0
        ? "autopilot: every spot it set out for was reached"
        : $"autopilot: gave up {Unreachable} walk(s) to a spot it could not reach (tried again later): "
          + string.Join(", ", UnreachableByName.OrderByDescending(kv => kv.Value).Select(kv => $"{kv.Key} x{kv.Value}"));

    public string Summary => string.Create(CultureInfo.InvariantCulture,
        $"autopilot: {Unlocked} of {Total} unlocks in {GameSeconds / 60.0:0.0} min of game time ({WallSeconds:0.0} s wall)");
}

/// <summary>
/// Runs the autopilot on a loaded scene at a fixed frame step, as fast as the machine goes (no
/// sleeping), until every buy zone is paid or the game time is up. Records the cash every
/// <see cref="SampleSeconds"/> and every unlock, and prints one line per unlock.
/// </summary>
public sealed class AutopilotRun
{
    public const float FrameStep = 1f / 60f;
    public const double SampleSeconds = 2.0;

    private readonly Runtime _runtime;
    private readonly TextWriter _output;
    private readonly EconomyRecord _record = new();
    private readonly List<BuyZonePresenter> _zones = new();
    private Autopilot? _pilot;
    private double _seconds;
    private int _unlocked;
    private bool _replaying;

    public AutopilotRun(Runtime runtime, TextWriter output)
    {
        _runtime = runtime;
        _output = output;
    }

    /// <summary>Plays for at most <paramref name="minutes"/> of game time.</summary>
    public AutopilotResult Play(double minutes)
    {
        var wall = Stopwatch.StartNew();
        foreach (var zone in _runtime.FindObjectsOfType<BuyZonePresenter>(includeInactive: true))
        {
            _zones.Add(zone);
            zone.Unlocked += OnUnlocked;
        }
        // Let the scene wake: records load on the first frames and a saved chain replays, one zone a frame.
        _replaying = true;
        for (var i = 0; i < 2 + _zones.Count; i++) _runtime.Step(FrameStep);
        _replaying = false;
        _seconds = 0;

        _pilot = new Autopilot(_runtime);
        var cash = _pilot.Player.Cash;
        _record.Event(_seconds, cash.Value, "start");

        var limit = minutes * 60.0;
        var nextSample = _seconds + SampleSeconds;
        while (_seconds < limit && _unlocked < _zones.Count && !_runtime.QuitRequested)
        {
            _pilot.BeforeFrame(FrameStep);
            _runtime.Step(FrameStep);
            _seconds += FrameStep;
            if (_seconds >= nextSample)
            {
                _record.Sample(_seconds, cash.Value);
                nextSample += SampleSeconds;
            }
        }
        _pilot.Stop();
        foreach (var zone in _zones) zone.Unlocked -= OnUnlocked;
        _record.Event(_seconds, cash.Value, "end");
        return new AutopilotResult(_unlocked, _zones.Count, _seconds, wall.Elapsed.TotalSeconds, _record, _pilot.Unreachable, _pilot.UnreachableByName);
    }

    private void OnUnlocked(BuyZonePresenter zone)
    {
        _unlocked++;
        if (_replaying)
        {
            _output.WriteLine($"already bought: {zone.Name}");
            return;
        }
        var previous = _record.Unlocks.Count == 0 ? 0.0 : _record.Unlocks[^1].Seconds;
        var entry = new UnlockEntry(_unlocked, zone.Name, zone.TotalCost, _seconds);
        _record.Unlock(entry, _pilot?.Player.Cash.Value ?? 0);
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"unlock {_unlocked,2}/{_zones.Count} at {_seconds / 60.0,6:0.00} min (+{(_seconds - previous) / 60.0:0.00}): {zone.Name} for {zone.TotalCost}"));
    }
}
