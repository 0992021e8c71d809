namespace Pitlane.Server.Http;

/// <summary>
/// Applies the per-address limit to every request except two kinds: the connectivity probe, which is
/// never limited (so it cannot report "offline" because others are busy), and requests that carry a
/// valid session to a route that takes one, which count against their account instead. The token is
/// resolved here, whatever the route does with it later, so an Authorization header alone lifts no
/// limit: a token that is not valid counts against the address (<see cref="Accounts.SessionAuth"/>).
/// A token sent to an open route does not lift its limit.
/// </summary>
public sealed class RateLimitMiddleware(RequestDelegate next, RateLimits limits, ClientAddress addresses, Accounts.SessionAuth sessions)
{
    private static readonly string[] OpenRoutes = ["/v1/time", "/v1/auth/device", "/v1/operator", "/wallet"];

    public async Task InvokeAsync(HttpContext context)
    {
        var path = context.Request.Path;
        if (path.StartsWithSegments("/v1/health")) { }
        else if (limits.Enabled && HasBearer(context.Request) && !IsOpen(path))
            await sessions.ResolveAsync(context.Request);
        else
            limits.CountAddress(addresses.Of(context));
        await next(context);
    }

    private static bool IsOpen(PathString path)
    {
        foreach (var route in OpenRoutes)
            if (path.StartsWithSegments(route)) return true;
        return false;
    }

    public static bool HasBearer(HttpRequest request) =>
        request.Headers.Authorization is { Count: 1 } h && h[0] is { } v && v.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase);
}
