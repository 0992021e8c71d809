/*
 * Runs the redeem cooldown as a loop between stored preferences, the world clock and a per-frame
 * countdown. rewardClicked stores a Standby marker, and CheckTime fetches the time and passes it
 * to Evaluate, which turns the marker into a real start or compares dates. Configure then works
 * out what is left and either unlocks the control or lets Update count down. When the countdown
 * runs out, Update only starts CheckTime again, so the unlock comes from the fetched time.
 */
using System.Collections;
using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.UI;

/// <summary>
/// Locks the redeem control for a cooldown after the day's cap is reached. The start is stored in two
/// preferences and decided only against the world time: the local countdown merely triggers a new check.
/// </summary>
public sealed class TimeCashOutMnager : Behaviour
{
    public const string FreeText = "*You can withdraw 200 sats in a day.";
    public const string Standby = "Standby";

    public static TimeCashOutMnager? instance => ServiceRegistry.OfCurrent<TimeCashOutMnager>();

    public Text? timeLabel;
    public Button? timerButton;
    public Image? _progress;
    public int hours = 2;
    public int minutes;
    public int seconds;
    public const string DefaultDataName = "CashOutStart";
    public const string DefaultDataName2 = "CashOutDate";

    /// <summary>
    /// Holds either the Standby marker or the time of day the cooldown began; the date is kept
    /// apart under DataName_2 as a month-day-year integer.
    /// </summary>
    public string DataName = DefaultDataName;
    public string DataName_2 = DefaultDataName2;

    internal bool _timerComplete;
    internal bool _timerIsReady;
    internal TimeSpan _startTime;
    internal TimeSpan _endTime;
    internal TimeSpan _remainingTime;
    /// <summary>
    /// Milliseconds left, used for the label; _value is the share of the cooldown left and is what
    /// ends the countdown.
    /// </summary>
    public double timer;
    internal float _value = 1f;
    public string Timeformat = "";

    private static IPreferences Prefs => Preferences.Current;

    private double CooldownSeconds => new TimeSpan(hours, minutes, seconds).TotalSeconds;

    protected override void Awake() => GameObject.Runtime.Services.Replace(this);

    protected override void OnDestroy() => GameObject.Runtime.Services.Remove(this);

    protected override void Start()
    {
        if (Prefs.GetString(DataName, "") == "")
        {
            EnableControl();
            return;
        }
        SetControl(false, "Statas: Not ready");
        StartCoroutine(CheckTime());
    }

    /// <summary>The day's cap is used up: start a cooldown now.</summary>
    public void rewardClicked()
    {
        // The marker is saved before the fetch, so if the game closes before the time arrives, the
        // next Start finds it and begins the cooldown then.
        Prefs.SetString(DataName, Standby);
        Prefs.Save();
        StartCoroutine(CheckTime());
    }

    /// <summary>True while the redeem control is locked.</summary>
    public bool IsLocked => timerButton is { Interactable: false };

    private IEnumerator CheckTime()
    {
        // Locked before the wait, so the control cannot be pressed while the fetch runs; without a
        // clock it stays locked.
        SetControl(false, "Checking the time");
        var clock = TimeManger.sharedInstance;
        if (clock is null) yield break;
        yield return clock.getMyTime();
        Evaluate(clock);
    }

    private void Evaluate(TimeManger clock)
    {
        var stored = Prefs.GetString(DataName, "");
        if (stored == Standby)
        {
            // Time and date are written together from the same clock reading, because later checks
            // need both halves of the start.
            Prefs.SetString(DataName, clock._currentTime);
            Prefs.SetInt(DataName_2, clock.getCurrentDateNow());
            Prefs.Save();
            Configure(clock);
            return;
        }
        if (stored != "")
        {
            var start = Decode(Prefs.GetInt(DataName_2, 0));
            var today = Decode(clock.getCurrentDateNow());
            // Only calendar days are compared here: a two-hour cooldown begun at 23:30 is over at
            // a check made at 00:10, although 40 minutes have passed.
            if (today > start)
            {
                EnableControl();
                return;
            }
            if (today < start)
            {
                // The control stays locked here, since CheckTime switched it off before the fetch.
                Log.Error("error with date");
                return;
            }
        }
        Configure(clock);
    }

