/*
 * Talks to the game server in JSON and turns each answer into a BackendResult, so refusals,
 * network trouble and unreadable answers come back as errors instead of exceptions.
 * LoginWithCustomIdAsync must succeed first, because it stores the session token that the other
 * calls send. Those calls stop at NotLoggedIn when there is no token; otherwise they send the
 * request and pass the answer to Read, which either runs a small parsing function or builds the
 * error. Invalid arguments, such as a null name, still throw.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitlane.Engine;

namespace Pitlane.Platform.Backend;

/// <summary>
/// The backend client over the engine's web requests, so every answer lands on the main thread. It keeps
/// the session token in memory only (never logged) and drops it when the server refuses it, so the game
/// can log in again.
/// </summary>
public sealed class BackendClient : IGameBackend
{
    private static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(15);

    private readonly WebRequests _web;
    private readonly string _address;
    /// <summary>
    /// Null means logged out. A successful log-in sets it and Refused clears it.
    /// </summary>
    private string? _sessionToken;

    public BackendClient(WebRequests web, string address)
    {
        _web = web ?? throw new ArgumentNullException(nameof(web));
        ArgumentException.ThrowIfNullOrWhiteSpace(address);
        // The request paths begin with '/', so a trailing slash kept here would be doubled in the
        // URL.
        _address = address.TrimEnd('/');
    }

    public string Address => _address;

    public bool IsLoggedIn => _sessionToken is not null;

    /// <summary>
    /// Set by log-in and not cleared when the session is refused, so it can be non-null while
    /// IsLoggedIn is false.
    /// </summary>
    public string? PlayerId { get; private set; }

    public async Task<BackendResult<LoginResult>> LoginWithCustomIdAsync(string customId, bool createAccount)
    {
        ArgumentNullException.ThrowIfNull(customId);
        var body = new JsonObject { ["customId"] = customId, ["createAccount"] = createAccount }.ToJsonString();
        var answer = await _web.PostJsonAsync(_address + "/v1/auth/device", body, timeout: CallTimeout);
        // No token is passed to Read, so a 401 to the log-in itself leaves any existing session in
        // place.
        return Read(answer, root =>
        {
            var token = root.GetProperty("sessionToken").GetString() ?? throw new FormatException("sessionToken is null");
            var player = root.GetProperty("playerId").GetString() ?? throw new FormatException("playerId is null");
            var currencies = new Dictionary<string, long>(StringComparer.Ordinal);
            // Balances are optional: without a currencies object the dictionary stays empty, and a
            // number that is no whole long, such as 1.5, is skipped.
            if (root.TryGetProperty("currencies", out var c) && c.ValueKind == JsonValueKind.Object)
                foreach (var p in c.EnumerateObject())
                    if (p.Value.TryGetInt64(out var v)) currencies[p.Name] = v;
            // Stored only after the required fields have been read, so an answer lacking playerId
            // fails without replacing the earlier session.
            _sessionToken = token;
            PlayerId = player;
            return new LoginResult(player, root.TryGetProperty("newlyCreated", out var n) && n.ValueKind == JsonValueKind.True, currencies);
        });
    }

    public async Task<BackendResult<AccountInfo>> GetAccountInfoAsync()
    {
        if (NotLoggedIn<AccountInfo>() is { } refused) return refused;
        // Copied before the await, because another log-in may replace the field while the request
        // is under way; Refused needs the token this request was sent with.
        var token = _sessionToken;
        var answer = await _web.GetAsync(_address + "/v1/account", Auth(), CallTimeout);
        // A missing playerId makes the whole answer unreadable, whereas a missing displayName
        // gives null and a missing walletLinked gives false.
        return Read(answer, root => new AccountInfo(
            root.GetProperty("playerId").GetString() ?? "",
            root.TryGetProperty("displayName", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null,
            root.TryGetProperty("walletLinked", out var w) && w.ValueKind == JsonValueKind.True), token);
    }

    public async Task<BackendResult<string>> UpdateDisplayNameAsync(string displayName)
    {
        ArgumentNullException.ThrowIfNull(displayName);
        if (NotLoggedIn<string>() is { } refused) return refused;
        var body = new JsonObject { ["displayName"] = displayName }.ToJsonString();
        var token = _sessionToken;
        var answer = await _web.SendJsonAsync(HttpMethod.Put, _address + "/v1/account/display-name", body, Auth(), CallTimeout);
        // The server's version of the name wins over the one sent; the sent name is used only if
        // the server answers null.
        return Read(answer, root => root.GetProperty("displayName").GetString() ?? displayName, token);
    }

    public async Task<BackendResult<bool>> UpdateStatisticAsync(string name, int value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (NotLoggedIn<bool>() is { } refused) return refused;
        var body = new JsonObject { ["name"] = name, ["value"] = value }.ToJsonString();
        var token = _sessionToken;
        var answer = await _web.PostJsonAsync(_address + "/v1/stats", body, Auth(), CallTimeout);
        // The content is ignored, but the body must still parse as JSON for the call to succeed.
        return Read(answer, _ => true, token);
    }

    public async Task<BackendResult<LeaderboardPage>> GetLeaderboardAsync(string statistic, int startPosition, int maxCount)
    {
        if (NotLoggedIn<LeaderboardPage>() is { } refused) return refused;
        // Escaping keeps the statistic within one path segment: "a/b" becomes "a%2Fb".
        var url = $"{_address}/v1/leaderboards/{Uri.EscapeDataString(statistic)}?start={startPosition}&count={maxCount}";
        var token = _sessionToken;
        return Read(await _web.GetAsync(url, Auth(), CallTimeout), ReadPage, token);
    }

    public async Task<BackendResult<LeaderboardPage>> GetLeaderboardAroundPlayerAsync(string statistic, int maxCount)
    {
        if (NotLoggedIn<LeaderboardPage>() is { } refused) return refused;
        var url = $"{_address}/v1/leaderboards/{Uri.EscapeDataString(statistic)}/around-me?count={maxCount}";
        var token = _sessionToken;
        return Read(await _web.GetAsync(url, Auth(), CallTimeout), ReadPage, token);
    }

    public async Task<BackendResult<string>> ExecuteFunctionAsync(string name, string argumentsJson, bool generateEvent = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (NotLoggedIn<string>() is { } refused) return refused;
        var url = $"{_address}/v1/functions/{Uri.EscapeDataString(name)}" + (generateEvent ? "?generateEvent=true" : "");
        var token = _sessionToken;
        var answer = await _web.PostJsonAsync(url, string.IsNullOrEmpty(argumentsJson) ? "{}" : argumentsJson, Auth(), CallTimeout);
        // Gives raw JSON text, so a string result keeps its quotes, and a missing result becomes
        // the text null, not a null reference.
        return Read(answer, root => root.TryGetProperty("result", out var r) ? r.GetRawText() : "null", token);
    }

    public async Task<BackendResult<string>> LinkWalletAsync(string walletToken)
    {
        ArgumentNullException.ThrowIfNull(walletToken);
        if (NotLoggedIn<string>() is { } refused) return refused;
        var body = new JsonObject { ["token"] = walletToken }.ToJsonString();
        var token = _sessionToken;
        var answer = await _web.PostJsonAsync(_address + "/v1/account/wallet", body, Auth(), CallTimeout);
        return Read(answer, root => root.TryGetProperty("email", out var e) ? e.GetString() ?? "" : "", token);
    }

    public async Task<BackendResult<string>> PostAsync(string path, string bodyJson)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        // The path is appended directly to the address, which has lost its trailing slash.
        if (!path.StartsWith('/')) throw new ArgumentException("the path must start with '/'", nameof(path));
        if (NotLoggedIn<string>() is { } refused) return refused;
        var answer = await _web.PostJsonAsync(_address + path, string.IsNullOrEmpty(bodyJson) ? "{}" : bodyJson, Auth(), CallTimeout);
        return Read(answer, root => root.GetRawText());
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

    private Dictionary<string, string> Auth() => new() { ["Authorization"] = "Bearer " + _sessionToken };

    /// <summary>Forgets the session the server refused, unless a newer log-in has replaced it meanwhile.</summary>
    private void Refused(string? sentWith)
    {
        // Example: a request leaves with token A, a new log-in stores B, then the 401 for A
        // arrives. A differs from B, so B is kept.
        if (sentWith is not null && _sessionToken == sentWith) _sessionToken = null;
    }

    /// <summary>
    /// Null means the call may go on. Otherwise the 401 is made here, without a request being sent.
    /// </summary>
    private BackendResult<T>? NotLoggedIn<T>() =>
        _sessionToken is null ? BackendResult<T>.Fail(new BackendError(401, "not_logged_in", "Log in first.")) : null;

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
