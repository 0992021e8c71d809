using System.Diagnostics;
using System.Globalization;
using Pitlane.Engine;
using Tarvo.IdleGame;

namespace Pitlane.Game.Autopilot;

/// <summary>What a run came to.</summary>
public sealed record AutopilotResult(
    int Unlocked, int Total, double GameSeconds, double WallSeconds, EconomyRecord Record, int Unreachable,
    IReadOnlyDictionary<string, int> UnreachableByName, int Videos = 0)
{
    /// <summary>A line on the errands given up because their spot could not be reached, for level authors.</summary>
    public string Reachability => Unreachable == 0
        ? "autopilot: every spot it set out for was reached"
        : $"autopilot: gave up {Unreachable} walk(s) to a spot it could not reach (tried again later): "
          + string.Join(", ", UnreachableByName.OrderByDescending(kv => kv.Value).Select(kv => $"{kv.Key} x{kv.Value}"));

    public string Summary => string.Create(CultureInfo.InvariantCulture,
        $"autopilot: {Unlocked} of {Total} unlocks in {GameSeconds / 60.0:0.0} min of game time ({WallSeconds:0.0} s wall)")
        + (Videos > 0 ? string.Create(CultureInfo.InvariantCulture, $", {Videos} reward videos watched") : "");
}

/// <summary>
/// Runs the autopilot on a loaded scene at a fixed frame step, as fast as the machine goes (no
/// sleeping), until every buy zone is paid, every ladder climbed and (with hires) every stand has hired,
/// or the game time is up. Records the cash every <see cref="SampleSeconds"/> and every purchase, and
/// prints one line per purchase.
/// </summary>
public sealed class AutopilotRun
{
    public const float FrameStep = 1f / 60f;
    public const double SampleSeconds = 2.0;
    /// <summary>The random seed the program and the pacing test play with, so a run repeats.</summary>
    public const int DefaultSeed = 1;

    private readonly Runtime _runtime;
    private readonly TextWriter _output;
    private readonly EconomyRecord _record = new();
    private readonly List<BuyZonePresenter> _zones = new();
    private readonly List<(AssistantPurchaseButton Stand, bool Hired)> _stands = new();
    private readonly List<(UpgradeMenu Menu, Action<int, int, int> Capacity, Action<int, float, int> Speed)> _menus = new();
    private readonly bool _hires;
    private readonly string? _skippedHire;
    private Autopilot? _pilot;
    private int _total;
    private double _seconds;
    private int _unlocked;
    private bool _replaying;

    /// <summary>Called after every played frame with the game seconds so far (for profiling tools).</summary>
    public Action<double>? AfterFrame { get; set; }

    /// <summary>The player's autopilot while a run plays.</summary>
    public Autopilot? Pilot => _pilot;

    /// <param name="hires">False plays without assistants: no hires, and the assistants' ladders are not counted.</param>
    /// <param name="videos">Presses the reward button whenever it lets a press through and watches the video (the scene needs an ad network, <see cref="AutopilotAds"/>).</param>
    /// <param name="skippedHire">One assistant (by name) left unhired and out of the goal; the others are hired as usual.</param>
    public AutopilotRun(Runtime runtime, TextWriter output, bool hires = true, bool videos = false, string? skippedHire = null)
    {
        _runtime = runtime;
        _output = output;
        _hires = hires;
        _skippedHire = skippedHire;
        _videos = videos;
    }

    private readonly bool _videos;
    private RewardButton? _rewardButton;
    private AdOverlay? _overlay;
    private int _watched;

    // The reward button's wait runs on the run's clock (it plays far faster than the wall clock).
    private void StartVideos()
    {
        if (!_videos) return;
        _rewardButton = _runtime.FindObjectOfType<RewardButton>();
        _overlay = _runtime.FindObjectOfType<AdOverlay>();
        if (_rewardButton is null || _overlay is null) return;
        var start = new DateTime(2027, 1, 4, 8, 0, 0, DateTimeKind.Utc);
        _rewardButton._utcNow = () => start.AddSeconds(_seconds);
        AdManager.Of(_runtime)!.RewardButtonPaid += OnVideoPaid;
    }

