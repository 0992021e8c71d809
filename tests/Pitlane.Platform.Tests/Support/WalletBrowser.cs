using System.Net;
using System.Text.RegularExpressions;
using System.Web;

namespace Pitlane.Online.Testing;

/// <summary>
/// Plays the browser through the wallet service's log-in page: opens the page the game opened (keeping its
/// cookie), posts its form with the page's own nonce, and follows the redirect to the game's loopback listener.
/// </summary>
public static partial class WalletBrowser
{
    public const string Password = "correct horse battery";

    public static async Task<HttpResponseMessage> LogInAsync(string loginUrl, string email, string action = "login")
    {
        using var http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = true, CookieContainer = new CookieContainer() });
        var page = await http.GetAsync(loginUrl);
        page.EnsureSuccessStatusCode();
        var html = await page.Content.ReadAsStringAsync();
        var query = HttpUtility.ParseQueryString(new Uri(loginUrl).Query);
        var fields = new Dictionary<string, string>
        {
            ["apiKey"] = query["apiKey"]!,
            ["redirectUrl"] = query["redirectUrl"]!,
            ["form"] = WebUtility.HtmlDecode(FormNonce().Match(html).Groups[1].Value),
            ["email"] = email,
            ["password"] = Password,
            ["action"] = action,
        };
        if (query["state"] is { } state) fields["state"] = state;
        var posted = await http.PostAsync(new Uri(new Uri(loginUrl), "/wallet/login"), new FormUrlEncodedContent(fields));
        if ((int)posted.StatusCode != 302) return posted;
        return await http.GetAsync(posted.Headers.Location);
    }

    [GeneratedRegex("name=\"form\" value=\"([^\"]*)\"")]
    private static partial Regex FormNonce();
}
