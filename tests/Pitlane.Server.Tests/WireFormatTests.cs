/*
 * Drives one server through a fixed list of HTTP requests and compares the accumulated transcript
 * with a golden file. The local function Send issues each request and appends the reply to a
 * shared StringBuilder, reading the token and player variables that the login fills in midway. The
 * requests share one backend and one session, so moving, adding or dropping a call changes the
 * transcript and can change later replies.
 */
using System.Net.Http.Headers;
using System.Text;
using Pitlane.Server.Tests.Support;

namespace Pitlane.Server.Tests;

/// <summary>
/// The exact bytes of the game's routes (status, media type, body) for one scripted session, against a
/// transcript recorded from the server before its routes were regrouped; tokens and ids are masked.
/// Any change to what goes over the wire shows here as a difference from the golden file.
/// </summary>
public sealed class WireFormatTests
{
    [Fact]
    public async Task The_routes_answer_byte_for_byte_as_recorded()
    {
        await using var backend = Backend.Sqlite();
        await using var server = await RunningServer.StartAsync(backend, null, [.. Funding.Args, "--Leaderboards:Statistics:0=Laps"]);
        using var http = server.Client();
        var transcript = new StringBuilder();
        // Both stay null until the login below. Send captures the variables themselves, so calls
        // made after the assignment pick up the new values without being passed them.
        string? token = null, player = null;

        async Task Send(string method, string path, string? body = null, bool auth = true, string? operatorKey = null)
        {
            using var request = new HttpRequestMessage(new HttpMethod(method), path);
            if (body is not null) request.Content = new StringContent(body, Encoding.UTF8, "application/json");
            if (auth && token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            if (operatorKey is not null) request.Headers.Add("X-Operator-Key", operatorKey);
            using var response = await http.SendAsync(request);
            var text = await response.Content.ReadAsStringAsync();
            // Masking happens before the text is recorded, because a fresh token would make each
            // run differ. The pattern needs at least one character, so an empty token would stay
            // visible as a difference.
            text = System.Text.RegularExpressions.Regex.Replace(text, "\"sessionToken\":\"[^\"]+\"", "\"sessionToken\":\"<token>\"");
            if (player is not null) text = text.Replace(player, "<player>");
            // The "(no token)" label follows the auth argument, not the header sent: calls before
            // the login carry no token yet are unlabelled. A reply without a content type leaves a
            // space after the status, as in "404 ".
            transcript.Append($"{method} {path}{(auth ? "" : " (no token)")}\n{(int)response.StatusCode} {response.Content.Headers.ContentType}\n{text}\n\n");
        }

        await Send("GET", "/v1/health");
        await Send("GET", "/v1/time?tz=Europe/Berlin");
        await Send("POST", "/v1/auth/device", "{\"customId\":\"wire-device\"}");
        // This login does not go through Send, so it leaves no entry in the transcript.
        var login = await Player.LoginAsync(http, "wire-device");
        (token, player) = (login.Token, login.PlayerId);
        await Send("POST", "/v1/auth/device", "{\"customId\":\"wire-device\",\"createAccount\":true}");
        await Send("GET", "/v1/account", auth: false);
        await Send("GET", "/v1/account");
        await Send("PUT", "/v1/account/display-name", "{\"displayName\":\"Wire Tester\"}");
        await Send("PUT", "/v1/account/display-name", "{\"displayName\":\"<b>\"}");
        await Send("POST", "/v1/account/wallet", "{\"token\":\"not-a-token\"}");
        await Send("GET", "/v1/account/kerit-withdrawals");
        await Send("POST", "/v1/stats", "{\"name\":\"Laps\",\"value\":12}");
        await Send("POST", "/v1/stats", "{\"name\":\"Daily\",\"value\":12}");
        await Send("GET", "/v1/leaderboards/Laps?count=5");
        await Send("GET", "/v1/leaderboards/Laps/around-me");
        await Send("GET", "/v1/leaderboards/Nope");
        await Send("POST", "/v1/functions/addPoint", "{\"amount\":150}");
        await Send("POST", "/v1/functions/GetBalance", "{\"symbol\":\"BTC\"}");
        await Send("POST", "/v1/functions/GetBalance?generateEvent=true", "{}");
        await Send("POST", "/v1/functions/getsatRedeemed", "{}");
        await Send("POST", "/v1/functions/withdraw", "{\"amount\":50}");
        await Send("POST", "/v1/functions/GetBalance", "{not json");
        await Send("POST", "/v1/functions/noSuchFunction", "{}", auth: false);
        await Send("POST", "/v1/functions/GetBalance", "{}", auth: false);
        await Send("POST", "/v1/analytics/events", "{\"events\":[{\"name\":\"wire\",\"parameters\":{\"a\":1}}]}");
        await Send("GET", "/v1/operator/analytics?name=wire", auth: false);
        await Send("GET", "/v1/operator/analytics?name=wire", auth: false, operatorKey: "operator-secret");
        await Send("GET", "/v1/nowhere");
        // Deletion comes near the end because the calls above need the account; the last two
        // requests then record how the same token is answered afterwards.
        await Send("DELETE", "/v1/account");
        await Send("POST", "/v1/auth/logout", "{\"everywhere\":false}");
        await Send("GET", "/v1/account");

        var actual = transcript.ToString();
        // Written before the assertion so that the full transcript is still on disk when the
        // comparison fails.
        File.WriteAllText(Path.Combine(AppContext.BaseDirectory, "wire-transcript.actual.txt"), actual);
        // Entries are joined with "\n" and Assert.Equal compares exactly, so a golden file saved
        // with "\r\n" would not match.
        var expected = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "WireFormat.expected.txt"));
        Assert.Equal(expected, actual);
    }
}
