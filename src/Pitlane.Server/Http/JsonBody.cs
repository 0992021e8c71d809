using System.Text.Json;
using System.Text.Unicode;

namespace Pitlane.Server.Http;

/// <summary>Reads a request body as one JSON object; the size limit is enforced by Kestrel while reading.</summary>
public static class JsonBody
{
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 16, AllowTrailingCommas = false };

    /// <summary>The body's object; an empty body counts as <c>{}</c>.</summary>
    public static async Task<JsonDocument> ReadObjectAsync(HttpRequest request)
    {
        using var buffer = new MemoryStream();
        await request.Body.CopyToAsync(buffer, request.HttpContext.RequestAborted);
        if (buffer.Length == 0) return JsonDocument.Parse("{}");
        var bytes = buffer.GetBuffer().AsMemory(0, (int)buffer.Length);
        var doc = JsonDocument.Parse(bytes, Options);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            doc.Dispose();
            throw ApiException.BadRequest("The body must be a JSON object.");
        }
        // The parser lets broken text through (bytes that are no UTF-8, or an escape such as "\ud800"):
        // such a string fails only when read, stored or written back out, so refuse it here. Only an
        // escape can still hide one once the bytes are valid UTF-8, so bodies without "\u" skip the walk.
        if (!Utf8.IsValid(bytes.Span) || (bytes.Span.IndexOf("\\u"u8) >= 0 && !IsValidText(doc.RootElement)))
        {
            doc.Dispose();
            throw new ApiException(400, "invalid_json", "The body holds a text that is not valid Unicode.");
        }
        return doc;
    }

    private static bool IsValidText(JsonElement e)
    {
        try
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.String:
                    e.GetString();
                    return true;
                case JsonValueKind.Array:
                    foreach (var item in e.EnumerateArray())
                        if (!IsValidText(item)) return false;
                    return true;
                case JsonValueKind.Object:
                    foreach (var p in e.EnumerateObject())
                    {
                        _ = p.Name; // a key is read like a string value, and fails alike
                        if (!IsValidText(p.Value)) return false;
                    }
                    return true;
                default:
                    return true;
            }
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
