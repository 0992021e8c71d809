using System.Collections;
using System.Globalization;
using Assets.Source.AI;
using Assets.Source.Customers;
using Assets.Source.Spots;
using Pitlane.Engine;
using Tarvo.IdleGame;
using Tarvo.IdleGame.Model;

namespace Pitlane.Game.Feel;

/// <summary>
/// Keeps the garage earning while it is closed. During play it measures what the hired assistants
/// earn (the price of every car a mechanic handed a part to), and every few seconds, on pause and on
/// quit it stamps the time: the local clock's, and the server's when one answered at start. On its
/// first frame it asks the server for the time, works out what was earned while away (see
/// <see cref="OfflineEarnings"/>) and shows it on the "while you were away" panel until collected;
/// an amount not yet collected is kept across restarts.
/// </summary>
public sealed class AwayEarningsKeeper : Behaviour
{
    public const string KeyPrefix = "Offline.";
    public const string RateKey = KeyPrefix + "Rate";
    public const string SeenLocalKey = KeyPrefix + "SeenLocal";
    public const string SeenServerKey = KeyPrefix + "SeenServer";
    public const string PendingKey = KeyPrefix + "Pending";
    /// <summary>The save scope of the garage the stamps and the rate belong to (absent: the first garage).</summary>
    public const string GarageKey = KeyPrefix + "Garage";

    internal SoftCurrencyHolder? _cash;
    /// <summary>The garage this keeper earns for (its save scope) and where its waiting money is kept.</summary>
    internal string _garage = "";
    internal string _pendingKey = PendingKey;
    internal AwayPanel? _panel;
    internal IWorldClock? _clock;
    internal Func<DateTimeOffset> _localNow = () => DateTimeOffset.UtcNow;
    internal float _stampInterval = 10f;
    internal float _serverWait = 5f;

    private readonly EarningRateMeter _meter = new();
    private readonly HashSet<object> _watched = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Customer> _servedByAssistant = new();
    private readonly List<Action> _unsubscribe = new();
    private DateTimeOffset? _serverAtStart;
    private double _realtimeAtStart;
    private DateTimeOffset _nextStamp;
    private bool _returned;
    private double _measuringSince;

    /// <summary>Known once the return has been worked out (on the first frame, or when the server answered).</summary>
    public AwayEarnings? LastReturn { get; private set; }

    public int Pending => GameObject.Runtime.Preferences.GetInt(_pendingKey, 0);

    public double MeasuredRate => _meter.PerSecond;

    protected override void OnValidate()
    {
        Require(_cash, "_cash");
        Require(_panel, "_panel");
    }

    protected override void OnEnable()
    {
        _measuringSince = Now;
        _meter.Begin(Now);
        Watch();
    }

    protected override void OnDisable()
    {
        Stamp();
        foreach (var undo in _unsubscribe) undo();
        _unsubscribe.Clear();
        _watched.Clear();
    }

    protected override void Start() => StartCoroutine(Return());

    protected override void Update()
    {
        _meter.Advance(Now);
        // By the wall clock: a headless run steps game time far faster than it passes.
        if (!_returned || _localNow() < _nextStamp) return;
        Stamp();
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (pause) Stamp();
    }

    protected override void OnApplicationQuit() => Stamp();

    /// <summary>Adds what is waiting to the cash and closes the panel.</summary>
    public void Collect()
    {
        var prefs = GameObject.Runtime.Preferences;
        var amount = prefs.GetInt(_pendingKey, 0);
        // Cleared first: a crash between the two loses the reward rather than paying it twice.
        prefs.SetInt(_pendingKey, 0);
        if (amount > 0) _cash!.Add(amount);
        _panel!.Hide();
    }

