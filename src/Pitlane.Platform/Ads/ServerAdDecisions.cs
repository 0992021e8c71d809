using System.Text.Json;
using System.Text.Json.Nodes;
using Pitlane.Platform.Backend;

namespace Pitlane.Platform.Ads;

/// <summary>Decisions from the game server's ad network stand-in (<c>POST /v1/ads/decisions</c>), through the backend client's session.</summary>
public sealed class ServerAdDecisions(IGameBackend backend) : IAdDecisionSource
{
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);
    private static readonly TimeSpan LoginPatience = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan LoginPoll = TimeSpan.FromMilliseconds(250);

    public async Task<(AdDecision? Decision, AdError? Error)> RequestAsync(AdFormat format, string placementId)
    {
        // The game asks for its first ads while it is still logging in: those wait for the session a while.
        for (var waited = TimeSpan.Zero; !backend.IsLoggedIn && waited < LoginPatience; waited += LoginPoll)
            await Task.Delay(LoginPoll);
        if (!backend.IsLoggedIn) return (null, new AdError(AdError.Network, "no session with the game server"));
        var body = new JsonObject { ["kind"] = AdFormats.Name(format), ["placement"] = placementId }.ToJsonString();
        var answer = await backend.PostAsync("/v1/ads/decisions", body);
        if (answer.Error is { } error) return (null, new AdError(AdError.Network, error.Message));
        try
        {
            var decision = JsonSerializer.Deserialize<AdDecision>(answer.Value!, Json);
            if (decision is null || (decision.Fill && (decision.Creative is null || string.IsNullOrEmpty(decision.ImpressionToken))))
                return (null, new AdError(AdError.LoadFailed, "the ad decision could not be read"));
            return (decision, null);
        }
        catch (JsonException ex)
        {
            return (null, new AdError(AdError.LoadFailed, "the ad decision could not be read: " + ex.Message));
        }
    }
}
