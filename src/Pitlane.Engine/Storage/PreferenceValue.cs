/*
 * Pairs a value with its kind; the constructor is private and the Of methods call it, so the kind
 * agrees with the field they fill.
 */
namespace Pitlane.Engine;

/// <summary>One stored value with its kind; the stores keep these in their read cache.</summary>
internal readonly struct PreferenceValue
{
    public readonly PreferenceKind Kind;
    public readonly int IntValue;
    public readonly float FloatValue;
    /// <summary>
    /// Null for Int and Float; OfString does not check its argument, so callers must pass a
    /// non-null string.
    /// </summary>
    public readonly string? StringValue;

    private PreferenceValue(PreferenceKind kind, int intValue, float floatValue, string? stringValue)
    {
        Kind = kind;
        IntValue = intValue;
        FloatValue = floatValue;
        StringValue = stringValue;
    }

    public static PreferenceValue OfInt(int value) => new(PreferenceKind.Int, value, 0f, null);

    public static PreferenceValue OfFloat(float value) => new(PreferenceKind.Float, 0, value, null);

    public static PreferenceValue OfString(string value) => new(PreferenceKind.String, 0, 0f, value);
}
