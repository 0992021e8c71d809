
namespace Pitlane.Engine;

/// <summary>How one field type is written and read: a scalar, an enum, a nested record or a collection of those.</summary>
internal sealed class RecordValueShape
{
    private RecordValueShape(RecordValueKind kind, Type type, RecordValueShape? element)
    {
        Kind = kind;
        Type = type;
        Element = element;
    }

    public RecordValueKind Kind { get; }

    public Type Type { get; }

    /// <summary>The element shape of an array or list.</summary>
    public RecordValueShape? Element { get; }

    /// <summary>The shape of a field type, or null when records cannot hold that type.</summary>
    public static RecordValueShape? For(Type type)
    {
        if (TryScalar(type) is { } scalar)
            return scalar;
        if (type.IsArray)
        {
            var element = type.GetArrayRank() == 1 ? TryElement(type.GetElementType()!) : null;
            return element is null ? null : new RecordValueShape(RecordValueKind.Array, type, element);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = TryElement(type.GetGenericArguments()[0]);
            return element is null ? null : new RecordValueShape(RecordValueKind.List, type, element);
        }
        return IsNestedRecord(type) ? new RecordValueShape(RecordValueKind.Record, type, null) : null;
    }

    /// <summary>The shape of a type written as the outermost object; it need not be marked serializable.</summary>
    public static RecordValueShape? ForRoot(Type type) =>
        IsRecordCandidate(type) ? new RecordValueShape(RecordValueKind.Record, type, null) : null;

    // Collections of collections are not stored, as in the usual engine serializers.
    private static RecordValueShape? TryElement(Type type) =>
        TryScalar(type) ?? (IsNestedRecord(type) ? new RecordValueShape(RecordValueKind.Record, type, null) : null);

    private static RecordValueShape? TryScalar(Type type)
    {
        if (type.IsEnum)
            return new RecordValueShape(RecordValueKind.Enum, type, null);
        var kind = Type.GetTypeCode(type) switch
        {
            TypeCode.Boolean => RecordValueKind.Bool,
            TypeCode.Int32 => RecordValueKind.Int32,
            TypeCode.Int64 => RecordValueKind.Int64,
            TypeCode.Single => RecordValueKind.Single,
            TypeCode.Double => RecordValueKind.Double,
            TypeCode.String => RecordValueKind.String,
            _ => (RecordValueKind?)null,
        };
        return kind is { } k ? new RecordValueShape(k, type, null) : null;
    }

    private static bool IsNestedRecord(Type type) =>
        IsRecordCandidate(type) && type.IsDefined(typeof(SerializableAttribute), inherit: false);

    private static bool IsRecordCandidate(Type type) =>
        (type.IsClass || (type.IsValueType && !type.IsPrimitive && !type.IsEnum))
        && !type.IsArray
        && !type.IsAbstract
        && !type.ContainsGenericParameters
        && !typeof(Delegate).IsAssignableFrom(type)
        && type != typeof(string)
        && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;
}
