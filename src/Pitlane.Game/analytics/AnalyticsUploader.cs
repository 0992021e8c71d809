using System.Text.Json.Nodes;
using Pitlane.Engine;
using Pitlane.Platform;

/// <summary>
/// The analytics library's scene object: while it is active every event still goes to the library it
/// found (the JSON-lines file and the debug log), and is also queued and sent to the server's ingest in
/// batches once the device is logged in. A batch the server did not take stays queued for the next
/// try; the queue keeps the newest <see cref="MaxQueued"/> events.
/// </summary>
public class AnalyticsUploader : Behaviour, IAnalyticsLibrary
{
    public const string IngestPath = "/v1/analytics/events";
    public const int MaxQueued = 1000;
    public const int MaxBatch = 200;

    /// <summary>Real seconds between two tries to send what is queued.</summary>
    internal float _uploadInterval = 5f;

    private readonly List<JsonObject> _queue = new();
    private IAnalyticsLibrary? _inner;
    private float _nextUpload;
    private bool _sending;

    /// <summary>Events waiting to be sent.</summary>
    public int Queued => _queue.Count;

    /// <summary>Events the server has taken so far.</summary>
    public int Sent { get; private set; }

    protected override void OnEnable()
    {
        // Only once: an uploader that is enabled again must not wrap itself.
        if (!ReferenceEquals(AnalyticsLibrary.Current, this))
        {
            _inner = AnalyticsLibrary.Current;
            AnalyticsLibrary.Current = this;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(AnalyticsLibrary.Current, this) && _inner is not null) AnalyticsLibrary.Current = _inner;
    }

    public void ReportEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        _inner?.ReportEvent(eventName, parameters);
        var values = new JsonObject();
        foreach (var (key, value) in parameters)
            values[key] = value is int number ? JsonValue.Create(number) : JsonValue.Create(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
        _queue.Add(new JsonObject
        {
            ["name"] = eventName,
            ["parameters"] = values,
            ["timestamp"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
        });
        if (_queue.Count > MaxQueued && !_sending) _queue.RemoveRange(0, _queue.Count - MaxQueued);
    }

    protected override void Update()
    {
        // The first batch goes as soon as the device is logged in, later ones an interval apart.
        if (_sending || _queue.Count == 0 || Time.UnscaledTime < _nextUpload) return;
        if (OnlinePlatform.Current?.Backend is not { IsLoggedIn: true }) return;
        _nextUpload = Time.UnscaledTime + _uploadInterval;
        _ = UploadAsync();
    }

    /// <summary>Sends one batch of what is queued, if the device is logged in and nothing is on its way.</summary>
    public async Task UploadAsync()
    {
        if (_sending || _queue.Count == 0) return;
        if (OnlinePlatform.Current?.Backend is not { IsLoggedIn: true } backend) return;
        var count = Math.Min(_queue.Count, MaxBatch);
        var events = new JsonArray();
        for (var i = 0; i < count; i++) events.Add(_queue[i].DeepClone());
        _sending = true;
        try
        {
            var answer = await backend.PostAsync(IngestPath, new JsonObject { ["events"] = events }.ToJsonString());
            if (!answer.Succeeded)
            {
                Log.Warning($"analytics batch of {count} not taken: {answer.Error?.Message}");
                return;
            }
            // Events queued meanwhile went to the end, and trimming only drops from the front.
            _queue.RemoveRange(0, Math.Min(count, _queue.Count));
            Sent += count;
        }
        finally
        {
            _sending = false;
        }
    }
}
