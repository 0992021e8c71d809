/*
 * Drives the console as a browser would, keeping cookies between requests and copying hidden form
 * tokens out of the HTML. Signing in loads the form, posts its token with the key, and leaves the
 * session in the cookie jar for later calls. A signed-in test then takes the token from CsrfAsync
 * and passes it to PostAsync, or passes something else to see how the server answers.
 */
using System.Net;
using System.Text.RegularExpressions;

namespace Pitlane.Server.Tests.Support;

/// <summary>A browser's view of the console over plain HTTP: a cookie jar, the pages' HTML and their form tokens.</summary>
public sealed partial class ConsoleClient : IDisposable
{
    private ConsoleClient(RunningServer server)
    {
        Cookies = new CookieContainer();
        // Redirects are not followed, so that tests can assert the 302 and its Location
        // themselves.
        Http = new HttpClient(new SocketsHttpHandler { CookieContainer = Cookies, AllowAutoRedirect = false }) { BaseAddress = server.Address };
    }

    public HttpClient Http { get; }
    public CookieContainer Cookies { get; }

    public static ConsoleClient SignedOut(RunningServer server) => new(server);

    public static async Task<ConsoleClient> SignInAsync(RunningServer server, string key)
    {
        var c = new ConsoleClient(server);
        var response = await c.SignInRawAsync(key);
        Assert.Equal(HttpStatusCode.Found, response.StatusCode);
        Assert.Equal("/console/players", response.Headers.Location!.OriginalString);
        return c;
    }

    /// <summary>
    /// Returns the answer unchecked, so a test can also try a wrong key; SignInAsync adds the
    /// checks for success.
    /// </summary>
    public async Task<HttpResponseMessage> SignInRawAsync(string key)
    {
        var (_, form) = await GetAsync("/console/sign-in");
        var token = Field(form, "form");
        return await Http.PostAsync("/console/sign-in", new FormUrlEncodedContent(new Dictionary<string, string> { ["form"] = token, ["key"] = key }));
    }

    public async Task<(HttpStatusCode Status, string Html)> GetAsync(string path)
    {
        var response = await Http.GetAsync(path);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>The form token the signed-in pages carry.</summary>
    public async Task<string> CsrfAsync()
    {
        var (status, html) = await GetAsync("/console/players");
        Assert.Equal(HttpStatusCode.OK, status);
        return Field(html, "csrf");
    }

    /// <summary>
    /// A null csrf sends an empty form, without the field, and a null origin sends no Origin
    /// header.
    /// </summary>
    public Task<HttpResponseMessage> PostAsync(string path, string? csrf, string? origin = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new FormUrlEncodedContent(csrf is null ? [] : new Dictionary<string, string> { ["csrf"] = csrf }),
        };
        if (origin is not null) request.Headers.Add("Origin", origin);
        return Http.SendAsync(request);
    }

    /// <summary>
    /// The jar matches cookies by path, so the lookup uses an address under /console/. The result
    /// is null when the jar holds no such cookie.
    /// </summary>
    public string? SessionCookie(RunningServer server) =>
        Cookies.GetCookies(new Uri(server.Address, "/console/")).FirstOrDefault(c => c.Name == "pitlane_console")?.Value;

    public static string Field(string html, string name)
    {
        // Expects value right after name and at least one character in it, so an empty token fails
        // the test here.
        var m = Regex.Match(html, $"name=\"{name}\" value=\"([^\"]+)\"");
        Assert.True(m.Success, $"no {name} field in: {html}");
        return WebUtility.HtmlDecode(m.Groups[1].Value);
    }

    public void Dispose() => Http.Dispose();
}
