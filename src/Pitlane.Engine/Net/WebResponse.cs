namespace Pitlane.Engine;

/// <summary>
/// The outcome of a web request. <see cref="Error"/> is null exactly when the server answered with
/// a 2xx status; otherwise it says what went wrong (no connection, timeout, the status), and
/// <see cref="StatusCode"/> is 0 when no answer arrived. <see cref="Text"/> is the answer's body,
/// kept for error answers too.
/// </summary>
public sealed record WebResponse(int StatusCode, string Text, string? Error)
{
    public bool Succeeded => Error is null;
}
