using Assets.Source.Delivery;
using Assets.Source.Spots;
using Pitlane.Engine;
using Pitlane.Engine.Audio;
using Pitlane.Engine.UI;
using Tarvo.IdleGame;
using Tarvo.IdleGame.Model;

namespace Pitlane.Game.Feel;

/// <summary>
/// Turns the scene's events into sounds, so no component of the garage knows about audio. On enable it
/// finds what there is to hear (stacks, cash holders, buy zones, bays, trucks, doors, buttons; also
/// those switched off for now) and subscribes; a purchase looks again, for what it built. A quick run
/// of coins climbs in pitch; the till of a zone being paid ticks at most every <c>_tillInterval</c>.
/// </summary>
public sealed class SoundObserver : Behaviour
{
    internal float _coinRunGap = 0.4f;
    internal int _coinRunSteps = 12;
    internal float _tillInterval = 0.09f;
    internal bool _music = true;

    private readonly HashSet<object> _watched = new(ReferenceEqualityComparer.Instance);
    private readonly List<Action> _unsubscribe = new();
    private readonly Dictionary<CurrencyHolder, int> _balances = new();
    private AudioSystem? _audio;
    private double _lastCoin = double.NegativeInfinity;
    private double _lastTill = double.NegativeInfinity;
    private int _coinRun;
    private int _carrierSoundFrame = -1;
    private bool _stackPending;

    /// <summary>The pitch factor of the next coin if it came now (the run climbs a semitone a coin).</summary>
    internal int CoinRun => _coinRun;

    protected override void OnEnable()
    {
        _audio = GameObject.Runtime.GetSystem<AudioSystem>();
        GameSounds.Register(_audio);
        Watch();
        if (_music) _audio.PlayMusic(GameSounds.Music);
    }

    protected override void OnDisable()
    {
        foreach (var undo in _unsubscribe) undo();
        _unsubscribe.Clear();
        _watched.Clear();
        _balances.Clear();
    }

    // Holders load their amount when enabled, without an event: read it once they all are. What a
    // scene builder added after the feel (a back button, say) is there by now too.
    protected override void Start()
    {
        Watch();
        foreach (var holder in _balances.Keys.ToArray()) _balances[holder] = holder.Value;
    }

    protected override void LateUpdate()
    {
        // An item landing on a pile makes its own sound only when no carrier's sound covers it.
        if (_stackPending && _carrierSoundFrame != Frame) Play(GameSounds.Stack);
        _stackPending = false;
    }

    /// <summary>Subscribes to everything in the scene it is not yet listening to.</summary>
    public void Watch()
    {
        var runtime = GameObject.Runtime;
        foreach (var stack in runtime.FindObjectsOfType<StackPresenter>(includeInactive: true)) WatchStack(stack);
        foreach (var holder in runtime.FindObjectsOfType<CurrencyHolder>(includeInactive: true)) WatchHolder(holder);
        foreach (var zone in runtime.FindObjectsOfType<BuyZonePresenter>(includeInactive: true)) WatchZone(zone);
        foreach (var spot in runtime.FindObjectsOfType<Spot>(includeInactive: true)) WatchSpot(spot);
        foreach (var truck in runtime.FindObjectsOfType<DeliveryTruckMover>(includeInactive: true)) WatchTruck(truck);
        foreach (var door in runtime.FindObjectsOfType<Door>(includeInactive: true)) WatchDoor(door);
        foreach (var button in runtime.FindObjectsOfType<Button>(includeInactive: true)) WatchButton(button);
    }

    private bool Take(object source) => _watched.Add(source);

    private void WatchStack(StackPresenter stack)
    {
        if (!Take(stack)) return;
        if (stack is PlayerStackPresenter)
        {
            Action<StackableObject> added = _ => CarrierSound(GameSounds.Pickup);
            Action<StackableObject> removed = _ => CarrierSound(GameSounds.Drop);
            stack.Added += added;
            stack.Removed += removed;
            _unsubscribe.Add(() => { stack.Added -= added; stack.Removed -= removed; });
            return;
        }
        Action<StackableObject> landed = _ => _stackPending = true;
        stack.Added += landed;
        _unsubscribe.Add(() => stack.Added -= landed);
    }

    private void WatchHolder(CurrencyHolder holder)
    {
        if (!Take(holder)) return;
        _balances[holder] = holder.Value;
        Action<int> changed = value =>
        {
            var before = _balances.GetValueOrDefault(holder);
            _balances[holder] = value;
            if (value > before) CoinSound();
        };
        holder.BalanceChanged += changed;
        _unsubscribe.Add(() => holder.BalanceChanged -= changed);
    }

    private void WatchZone(BuyZonePresenter zone)
    {
        if (!Take(zone)) return;
        Action<BuyZonePresenter, int> paid = (_, _) =>
        {
            if (Now - _lastTill < _tillInterval) return;
            _lastTill = Now;
            Play(GameSounds.Till);
        };
        Action<BuyZonePresenter> unlocked = z =>
        {
            if (!z.UnlockedOnLoad) Play(GameSounds.Chime);
            // What the purchase built (a bay, a room's doors) is heard from now on too.
            Watch();
        };
        zone.Paid += paid;
        zone.Unlocked += unlocked;
        _unsubscribe.Add(() => { zone.Paid -= paid; zone.Unlocked -= unlocked; });
    }

    private void WatchSpot(Spot spot)
    {
        if (!Take(spot)) return;
        var cue = spot switch
        {
            PaintSpot => GameSounds.Paint,
            WashSpot => GameSounds.Wash,
            _ => GameSounds.Lift, // repair and tuning bays lift or turn the car
        };
        Action fixedCar = () => Play(cue);
        spot.Fixed += fixedCar;
        _unsubscribe.Add(() => spot.Fixed -= fixedCar);
    }

    private void WatchTruck(DeliveryTruckMover truck)
    {
        if (!Take(truck)) return;
        // Setting off for the next load is the one report a truck makes once per trip.
        Action leaving = () => Play(GameSounds.Truck);
        truck.MoveToLoad += leaving;
        _unsubscribe.Add(() => truck.MoveToLoad -= leaving);
    }

    private void WatchDoor(Door door)
    {
        if (!Take(door)) return;
        Action swing = () => Play(GameSounds.Door);
        door.Opened += swing;
        door.Closed += swing;
        _unsubscribe.Add(() => { door.Opened -= swing; door.Closed -= swing; });
    }

    private void WatchButton(Button button)
    {
        if (!Take(button)) return;
        Action click = () => Play(GameSounds.Click);
        button.Clicked += click;
        _unsubscribe.Add(() => button.Clicked -= click);
    }

    private void CarrierSound(string cue)
    {
        _carrierSoundFrame = Frame;
        Play(cue);
    }

    private void CoinSound()
    {
        _coinRun = Now - _lastCoin <= _coinRunGap ? Math.Min(_coinRun + 1, _coinRunSteps) : 0;
        _lastCoin = Now;
        Play(GameSounds.Coin, pitch: MathF.Pow(2f, _coinRun / 12f));
    }

    private void Play(string cue, float volume = 1f, float pitch = 1f) => _audio?.Play(cue, volume, pitch);

    private double Now => GameObject.Runtime.Time.Time;
    private int Frame => GameObject.Runtime.Time.FrameCount;
}
