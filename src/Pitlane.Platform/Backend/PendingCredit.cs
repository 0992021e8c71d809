namespace Pitlane.Platform.Backend;

/// <summary>
/// A crediting server-function call not yet answered by the server. <see cref="Key"/> is its
/// idempotency key, also sent inside the arguments, so a repeat credits at most once.
/// </summary>
public sealed record PendingCredit(string Key, string Function, string ArgumentsJson, bool GenerateEvent);
