/*
 * Wraps the rest of the pipeline and turns exceptions into JSON error answers. InvokeAsync first
 * asks Map for a refusal; where Map gives null, the second handler logs the exception and answers
 * 500. Both filters require that the response has not started, because status and headers can no
 * longer change after that, and the exception then passes on to the outer caller.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http.Features;

namespace Pitlane.Server.Http;

/// <summary>
/// Turns refusals and malformed input into 4xx answers with the error body; anything else is a bug,
/// logged and answered 500 without details.
/// </summary>
public sealed class ErrorHandlingMiddleware(RequestDelegate next, ILogger<ErrorHandlingMiddleware> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (Exception e) when (!context.Response.HasStarted && Map(e) is { } refusal)
        {
            // Clear drops headers and body set before the failure, so it must come before the
            // status and Retry-After are set.
            context.Response.Clear();
            context.Response.StatusCode = refusal.Status;
            if (refusal.RetryAfterSeconds is { } retry)
                context.Response.Headers.RetryAfter = retry.ToString(System.Globalization.CultureInfo.InvariantCulture);
            await context.Response.WriteAsJsonAsync(new ErrorBody(refusal.Code, refusal.Message));
        }
        catch (Exception e) when (!context.Response.HasStarted && !context.RequestAborted.IsCancellationRequested)
        {
            logger.LogError(e, "Unhandled error on {Method} {Path}", context.Request.Method, context.Request.Path.Value);
            context.Response.Clear();
            context.Response.StatusCode = 500;
            await context.Response.WriteAsJsonAsync(new ErrorBody("internal", "The server could not handle this request."));
        }
    }

    /// <summary>
    /// The order of the arms matters: 413 must precede the general BadHttpRequestException arm.
    /// That one keeps a 4xx status, so 408 stays 408, and turns other statuses into 400.
    /// </summary>
    internal static ApiException? Map(Exception e) => e switch
    {
        ApiException api => api,
        JsonException => new ApiException(400, "invalid_json", "The body is not valid JSON."),
        BadHttpRequestException bad when bad.StatusCode == 413 => new ApiException(413, "too_large", "The request body is too large."),
        BadHttpRequestException bad => new ApiException(bad.StatusCode is >= 400 and < 500 ? bad.StatusCode : 400, "bad_request", "The request could not be read."),
        Microsoft.AspNetCore.Connections.ConnectionResetException => new ApiException(400, "bad_request", "The connection was reset."),
        _ => null,
    };
}
