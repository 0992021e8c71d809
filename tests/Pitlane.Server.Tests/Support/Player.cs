/*
 * Acts as the game client in the tests: it logs a device in, then sends calls with that session's
 * bearer token. Most calls go through CallAsync, which builds on CallRawAsync and insists on a
 * 200, while the raw variants return status and body for tests of refusals. The static wallet
 * methods play the browser's part: open the login form, post it with its nonce and read the answer
 * from the redirect. ConnectWalletAsync joins both sides by handing the wallet token to the
 * account.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pitlane.Server.Tests.Support;

/// <summary>A logged-in game client: its session token and the calls the game makes.</summary>
public sealed class Player(HttpClient http, string token, string playerId)
{
    public HttpClient Http { get; } = http;
    public string Token { get; } = token;
    public string PlayerId { get; } = playerId;

    /// <summary>
    /// Without a customId each call gets a random device and so a new account; a fixed one lets a
    /// test log in to the same account again.
    /// </summary>
    public static async Task<Player> LoginAsync(HttpClient http, string? customId = null)
    {
        var login = await LoginRawAsync(http, customId ?? "device-" + Guid.NewGuid().ToString("N"), true);
        Assert.Equal(HttpStatusCode.OK, login.Status);
        return new Player(http, login.Body!["sessionToken"]!.GetValue<string>(), login.Body["playerId"]!.GetValue<string>());
    }

    /// <summary>
    /// Checks nothing itself, so a test can look at a refused login, for example with create set to
    /// false for an unknown device.
    /// </summary>
    public static async Task<(HttpStatusCode Status, JsonNode? Body)> LoginRawAsync(HttpClient http, string customId, bool create)
    {
        var response = await http.PostAsync("/v1/auth/device", Json(new { customId, createAccount = create }));
        return (response.StatusCode, await ReadAsync(response));
    }

    /// <summary>Runs a server function and returns the HTTP status and the body.</summary>
    public async Task<(HttpStatusCode Status, JsonNode? Body)> CallRawAsync(string function, string body)
    {
        // The function name is appended as it is, so it may carry a query such as
        // getsatRedeemed?generateEvent=true. The body is not checked either, which allows invalid
        // JSON.
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/functions/" + function)
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        // The token is set on the request and not on the client, so several players can share one
        // HttpClient.
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Token);
        var response = await Http.SendAsync(request);
        return (response.StatusCode, await ReadAsync(response));
    }

    /// <summary>Runs a server function that must answer 200 and returns its result record.</summary>
    public async Task<Result> CallAsync(string function, object? args = null)
    {
        // Missing arguments are sent as an empty object, not as an empty body.
        var (status, body) = await CallRawAsync(function, args is null ? "{}" : JsonSerializer.Serialize(args));
        Assert.True(status == HttpStatusCode.OK, $"{function} answered {(int)status}: {body?.ToJsonString()}");
        var result = body!["result"]!;
        return new Result(result["type"]!.GetValue<string>(), result["success"]!.GetValue<bool>(), result["data"]!);
    }

    /// <summary>
    /// The balance is read as a decimal and then cast, which would drop a fraction; KeritAsync
    /// keeps it.
    /// </summary>
    public async Task<long> SatsAsync() => (long)(await CallAsync("GetBalance", new { symbol = "BTC" })).Data.GetValue<decimal>();

    public async Task<decimal> KeritAsync() => (await CallAsync("GetBalance", new { symbol = "KRT" })).Data.GetValue<decimal>();

    /// <summary>
    /// Goes through Text, so the number parses whether the function answers 100 or "100".
    /// </summary>
    public async Task<long> RedeemedTodayAsync() => long.Parse((await CallAsync("getsatRedeemed")).Text);

    /// <summary>
    /// rawBody wins over body, and with both null the request has no content at all.
    /// </summary>
    public async Task<(HttpStatusCode Status, JsonNode? Body)> SendAsync(HttpMethod method, string path, object? body = null, string? rawBody = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (rawBody is not null) request.Content = new StringContent(rawBody, Encoding.UTF8, "application/json");
        else if (body is not null) request.Content = Json(body);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Token);
        var response = await Http.SendAsync(request);
        return (response.StatusCode, await ReadAsync(response));
    }

    /// <summary>Signs in to the wallet stand-in by e-mail and links it; returns the wallet token.</summary>
    public async Task<string> ConnectWalletAsync(string email)
    {
        var token = await WalletLoginAsync(Http.BaseAddress!, email);
        var (status, body) = await SendAsync(HttpMethod.Post, "/v1/account/wallet", new { token });
        Assert.True(status == HttpStatusCode.OK, body?.ToJsonString());
        return token;
    }

    public const string WalletPassword = "wallet-pass-1";

    public static async Task<string> WalletLoginAsync(Uri server, string email)
    {
        // A client of its own keeps this wallet login's cookies apart from the game's. Redirects
        // stay off because the answer is in the Location header and nothing needs to listen at the
        // redirect address.
        using var http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { BaseAddress = server };
        var response = await PostWalletFormAsync(http, "http://127.0.0.1:47111/connect", null, new() { ["email"] = email, ["password"] = WalletPassword, ["action"] = "login" });
        Assert.Equal(HttpStatusCode.Redirect, response.StatusCode);
        var answer = ConnectionAnswer(response.Headers.Location!);
        Assert.True(answer["success"]!.GetValue<bool>());
        Assert.Equal(email, answer["data"]!["email"]!.GetValue<string>());
        return answer["data"]!["token"]!.GetValue<string>();
    }

    /// <summary>Opens the log-in page as a browser does (keeping its cookie) and posts its form with <paramref name="fields"/>.</summary>
    public static async Task<HttpResponseMessage> PostWalletFormAsync(HttpClient http, string redirectUrl, string? state, Dictionary<string, string> fields)
    {
        var nonce = await OpenWalletFormAsync(http, redirectUrl, state);
        // When the page was refused there is no nonce; an empty one is posted so that the caller
        // still sees how the server answers the form.
        var form = new Dictionary<string, string> { ["apiKey"] = "test-site-key", ["redirectUrl"] = redirectUrl, ["form"] = nonce ?? "" };
        if (state is not null) form["state"] = state;
        // The caller's fields are written last and so can replace any default, such as apiKey or
        // form, to test a bad value.
        foreach (var (k, v) in fields) form[k] = v;
        return await http.PostAsync("/wallet/login", new FormUrlEncodedContent(form));
    }

    /// <summary>The form nonce of a freshly opened log-in page, or null when the page was refused.</summary>
    public static async Task<string?> OpenWalletFormAsync(HttpClient http, string redirectUrl, string? state = null)
    {
        // redirectUrl is escaped here but state is not, so a state must already be fit for a URL.
        var page = await http.GetAsync($"/wallet/login?apiKey=test-site-key&redirectUrl={Uri.EscapeDataString(redirectUrl)}" + (state is null ? "" : "&state=" + state));
        if (!page.IsSuccessStatusCode) return null;
        var html = await page.Content.ReadAsStringAsync();
        var m = System.Text.RegularExpressions.Regex.Match(html, "name=\"form\" value=\"([^\"]+)\"");
        Assert.True(m.Success, html);
        return System.Net.WebUtility.HtmlDecode(m.Groups[1].Value);
    }

    public static JsonNode ConnectionAnswer(Uri location)
    {
        // Splitting at the first = only keeps any further = inside the value. For
        // ?response=%7B%22success%22%3Atrue%7D the entry is {"success":true}. A repeated key would
        // throw.
        var query = location.Query.TrimStart('?').Split('&').Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => Uri.UnescapeDataString(p[1]));
        return JsonNode.Parse(query["response"])!;
    }

    public static StringContent Json(object body) => new(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json");

    /// <summary>
    /// Lets callers treat all answers alike: an empty body becomes null, JSON is parsed, and any
    /// other text becomes a JSON string, so an error page does not throw here and can appear in an
    /// assert message.
    /// </summary>
    private static async Task<JsonNode?> ReadAsync(HttpResponseMessage response)
    {
        var text = await response.Content.ReadAsStringAsync();
        if (text.Length == 0) return null;
        try
        {
            return JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            return JsonValue.Create(text);
        }
    }

    public sealed record Result(string Type, bool Success, JsonNode Data)
    {
        /// <summary>
        /// A JSON string comes back without its quotes; any other value comes back as its JSON
        /// text, so 100 gives "100" and an object its full source.
        /// </summary>
        public string Text => Data.GetValueKind() == JsonValueKind.String ? Data.GetValue<string>() : Data.ToJsonString();
    }
}
