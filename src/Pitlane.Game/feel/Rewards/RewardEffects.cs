using System.Globalization;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Tarvo.IdleGame;
using Tarvo.IdleGame.Examples;
using Assets.Source.Spots;

namespace Pitlane.Game.Feel;

/// <summary>
/// What earning and buying look like, from the scene's events: a "+N" rising over the player for
/// every payment collected, a punch of the cash counter, a short burst of sparks over a zone when it
/// is bought and a bigger one when the purchase opens a bay or a room. The banknotes of one payment
/// come in a quick run: they add up on one label, held over the player until the run ends, and the
/// counter's coin punches with each while its amount punches once per run (a text that keeps changing
/// size is laid out again every frame). Particles follow the player's setting; the labels are
/// pooled, so a long session builds nothing new.
/// </summary>
public sealed class RewardEffects : Behaviour
{
    // Without a level's look (the playground) the "+N" and bursts keep these; a garage sets them from its look.
    internal Color _rewardColor = Color.FromHex("#FFD23F");
    internal float _labelHeight = 2.4f;
    internal float _labelSize = 0.8f;
    internal float _pickupPunch = 0.45f;
    internal float _counterPunch = 0.3f;
    internal float _punchTime = 0.3f;
    internal int _smallBurst = 28;
    internal int _bigBurst = 90;
    internal float _fullPrice = 1f;
    internal float _punchMin = 0.3f;
    internal float _punchMax = 0.3f;
    internal float _runGap = 0.4f;
    internal Pitlane.Game.Content.Levels.RewardLook? _look;
    /// <summary>The sparks of the cheapest purchase and of one at full price, and the confetti (the first shipped garage's without a look).</summary>
    internal Pitlane.Game.Content.Levels.ParticlePreset? _sparks, _sparksFull, _confetti;
    private CoinFlight? _flight;

    /// <summary>The coins flying to the HUD counter (none until a screen counter is watched).</summary>
    public CoinFlight? Flight => _flight;

    private readonly HashSet<object> _watched = new(ReferenceEqualityComparer.Instance);
    private readonly List<Action> _unsubscribe = new();
    private readonly Dictionary<CurrencyHolder, int> _balances = new();
    private readonly List<FloatingReward> _pool = new();
    private readonly List<Text> _counters = new();
    private readonly List<Transform> _coins = new();
    private FloatingReward? _runLabel;
    private CurrencyHolder? _runHolder;
    private int _runAmount;
    private double _runLast = double.NegativeInfinity;

    /// <summary>Which of the effects run (all by default; the bench switches them one by one).</summary>
    public bool ShowLabels { get; set; } = true;
    public bool PunchCounter { get; set; } = true;

    /// <summary>Bursts shown so far, and how many of them were the big kind (tests and the bench read these).</summary>
    public int Bursts { get; private set; }
    public int BigBursts { get; private set; }

    /// <summary>The sparks of the last purchase's burst, and the openings celebrated so far (tests read these).</summary>
    public int LastBurstSparks { get; private set; }
    public int Celebrations { get; private set; }

    /// <summary>The "+N" labels in flight now.</summary>
    public IEnumerable<FloatingReward> ShowingRewards => _pool.Where(r => r.Showing);

    protected override void OnEnable() => Watch();

    protected override void OnDisable()
    {
        foreach (var undo in _unsubscribe) undo();
        _unsubscribe.Clear();
        _watched.Clear();
        _balances.Clear();
        _counters.Clear();
        _coins.Clear();
    }

    protected override void Start()
    {
        foreach (var holder in _balances.Keys.ToArray()) _balances[holder] = holder.Value;
    }

    public void Watch()
    {
        var runtime = GameObject.Runtime;
        foreach (var view in runtime.FindObjectsOfType<CurrencyView>(includeInactive: true))
            if (_watched.Add(view) && view._currencyText is { } text)
            {
                _counters.Add(text);
                if (text.Transform.Parent?.Find("Coin") is { } coin)
                {
                    _coins.Add(coin);
                    if (_flight is null && _look is { } look && coin.GameObject.GetComponent<RectTransform>() is { } rect && !OnWorldCanvas(rect))
                        _flight = GameObject.AddComponent<CoinFlight>(f =>
                        {
                            f._target = rect;
                            f._coins = look.Coins;
                            f._time = look.CoinTime;
                            f._stagger = look.CoinStagger;
                            f._size = look.CoinSize;
                            f._color = Color.FromHex(look.CoinColor);
                            f._arc = look.CoinArc;
                            f._shrink = look.CoinShrink;
                            f._punch = look.CoinPunch;
                            f._punchTime = look.CoinPunchTime;
                        });
                }
            }
        foreach (var holder in runtime.FindObjectsOfType<CurrencyHolder>(includeInactive: true)) WatchHolder(holder);
        foreach (var zone in runtime.FindObjectsOfType<BuyZonePresenter>(includeInactive: true)) WatchZone(zone);
    }

    private void WatchHolder(CurrencyHolder holder)
    {
        if (!_watched.Add(holder)) return;
        _balances[holder] = holder.Value;
        Action<int> changed = value =>
        {
            var before = _balances.GetValueOrDefault(holder);
            _balances[holder] = value;
            if (value > before) Collected(holder, value - before);
        };
        holder.BalanceChanged += changed;
        _unsubscribe.Add(() => holder.BalanceChanged -= changed);
    }

    private void WatchZone(BuyZonePresenter zone)
    {
        if (!_watched.Add(zone)) return;
        Action<BuyZonePresenter> unlocked = z =>
        {
            if (!z.UnlockedOnLoad) Burst(z);
            Watch();
        };
        zone.Unlocked += unlocked;
        _unsubscribe.Add(() => zone.Unlocked -= unlocked);
    }

