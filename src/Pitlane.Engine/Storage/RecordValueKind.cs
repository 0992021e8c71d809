namespace Pitlane.Engine;

/// <summary>The kinds of value a record field can hold in JSON.</summary>
internal enum RecordValueKind
{
    Bool,
    Int32,
    Int64,
    Single,
    Double,
    String,
    Enum,
    Record,
    Array,
    List,
}
