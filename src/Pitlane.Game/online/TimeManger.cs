using System.Collections;
using System.Globalization;
using Pitlane.Engine;
using Pitlane.Platform;

/// <summary>
/// Reads the world time (the device clock is not trusted for cooldowns) and keeps it as date and time
/// texts in the fixed MM/dd/yyyy HH:mm:ss form. A failed fetch keeps the last good time.
/// </summary>
public sealed class TimeManger : Behaviour
{
    public const string FixedFormat = "MM/dd/yyyy HH:mm:ss";

    public static TimeManger? sharedInstance => ServiceRegistry.OfCurrent<TimeManger>();

    public DateTime serverTime = DateTime.MinValue;
    internal string _timeData = "";
    internal string _currentDate = "";
    internal string _currentTime = "";

    /// <summary>Converts the service's time to the zone the cooldown is dated in (the device's by default).</summary>
    public TimeZoneInfo Zone { get; set; } = TimeZoneInfo.Local;

    protected override void Awake()
    {
        GameObject.Runtime.Services.TryAdd(this);
        Store();
    }

    protected override void OnDestroy() => GameObject.Runtime.Services.Remove(this);

    protected override void Start()
    {
        Log.Info("TimeManger ready");
        StartCoroutine(getMyTime());
    }

    public IEnumerator getMyTime()
    {
        var platform = OnlinePlatform.Current;
        if (platform is null)
        {
            Log.Warning("Failed to synchronize time with the server");
            Store();
            yield break;
        }
        var fetch = platform.WorldTime.FetchAsync();
        while (!fetch.IsCompleted) yield return null;
        var answer = fetch.Result;
        var parsed = answer.Succeeded ? ServerJson.Read<ServerTimeResponse>(answer.Value, "world time")?.datetime : null;
        if (parsed is not null && DateTimeOffset.TryParse(parsed, CultureInfo.InvariantCulture, DateTimeStyles.None, out var at))
            serverTime = TimeZoneInfo.ConvertTime(at, Zone).DateTime;
        else
            Log.Warning("Failed to synchronize time with the server");
        Store();
    }

    private void Store()
    {
        _timeData = serverTime.ToString(FixedFormat, CultureInfo.InvariantCulture);
        var blank = _timeData.IndexOf(' ');
        _currentDate = _timeData[..blank];
        _currentTime = _timeData[(blank + 1)..];
    }

    public int getCurrentDateNow() =>
        int.Parse(string.Concat(_currentDate.Split('/')), NumberStyles.None, CultureInfo.InvariantCulture);

    public string getCurrentTimeNow()
    {
        var current = _currentTime;
        StartCoroutine(getMyTime());
        return current;
    }
}
