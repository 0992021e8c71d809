namespace Pitlane.Engine;

/// <summary>
/// The preferences store the game reads and writes, the one way game code reaches it: the current
/// runtime's <see cref="IPreferences"/> service (<see cref="Runtime.Services"/>), so that parallel tests
/// with their own runtimes never share one. The host sets it to the SQLite store of the data directory
/// at start-up; until then (and in tests) it is in memory. Without a runtime on the thread it is a
/// store in memory of its own.
/// </summary>
public static class Preferences
{
    private static IPreferences _fallback = new MemoryPreferences();

    public static IPreferences Current
    {
        get => Runtime.CurrentOrNull?.Preferences ?? _fallback;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (Runtime.CurrentOrNull is { } runtime) runtime.Preferences = value;
            else _fallback = value;
        }
    }
}
