/*
 * Reads typed values out of a parsed JSON object or a query string and refuses bad ones by
 * throwing a 400 ApiException. The required readers go through Required, while the optional ones
 * ask Has first, so a missing key and an explicit null alike count as absent. The struct only
 * wraps the element, which must be an object, and the JsonDocument behind it must stay undisposed
 * while values are read.
 */
using System.Globalization;
using System.Text.Json;

namespace Pitlane.Server.Http;

/// <summary>
/// Typed access to a JSON argument object. A value of the wrong type, a fraction where a whole number
/// is due, or a number outside its range is a 400 refusal naming the key.
/// </summary>
public readonly struct Args(JsonElement root)
{
    public const int MaxString = 256;

    public bool Has(string key) => root.TryGetProperty(key, out var v) && v.ValueKind != JsonValueKind.Null;

    /// <summary>
    /// The default range is that of a 32-bit int although the result is a long, so 3000000000 is
    /// refused unless the caller widens max.
    /// </summary>
    public long Int(string key, long min = int.MinValue, long max = int.MaxValue)
    {
        var v = Required(key);
        if (v.ValueKind != JsonValueKind.Number)
            throw ApiException.BadRequest($"'{key}' must be a number.");
        // Fails for a fraction such as 1.5 and for numbers beyond 64 bits, before the range is
        // checked.
        if (!v.TryGetInt64(out var n))
            throw ApiException.BadRequest($"'{key}' must be a whole number within range.");
        if (n < min || n > max)
            throw ApiException.BadRequest($"'{key}' must be between {min} and {max}.");
        return n;
    }

    /// <summary>
    /// Unlike Int, this defaults to the whole range of long.
    /// </summary>
    public long? OptionalInt(string key, long min = long.MinValue, long max = long.MaxValue) =>
        Has(key) ? Int(key, min, max) : null;

    public decimal Number(string key)
    {
        var v = Required(key);
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDecimal(out var d))
            throw ApiException.BadRequest($"'{key}' must be a number within range.");
        return d;
    }

    public string String(string key, int maxLength = MaxString)
    {
        var v = Required(key);
        if (v.ValueKind != JsonValueKind.String)
            throw ApiException.BadRequest($"'{key}' must be a string.");
        var s = v.GetString()!;
        // Length counts UTF-16 units, so most emoji take two; an empty string passes.
        if (s.Length > maxLength)
            throw ApiException.BadRequest($"'{key}' is longer than {maxLength} characters.");
        return s;
    }

    public string? OptionalString(string key, int maxLength = MaxString) => Has(key) ? String(key, maxLength) : null;

    public bool? OptionalBool(string key)
    {
        if (!Has(key)) return null;
        var v = root.GetProperty(key);
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw ApiException.BadRequest($"'{key}' must be true or false."),
        };
    }

    private JsonElement Required(string key)
    {
        if (!root.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null)
            throw ApiException.BadRequest($"'{key}' is missing.");
        return v;
    }

    /// <summary>Parses a query value as a bounded whole number; absent gives the default.</summary>
    public static int QueryInt(HttpRequest request, string key, int fallback, int min, int max)
    {
        var raw = request.Query[key];
        if (raw.Count == 0 || string.IsNullOrEmpty(raw[0])) return fallback;
        // NumberStyles.None takes digits only, so a sign or surrounding spaces are refused, as is
        // a repeated key such as count=1&count=2.
        if (raw.Count > 1 || !int.TryParse(raw[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
            throw ApiException.BadRequest($"'{key}' must be a whole number between {min} and {max}.");
        return n;
    }
}
