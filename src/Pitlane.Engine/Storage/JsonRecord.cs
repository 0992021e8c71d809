/*
 * Turns record objects into JSON text and back by reflection, guided by shapes. The public methods
 * first ask RecordValueShape.ForRoot for a shape and refuse types it returns null for. WriteValue
 * and ReadValue then switch on the shape's kind and recurse through nested records and
 * collections, while RecordContract supplies the cached fields of each record type. Reading parses
 * the whole text first and passes a member path down, so errors can name the place. The writer and
 * its buffer are reused per thread.
 */
using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Pitlane.Engine;

/// <summary>
/// JSON of plain records, the way the save data is stored: one object whose members are the
/// record's stored fields (public fields and <see cref="SerializeFieldAttribute"/> fields) under
/// their own names, base class fields first, in declaration order. Nested records must be marked
/// [Serializable]. Enums are written as numbers; non-finite floats as the strings "NaN",
/// "Infinity" and "-Infinity". Reading ignores unknown members and leaves missing ones alone;
/// text that cannot be read throws a <see cref="FormatException"/> naming the field.
/// </summary>
public static class JsonRecord
{
    /// <summary>
    /// One limit for three places: the JSON writer, the parser and the recursion check in
    /// WriteValue. If the write side allowed more than the parser, ToJson could produce text that
    /// Parse refuses.
    /// </summary>
    private const int MaxDepth = 64;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        // Stored locally, never embedded in HTML: keep text readable instead of \u-escaping it.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        MaxDepth = MaxDepth,
        SkipValidation = true,
    };

    private static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = MaxDepth };

    /// <summary>
    /// An initializer on a thread-static field runs for one thread only, so ToJson creates both
    /// objects on a thread's first call.
    /// </summary>
    [ThreadStatic] private static ArrayBufferWriter<byte>? _buffer;
    [ThreadStatic] private static Utf8JsonWriter? _writer;

    public static string ToJson(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var type = record.GetType();
        if (RecordValueShape.ForRoot(type) is not { } shape)
            throw new ArgumentException($"{type} is not a record; only class or struct objects are written as JSON.", nameof(record));

        var buffer = _buffer ??= new ArrayBufferWriter<byte>(256);
        var writer = _writer ??= new Utf8JsonWriter(buffer, WriterOptions);
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        try
        {
            WriteValue(writer, record, shape, 0);
            // The writer holds back its last bytes until it is flushed; without this WrittenSpan
            // would lack them.
            writer.Flush();
            return Encoding.UTF8.GetString(buffer.WrittenSpan);
        }
        finally
        {
            // Drops half-written state when WriteValue throws, so the next call on this thread
            // starts at depth zero.
            writer.Reset();
        }
    }

    /// <summary>
    /// Reads a new <typeparamref name="T"/>: made by its parameterless constructor when it has one,
    /// otherwise with every field at its zero value; then the members of the text are applied.
    /// </summary>
    public static T FromJson<T>(string json)
    {
        var shape = RecordValueShape.ForRoot(typeof(T))
                    ?? throw new ArgumentException($"{typeof(T)} is not a record; only class or struct objects are read from JSON.");
        // Elements of the document are valid only until it is disposed, so ReadRecord must finish
        // building the result inside this scope.
        using var document = Parse(json, typeof(T));
        return (T)ReadRecord(document.RootElement, shape, null, typeof(T).Name);
    }

    /// <summary>Applies the members of the text to an existing object; fields the text does not name keep their values.</summary>
    public static void FromJsonOverwrite<T>(string json, T target) where T : class
    {
        ArgumentNullException.ThrowIfNull(target);
        // Taken from the object rather than from T, so fields of a class derived from T are filled
        // too.
        var type = target.GetType();
        var shape = RecordValueShape.ForRoot(type)
                    ?? throw new ArgumentException($"{type} is not a record; only class objects are overwritten from JSON.", nameof(target));
        using var document = Parse(json, type);
        // The result can be ignored because a class target is filled in place. Members are applied
        // as they are read, so a mismatch halfway leaves the earlier ones set.
        ReadRecord(document.RootElement, shape, target, type.Name);
    }

    private static JsonDocument Parse(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            return JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException ex)
        {
            throw new FormatException($"Cannot read {type.Name} from JSON: the text is not valid JSON ({ex.Message}).", ex);
        }
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value, RecordValueShape shape, int depth)
    {
        switch (shape.Kind)
        {
            case RecordValueKind.Bool:
                writer.WriteBooleanValue((bool)value!);
                break;
            case RecordValueKind.Int32:
                writer.WriteNumberValue((int)value!);
                break;
            case RecordValueKind.Int64:
                writer.WriteNumberValue((long)value!);
                break;
            case RecordValueKind.Single:
                var single = (float)value!;
                // JSON has no number for NaN or the infinities and the writer rejects them, so
                // they go out as strings that TryNonFinite reads back.
                if (float.IsFinite(single))
                    writer.WriteNumberValue(single);
                else
                    writer.WriteStringValue(NonFiniteName(single));
                break;
            case RecordValueKind.Double:
                var number = (double)value!;
                if (double.IsFinite(number))
                    writer.WriteNumberValue(number);
                else
                    writer.WriteStringValue(NonFiniteName(number));
                break;
            case RecordValueKind.String:
                if (value is null)
                    writer.WriteNullValue();
                else
                    writer.WriteStringValue((string)value);
                break;
            case RecordValueKind.Enum:
                // GetTypeCode of an enum type gives its underlying type. A ulong value such as
                // 9223372036854775808 would overflow ToInt64, so that type gets its own branch.
                if (Type.GetTypeCode(shape.Type) == TypeCode.UInt64)
                    writer.WriteNumberValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
                else
                    writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case RecordValueKind.Record:
                if (value is null)
                {
                    writer.WriteNullValue();
                    break;
                }
                // A record that (indirectly) holds itself would recurse without end.
                if (depth >= MaxDepth)
                    throw new InvalidOperationException($"JSON records: {shape.Type.Name} is nested deeper than {MaxDepth} levels; does a record hold itself?");
                // The root is at depth 0 and its members at depth 1, so a chain of 64 directly
                // nested records passes the check above and the next one throws.
                writer.WriteStartObject();
                foreach (var member in RecordContract.For(shape.Type).Members)
                {
                    writer.WritePropertyName(member.EncodedName);
                    WriteValue(writer, member.Field.GetValue(value), member.Shape, depth + 1);
                }
                writer.WriteEndObject();
                break;
            case RecordValueKind.Array:
            case RecordValueKind.List:
                if (value is null)
                {
                    writer.WriteNullValue();
                    break;
                }
                writer.WriteStartArray();
                foreach (var element in (IList)value)
                    WriteValue(writer, element, shape.Element!, depth + 1);
                writer.WriteEndArray();
                break;
        }
    }

    private static object ReadRecord(JsonElement element, RecordValueShape shape, object? target, string path)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw Mismatch(path, "an object", element);
        var contract = RecordContract.For(shape.Type);
        // A struct is held here as a box: SetValue changes the box, and the caller receives it as
        // the return value.
        target ??= contract.CreateInstance();
        // Members are applied in the order of the text, so of a repeated scalar member the last
        // one stays: "A":1,"A":2 leaves 2. A repeated record member is merged instead, because the
        // second pass finds the first one's result as the existing value.
        foreach (var property in element.EnumerateObject())
        {
            if (!contract.TryGetMember(property.Name, out var member))
                continue;
            var memberPath = path + "." + member.Name;
            // Nested records are filled in place, so an overwrite keeps what the text leaves out.
            var existing = member.Shape.Kind == RecordValueKind.Record ? member.Field.GetValue(target) : null;
            // The write back is needed even for records filled in place, because GetValue gives
            // only a boxed copy of a struct field.
            member.Field.SetValue(target, ReadValue(property.Value, member.Shape, existing, memberPath));
        }
        return target;
    }

    private static object? ReadValue(JsonElement element, RecordValueShape shape, object? existing, string path)
    {
        // Only the record case uses the existing value; the other kinds are replaced as a whole.
        switch (shape.Kind)
        {
            case RecordValueKind.Bool:
                return element.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw Mismatch(path, "true or false", element),
                };
            case RecordValueKind.Int32:
                return ReadInteger(element, path, int.MinValue, int.MaxValue, out var l32) ? (int)l32 : throw Mismatch(path, "a 32-bit integer", element);
            case RecordValueKind.Int64:
                return ReadInteger(element, path, long.MinValue, long.MaxValue, out var l64) ? l64 : throw Mismatch(path, "a 64-bit integer", element);
            case RecordValueKind.Single:
                if (element.ValueKind == JsonValueKind.Number && element.TryGetSingle(out var single))
                    return single;
                return TryNonFinite(element, out var singleSpecial) ? (float)singleSpecial : throw Mismatch(path, "a number", element);
            case RecordValueKind.Double:
                if (element.ValueKind == JsonValueKind.Number && element.TryGetDouble(out var number))
                    return number;
                return TryNonFinite(element, out var doubleSpecial) ? doubleSpecial : throw Mismatch(path, "a number", element);
            case RecordValueKind.String:
                return element.ValueKind switch
                {
                    JsonValueKind.String => element.GetString(),
                    JsonValueKind.Null => null,
                    _ => throw Mismatch(path, "a string", element),
                };
            case RecordValueKind.Enum:
                // Numbers that fit a long are taken first; larger ones, up to ulong.MaxValue, fall
                // to the unsigned try below. Whether the number names a member of the enum is not
                // checked.
                if (element.ValueKind == JsonValueKind.Number && element.TryGetInt64(out var signed))
                    return Enum.ToObject(shape.Type, signed);
                if (element.ValueKind == JsonValueKind.Number && element.TryGetUInt64(out var unsigned))
                    return Enum.ToObject(shape.Type, unsigned);
                throw Mismatch(path, "an enum number", element);
            case RecordValueKind.Record:
                // An explicit null sets a class field to null, even in an overwrite, while a
                // missing member leaves it alone.
                if (element.ValueKind == JsonValueKind.Null)
                    return null;
                return ReadRecord(element, shape, existing, path);
            case RecordValueKind.Array:
            case RecordValueKind.List:
                return ReadCollection(element, shape, path);
            default:
                throw new InvalidOperationException($"Unhandled record value kind {shape.Kind}.");
        }
    }

    private static object? ReadCollection(JsonElement element, RecordValueShape shape, string path)
    {
        if (element.ValueKind == JsonValueKind.Null)
            return null;
        if (element.ValueKind != JsonValueKind.Array)
            throw Mismatch(path, "an array", element);
        var elementShape = shape.Element!;
        var length = element.GetArrayLength();
        // An array gets its full length now and is filled by index; for a list the number is only
        // the capacity, so it starts empty and needs Add.
        IList result = shape.Kind == RecordValueKind.Array
            ? Array.CreateInstance(elementShape.Type, length)
            : (IList)Activator.CreateInstance(shape.Type, length)!;
        var index = 0;
        foreach (var item in element.EnumerateArray())
        {
            // Elements start from no existing value, so an overwrite replaces a collection rather
            // than merging it. The index gives error paths such as Garage.Cars[2].Color.
            var value = ReadValue(item, elementShape, null, $"{path}[{index}]");
            if (shape.Kind == RecordValueKind.Array)
                result[index] = value;
            else
                result.Add(value);
            index++;
        }
        return result;
    }

    // Integers written by another writer may carry a fraction part of zero ("3.0"); accept those.
    private static bool ReadInteger(JsonElement element, string path, long min, long max, out long value)
    {
        value = 0;
        if (element.ValueKind != JsonValueKind.Number)
            return false;
        // Plain integers are settled here without passing through double, which cannot hold every
        // integer above 2^53, such as 9007199254740993.
        if (element.TryGetInt64(out value))
            return value >= min && value <= max;
        // For "3.0" TryGetInt64 fails, the double 3 equals its floor and lies in range, and value
        // becomes 3; 3.5 differs from its floor 3 and is refused.
        return element.TryGetDouble(out var d) && d == Math.Floor(d) && d >= min && d <= max && (value = (long)d) == d;
    }

    private static bool TryNonFinite(JsonElement element, out double value)
    {
        value = 0;
        if (element.ValueKind != JsonValueKind.String)
            return false;
        switch (element.GetString())
        {
            case "NaN": value = double.NaN; return true;
            case "Infinity": value = double.PositiveInfinity; return true;
            case "-Infinity": value = double.NegativeInfinity; return true;
            default: return false;
        }
    }

    /// <summary>
    /// Called with non-finite values only; a float widens to double without losing its NaN or
    /// infinity. NaN is tested first because NaN &gt; 0 is false and would give "-Infinity".
    /// </summary>
    private static string NonFiniteName(double value) =>
        double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity";

    private static FormatException Mismatch(string path, string expected, JsonElement found) =>
        new($"Cannot read JSON member '{path}': expected {expected}, found {Describe(found)}.");

    /// <summary>
    /// Raw text keeps a string's quotes and escapes as they stand in the JSON, so the string "3"
    /// and the number 3 look different in the message.
    /// </summary>
    private static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string {element.GetRawText()}",
        JsonValueKind.Number => $"the number {element.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => element.GetRawText(),
        JsonValueKind.Null => "null",
        _ => element.ValueKind.ToString(),
    };
}
