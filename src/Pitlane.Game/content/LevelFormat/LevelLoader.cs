using System.Reflection;
using System.Text.Json;

namespace Pitlane.Game.Content.Levels;

/// <summary>
/// Reads a level file and checks it whole before anything is built. The shape pass walks the JSON
/// beside the model's types and reports every missing member, unknown member, wrong kind of value
/// and vector of the wrong length; the rules pass (<see cref="LevelValidator"/>) then checks what the
/// entries mean together. A level with any error is refused with all of them.
/// </summary>
public static class LevelLoader
{
    /// <summary>How the shipped garage is named in error lines.</summary>
    public const string ShippedGarageName = "content/levels/garage.json";
    private const string ShippedGarageResource = "Pitlane.Game.content.levels.garage.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The garage that ships inside the game.</summary>
    public static LevelLoadResult LoadShippedGarage()
    {
        using var stream = typeof(LevelLoader).Assembly.GetManifestResourceStream(ShippedGarageResource)
            ?? throw new InvalidOperationException($"the game carries no {ShippedGarageName}");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd(), ShippedGarageName);
    }

    public static LevelLoadResult LoadFile(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return LevelLoadResult.Refused(new LevelError(path, "", $"cannot be read: {ex.Message}"));
        }
        return Parse(text, path);
    }

    /// <summary>Parses and checks a level text; <paramref name="file"/> names it in the errors.</summary>
    public static LevelLoadResult Parse(string text, string file)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, DocumentOptions);
        }
        catch (JsonException ex)
        {
            return LevelLoadResult.Refused(new LevelError(file, "", $"is not valid JSON (line {ex.LineNumber + 1}, byte {ex.BytePositionInLine + 1}): {FirstLine(ex.Message)}"));
        }

        using (document)
        {
            var errors = new List<LevelError>();
            CheckShape(document.RootElement, typeof(LevelFile), "", file, errors);
            // Values of the wrong kind would stop the reader; missing and unknown members do not.
            if (errors.Any(e => e.Reason.StartsWith("expected", StringComparison.Ordinal)))
                return new LevelLoadResult(null, errors);

            var level = document.RootElement.Deserialize<LevelFile>(Options)!;
            errors.AddRange(LevelValidator.Validate(level, file));
            return new LevelLoadResult(errors.Count == 0 ? level : null, errors);
        }
    }

    private static void CheckShape(JsonElement element, Type type, string path, string file, List<LevelError> errors, int vectorLength = 0)
    {
        if (type == typeof(string))
        {
            if (element.ValueKind != JsonValueKind.String) errors.Add(new(file, path, $"expected a text, found {Describe(element)}"));
            return;
        }
        if (type == typeof(bool))
        {
            if (element.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) errors.Add(new(file, path, $"expected true or false, found {Describe(element)}"));
            return;
        }
        if (type == typeof(int))
        {
            if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out _)) errors.Add(new(file, path, $"expected a whole number, found {Describe(element)}"));
            return;
        }
        if (type == typeof(float))
        {
            if (element.ValueKind != JsonValueKind.Number) errors.Add(new(file, path, $"expected a number, found {Describe(element)}"));
            return;
        }
        if (type == typeof(float[]))
        {
            if (element.ValueKind != JsonValueKind.Array) { errors.Add(new(file, path, $"expected a list of numbers, found {Describe(element)}")); return; }
            var i = 0;
            foreach (var item in element.EnumerateArray()) CheckShape(item, typeof(float), $"{path}[{i++}]", file, errors);
            if (vectorLength > 0 && i != vectorLength)
                errors.Add(new(file, path, $"has {i} numbers; needs {vectorLength} ({(vectorLength == 2 ? "[x, z]" : "[x, y, z]")})"));
            return;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (element.ValueKind != JsonValueKind.Array) { errors.Add(new(file, path, $"expected a list, found {Describe(element)}")); return; }
            var itemType = type.GetGenericArguments()[0];
            var i = 0;
            foreach (var item in element.EnumerateArray()) CheckShape(item, itemType, $"{path}[{i++}]", file, errors, vectorLength);
            return;
        }

        if (element.ValueKind != JsonValueKind.Object) { errors.Add(new(file, path, $"expected an object, found {Describe(element)}")); return; }
        var members = type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .ToDictionary(p => JsonNamingPolicy.CamelCase.ConvertName(p.Name), StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            var at = Join(path, property.Name);
            if (!members.TryGetValue(property.Name, out var member))
            {
                errors.Add(new(file, at, $"unknown member (known: {string.Join(", ", members.Keys)})"));
                continue;
            }
            CheckShape(property.Value, member.PropertyType, at, file, errors, member.GetCustomAttribute<VectorAttribute>()?.Length ?? 0);
        }
        // A porter machine's entries take only the members their kind uses; the machine's own check names what is missing.
        var loose = type.Namespace == typeof(Assets.Source.AI.StatesMachine.PorterMachineData).Namespace;
        foreach (var (name, member) in members)
            if (!loose && !element.TryGetProperty(name, out _) && member.GetCustomAttribute<OptionalAttribute>() is null)
                errors.Add(new(file, Join(path, name), "is missing"));
    }

    private static string Join(string path, string member) => path.Length == 0 ? member : path + "." + member;

    private static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{element.GetString()}\"",
        JsonValueKind.Number => $"the number {element.GetRawText()}",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => element.GetRawText(),
        _ => "null",
    };

    private static string FirstLine(string message) => message.Split('\n')[0].Trim();
}

/// <summary>A checked level, or the errors that refused it (never both).</summary>
public sealed record LevelLoadResult(LevelFile? Level, IReadOnlyList<LevelError> Errors)
{
    public bool IsValid => Level is not null;

    public static LevelLoadResult Refused(LevelError error) => new(null, [error]);
}
