using System.Runtime.CompilerServices;
using Pitlane.Engine;

/// <summary>
/// Where analytics events go: one library per runtime, so that tests with their own runtimes never see
/// each other's events. Until a library is set, events go to the debug log and to the JSON-lines file
/// in the data directory.
/// </summary>
public static class AnalyticsLibrary
{
    private static readonly ConditionalWeakTable<Runtime, IAnalyticsLibrary> PerRuntime = new();
    private static IAnalyticsLibrary _fallback = new JsonLinesAnalytics();

    public static IAnalyticsLibrary Current
    {
        get => Runtime.CurrentOrNull is { } runtime && PerRuntime.TryGetValue(runtime, out var library) ? library : _fallback;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (Runtime.CurrentOrNull is { } runtime) PerRuntime.AddOrUpdate(runtime, value);
            else _fallback = value;
        }
    }
}
