using System.Globalization;

namespace Pitlane.Server.Tournaments;

/// <summary>A tournament board: its statistic name and how its UTC periods fall.</summary>
public sealed record Board(string Name, BoardKind Kind, long EntryFee, long PrizeSats, int MinEntrants = 1)
{
    public Period PeriodAt(DateTimeOffset now)
    {
        var day = now.UtcDateTime.Date;
        switch (Kind)
        {
            case BoardKind.Daily:
                return new Period(day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), At(day), At(day.AddDays(1)));
            case BoardKind.Weekly:
                var monday = day.AddDays(-(((int)day.DayOfWeek + 6) % 7));
                return new Period("W" + monday.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), At(monday), At(monday.AddDays(7)));
            default:
                var first = new DateTime(day.Year, day.Month, 1, 0, 0, 0, DateTimeKind.Utc);
                return new Period(first.ToString("yyyy-MM", CultureInfo.InvariantCulture), At(first), At(first.AddMonths(1)));
        }
    }

    private static DateTimeOffset At(DateTime utc) => new(DateTime.SpecifyKind(utc, DateTimeKind.Utc));
}

public enum BoardKind
{
    Daily,
    Weekly,
    Monthly,
}

/// <summary>One period of a board, [Start, End) in UTC; <see cref="Key"/> names it in storage.</summary>
public sealed record Period(string Key, DateTimeOffset Start, DateTimeOffset End)
{
    public long EndMs => End.ToUnixTimeMilliseconds();
}
