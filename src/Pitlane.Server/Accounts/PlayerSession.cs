namespace Pitlane.Server.Accounts;

/// <summary>The session behind a request's bearer token, as <see cref="SessionFilter"/> resolved it.</summary>
public sealed record PlayerSession(string TokenHash, string PlayerId)
{
    private static readonly object Key = new();

    internal void Attach(HttpContext context) => context.Items[Key] = this;

    /// <summary>The request's session; only routes behind <see cref="SessionFilter"/> have one.</summary>
    public static PlayerSession Of(HttpContext context) =>
        context.Items[Key] as PlayerSession ?? throw new InvalidOperationException("This route is not behind the session filter.");
}
