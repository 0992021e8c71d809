namespace Pitlane.Server.Http;

/// <summary>
/// Refuses over-long addresses (414) and header sets (431) with the JSON error body. Kestrel's own
/// limits sit well above these, so such a request reaches us instead of being cut off with a bare answer.
/// </summary>
public sealed class RequestSizeMiddleware(RequestDelegate next)
{
    public const int MaxTargetLength = 8 * 1024;
    public const int MaxHeadersBytes = 32 * 1024;
    public const int MaxHeaderCount = 100;

    /// <summary>The header count Kestrel itself accepts, so <see cref="MaxHeaderCount"/> can answer first.</summary>
    public const int KestrelHeaderCount = 1000;

    /// <summary>What Kestrel itself accepts, so the two limits above can answer first.</summary>
    public const int KestrelLimit = 256 * 1024;

    public Task InvokeAsync(HttpContext context)
    {
        var request = context.Request;
        if (request.Path.Value?.Length + request.QueryString.Value?.Length > MaxTargetLength)
            throw new ApiException(414, "uri_too_long", $"The address is longer than {MaxTargetLength} characters.");
        if (request.Headers.Count > MaxHeaderCount)
            throw new ApiException(431, "headers_too_large", $"The request has more than {MaxHeaderCount} headers.");
        long headers = 0;
        foreach (var (name, values) in request.Headers)
        {
            headers += name.Length + 4;
            foreach (var v in values) headers += v?.Length ?? 0;
        }
        if (headers > MaxHeadersBytes)
            throw new ApiException(431, "headers_too_large", $"The request headers are larger than {MaxHeadersBytes} bytes.");
        return next(context);
    }
}
