using System.Text.Json;

namespace Pitlane.Server.Http;

/// <summary>Reads a request body as one JSON object; the size limit is enforced by Kestrel while reading.</summary>
public static class JsonBody
{
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 16, AllowTrailingCommas = false };

    /// <summary>The body's object; an empty body counts as <c>{}</c>.</summary>
    public static async Task<JsonDocument> ReadObjectAsync(HttpRequest request)
    {
        ReadOnlyMemory<byte> bytes;
        if (JsonTextMiddleware.BodyOf(request.HttpContext) is { } checkedBody) bytes = checkedBody;
        else
        {
            using var buffer = new MemoryStream();
            await request.Body.CopyToAsync(buffer, request.HttpContext.RequestAborted);
            bytes = buffer.ToArray();
        }
        if (bytes.IsEmpty) return JsonDocument.Parse("{}");
        var doc = JsonDocument.Parse(bytes, Options);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            doc.Dispose();
            throw ApiException.BadRequest("The body must be a JSON object.");
        }
        // Broken text, NUL characters and duplicate keys were refused before routing (JsonTextMiddleware).
        return doc;
    }
}
