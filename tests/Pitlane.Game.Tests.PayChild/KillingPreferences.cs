using System.Diagnostics;
using Pitlane.Engine;

/// <summary>
/// The SQLite store, with a SIGKILL of this very process right after the n-th write of one key: the
/// kill lands at an exact point of a payment (after its cash was written, before anything else).
/// </summary>
internal sealed class KillingPreferences(SqlitePreferences inner, string key, int killAfterWrite) : IPreferences
{
    private int _writes;

    public bool HasKey(string k) => inner.HasKey(k);
    public int GetInt(string k, int defaultValue = 0) => inner.GetInt(k, defaultValue);
    public float GetFloat(string k, float defaultValue = 0f) => inner.GetFloat(k, defaultValue);
    public string GetString(string k, string defaultValue = "") => inner.GetString(k, defaultValue);
    public void SetInt(string k, int value) => inner.SetInt(k, value);
    public void SetFloat(string k, float value) => inner.SetFloat(k, value);
    public void DeleteKey(string k) => inner.DeleteKey(k);
    public void DeleteAll() => inner.DeleteAll();
    public void Save() => inner.Save();
    public void BeginBatch() => inner.BeginBatch();
    public void EndBatch() => inner.EndBatch();

    public void SetString(string k, string value)
    {
        inner.SetString(k, value);
        if (k != key || ++_writes != killAfterWrite) return;
        Console.Out.WriteLine("killing");
        Console.Out.Flush();
        Process.GetCurrentProcess().Kill(); // SIGKILL: nothing after this line runs
    }
}
