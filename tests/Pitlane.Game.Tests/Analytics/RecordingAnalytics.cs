using Pitlane.Engine;

namespace Pitlane.Game.Tests;

/// <summary>Keeps the events reported to it as "name key=value key=value" lines.</summary>
public sealed class RecordingAnalytics : IAnalyticsLibrary
{
    public List<string> Events { get; } = new();

    public void ReportEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters) =>
        Events.Add(string.Join(" ", parameters.Select(p => $"{p.Key}={p.Value}").Prepend(eventName)));

    /// <summary>Makes a fresh recorder the analytics library of the current runtime.</summary>
    public static RecordingAnalytics Install()
    {
        var recorder = new RecordingAnalytics();
        Runtime.Current.Services.Replace<IAnalyticsLibrary>(recorder);
        return recorder;
    }
}
