using System.Reflection;
using System.Text.Json;

namespace Pitlane.Engine;

/// <summary>One stored field of a record: its JSON name (the field name) and how its value is written.</summary>
internal sealed class RecordMember
{
    public RecordMember(FieldInfo field, RecordValueShape shape)
    {
        Field = field;
        Shape = shape;
        EncodedName = JsonEncodedText.Encode(field.Name);
    }

    public FieldInfo Field { get; }

    public RecordValueShape Shape { get; }

    public JsonEncodedText EncodedName { get; }

    public string Name => Field.Name;
}
