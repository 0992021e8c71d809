namespace Pitlane.Server.Http;

/// <summary>
/// Applies the per-address limit to every request except two kinds: the connectivity probe, which is
/// never limited (so it cannot report "offline" because others are busy), and requests with a
/// session token to a route that needs one, which are counted per account once the token is resolved
/// (<see cref="Accounts.SessionAuth"/>; a token that is not valid counts against the address there).
/// A token sent to an open route does not lift its limit.
/// </summary>
public sealed class RateLimitMiddleware(RequestDelegate next, RateLimits limits, ClientAddress addresses)
{
    private static readonly string[] OpenRoutes = ["/v1/time", "/v1/auth/device", "/v1/operator", "/wallet"];

    public Task InvokeAsync(HttpContext context)
    {
        var path = context.Request.Path;
        if (!path.StartsWithSegments("/v1/health") && !(HasBearer(context.Request) && !OpenRoutes.Any(r => path.StartsWithSegments(r))))
            limits.CountAddress(addresses.Of(context));
        return next(context);
    }

    public static bool HasBearer(HttpRequest request) =>
        request.Headers.Authorization is { Count: 1 } h && h[0] is { } v && v.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase);
}
