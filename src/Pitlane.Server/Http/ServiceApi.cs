/*
 * Answers two GET routes: Health touches neither clock nor storage, so it tells only that the
 * server responds, while Now converts the clock's time into the zone resolved from the tz query
 * value.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http.HttpResults;
using Pitlane.Server.Time;

namespace Pitlane.Server.Http;

/// <summary>The open service routes: /v1/health (connectivity probe) and /v1/time (world time).</summary>
public static class ServiceApi
{
    public sealed record HealthAnswer(string Status);
    public sealed record TimeAnswer(string Datetime, string Timezone);

    public static RouteGroupBuilder MapServiceApi(this RouteGroupBuilder v1)
    {
        v1.MapGet("/health", Health).WithName("Health").WithTags("Service");
        v1.MapGet("/time", Now).WithName("Time").WithTags("Service");
        return v1;
    }

    public static Ok<HealthAnswer> Health() => TypedResults.Ok(new HealthAnswer("ok"));

    public static Ok<TimeAnswer> Now(HttpRequest request, Clock clock)
    {
        var zone = TimeZones.Resolve(request.Query["tz"]);
        var local = TimeZoneInfo.ConvertTime(clock.Now, zone);
        // The invariant culture keeps separators, digits and calendar independent of the server's
        // locale.
        return TypedResults.Ok(new TimeAnswer(local.ToString("yyyy-MM-dd'T'HH:mm:ss.ffffffzzz", CultureInfo.InvariantCulture), zone.Id));
    }
}
