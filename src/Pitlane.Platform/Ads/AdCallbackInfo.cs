using System.Text.Json.Nodes;

namespace Pitlane.Platform.Ads;

/// <summary>
/// What a callback reports about an ad: placement, ad source, creative and scenario. The impression
/// token rides along for the credit but is never part of <see cref="ToJson"/>, which goes to the log.
/// </summary>
public sealed record AdCallbackInfo(
    string PlacementId,
    AdFormat Format,
    string AdSourceId,
    string NetworkName,
    string? CreativeId,
    string? Title,
    string? Scenario,
    string? ImpressionToken)
{
    public const string Network = "pitlane-ads";

    public static AdCallbackInfo For(AdFormat format, string placementId, AdDecision? decision = null, string? scenario = null) =>
        new(placementId, format, "src-" + AdFormats.Name(format), Network, decision?.Creative?.Id, decision?.Creative?.Title, scenario, decision?.ImpressionToken);

    public string ToJson() => new JsonObject
    {
        ["placement_id"] = PlacementId,
        ["format"] = AdFormats.Name(Format),
        ["adsource_id"] = AdSourceId,
        ["network_name"] = NetworkName,
        ["creative_id"] = CreativeId,
        ["title"] = Title,
        ["scenario_id"] = Scenario,
    }.ToJsonString();
}