    private void Configure(TimeManger clock)
    {
        TimeSpan.TryParse(Prefs.GetString(DataName, ""), CultureInfo.InvariantCulture, out _startTime);
        _endTime = new TimeSpan(hours, minutes, seconds);
        // Returns the time already held and also starts another fetch, whose result only later
        // reads will see.
        var now = TimeSpan.Parse(clock.getCurrentTimeNow(), CultureInfo.InvariantCulture);
        var elapsed = now - _startTime;
        // With a start of 10:00:00, a time of 10:30:00 and two hours to wait, 1:30:00 remains, so
        // timer is 5,400,000 and _value is 0.75.
        _remainingTime = _endTime - elapsed;
        timer = _remainingTime.TotalMilliseconds;
        _value = CooldownSeconds <= 0 ? 0f : (float)(_remainingTime.TotalSeconds / CooldownSeconds);
        if (_progress is not null) _progress.FillAmount = _value;
        if (elapsed >= _endTime)
        {
            _timerComplete = true;
            EnableControl();
        }
        else
        {
            _timerComplete = false;
            if (timerButton is not null) timerButton.Interactable = false;
            // Update stays idle until this is set, so nothing counts down before a first check has
            // found time remaining.
            _timerIsReady = true;
        }
    }

    protected override void Update()
    {
        if (!_timerIsReady || _timerComplete || Prefs.GetString(DataName, "") == "") return;
        var dt = Pitlane.Engine.Time.DeltaTime;
        // The floor on the divisor avoids dividing by zero when hours, minutes and seconds are all
        // zero.
        _value -= (float)(dt / Math.Max(1e-9, CooldownSeconds));
        if (_progress is not null) _progress.FillAmount = _value;
        timer -= dt * 1000.0;
        SetText("Come back in " + GetRemainingTime(timer) + " to more Withdrawal");
        if (_value <= 0f)
        {
            Log.Info("Validating the time with the server");
            StartCoroutine(CheckTime());
            // Stops Update from starting a new check on each following frame; Configure clears it
            // again if the world time says the cooldown is still running.
            _timerComplete = true;
        }
    }

    public string GetRemainingTime(double x)
    {
        var span = TimeSpan.FromMilliseconds(Math.Max(0, x));
        // 5,400,000 ms gives 01:30:00 as hours, minutes and seconds; from one day up the fields
        // become days, hours and minutes, so 26 hours 5 minutes gives 01:02:05.
        Timeformat = span.Days <= 0
            ? string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", span.Hours, span.Minutes, span.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", span.Days, span.Hours, span.Minutes);
        return Timeformat;
    }

    /// <summary>
    /// Splits the digits from the right, so a month's lost leading zero does no harm: 3152024 gives
    /// year 2024, day 15, month 3. An impossible date such as 0 becomes DateTime.MinValue, which
    /// sorts before any later day instead of throwing.
    /// </summary>
    private static DateTime Decode(int monthDayYear)
    {
        var year = monthDayYear % 10000;
        var day = monthDayYear / 10000 % 100;
        var month = monthDayYear / 1000000;
        return month is >= 1 and <= 12 && day >= 1 && year >= 1 && day <= DateTime.DaysInMonth(year, month)
            ? new DateTime(year, month, day)
            : DateTime.MinValue;
    }

    private void EnableControl() => SetControl(true, FreeText);

    private void SetControl(bool interactable, string text)
    {
        if (timerButton is not null) timerButton.Interactable = interactable;
        SetText(text);
    }

    private void SetText(string text)
    {
        if (timeLabel is not null) timeLabel.Value = text;
    }
}
