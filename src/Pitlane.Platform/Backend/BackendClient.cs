using System.Text.Json;
using System.Text.Json.Nodes;
using Pitlane.Engine;

namespace Pitlane.Platform.Backend;

/// <summary>
/// The backend client over the engine's web requests, so every answer lands on the main thread. It keeps
/// the session token in memory only (never logged). A call the server refuses for its session (the
/// session ran out while the game stayed open) logs in again under the same id, once, and is sent again;
/// calls refused at the same time share that one log-in. The server's address may come late (the game's
/// own server starts beside the window): a call made before it is known waits for it, and fails as
/// unreachable when it never comes.
/// </summary>
public sealed class BackendClient : IGameBackend
{
    private static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(15);

    /// <summary>What a call answers when the server's address never came (its start failed).</summary>
    public static readonly BackendError NoServer = new(0, "network", "the game server did not start");

    private readonly WebRequests _web;
    private readonly Task<string?> _address;
    private string? _sessionToken;
    private string? _customId;
    private Task<bool>? _renewing;

    public BackendClient(WebRequests web, string address)
        : this(web, Task.FromResult<string?>(Checked(address)))
    {
    }

    /// <summary>A client whose server's address is known once <paramref name="address"/> completes (null: never).</summary>
    public BackendClient(WebRequests web, Task<string?> address)
    {
        _web = web ?? throw new ArgumentNullException(nameof(web));
        ArgumentNullException.ThrowIfNull(address);
        _address = address;
    }

    /// <summary>The server's address; null while it is not known yet, or when it never came.</summary>
    public string? Address => _address.IsCompletedSuccessfully ? _address.Result?.TrimEnd('/') : null;

