using System.Globalization;
using System.Text;

namespace Pitlane.Game.Autopilot;

/// <summary>
/// One row of the economy report: game seconds, cash held, and what happened (empty for a plain sample);
/// <paramref name="Earned"/> is all cash collected since the start (a plain sample's, else 0).
/// </summary>
public readonly record struct EconomyRow(double Seconds, int Cash, string Event, long Earned = 0);

/// <summary>One purchase of the run: a zone, a hire or a ladder step (<see cref="Kind"/>).</summary>
public sealed record UnlockEntry(int Number, string Name, int Price, double Seconds, string Kind = UnlockEntry.ZoneKind)
{
    public const string ZoneKind = "zone";

    /// <summary>The word the report puts before the name: "unlock" for a zone, else the kind ("hire", "upgrade").</summary>
    public string Verb => Kind == ZoneKind ? "unlock" : Kind;
}

/// <summary>
/// The cash over a run, sampled at a fixed interval of game time, with the events (start, each unlock,
/// end) as rows of their own; written as CSV for spreadsheets and as an SVG plot for a look.
/// </summary>
public sealed class EconomyRecord
{
    private readonly List<EconomyRow> _rows = new();
    private readonly List<UnlockEntry> _unlocks = new();

    public IReadOnlyList<EconomyRow> Rows => _rows;
    public IReadOnlyList<UnlockEntry> Unlocks => _unlocks;

    /// <summary>The most cash held at any recorded moment.</summary>
    public int PeakCash { get; private set; }

    public void Sample(double seconds, int cash, long earned = 0) => Add(new EconomyRow(seconds, cash, "", earned));

    public void Event(double seconds, int cash, string text) => Add(new EconomyRow(seconds, cash, text));

    public void Unlock(UnlockEntry entry, int cash)
    {
        _unlocks.Add(entry);
        Event(entry.Seconds, cash, $"{entry.Verb} {entry.Name}");
    }

    private void Add(EconomyRow row)
    {
        _rows.Add(row);
        if (row.Cash > PeakCash) PeakCash = row.Cash;
    }

    public string ToCsv()
    {
        var sb = new StringBuilder("seconds,cash,event\n");
        foreach (var row in _rows)
            sb.Append(row.Seconds.ToString("F2", CultureInfo.InvariantCulture)).Append(',')
              .Append(row.Cash.ToString(CultureInfo.InvariantCulture)).Append(',')
              .Append(Quote(row.Event)).Append('\n');
        return sb.ToString();
    }

    // RFC 4180: quote a field with a comma, quote or line break, doubling its quotes.
    private static string Quote(string field) =>
        field.AsSpan().IndexOfAny(",\"\n\r") < 0 ? field : "\"" + field.Replace("\"", "\"\"") + "\"";

    /// <summary>Writes economy.csv and economy.svg into <paramref name="directory"/> (created if missing).</summary>
    public void WriteTo(string directory)
    {
        Directory.CreateDirectory(directory);
        File.WriteAllText(Path.Combine(directory, "economy.csv"), ToCsv());
        File.WriteAllText(Path.Combine(directory, "economy.svg"), EconomyPlot.Render(this));
    }
}
