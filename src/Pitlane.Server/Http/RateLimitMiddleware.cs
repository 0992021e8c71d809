namespace Pitlane.Server.Http;

/// <summary>
/// Applies the per-address limit to requests without a session token; requests with one are counted
/// per account once the token is resolved (<see cref="Accounts.SessionAuth"/>). The connectivity probe
/// is never limited, so it cannot report "offline" because others are busy.
/// </summary>
public sealed class RateLimitMiddleware(RequestDelegate next, RateLimits limits, ClientAddress addresses)
{
    public Task InvokeAsync(HttpContext context)
    {
        if (!context.Request.Path.StartsWithSegments("/v1/health") && !HasBearer(context.Request))
            limits.CountAddress(addresses.Of(context));
        return next(context);
    }

    public static bool HasBearer(HttpRequest request) =>
        request.Headers.Authorization is { Count: 1 } h && h[0] is { } v && v.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase);
}
