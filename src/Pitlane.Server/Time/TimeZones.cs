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
        // Empty segments are refused: the runtime would accept "Europe//Berlin" as its own zone and
        // keep every such spelling in its zone cache for good, so a caller could grow it without end.
        if (tz.Count > 1 || id.Length > 64 || !id.All(c => char.IsAsciiLetterOrDigit(c) || c is '/' or '_' or '-' or '+')
            || id.Split('/').Any(segment => segment.Length == 0))
            throw new ApiException(400, "unknown_time_zone", "'tz' must name one time zone, such as Europe/Berlin.");
        try
        {
            return TimeZoneInfo.FindSystemTimeZoneById(id);
        }
        // A directory of the zone database ("America") comes back as a SecurityException.
        catch (Exception e) when (e is TimeZoneNotFoundException or InvalidTimeZoneException or System.Security.SecurityException)
        {
            throw new ApiException(400, "unknown_time_zone", $"'{id}' is not a known time zone.");
        }
    }
}
