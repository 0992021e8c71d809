/*
 * Turns an EconomyRecord into the text of one SVG chart. Render first fixes the end of the time
 * axis and the top of the cash axis, then places grid, markers and curve through the same two
 * mapping functions, so they line up. SVG paints later shapes over earlier ones, which makes the
 * drawing order matter: background, grid, purchase markers, cash curve. No state is kept between
 * calls.
 */
using System.Globalization;
using Pitlane.Svg;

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
        // Takes the last row as the end of the run, so rows must be in time order. The floor of
        // one second keeps X from dividing by zero when the only row is at 0 s.
        var endMinutes = rows.Count == 0 ? 1.0 : Math.Max(rows[^1].Seconds / 60.0, 1.0 / 60.0);
        // The floor of 10 keeps the scale above zero for a run without cash; a peak of 1234 gives
        // an axis up to 1500.
        var topCash = NiceCeiling(Math.Max(record.PeakCash, 10));
        var plotW = Width - Left - Right;
        var plotH = Height - Top - Bottom;
        double X(double minutes) => Left + (float)(minutes / endMinutes) * plotW;
        // SVG y grows downward, so cash is subtracted from the bottom edge: 0 lands at 460,
        // topCash at 30.
        double Y(double cash) => Top + plotH - (float)(cash / topCash) * plotH;

        var svg = new SvgWriter(Width, Height, "font-family=\"sans-serif\" font-size=\"12\"");
        svg.Rect(0, 0, Width, Height, "fill=\"#ffffff\"");
        var zones = record.Unlocks.Count(u => u.Kind == UnlockEntry.ZoneKind);
        var hires = record.Unlocks.Count(u => u.Kind == PanelOffer.HireKind);
        // Counted as the remainder, matching MarkerColour, where any kind but zone and hire is
        // green.
        var upgrades = record.Unlocks.Count - zones - hires;
        svg.Text(Left, 18, $"Cash over game time ({zones} unlocks, {hires} hires, {upgrades} upgrades)", "font-size=\"14\" font-weight=\"bold\"");
        var legend = Width - Right - 330f;
        foreach (var (kind, label) in new[] { (UnlockEntry.ZoneKind, "zone"), (PanelOffer.HireKind, "hire"), (PanelOffer.UpgradeKind, "upgrade") })
        {
            svg.Circle(legend, 14, 6, $"fill=\"{MarkerColour(kind)}\"").Text(legend + 10, 18, label);
            legend += 90f;
        }

        // Grid and axes.
        for (var i = 0; i <= 5; i++)
        {
            var cash = topCash * i / 5.0;
            svg.Line(Left, Y(cash), Width - Right, Y(cash), "stroke=\"#e4e4e4\"");
            svg.Text(Left - 6, Y(cash), cash.ToString("0", CultureInfo.InvariantCulture), "text-anchor=\"end\" dominant-baseline=\"middle\"");
        }
        // Aims at no more than about eight intervals: 20 minutes give a step of 2.5, 13 minutes
        // give 1.625 rounded up to 2.
        var step = NiceStep(endMinutes / 8.0);
        // The small tolerance keeps the last grid line when repeated adding overshoots the end
        // slightly.
        for (var m = 0.0; m <= endMinutes + 1e-9; m += step)
        {
            svg.Line(X(m), Top, X(m), Top + plotH, "stroke=\"#f0f0f0\"");
            svg.Text(X(m), Top + plotH + 16, m.ToString("0.##", CultureInfo.InvariantCulture), "text-anchor=\"middle\"");
        }
        svg.Text(Left + plotW / 2, Height - 22, "game minutes", "text-anchor=\"middle\"");
        var mid = SvgWriter.N(Top + plotH / 2);
        svg.Text(16, Top + plotH / 2, "cash", $"text-anchor=\"middle\" transform=\"rotate(-90 16 {mid})\"");
        svg.Rect(Left, Top, plotW, plotH, "fill=\"none\" stroke=\"#888\"");

        // Unlocks: a dashed line each, numbered at the top, named in the tooltip.
        var lastX = double.NegativeInfinity;
        var markerRow = 0;
        foreach (var u in record.Unlocks)
        {
            // Compared with the previous marker only; a seventh in a close run wraps back to the
            // top row.
            var x = X(u.Seconds / 60.0);
            // Markers closer than their width step down a row so each number stays readable.
            markerRow = x - lastX < 15f ? (markerRow + 1) % 6 : 0;
            lastX = x;
            var my = Top + 8 + markerRow * 15;
            var colour = MarkerColour(u.Kind);
            svg.BeginGroup($"{u.Verb} {u.Name} ({u.Price}) at {(u.Seconds / 60.0).ToString("0.0", CultureInfo.InvariantCulture)} min");
            svg.Line(x, Top, x, Top + plotH, $"stroke=\"{colour}\" stroke-dasharray=\"4 3\"");
            svg.Circle(x, my, 7, $"fill=\"{colour}\"");
            svg.Text(x, my, u.Number.ToString(CultureInfo.InvariantCulture), "fill=\"#fff\" font-size=\"9\" text-anchor=\"middle\" dominant-baseline=\"central\"");
            svg.EndGroup();
        }

        // The cash line.
        if (rows.Count > 0)
            svg.Polyline(rows.Select(row => (X(row.Seconds / 60.0), Y(row.Cash))), "fill=\"none\" stroke=\"#2a6fdb\" stroke-width=\"1.5\"");
        return svg.ToString();
    }

    private static string MarkerColour(string kind) => kind switch
    {
        UnlockEntry.ZoneKind => "#d9534f",
        PanelOffer.HireKind => "#f0932b",
        _ => "#2e9e58",
    };

    /// <summary>
    /// Rounds up to a listed multiple of the power of ten at or below v, which must be positive:
    /// 430 has p = 100 and becomes 500.
    /// </summary>
    private static double NiceCeiling(double v)
    {
        var p = Math.Pow(10, Math.Floor(Math.Log10(v)));
        foreach (var m in new[] { 1.0, 1.5, 2.0, 2.5, 3.0, 4.0, 5.0, 6.0, 8.0, 10.0 })
            if (m * p >= v) return m * p;
        return 10 * p;
    }

    /// <summary>
    /// A step of zero would keep the grid loop from ending, hence the fallback to 1.
    /// </summary>
    private static double NiceStep(double v) => v <= 0 ? 1 : NiceCeiling(v);
}
