namespace Pitlane.Server.Http;

/// <summary>A refusal: answered as a 4xx with <c>{"error": Code, "message": Message}</c>.</summary>
public sealed class ApiException(int status, string code, string message) : Exception(message)
{
    public int Status { get; } = status;
    public string Code { get; } = code;

    /// <summary>Sent as Retry-After with a 429 or 503.</summary>
    public int? RetryAfterSeconds { get; init; }

    public static ApiException BadRequest(string message) => new(400, "invalid_argument", message);
    public static ApiException Unauthorized(string message) => new(401, "unauthorized", message);
    public static ApiException NotFound(string code, string message) => new(404, code, message);
}
