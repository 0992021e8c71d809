using Microsoft.Extensions.Primitives;
using Pitlane.Server.Http;

namespace Pitlane.Server.Time;

public static class TimeZones
{
    /// <summary>The zone a caller names (an IANA id such as Europe/Berlin); UTC when it names none.</summary>
    public static TimeZoneInfo Resolve(StringValues tz)
    {
        if (tz.Count == 0 || string.IsNullOrEmpty(tz[0])) return TimeZoneInfo.Utc;
        var id = tz[0]!;
        if (tz.Count > 1 || id.Length > 64 || !id.All(c => char.IsAsciiLetterOrDigit(c) || c is '/' or '_' or '-' or '+'))
            throw new ApiException(400, "unknown_time_zone", "'tz' must name one time zone, such as Europe/Berlin.");
        try
        {
            return TimeZoneInfo.FindSystemTimeZoneById(id);
        }
        catch (Exception e) when (e is TimeZoneNotFoundException or InvalidTimeZoneException)
        {
            throw new ApiException(400, "unknown_time_zone", $"'{id}' is not a known time zone.");
        }
    }
}
