using System.Globalization;
using Pitlane.Engine;

/// <summary>
/// At every start: switches the analytics library's object on, updates the session, registration-day
/// and days-in-game counters in the preferences and reports them, then announces <see cref="Started"/>.
/// </summary>
public class StartApplication : Behaviour
{
    public const float Delay = 0.5f;
    public const string LevelKey = "level";
    public const string RegDayKey = "reg_day";
    public const string FirstDayKey = "first_day";
    public const string DaysInGameKey = "days_in_game";
    public const string SessionCountKey = "session_count";
    public const string RegDayFormat = "MM/dd/yyyy HH:mm:ss";

    internal GameObject? _analyticsSdkObject;

    /// <summary>The local clock; tests set a day of their own.</summary>
    internal Func<DateTime> _now = () => DateTime.Now;

    public event Action<float>? Started;

    protected override void Start()
    {
        _analyticsSdkObject?.SetActive(true);
        var store = Preferences.Current;
        var now = _now();
        var today = now.Day;

        if (store.GetInt(LevelKey) == 0) store.SetInt(LevelKey, 1);
        if (store.GetInt(FirstDayKey) == 0) store.SetInt(FirstDayKey, today);

        if (!store.HasKey(RegDayKey)) store.SetString(RegDayKey, now.ToString(RegDayFormat, CultureInfo.InvariantCulture));
        AnalyticEvents.SetRegDay(store.GetString(RegDayKey));

        if (store.GetInt(DaysInGameKey) == 0)
        {
            store.SetInt(DaysInGameKey, 1);
            AnalyticEvents.SetDaysInGame(1);
        }
        if (today != store.GetInt(FirstDayKey))
        {
            var days = store.GetInt(DaysInGameKey) + 1;
            store.SetInt(DaysInGameKey, days);
            AnalyticEvents.SetDaysInGame(days);
        }

        var sessions = store.GetInt(SessionCountKey) + 1;
        store.SetInt(SessionCountKey, sessions);
        AnalyticEvents.OnGameStarted(sessions);
        AnalyticEvents.OnSessionInitialize(sessions);

        Started?.Invoke(Delay);
    }
}