    private void OnVideoPaid()
    {
        _watched++;
        _record.Event(_seconds, _pilot!.Player.Cash.Value, "video");
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"video   {_watched} at {_seconds / 60.0,6:0.00} min: +{AdManager.Of(_runtime)!.RewardCashAmount}"));
    }

    // A player watches what is on screen to its end and closes it, and presses the reward button when it
    // is lit and the cash is short of the cheapest zone on sale (a video to afford the next thing, not
    // videos for their own sake). True while an ad covers the screen: the player does nothing else then.
    private bool WatchVideos()
    {
        if (_rewardButton is null || _overlay is null) return false;
        if (_overlay.Current is { } ad)
        {
            if (ad.HasCompleted) _overlay.Close();
            return true;
        }
        if (_rewardButton.Button.IsInteractable() && _rewardButton.Allowance.Ready && _pilot!.Player.Cash.Value < CheapestZoneOnSale())
            _rewardButton.Button.Press();
        return false;
    }

    // 0 with no zone on sale: the rest (hires, ladder steps) is earned by playing.
    private int CheapestZoneOnSale()
    {
        var cheapest = int.MaxValue;
        foreach (var zone in _zones)
            if (zone.IsActiveAndEnabled && zone.CurrentCost > 0) cheapest = Math.Min(cheapest, zone.CurrentCost);
        return cheapest == int.MaxValue ? 0 : cheapest;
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
        _total = _zones.Count;
        WatchPanel();

        _pilot = new Autopilot(_runtime, _hires, _skippedHire);
        StartVideos();
        var cash = _pilot.Player.Cash;
        _record.Event(_seconds, cash.Value, "start");
        // Every rise of the balance is money collected; what it is spent on does not lower it.
        var (earned, balance) = (0L, cash.Value);
        Action<int> collect = value =>
        {
            if (value > balance) earned += value - balance;
            balance = value;
        };
        cash.BalanceChanged += collect;

        var limit = minutes * 60.0;
        var nextSample = _seconds + SampleSeconds;
        while (_seconds < limit && _unlocked < _total && !_runtime.QuitRequested)
        {
            if (!(_videos && WatchVideos())) _pilot.BeforeFrame(FrameStep);
            _runtime.Step(FrameStep);
            _seconds += FrameStep;
            CheckHires();
            AfterFrame?.Invoke(_seconds);
            if (_seconds >= nextSample)
            {
                _record.Sample(_seconds, cash.Value, earned);
                nextSample += SampleSeconds;
            }
        }
        _pilot.Stop();
        cash.BalanceChanged -= collect;
        foreach (var zone in _zones) zone.Unlocked -= OnUnlocked;
        foreach (var (menu, capacity, speed) in _menus)
        {
            menu.CapacityUpgraded -= capacity;
            menu.SpeedUpgraded -= speed;
        }
        _record.Event(_seconds, cash.Value, "end");
        if (_rewardButton is not null) AdManager.Of(_runtime)!.RewardButtonPaid -= OnVideoPaid;
        return new AutopilotResult(_unlocked, _total, _seconds, wall.Elapsed.TotalSeconds, _record, _pilot.Unreachable, _pilot.UnreachableByName, _watched);
    }

    /// <summary>
    /// Counts the panel's purchases into the goal: every step of the player's ladders, and with hires
    /// every stand and every step of the assistants' ladders. Steps and hires already stored count as done.
    /// </summary>
    private void WatchPanel()
    {
        foreach (var menu in _runtime.FindObjectsOfType<UpgradeMenu>(includeInactive: true))
        {
            if (menu._savePresenter is not { } saves || (!_hires && saves is AssistantsSavePresenter)) continue;
            _total += menu._capacityUpgrades.Count + menu._speedUpgrades.Count;
            _unlocked += Math.Min(saves.CapacityLevel, menu._capacityUpgrades.Count) + Math.Min(saves.SpeedLevel, menu._speedUpgrades.Count);
            var capacityTitle = menu._capacityButton?.Transform.Parent?.Name ?? "capacity";
            var speedTitle = menu._speedButton?.Transform.Parent?.Name ?? "speed";
            Action<int, int, int> capacity = (level, _, price) => Bought(PanelOffer.UpgradeKind, $"{capacityTitle} {level}", price);
            Action<int, float, int> speed = (level, _, price) => Bought(PanelOffer.UpgradeKind, $"{speedTitle} {level}", price);
            menu.CapacityUpgraded += capacity;
            menu.SpeedUpgraded += speed;
            _menus.Add((menu, capacity, speed));
        }
        if (!_hires) return;
        foreach (var stand in _runtime.FindObjectsOfType<AssistantPurchaseButton>(includeInactive: true))
        {
            if (_skippedHire is not null && (stand._assistant?.Name ?? stand.Name) == _skippedHire) continue;
            _total++;
            if (stand.IsHired) _unlocked++;
            _stands.Add((stand, stand.IsHired));
        }
    }

    // The stand raises no event of its own; its stored hire is what tells.
    private void CheckHires()
    {
        for (var i = 0; i < _stands.Count; i++)
        {
            var (stand, hired) = _stands[i];
            if (hired || !stand.IsHired) continue;
            _stands[i] = (stand, true);
            Bought(PanelOffer.HireKind, stand._assistant?.Name ?? stand.Name, stand.Price);
        }
    }

    private void OnUnlocked(BuyZonePresenter zone)
    {
        if (_replaying)
        {
            _unlocked++;
            _output.WriteLine($"already bought: {zone.Name}");
            return;
        }
        Bought(UnlockEntry.ZoneKind, zone.Name, zone.TotalCost);
    }

    private void Bought(string kind, string name, int price)
    {
        _unlocked++;
        var previous = _record.Unlocks.Count == 0 ? 0.0 : _record.Unlocks[^1].Seconds;
        var entry = new UnlockEntry(_unlocked, name, price, _seconds, kind);
        _record.Unlock(entry, _pilot?.Player.Cash.Value ?? 0);
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{entry.Verb,-7} {_unlocked,2}/{_total} at {_seconds / 60.0,6:0.00} min (+{(_seconds - previous) / 60.0:0.00}): {name} for {price}"));
    }
}