    private static string Checked(string address)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(address);
        return address;
    }

    /// <summary>The server's address once it is known; null when it never came.</summary>
    private async Task<string?> AtAsync() => (await LateAddress.WhenKnownAsync(_address))?.TrimEnd('/');

    /// <summary>True once a log-in succeeded: a session refused later is renewed by the next call itself.</summary>
    public bool IsLoggedIn => _sessionToken is not null || _customId is not null;

    /// <summary>
    /// Set by log-in and not cleared when the session is refused, so it can be non-null while
    /// IsLoggedIn is false.
    /// </summary>
    public string? PlayerId { get; private set; }

    /// <summary>Raised on the main thread when a refused session was replaced by a new log-in.</summary>
    public event Action? SessionRenewed;

    public async Task<BackendResult<LoginResult>> LoginWithCustomIdAsync(string customId, bool createAccount)
    {
        ArgumentNullException.ThrowIfNull(customId);
        var body = new JsonObject { ["customId"] = customId, ["createAccount"] = createAccount }.ToJsonString();
        if (await AtAsync() is not { } at) return BackendResult<LoginResult>.Fail(NoServer);
        var answer = await _web.PostJsonAsync(at + "/v1/auth/device", body, timeout: CallTimeout);
        return Read(answer, root =>
        {
            var token = root.GetProperty("sessionToken").GetString() ?? throw new FormatException("sessionToken is null");
            var player = root.GetProperty("playerId").GetString() ?? throw new FormatException("playerId is null");
            var currencies = new Dictionary<string, long>(StringComparer.Ordinal);
            if (root.TryGetProperty("currencies", out var c) && c.ValueKind == JsonValueKind.Object)
                foreach (var p in c.EnumerateObject())
                    if (p.Value.TryGetInt64(out var v)) currencies[p.Name] = v;
            _sessionToken = token;
            _customId = customId;
            PlayerId = player;
            return new LoginResult(player, root.TryGetProperty("newlyCreated", out var n) && n.ValueKind == JsonValueKind.True, currencies);
        });
    }

    public async Task<BackendResult<AccountInfo>> GetAccountInfoAsync()
    {
        return await AuthorizedAsync((at, auth) => _web.GetAsync(at + "/v1/account", auth, CallTimeout), root => new AccountInfo(
            root.GetProperty("playerId").GetString() ?? "",
            root.TryGetProperty("displayName", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null,
            root.TryGetProperty("walletLinked", out var w) && w.ValueKind == JsonValueKind.True));
    }

    public async Task<BackendResult<string>> UpdateDisplayNameAsync(string displayName)
    {
        ArgumentNullException.ThrowIfNull(displayName);
        var body = new JsonObject { ["displayName"] = displayName }.ToJsonString();
        return await AuthorizedAsync((at, auth) => _web.SendJsonAsync(HttpMethod.Put, at + "/v1/account/display-name", body, auth, CallTimeout),
            root => root.GetProperty("displayName").GetString() ?? displayName);
    }

    public async Task<BackendResult<bool>> UpdateStatisticAsync(string name, int value)
    {
        ArgumentNullException.ThrowIfNull(name);
        var body = new JsonObject { ["name"] = name, ["value"] = value }.ToJsonString();
        return await AuthorizedAsync((at, auth) => _web.PostJsonAsync(at + "/v1/stats", body, auth, CallTimeout), _ => true);
    }

    public async Task<BackendResult<LeaderboardPage>> GetLeaderboardAsync(string statistic, int startPosition, int maxCount)
    {
        var path = $"/v1/leaderboards/{Uri.EscapeDataString(statistic)}?start={startPosition}&count={maxCount}";
        return await AuthorizedAsync((at, auth) => _web.GetAsync(at + path, auth, CallTimeout), ReadPage);
    }

    public async Task<BackendResult<LeaderboardPage>> GetLeaderboardAroundPlayerAsync(string statistic, int maxCount)
    {
        var path = $"/v1/leaderboards/{Uri.EscapeDataString(statistic)}/around-me?count={maxCount}";
        return await AuthorizedAsync((at, auth) => _web.GetAsync(at + path, auth, CallTimeout), ReadPage);
    }

    public async Task<BackendResult<string>> ExecuteFunctionAsync(string name, string argumentsJson, bool generateEvent = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        var path = $"/v1/functions/{Uri.EscapeDataString(name)}" + (generateEvent ? "?generateEvent=true" : "");
        var body = string.IsNullOrEmpty(argumentsJson) ? "{}" : argumentsJson;
        return await AuthorizedAsync((at, auth) => _web.PostJsonAsync(at + path, body, auth, CallTimeout),
            root => root.TryGetProperty("result", out var r) ? r.GetRawText() : "null");
    }

    public async Task<BackendResult<string>> LinkWalletAsync(string walletToken)
    {
        ArgumentNullException.ThrowIfNull(walletToken);
        var body = new JsonObject { ["token"] = walletToken }.ToJsonString();
        return await AuthorizedAsync((at, auth) => _web.PostJsonAsync(at + "/v1/account/wallet", body, auth, CallTimeout),
            root => root.TryGetProperty("email", out var e) ? e.GetString() ?? "" : "");
    }

    public async Task<BackendResult<string>> PostAsync(string path, string bodyJson)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (!path.StartsWith('/')) throw new ArgumentException("the path must start with '/'", nameof(path));
        var body = string.IsNullOrEmpty(bodyJson) ? "{}" : bodyJson;
        return await AuthorizedAsync((at, auth) => _web.PostJsonAsync(at + path, body, auth, CallTimeout), root => root.GetRawText());
    }

    /// <summary>
    /// One entry without position, playerId or value fails the whole page, while a missing
    /// displayName only gives null.
    /// </summary>
    private static LeaderboardPage ReadPage(JsonElement root)
    {
        var entries = new List<LeaderboardEntry>();
        foreach (var e in root.GetProperty("entries").EnumerateArray())
            entries.Add(new LeaderboardEntry(
                e.GetProperty("position").GetInt32(),
                e.GetProperty("playerId").GetString() ?? "",
                e.TryGetProperty("displayName", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null,
                e.GetProperty("value").GetInt64()));
        // No reset time is a normal answer and gives null, but a string that is not a date makes
        // the page unreadable.
        DateTimeOffset? reset = root.TryGetProperty("nextReset", out var r) && r.ValueKind == JsonValueKind.String ? r.GetDateTimeOffset() : null;
        return new LeaderboardPage(root.TryGetProperty("statistic", out var s) ? s.GetString() ?? "" : "", entries, reset);
    }

    private static Dictionary<string, string> Auth(string token) => new() { ["Authorization"] = "Bearer " + token };

    /// <summary>
    /// Sends a call with the session; when the server refuses that session, logs in again (once) and
    /// sends the call once more with the new one.
    /// </summary>
    private async Task<BackendResult<T>> AuthorizedAsync<T>(Func<string, Dictionary<string, string>, Task<WebResponse>> send, Func<JsonElement, T> read)
    {
        if (await AtAsync() is not { } at) return BackendResult<T>.Fail(NoServer);
        var token = _sessionToken;
        if (token is null && (_customId is null || !await RenewAsync(null) || (token = _sessionToken) is null))
            return BackendResult<T>.Fail(new BackendError(401, "not_logged_in", "Log in first."));
        var answer = await send(at, Auth(token));
        if (answer.StatusCode == 401 && _customId is not null && await RenewAsync(token) && _sessionToken is { } renewed)
        {
            token = renewed;
            answer = await send(at, Auth(token));
        }
        return Read(answer, read, token);
    }

    /// <summary>
    /// Replaces the session <paramref name="refused"/> by a new log-in under the same id; calls refused at
    /// the same time wait for the same log-in. True when a session is there afterwards.
    /// </summary>
    private Task<bool> RenewAsync(string? refused)
    {
        if (_sessionToken is not null && _sessionToken != refused) return Task.FromResult(true);
        if (_renewing is { } running) return running;
        var renewal = Renew();
        if (!renewal.IsCompleted) _renewing = renewal;
        return renewal;

        async Task<bool> Renew()
        {
            try
            {
                _sessionToken = null;
                var again = await LoginWithCustomIdAsync(_customId!, createAccount: true);
                if (again.Succeeded) SessionRenewed?.Invoke();
                return again.Succeeded;
            }
            finally
            {
                _renewing = null;
            }
        }
    }

    /// <summary>Forgets the session the server refused, unless a newer log-in has replaced it meanwhile.</summary>
    private void Refused(string? sentWith)
    {
        // Example: a request leaves with token A, a new log-in stores B, then the 401 for A
        // arrives. A differs from B, so B is kept.
        if (sentWith is not null && _sessionToken == sentWith) _sessionToken = null;
    }

    /// <summary>
    /// Shared end of the calls. A sentWith of null means a 401 does not touch the session.
    /// </summary>
    private BackendResult<T> Read<T>(WebResponse answer, Func<JsonElement, T> read, string? sentWith = null)
    {
        if (!answer.Succeeded)
        {
            if (answer.StatusCode == 401) Refused(sentWith);
            return BackendResult<T>.Fail(ReadError(answer));
        }
        try
        {
            using var doc = JsonDocument.Parse(answer.Text);
            // The document is disposed on return, so the read function must hand back finished
            // values and not a JsonElement. It runs inside the try, so its missing or mistyped
            // fields become bad_answer.
            return BackendResult<T>.Ok(read(doc.RootElement));
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            // Keeps the HTTP status, so a bad_answer error can carry a success code such as 200.
            return BackendResult<T>.Fail(new BackendError(answer.StatusCode, "bad_answer", "The server's answer could not be read: " + ex.Message));
        }
    }

    private static BackendError ReadError(WebResponse answer)
    {
        // Status 0 stands for no HTTP answer at all, so there is no body to look into.
        if (answer.StatusCode == 0) return new BackendError(0, "network", answer.Error ?? "no answer");
        try
        {
            using var doc = JsonDocument.Parse(answer.Text);
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("error", out var code))
                return new BackendError(answer.StatusCode, code.GetString() ?? "error",
                    root.TryGetProperty("message", out var m) ? m.GetString() ?? "" : "");
        }
        catch (JsonException)
        {
        }
        // Reached when the body is not JSON, such as an HTML error page, or has no error field;
        // the status is then what identifies the failure.
        return new BackendError(answer.StatusCode, "http", answer.Error ?? $"HTTP {answer.StatusCode}");
    }
}