    private IEnumerator Return()
    {
        var clock = _clock ?? new ServerWorldClock();
        var asked = clock.NowAsync();
        var giveUp = Time.RealtimeSinceStartup + _serverWait;
        while (!asked.IsCompleted && Time.RealtimeSinceStartup < giveUp) yield return null;
        DateTimeOffset? serverNow = asked.IsCompletedSuccessfully ? asked.Result : null;
        if (asked.IsFaulted) Log.Warning($"offline earnings: no world time ({asked.Exception?.GetBaseException().Message}); the local clock counts");

        var prefs = GameObject.Runtime.Preferences;
        // Only the garage the player left earns while away: time stamped by another garage was spent
        // playing there, so its stamps and rate are dropped and this garage measures its own.
        var owner = prefs.HasKey(GarageKey) ? prefs.GetString(GarageKey) : "";
        if (owner != _garage && (prefs.HasKey(SeenLocalKey) || prefs.HasKey(RateKey)))
        {
            prefs.DeleteKey(SeenLocalKey);
            prefs.DeleteKey(SeenServerKey);
            prefs.DeleteKey(RateKey);
        }
        var earnings = OfflineEarnings.Compute(ReadTime(prefs, SeenServerKey), ReadTime(prefs, SeenLocalKey), serverNow, _localNow(), prefs.GetFloat(RateKey, 0f));
        LastReturn = earnings;
        var pending = (int)Math.Min((long)prefs.GetInt(_pendingKey, 0) + earnings.Amount, int.MaxValue);
        if (earnings.Amount > 0) prefs.SetInt(_pendingKey, pending);
        if (earnings.Amount > 0)
            Log.Info($"offline earnings: {earnings.Amount} for {earnings.Away.TotalMinutes:F0} min away ({earnings.Source} clock)");

        _serverAtStart = serverNow;
        _realtimeAtStart = Time.RealtimeSinceStartup;
        _returned = true;
        Stamp();
        if (pending > 0) _panel!.Show(pending, earnings.Away);
    }

    private void Stamp()
    {
        if (!_returned) return;
        _nextStamp = _localNow().AddSeconds(_stampInterval);
        var prefs = GameObject.Runtime.Preferences;
        // Nothing earns while away until an assistant has earned something: until then the store is
        // left alone (a garage without helpers writes nothing while it runs).
        if (prefs.GetFloat(RateKey, 0f) <= 0f && _meter.PerSecond <= 0) return;
        if (_garage.Length > 0 || prefs.HasKey(GarageKey)) prefs.SetString(GarageKey, _garage);
        prefs.SetString(SeenLocalKey, _localNow().ToString("o", CultureInfo.InvariantCulture));
        // A server stamp from an earlier session must not outlive this one: compared with the
        // server's time next start, it would count this session's play as time away.
        if (_serverAtStart is { } server)
            prefs.SetString(SeenServerKey, server.AddSeconds(Time.RealtimeSinceStartup - _realtimeAtStart).ToString("o", CultureInfo.InvariantCulture));
        else
            prefs.DeleteKey(SeenServerKey);
        // A short session says little about the rate: it keeps the one measured before.
        if (Now - _measuringSince >= EarningRateMeter.Shortest) prefs.SetFloat(RateKey, (float)_meter.PerSecond);
    }

    private static DateTimeOffset? ReadTime(IPreferences prefs, string key) =>
        prefs.HasKey(key) && DateTimeOffset.TryParse(prefs.GetString(key), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var at) ? at : null;

    private void Watch()
    {
        var runtime = GameObject.Runtime;
        foreach (var mechanic in runtime.FindObjectsOfType<Mechanic>(includeInactive: true)) WatchMechanic(mechanic);
        foreach (var spot in runtime.FindObjectsOfType<Spot>(includeInactive: true)) WatchSpot(spot);
        foreach (var zone in runtime.FindObjectsOfType<BuyZonePresenter>(includeInactive: true))
        {
            if (!_watched.Add(zone)) continue;
            Action<BuyZonePresenter> unlocked = _ => Watch();
            zone.Unlocked += unlocked;
            _unsubscribe.Add(() => zone.Unlocked -= unlocked);
        }
    }

    private void WatchMechanic(Mechanic mechanic)
    {
        if (!_watched.Add(mechanic)) return;
        // A part leaving a mechanic's bag while it stands at a car goes to that car.
        Action<StackableObject> handed = _ =>
        {
            if (mechanic.TargetCustomer is not { } car) return;
            // Cars that gave up waiting are never served: forget them now and then.
            if (_servedByAssistant.Count > 64) _servedByAssistant.RemoveWhere(static c => c.IsDestroyed);
            _servedByAssistant.Add(car);
        };
        mechanic.Bag.Removed += handed;
        _unsubscribe.Add(() => mechanic.Bag.Removed -= handed);
    }

    private void WatchSpot(Spot spot)
    {
        if (!_watched.Add(spot)) return;
        Action served = () =>
        {
            if (spot.Customer is not { } car || !_servedByAssistant.Remove(car)) return;
            _meter.Add(Now, car.PriceToPay);
        };
        spot.Fixed += served;
        _unsubscribe.Add(() => spot.Fixed -= served);
    }

    private double Now => GameObject.Runtime.Time.Time;
}
