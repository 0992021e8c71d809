namespace Pitlane.Engine;

/// <summary>The kind of a stored value; the numbers are written to the prefs file, never renumber.</summary>
internal enum PreferenceKind
{
    Int = 0,
    Float = 1,
    String = 2,
}
