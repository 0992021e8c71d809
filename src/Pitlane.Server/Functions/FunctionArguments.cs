using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Pitlane.Server.Http;

namespace Pitlane.Server.Functions;

/// <summary>
/// Binds a function's argument object to its contract record. Each key the record declares is checked
/// against the JSON first, so a missing value, a value of the wrong type, a fraction where a whole
/// number is due or a number outside its type is a 400 refusal naming the key. Keys the record does not
/// declare are ignored; key case counts.
/// </summary>
public static class FunctionArguments
{
    /// <summary>The length of a text argument that names no limit of its own.</summary>
    public const int MaxText = 256;

    public static T Bind<T>(JsonElement body, JsonTypeInfo<T> info)
    {
        foreach (var property in info.Properties)
        {
            var present = body.TryGetProperty(property.Name, out var value) && value.ValueKind != JsonValueKind.Null;
            if (!present)
            {
                if (property.AssociatedParameter is { HasDefaultValue: false }) throw ApiException.BadRequest($"'{property.Name}' is missing.");
                continue;
            }
            Check(property.Name, Nullable.GetUnderlyingType(property.PropertyType) ?? property.PropertyType, value);
        }
        try
        {
            return body.Deserialize(info) ?? throw ApiException.BadRequest("The arguments are missing.");
        }
        catch (JsonException)
        {
            throw ApiException.BadRequest("The arguments could not be read.");
        }
    }

    private static void Check(string key, Type type, JsonElement v)
    {
        if (type == typeof(string))
        {
            if (v.ValueKind != JsonValueKind.String) throw ApiException.BadRequest($"'{key}' must be a string.");
        }
        else if (type == typeof(bool))
        {
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw ApiException.BadRequest($"'{key}' must be true or false.");
        }
        else if (type == typeof(int) || type == typeof(long))
        {
            if (v.ValueKind != JsonValueKind.Number) throw ApiException.BadRequest($"'{key}' must be a number.");
            var whole = type == typeof(int) ? v.TryGetInt32(out _) : v.TryGetInt64(out _);
            if (!whole) throw ApiException.BadRequest($"'{key}' must be a whole number within range.");
        }
        else if (type == typeof(decimal))
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDecimal(out _)) throw ApiException.BadRequest($"'{key}' must be a number within range.");
        }
        else
        {
            throw new InvalidOperationException($"The argument binder has no check for '{key}' of type {type.Name}.");
        }
    }

    /// <summary>A bound text no longer than <paramref name="maxLength"/>.</summary>
    public static string Text(string value, string key, int maxLength)
    {
        if (value.Length > maxLength) throw ApiException.BadRequest($"'{key}' is longer than {maxLength} characters.");
        return value;
    }

    public static string? OptionalText(string? value, string key, int maxLength) => value is null ? null : Text(value, key, maxLength);

    /// <summary>A bound whole number within [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static int Range(int value, string key, int min, int max = int.MaxValue)
    {
        if (value < min || value > max) throw ApiException.BadRequest($"'{key}' must be between {min} and {max}.");
        return value;
    }
}
