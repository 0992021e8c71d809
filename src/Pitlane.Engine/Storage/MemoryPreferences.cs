/*
 * Keeps preferences in a PreferenceCache and writes them nowhere else: the setters wrap a value
 * with its kind, and the getters leave the kind check and the default to the cache.
 */
namespace Pitlane.Engine;

/// <summary>Preferences that live only as long as the object; for tests and as the default store.</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly PreferenceCache _cache = new();

    public bool HasKey(string key) => _cache.HasKey(key);

    public int GetInt(string key, int defaultValue = 0) => _cache.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => _cache.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => _cache.GetString(key, defaultValue);

    public void SetInt(string key, int value) => _cache.Set(key, PreferenceValue.OfInt(value));

    public void SetFloat(string key, float value) => _cache.Set(key, PreferenceValue.OfFloat(value));

    public void SetString(string key, string value)
    {
        // A stored string must not be null, because PreferenceCache.GetString returns it as
        // non-null without a further check.
        ArgumentNullException.ThrowIfNull(value);
        _cache.Set(key, PreferenceValue.OfString(value));
    }

    public void DeleteKey(string key) => _cache.Remove(key);

    public void DeleteAll() => _cache.Clear();

    public void Save()
    {
    }
}