    private void Collected(CurrencyHolder holder, int amount)
    {
        var now = GameObject.Runtime.Time.Time;
        var newRun = _runHolder != holder || now - _runLast > _runGap || (ShowLabels && _runLabel is not { Showing: true });
        _runLast = now;
        _runHolder = holder;
        _runAmount = newRun ? amount : _runAmount + amount;
        if (ShowLabels)
        {
            if (newRun) _runLabel = TakeLabel();
            var at = holder.Transform.Position + new Vector3(0f, _labelHeight, 0f);
            _runLabel!.Show("+" + _runAmount.ToString(CultureInfo.InvariantCulture), at, _rewardColor);
        }
        if (ShowLabels && _flight is not null && holder.GetComponent<PlayerMovement>() is not null)
            _flight.Launch(holder.Transform.Position + new Vector3(0f, 1f, 0f), amount);
        if (!PunchCounter) return;
        foreach (var coin in _coins) Punch(coin, _pickupPunch);
        if (newRun)
            foreach (var counter in _counters) Punch(counter.Transform, _counterPunch);
    }

    private static bool OnWorldCanvas(RectTransform rect)
    {
        for (var t = rect.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } canvas) return canvas.RenderMode == RenderMode.WorldSpace;
        return false;
    }

    private void Punch(Transform target, float strength)
    {
        target.KillTweens(complete: true);
        target.TweenPunchScale(new Vector3(strength, strength, 0f), _punchTime, 6, 0.5f);
    }

    private FloatingReward TakeLabel()
    {
        foreach (var reward in _pool)
            if (!reward.Showing) return reward;
        var go = new GameObject("Floating Reward", Transform);
        var label = go.AddComponent<WorldLabel>(l => l.Size = _labelSize);
        var created = go.AddComponent<FloatingReward>(r => r._label = label);
        _pool.Add(created);
        return created;
    }

    /// <summary>The purchase's size, 0-1: its price against the look's full price (every zone is full size without a look).</summary>
    private float Size(BuyZonePresenter zone) => Math.Clamp(zone.TotalCost / _fullPrice, 0f, 1f);

    private void Burst(BuyZonePresenter zone)
    {
        var big = OpensBayOrRoom(zone);
        var size = _look is null ? (big ? 1f : 0f) : Size(zone);
        var count = (int)MathF.Round(_smallBurst + (_bigBurst - _smallBurst) * size);
        Bursts++;
        LastBurstSparks = count;
        if (big) BigBursts++;
        if (PunchCounter)
            foreach (var counter in _counters) Punch(counter.Transform, _punchMin + (_punchMax - _punchMin) * size);
        if (big) Celebrate(zone);
        if (!GameObject.Runtime.GetSystem<DisplaySettings>().Particles) return;
        var go = new GameObject(big ? "Opening Burst" : "Purchase Burst");
        go.Transform.Position = zone.Transform.Position + new Vector3(0f, 0.3f, 0f);
        var shipped = _sparks is null || _sparksFull is null ? Pitlane.Game.Garages.GarageCatalogue.Shipped[0].Look.Particles : null;
        var preset = Pitlane.Game.Content.Levels.ParticlePreset.Lerp(_sparks ?? shipped!.Purchase, _sparksFull ?? shipped!.PurchaseFull, size);
        Burst(go, preset, count, _rewardColor);
    }

    /// <summary>One burst of <paramref name="count"/> particles as the preset says, gone once the last has lived out.</summary>
    private void Burst(GameObject go, Pitlane.Game.Content.Levels.ParticlePreset preset, int count, Color tint)
    {
        var particles = Pitlane.Game.Scenes.Garage.ParticleEffects.Add(go, preset, tint);
        particles.MaxParticles = count;
        particles.Burst(count);
        Destroy(go, preset.Duration + preset.Lifetime + 0.1f);
    }

    /// <summary>A room or bay opening: the banner over it (from the look) and a burst of confetti; the chime is the sound observer's.</summary>
    private void Celebrate(BuyZonePresenter zone)
    {
        Celebrations++;
        if (_look is not { } look) return;
        var banner = new GameObject("Opening Banner", Transform);
        banner.Transform.Position = zone.Transform.Position + new Vector3(0f, _labelHeight + look.BannerLift, 0f);
        var label = banner.AddComponent<WorldLabel>(l => l.Size = look.BannerSize);
        banner.AddComponent<FloatingReward>(r =>
        {
            r._label = label;
            r._duration = look.BannerTime;
            r._rise = look.BannerRise;
        }).Show(look.Banner, banner.Transform.Position, _rewardColor);
        Destroy(banner, look.BannerTime + 0.1f);
        if (look.Confetti == 0 || !GameObject.Runtime.GetSystem<DisplaySettings>().Particles) return;
        var go = new GameObject("Opening Confetti");
        go.Transform.Position = zone.Transform.Position + new Vector3(0f, 0.5f, 0f);
        Burst(go, _confetti ?? Pitlane.Game.Garages.GarageCatalogue.Shipped[0].Look.Particles.Confetti, look.Confetti, Color.FromHex(look.ConfettiColor));
    }

    /// <summary>A room zone, a zone that shows a map part, or a purchase that built a service bay.</summary>
    private static bool OpensBayOrRoom(BuyZonePresenter zone) =>
        zone is RoomBuyZone
        || zone.UnlockableObject is UnlockableMapZone
        || zone.GetComponentInChildren<Spot>(includeInactive: true) is not null;
}
