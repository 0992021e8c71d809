using System.Text.Json;
using System.Text.Unicode;

namespace Pitlane.Server.Http;

/// <summary>
/// One check of every JSON body before anything binds it: an object with the same key twice (whose
/// meaning depends on the parser: most take the last, some the first), and a text with a NUL or an
/// unpaired surrogate (which PostgreSQL cannot store and which breaks when written back out) are
/// refused with a 400. A body that is not JSON at all passes on, for its route to refuse. Forms pass
/// untouched. The body is read once, here (Kestrel's size limit applies while reading): the route
/// parses the same bytes (<see cref="BodyOf"/>), and anything else that reads the body reads them
/// from memory.
/// </summary>
public sealed class JsonTextMiddleware(RequestDelegate next)
{
    private const string BodyItem = "pitlane.body";

    public async Task InvokeAsync(HttpContext context)
    {
        var request = context.Request;
        if (request.ContentLength is not 0 && !request.HasFormContentType && request.Method is not ("GET" or "HEAD"))
        {
            // The declared length only sizes the first buffer, within the smallest body limit.
            var buffer = new MemoryStream((int)Math.Clamp(request.ContentLength ?? 256, 16, 16 * 1024));
            await request.Body.CopyToAsync(buffer, context.RequestAborted);
            var body = new ArraySegment<byte>(buffer.GetBuffer(), 0, (int)buffer.Length);
            if (body.Count > 0 && Problem(body) is { } problem)
                throw new ApiException(400, "invalid_json", problem);
            context.Items[BodyItem] = body;
            request.Body = new MemoryStream(body.Array!, body.Offset, body.Count, writable: false);
        }
        await next(context);
    }

    /// <summary>The body this middleware read and checked, or null when it read none.</summary>
    public static ArraySegment<byte>? BodyOf(HttpContext context) =>
        context.Items.TryGetValue(BodyItem, out var body) && body is ArraySegment<byte> bytes ? bytes : (ArraySegment<byte>?)null;

    /// <summary>What is wrong with the body's texts or keys, or null (also for a body that is not JSON).</summary>
    public static string? Problem(ReadOnlySpan<byte> body)
    {
        if (!Utf8.IsValid(body)) return "The body holds a text that is not valid Unicode.";
        var reader = new Utf8JsonReader(body, new JsonReaderOptions { MaxDepth = 64 });
        var keys = new Stack<HashSet<string>?>();
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                        keys.Push(new HashSet<string>(StringComparer.Ordinal));
                        break;
                    case JsonTokenType.StartArray:
                        keys.Push(null);
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        keys.Pop();
                        break;
                    case JsonTokenType.PropertyName:
                        var name = Text(ref reader);
                        if (name is null) return "The body holds a key that is not valid Unicode or contains a NUL character.";
                        if (keys.Peek() is { } seen && !seen.Add(name)) return $"The body names the key '{Clip(name)}' twice.";
                        break;
                    // A text without escapes is the body's own bytes, already checked as UTF-8 (a raw
                    // control character such as NUL is no valid JSON): only an escape can bring in a NUL
                    // or a lone surrogate.
                    case JsonTokenType.String when reader.ValueIsEscaped:
                        if (Text(ref reader) is null) return "The body holds a text that is not valid Unicode or contains a NUL character.";
                        break;
                }
            }
        }
        catch (JsonException)
        {
            return null;
        }
        return null;
    }

    // Unescaped; null when it holds a NUL or an unpaired surrogate (only an escape such as "\ud800" can
    // carry one once the bytes are valid UTF-8).
    private static string? Text(ref Utf8JsonReader reader)
    {
        string value;
        try
        {
            value = reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
        return value.Contains('\0') ? null : value;
    }

    private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
