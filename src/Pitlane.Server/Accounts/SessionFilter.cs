namespace Pitlane.Server.Accounts;

/// <summary>
/// The one session check of the player routes: on a route group, it resolves the bearer token before
/// any handler runs (a missing or ended session is refused with 401 and nothing read or changed).
/// </summary>
public sealed class SessionFilter(SessionAuth auth) : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var (hash, player) = await auth.SessionAsync(context.HttpContext.Request);
        new PlayerSession(hash, player).Attach(context.HttpContext);
        return await next(context);
    }
}
