using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Pitlane.Engine;

/// <summary>
/// Stand-in for the analytics service: each event becomes a debug-log line and one JSON line
/// (<c>{"time":…,"event":…,"params":{…}}</c>) appended to <c>analytics.jsonl</c> in the data directory.
/// A file that cannot be written is logged as a warning; reporting never fails towards the game.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsLibrary
{
    public const string FileName = "analytics.jsonl";

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly string? _path;

    /// <param name="path">The file to append to; by default <see cref="FileName"/> in <see cref="Application.DataPath"/> as it is at each report.</param>
    public JsonLinesAnalytics(string? path = null)
    {
        _path = path;
    }

    public string Path => _path ?? System.IO.Path.Combine(Application.DataPath, FileName);

    public void ReportEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        Log.Info($"Analytics event {eventName} {Write(w => WriteParameters(w, parameters))}");

        var line = Write(w =>
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("event", eventName);
            w.WritePropertyName("params");
            WriteParameters(w, parameters);
            w.WriteEndObject();
        }) + "\n";

        var path = Path;
        try
        {
            if (System.IO.Path.GetDirectoryName(path) is { Length: > 0 } directory) Directory.CreateDirectory(directory);
            File.AppendAllText(path, line, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Analytics event {eventName} not written to {path}: {ex.Message}");
        }
    }

    private static void WriteParameters(Utf8JsonWriter writer, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        writer.WriteStartObject();
        foreach (var (key, value) in parameters)
        {
            if (value is int number) writer.WriteNumber(key, number);
            else writer.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture));
        }
        writer.WriteEndObject();
    }

    private static string Write(Action<Utf8JsonWriter> write)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, WriterOptions)) write(writer);
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
