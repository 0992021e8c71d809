using System.Text.Json;
using System.Text.Json.Nodes;
using Pitlane.Engine;

namespace Pitlane.Platform.Backend;

/// <summary>
/// Crediting calls (wheel, follow reward, ad views) that must reach the server exactly once. Each call
/// gets an idempotency key and is written to a file before it is sent; it leaves the file only when the
/// server has answered it (a credit or a refusal). Calls that met no server (no connection, 5xx, no
/// session yet) are sent again with backoff, and after a restart, with the same key, so the server
/// counts each credit once however often it arrives. Main thread only.
/// </summary>
public sealed class CreditOutbox : IDisposable
{
    public const string FileName = "pending-credits.json";
    public const string KeyArgument = "idempotencyKey";

    private static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan LastRetry = TimeSpan.FromSeconds(30);

    private readonly IGameBackend _backend;
    private readonly string _path;
    private readonly List<PendingCredit> _pending;
    private readonly HashSet<string> _inFlight = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action<BackendResult<string>>> _callbacks = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stopped = new();
    private TimeSpan _nextRetry = FirstRetry;
    private bool _retryScheduled;

    public CreditOutbox(IGameBackend backend, string path)
    {
        _backend = backend ?? throw new ArgumentNullException(nameof(backend));
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        _path = path;
        _pending = Load(path);
    }

    /// <summary>Raised on the main thread when the server has answered a pending credit (also one restored from the file).</summary>
    public event Action<PendingCredit, BackendResult<string>>? Answered;

    public IReadOnlyList<PendingCredit> Pending => _pending;

    /// <summary>Stores the call, then sends it; <paramref name="onAnswer"/> runs once the server has answered it.</summary>
    public PendingCredit Send(string function, JsonObject arguments, bool generateEvent = false, Action<BackendResult<string>>? onAnswer = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(function);
        ArgumentNullException.ThrowIfNull(arguments);
        var key = Guid.NewGuid().ToString("N");
        arguments[KeyArgument] = key;
        var credit = new PendingCredit(key, function, arguments.ToJsonString(), generateEvent);
        _pending.Add(credit);
        Save();
        if (onAnswer is not null) _callbacks[key] = onAnswer;
        _ = SendOneAsync(credit);
        return credit;
    }

    /// <summary>Sends every pending call not already on its way (after a log-in, say).</summary>
    public void Flush()
    {
        foreach (var credit in _pending.ToArray())
            if (!_inFlight.Contains(credit.Key))
                _ = SendOneAsync(credit);
    }

    public void Dispose() => _stopped.Cancel();

    private async Task SendOneAsync(PendingCredit credit)
    {
        if (_stopped.IsCancellationRequested || !_inFlight.Add(credit.Key)) return;
        BackendResult<string> answer;
        try
        {
            answer = await _backend.ExecuteFunctionAsync(credit.Function, credit.ArgumentsJson, credit.GenerateEvent);
        }
        finally
        {
            _inFlight.Remove(credit.Key);
        }
        if (_stopped.IsCancellationRequested) return;
        if (answer.Error is { } error && (error.IsNetwork || error.IsUnauthorized))
        {
            ScheduleRetry();
            return;
        }
        _nextRetry = FirstRetry;
        _pending.RemoveAll(c => c.Key == credit.Key);
        Save();
        if (_callbacks.Remove(credit.Key, out var callback)) callback(answer);
        Answered?.Invoke(credit, answer);
    }

    private async void ScheduleRetry()
    {
        if (_retryScheduled) return;
        _retryScheduled = true;
        var wait = _nextRetry;
        _nextRetry = TimeSpan.FromTicks(Math.Min(LastRetry.Ticks, _nextRetry.Ticks * 2));
        try
        {
            // Resumes on the main thread: the context captured here is the engine's.
            await Task.Delay(wait, _stopped.Token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        finally
        {
            _retryScheduled = false;
        }
        if (_backend.IsLoggedIn) Flush();
    }

    private void Save()
    {
        var temp = _path + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(_pending));
        File.Move(temp, _path, overwrite: true);
    }

    private static List<PendingCredit> Load(string path)
    {
        if (!File.Exists(path)) return [];
        try
        {
            return JsonSerializer.Deserialize<List<PendingCredit>>(File.ReadAllText(path))?
                .Where(c => c is { Key.Length: > 0, Function.Length: > 0, ArgumentsJson: not null })
                .ToList() ?? [];
        }
        catch (JsonException ex)
        {
            var aside = path + ".unreadable";
            File.Copy(path, aside, overwrite: true);
            Log.Error($"pending credits could not be read ({ex.Message}); kept the file as {Path.GetFileName(aside)}");
            return [];
        }
    }
}
