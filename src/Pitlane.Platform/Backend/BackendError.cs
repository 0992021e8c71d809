namespace Pitlane.Platform.Backend;

/// <summary>
/// Why a backend call did not give its value. <see cref="IsNetwork"/> means the server never answered
/// (no connection, timeout) or could not serve the call just now (5xx, 429): the call may be sent again.
/// Anything else is the server's own refusal, with its code and its text for a person.
/// </summary>
public sealed record BackendError(int StatusCode, string Code, string Message)
{
    public bool IsNetwork => StatusCode == 0 || StatusCode >= 500 || StatusCode == 429;

    /// <summary>The session token was refused (expired or unknown): log in again.</summary>
    public bool IsUnauthorized => StatusCode == 401;

    public override string ToString() => StatusCode == 0 ? $"{Code}: {Message}" : $"{StatusCode} {Code}: {Message}";
}
