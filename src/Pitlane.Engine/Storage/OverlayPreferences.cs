namespace Pitlane.Engine;

/// <summary>
/// A store that reads through to another and keeps every change to itself: a scene can be built over
/// the real save data (to look at it) without writing a byte of it.
/// </summary>
public sealed class OverlayPreferences(IPreferences under) : IPreferences
{
    private readonly MemoryPreferences _changes = new();
    private readonly HashSet<string> _deleted = new();
    private bool _deletedAll;

    public bool HasKey(string key) => _changes.HasKey(key) || (Reaches(key) && under.HasKey(key));

    public int GetInt(string key, int defaultValue = 0) =>
        _changes.HasKey(key) ? _changes.GetInt(key, defaultValue) : Reaches(key) ? under.GetInt(key, defaultValue) : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _changes.HasKey(key) ? _changes.GetFloat(key, defaultValue) : Reaches(key) ? under.GetFloat(key, defaultValue) : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _changes.HasKey(key) ? _changes.GetString(key, defaultValue) : Reaches(key) ? under.GetString(key, defaultValue) : defaultValue;

    public void SetInt(string key, int value) => _changes.SetInt(key, value);

    public void SetFloat(string key, float value) => _changes.SetFloat(key, value);

    public void SetString(string key, string value) => _changes.SetString(key, value);

    public void DeleteKey(string key)
    {
        _changes.DeleteKey(key);
        _deleted.Add(key);
    }

    public void DeleteAll()
    {
        _changes.DeleteAll();
        _deletedAll = true;
    }

    public void Save()
    {
    }

    private bool Reaches(string key) => !_deletedAll && !_deleted.Contains(key);
}
