/// <summary>The analytics service's client: takes an event name and its parameters, in order, and forgets them.</summary>
public interface IAnalyticsLibrary
{
    /// <summary>Parameter values are <see cref="int"/> or <see cref="string"/>. Must not throw.</summary>
    void ReportEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters);
}
