using System.Text;
using System.Text.Json;
using Assets.Source.Tutorials;
using Pitlane.Engine;
using Tarvo.IdleGame.Model;

namespace Pitlane.Game.Progress;

/// <summary>
/// The saved progress as one JSON object, read from the store without changing it: what a support
/// request or a test needs to see of a player's game.
/// </summary>
public sealed record ProgressReport(
    int Cash,
    int PaidZones,
    int SpeedLevel,
    int CapacityLevel,
    float Speed,
    int Capacity,
    int Hired,
    int AssistantsSpeedLevel,
    int AssistantsCapacityLevel,
    bool TutorialComplete,
    int Sessions,
    long PlayTimeSeconds)
{
    /// <summary>Reads the records named by <paramref name="keys"/>; the store must be the current runtime's.</summary>
    public static ProgressReport Read(IPreferences store, ProgressKeys keys)
    {
        var cash = new SoftCurrency();
        cash.Load();

        var paid = 0;
        foreach (var zone in keys.Zones)
        {
            if (!store.HasKey(zone.Guid)) continue;
            var record = new BuyZone(zone.TotalCost, zone.Guid);
            record.Load();
            if (record.CurrentCost <= 0) paid++;
        }

        var player = new PlayerSaves(keys.PlayerKey ?? "");
        if (keys.PlayerKey is not null) player.Load();

        var hired = 0;
        foreach (var key in keys.HireKeys)
        {
            var record = new AssistantsSaves(key);
            record.Load();
            hired += Math.Max(0, record.Count);
        }
        var assistants = new AssistantsSaves(keys.AssistantsKey ?? "");
        if (keys.AssistantsKey is not null) assistants.Load();

        return new ProgressReport(
            cash.Value,
            paid,
            player.SpeedLevel,
            player.CapacityLevel,
            player.Speed != 0f ? player.Speed : keys.DefaultSpeed,
            player.StackCapacity != 0 ? player.StackCapacity : keys.DefaultCapacity,
            hired,
            assistants.SpeedLevel,
            assistants.CapacityLevel,
            store.HasKey(Tutorial.TutorialCompleteKey) || player.IsTutorialCompleted,
            store.GetInt(StartApplication.SessionCountKey),
            (long)AnalyticsPlayTimeLogger.Read(store).TotalSeconds);
    }

    public string ToJson(bool indented = false)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = indented }))
        {
            w.WriteStartObject();
            w.WriteNumber("cash", Cash);
            w.WriteNumber("paidZones", PaidZones);
            w.WriteStartObject("player");
            w.WriteNumber("speedLevel", SpeedLevel);
            w.WriteNumber("capacityLevel", CapacityLevel);
            w.WriteNumber("speed", Speed);
            w.WriteNumber("capacity", Capacity);
            w.WriteEndObject();
            w.WriteStartObject("assistants");
            w.WriteNumber("hired", Hired);
            w.WriteNumber("speedLevel", AssistantsSpeedLevel);
            w.WriteNumber("capacityLevel", AssistantsCapacityLevel);
            w.WriteEndObject();
            w.WriteBoolean("tutorialComplete", TutorialComplete);
            w.WriteNumber("sessions", Sessions);
            w.WriteNumber("playTimeSeconds", PlayTimeSeconds);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Builds the scene over a read-through copy of the store (nothing it does on waking is written),
    /// takes its keys, and reads the report from the store itself.
    /// </summary>
    public static ProgressReport OfScene(IPreferences store, int sceneIndex, Action<Runtime> registerScenes)
    {
        var runtime = new Runtime { Preferences = new OverlayPreferences(store) };
        runtime.MakeCurrent();
        registerScenes(runtime);
        runtime.LoadSceneNow(sceneIndex);
        var keys = ProgressKeys.FromScene(runtime);
        var reader = new Runtime { Preferences = store };
        reader.MakeCurrent();
        return Read(store, keys);
    }
}
