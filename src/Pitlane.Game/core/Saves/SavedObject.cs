using Pitlane.Engine;

namespace Tarvo.IdleGame.Model;

/// <summary>
/// A plain record that stores itself as one JSON text under a fixed key in the preferences.
/// <typeparamref name="T"/> is the concrete record type; <see cref="Load"/> parses a fresh copy and
/// hands it to <see cref="OnLoad"/>, which takes its state over.
/// </summary>
[Serializable]
public abstract class SavedObject<T> where T : SavedObject<T>
{
    // The key, not part of the stored text.
    [NonSerialized] private readonly string _guid;

    protected SavedObject(string guid)
    {
        _guid = guid;
    }

    /// <summary>Writes the stored members under the key, replacing what was there (no flush).</summary>
    public void Save() => Preferences.Current.SetString(_guid, JsonRecord.ToJson(this));

    /// <summary>
    /// Reads the stored text, if any, into a fresh copy and takes it over. A text that cannot be read,
    /// or that parses into values breaking the record's own rules (<see cref="Refuse"/>), is logged
    /// with its key and ignored: the object keeps its state, the game goes on.
    /// </summary>
    public void Load()
    {
        var store = Preferences.Current;
        if (!store.HasKey(_guid)) return;

        T loaded;
        try
        {
            loaded = JsonRecord.FromJson<T>(store.GetString(_guid));
        }
        catch (FormatException ex)
        {
            Log.Error($"Saved record \"{_guid}\" cannot be read; keeping its current state. {ex.Message}");
            return;
        }
        if (Refuse(loaded) is { } reason)
        {
            Log.Error($"Saved record \"{_guid}\" cannot be read; keeping its current state. It holds {reason}.");
            return;
        }
        OnLoad(loaded);
    }

    /// <summary>Why a parsed copy breaks this record's rules (a damaged save), or null when it may be taken over.</summary>
    protected virtual string? Refuse(T loadedObject) => null;

    /// <summary>Takes over the state of a freshly parsed copy.</summary>
    protected abstract void OnLoad(T loadedObject);
}
