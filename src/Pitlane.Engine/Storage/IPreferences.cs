namespace Pitlane.Engine;

/// <summary>
/// Key-value store of int, float and string values that outlives the process.
/// A key holds one value of one kind; reading it as another kind gives the default.
/// Main thread only.
/// </summary>
public interface IPreferences
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Asks the store to make everything set so far durable on disk.</summary>
    void Save();

    /// <summary>
    /// Starts a group of changes that is stored all together or not at all (a process killed before
    /// <see cref="EndBatch"/> keeps none of them). Batches nest; the outermost end stores the group.
    /// Reads see the changes at once. A store without durability has nothing to group.
    /// </summary>
    void BeginBatch() { }

    /// <summary>Ends the group started by the matching <see cref="BeginBatch"/>.</summary>
    void EndBatch() { }
}
