using System.Text.Json;
using Pitlane.Engine;

/// <summary>
/// Reads a server function's result text into its record. A missing or unreadable result is logged and
/// gives null, so the caller changes nothing.
/// </summary>
internal static class ServerJson
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public static T? Read<T>(string? json, string function) where T : class
    {
        if (string.IsNullOrWhiteSpace(json) || json == "null")
        {
            Log.Warning($"{function}: the answer carries no result");
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options);
        }
        catch (JsonException ex)
        {
            Log.Warning($"{function}: the result could not be read: {ex.Message}");
            return null;
        }
    }
}
