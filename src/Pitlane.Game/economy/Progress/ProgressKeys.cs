using Assets.Source.AI;
using Pitlane.Engine;
using Tarvo.IdleGame;

namespace Pitlane.Game.Progress;

/// <summary>A stored buy zone: its record's key and its price.</summary>
public readonly record struct ZoneKey(string Guid, int TotalCost);

/// <summary>
/// Where a scene keeps its progress in the store: the keys of its records and the scene's own values
/// for what is not stored yet.
/// </summary>
public sealed record ProgressKeys(
    string? PlayerKey,
    float DefaultSpeed,
    int DefaultCapacity,
    string? AssistantsKey,
    IReadOnlyList<string> HireKeys,
    IReadOnlyList<ZoneKey> Zones)
{
    /// <summary>Reads the keys off a built scene (its components' GUIDs), hired or switched off alike.</summary>
    public static ProgressKeys FromScene(Runtime runtime)
    {
        var player = runtime.FindObjectOfType<PlayerSavePresenter>(includeInactive: true);
        var assistants = runtime.FindObjectOfType<AssistantsSavePresenter>(includeInactive: true);
        var hires = new List<string>();
        foreach (var stand in runtime.FindObjectsOfType<AssistantPurchaseButton>(includeInactive: true)) hires.Add(stand.GUID);
        foreach (var zone in runtime.FindObjectsOfType<BuyAssistant>(includeInactive: true)) hires.Add(zone.GUID);
        var zones = new List<ZoneKey>();
        foreach (var zone in runtime.FindObjectsOfType<BuyZonePresenter>(includeInactive: true)) zones.Add(new ZoneKey(zone.GUID, zone.TotalCost));
        return new ProgressKeys(player?.GUID, player?._agent?.Speed ?? 0f, player?._stackPresenter?.Capacity ?? 0,
            assistants?.GUID, hires, zones);
    }
}
