/*
 * Holds preference values by key, each tagged with its kind. Every access by key goes through
 * Checked first, and a getter gives the stored value only when the key exists and the kind
 * matches.
 */
namespace Pitlane.Engine;

/// <summary>
/// The in-memory map behind every preferences store: typed reads with defaults, so that the
/// stores differ only in where they write.
/// </summary>
internal sealed class PreferenceCache
{
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);

    public int Count => _values.Count;

    public bool HasKey(string key) => _values.ContainsKey(Checked(key));

    /// <summary>
    /// No conversion takes place: after a Set with the float 2, GetInt with default 7 returns 7.
    /// </summary>
    public int GetInt(string key, int defaultValue) =>
        _values.TryGetValue(Checked(key), out var value) && value.Kind == PreferenceKind.Int ? value.IntValue : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        _values.TryGetValue(Checked(key), out var value) && value.Kind == PreferenceKind.Float ? value.FloatValue : defaultValue;

    public string GetString(string key, string defaultValue) =>
        _values.TryGetValue(Checked(key), out var value) && value.Kind == PreferenceKind.String ? value.StringValue! : defaultValue;

    /// <summary>
    /// Replaces the old value together with its kind, so a key never holds two kinds.
    /// </summary>
    public void Set(string key, PreferenceValue value) => _values[Checked(key)] = value;

    public bool Remove(string key) => _values.Remove(Checked(key));

    public void Clear() => _values.Clear();

    private static string Checked(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }
}
