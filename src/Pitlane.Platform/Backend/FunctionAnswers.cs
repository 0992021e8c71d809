using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Pitlane.Engine;

namespace Pitlane.Platform.Backend;

/// <summary>
/// Reads a server function's result text into its contract record. A missing or unreadable result is
/// logged and gives null, so the caller changes nothing.
/// </summary>
public static class FunctionAnswers
{
    public static T? Read<T>(string? json, JsonTypeInfo<T> info, string function) where T : class
    {
        if (string.IsNullOrWhiteSpace(json) || json == "null")
        {
            Log.Warning($"{function}: the answer carries no result");
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize(json, info);
        }
        catch (JsonException ex)
        {
            Log.Warning($"{function}: the result could not be read: {ex.Message}");
            return null;
        }
    }
}
