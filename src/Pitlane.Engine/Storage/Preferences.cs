namespace Pitlane.Engine;

/// <summary>
/// The preferences store the game reads and writes. The host sets <see cref="Current"/> to the
/// SQLite store of the data directory at start-up; until then (and in tests) it is in memory.
/// </summary>
public static class Preferences
{
    private static IPreferences _current = new MemoryPreferences();

    public static IPreferences Current
    {
        get => _current;
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }
}
