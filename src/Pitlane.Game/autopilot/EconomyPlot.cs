/*
 * Turns an EconomyRecord into SVG text and returns it; nothing is written to disk and no state is
 * kept between calls. Render first fixes the two scales from the last row's time and the peak
 * cash, and the local functions X and Y then map minutes and cash to coordinates for the grid,
 * purchase markers and cash line. SVG paints in document order, so the sequence of appends decides
 * what covers what: background first, cash line last.
 */
using System.Globalization;
using System.Security;
using System.Text;

namespace Pitlane.Game.Autopilot;

/// <summary>
/// Draws the cash of a run over game minutes as a small SVG, with a marked, numbered line at every
/// purchase, coloured by kind: zones red, hires orange, upgrades green.
/// </summary>
public static class EconomyPlot
{
    private const float Width = 1000f, Height = 520f;
    private const float Left = 70f, Right = 20f, Top = 30f, Bottom = 60f;

    public static string Render(EconomyRecord record)
    {
        var rows = record.Rows;
        // The last row sets the right edge, so rows must be in time order. The floor of one second
        // keeps X from dividing by zero when a run ends at once.
        var endMinutes = rows.Count == 0 ? 1.0 : Math.Max(rows[^1].Seconds / 60.0, 1.0 / 60.0);
        // The floor of 10 keeps the logarithm in NiceCeiling defined and Y's divisor above zero
        // when no cash was ever held.
        var topCash = NiceCeiling(Math.Max(record.PeakCash, 10));
        var plotW = Width - Left - Right;
        var plotH = Height - Top - Bottom;
        string X(double minutes) => F(Left + (float)(minutes / endMinutes) * plotW);
        // SVG's y grows downward, so cash is subtracted from the bottom edge: 0 lands at 460 and
        // topCash at 30.
        string Y(double cash) => F(Top + plotH - (float)(cash / topCash) * plotH);

        var sb = new StringBuilder();
        sb.Append($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{F(Width)}\" height=\"{F(Height)}\" viewBox=\"0 0 {F(Width)} {F(Height)}\" font-family=\"sans-serif\" font-size=\"12\">\n");
        sb.Append($"<rect width=\"{F(Width)}\" height=\"{F(Height)}\" fill=\"#ffffff\"/>\n");
        var zones = record.Unlocks.Count(u => u.Kind == UnlockEntry.ZoneKind);
        var hires = record.Unlocks.Count(u => u.Kind == PanelOffer.HireKind);
        // Any kind that is neither zone nor hire counts as an upgrade, matching the fallback
        // colour in MarkerColour.
        var upgrades = record.Unlocks.Count - zones - hires;
        sb.Append($"<text x=\"{F(Left)}\" y=\"18\" font-size=\"14\" font-weight=\"bold\">Cash over game time ({zones} unlocks, {hires} hires, {upgrades} upgrades)</text>\n");
        var legend = Width - Right - 330f;
        foreach (var (kind, label) in new[] { (UnlockEntry.ZoneKind, "zone"), (PanelOffer.HireKind, "hire"), (PanelOffer.UpgradeKind, "upgrade") })
        {
            sb.Append($"<circle cx=\"{F(legend)}\" cy=\"14\" r=\"6\" fill=\"{MarkerColour(kind)}\"/><text x=\"{F(legend + 10)}\" y=\"18\">{label}</text>\n");
            legend += 90f;
        }

        // Grid and axes.
        for (var i = 0; i <= 5; i++)
        {
            var cash = topCash * i / 5.0;
            sb.Append($"<line x1=\"{F(Left)}\" y1=\"{Y(cash)}\" x2=\"{F(Width - Right)}\" y2=\"{Y(cash)}\" stroke=\"#e4e4e4\"/>\n");
            sb.Append($"<text x=\"{F(Left - 6)}\" y=\"{Y(cash)}\" text-anchor=\"end\" dominant-baseline=\"middle\">{cash.ToString("0", CultureInfo.InvariantCulture)}</text>\n");
        }
        // The step is at least an eighth of the run, so at most nine lines appear: 20 minutes
        // gives 2.5, with lines at 0, 2.5 and so on to 20.
        var step = NiceStep(endMinutes / 8.0);
        // The small tolerance keeps the line at the right edge when repeated addition overshoots
        // it slightly.
        for (var m = 0.0; m <= endMinutes + 1e-9; m += step)
        {
            sb.Append($"<line x1=\"{X(m)}\" y1=\"{F(Top)}\" x2=\"{X(m)}\" y2=\"{F(Top + plotH)}\" stroke=\"#f0f0f0\"/>\n");
            sb.Append($"<text x=\"{X(m)}\" y=\"{F(Top + plotH + 16)}\" text-anchor=\"middle\">{m.ToString("0.##", CultureInfo.InvariantCulture)}</text>\n");
        }
        sb.Append($"<text x=\"{F(Left + plotW / 2)}\" y=\"{F(Height - 22)}\" text-anchor=\"middle\">game minutes</text>\n");
        sb.Append($"<text x=\"16\" y=\"{F(Top + plotH / 2)}\" text-anchor=\"middle\" transform=\"rotate(-90 16 {F(Top + plotH / 2)})\">cash</text>\n");
        sb.Append($"<rect x=\"{F(Left)}\" y=\"{F(Top)}\" width=\"{F(plotW)}\" height=\"{F(plotH)}\" fill=\"none\" stroke=\"#888\"/>\n");

        // Unlocks: a dashed line each, numbered at the top, named in the tooltip.
        var lastX = float.NegativeInfinity;
        var markerRow = 0;
        foreach (var u in record.Unlocks)
        {
            var x = X(u.Seconds / 60.0);
            // Markers closer than their width step down a row so each number stays readable.
            var px = Left + (float)(u.Seconds / 60.0 / endMinutes) * plotW;
            // The gap is measured to the preceding marker, whatever its row: positions 100, 110,
            // 120, 140 get rows 0, 1, 2, 0. A seventh crowded marker wraps to row 0.
            markerRow = px - lastX < 15f ? (markerRow + 1) % 6 : 0;
            lastX = px;
            var my = F(Top + 8 + markerRow * 15);
            var colour = MarkerColour(u.Kind);
            // Names are escaped because a raw & or < would make the SVG malformed.
            sb.Append($"<g><title>{SecurityElement.Escape(u.Verb + " " + u.Name)} ({u.Price}) at {(u.Seconds / 60.0).ToString("0.0", CultureInfo.InvariantCulture)} min</title>");
            sb.Append($"<line x1=\"{x}\" y1=\"{F(Top)}\" x2=\"{x}\" y2=\"{F(Top + plotH)}\" stroke=\"{colour}\" stroke-dasharray=\"4 3\"/>");
            sb.Append($"<circle cx=\"{x}\" cy=\"{my}\" r=\"7\" fill=\"{colour}\"/>");
            sb.Append($"<text x=\"{x}\" y=\"{my}\" fill=\"#fff\" font-size=\"9\" text-anchor=\"middle\" dominant-baseline=\"central\">{u.Number}</text></g>\n");
        }

        // The cash line.
        if (rows.Count > 0)
        {
            sb.Append("<polyline fill=\"none\" stroke=\"#2a6fdb\" stroke-width=\"1.5\" points=\"");
            foreach (var row in rows) sb.Append(X(row.Seconds / 60.0)).Append(',').Append(Y(row.Cash)).Append(' ');
            sb.Append("\"/>\n");
        }
        sb.Append("</svg>\n");
        return sb.ToString();
    }

    private static string MarkerColour(string kind) => kind switch
    {
        UnlockEntry.ZoneKind => "#d9534f",
        PanelOffer.HireKind => "#f0932b",
        _ => "#2e9e58",
    };

    /// <summary>
    /// The invariant culture guarantees a decimal point; a decimal comma would corrupt attributes
    /// and the polyline's comma-separated points.
    /// </summary>
    private static string F(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>
    /// Rounds up to a listed multiple of the power of ten at or below v, which must be positive:
    /// 730 has p = 100 and gives 800.
    /// </summary>
    private static double NiceCeiling(double v)
    {
        var p = Math.Pow(10, Math.Floor(Math.Log10(v)));
        foreach (var m in new[] { 1.0, 1.5, 2.0, 2.5, 3.0, 4.0, 5.0, 6.0, 8.0, 10.0 })
            if (m * p >= v) return m * p;
        return 10 * p;
    }

    private static double NiceStep(double v) => v <= 0 ? 1 : NiceCeiling(v);
}
