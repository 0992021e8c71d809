using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Pitlane.Engine;

/// <summary>
/// The stored fields of one record type, found once and cached: public instance fields and fields
/// marked <see cref="SerializeFieldAttribute"/>, base class first, each class in declaration order.
/// Static, readonly and [NonSerialized] fields are not stored; nor are fields of a type records
/// cannot hold (a warning names them once).
/// </summary>
internal sealed class RecordContract
{
    private static readonly ConcurrentDictionary<Type, RecordContract> Cache = new();

    private readonly Dictionary<string, RecordMember> _byName;
    private readonly ConstructorInfo? _constructor;

    private RecordContract(Type type, RecordMember[] members)
    {
        Type = type;
        Members = members;
        _byName = members.ToDictionary(m => m.Name, StringComparer.Ordinal);
        _constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
    }

    public Type Type { get; }

    public IReadOnlyList<RecordMember> Members { get; }

    public static RecordContract For(Type type) => Cache.GetOrAdd(type, Build);

    public bool TryGetMember(string name, out RecordMember member) => _byName.TryGetValue(name, out member!);

    /// <summary>
    /// A fresh instance to read into: made by the parameterless constructor when there is one,
    /// otherwise with every field at its zero value.
    /// </summary>
    public object CreateInstance()
    {
        if (Type.IsValueType)
            return RuntimeHelpers.GetUninitializedObject(Type);
        return _constructor is not null ? _constructor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(Type);
    }

    private static RecordContract Build(Type type)
    {
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            chain.Push(t);

        var members = new List<RecordMember>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var declaring in chain)
        {
            // Metadata tokens follow declaration order within a type.
            foreach (var field in declaring.GetFields(declared).OrderBy(f => f.MetadataToken))
            {
                if (!IsStored(field))
                    continue;
                var shape = RecordValueShape.For(field.FieldType);
                if (shape is null)
                {
                    Log.Warning($"JSON records: field '{field.Name}' of {type.FullName} has type {field.FieldType} that records cannot hold; it is not stored.");
                    continue;
                }
                if (!names.Add(field.Name))
                    throw new InvalidOperationException($"JSON records: {type.FullName} stores two fields named '{field.Name}'.");
                members.Add(new RecordMember(field, shape));
            }
        }
        return new RecordContract(type, members.ToArray());
    }

    private static bool IsStored(FieldInfo field) =>
        !field.IsInitOnly
        && !field.IsLiteral
        && !field.IsDefined(typeof(NonSerializedAttribute), inherit: false)
        && (field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute), inherit: true));
}
