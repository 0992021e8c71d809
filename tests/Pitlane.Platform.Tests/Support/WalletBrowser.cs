using System.Web;

namespace Pitlane.Online.Testing;

/// <summary>
/// Plays the browser through the wallet service's log-in page: reads the page's address as the game
/// opened it, posts the form, and follows the service's redirect to the game's loopback listener.
/// </summary>
public static class WalletBrowser
{
    public static async Task<HttpResponseMessage> LogInAsync(string loginUrl, string email, string action = "login")
    {
        using var http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false });
        var page = await http.GetAsync(loginUrl);
        page.EnsureSuccessStatusCode();
        var query = HttpUtility.ParseQueryString(new Uri(loginUrl).Query);
        var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["apiKey"] = query["apiKey"]!,
            ["redirectUrl"] = query["redirectUrl"]!,
            ["email"] = email,
            ["action"] = action,
        });
        var posted = await http.PostAsync(new Uri(new Uri(loginUrl), "/wallet/login"), form);
        if ((int)posted.StatusCode != 302) return posted;
        return await http.GetAsync(posted.Headers.Location);
    }
}
