using Pitlane.Engine;

/// <summary>
/// Where analytics events go: the runtime's <see cref="IAnalyticsLibrary"/> service, so that tests with
/// their own runtimes never see each other's events. Until one is registered, events go to the debug
/// log and to the JSON-lines file in the data directory.
/// </summary>
public static class AnalyticsLibrary
{
    private static IAnalyticsLibrary _fallback = new JsonLinesAnalytics();

    public static IAnalyticsLibrary Current
    {
        get => ServiceRegistry.OfCurrent<IAnalyticsLibrary>() ?? _fallback;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (Runtime.CurrentOrNull is { } runtime) runtime.Services.Replace(value);
            else _fallback = value;
        }
    }
}
