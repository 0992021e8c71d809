/*
 * Wraps a page body in the full HTML document and holds the formatting helpers and stylesheet the
 * console pages share. Page writes head, header and main in order, and adds navigation and the
 * sign-out form only when it is given a session. ConsolePages imports the helpers statically for
 * its table cells and its own post forms, so a change of format here shows on many pages.
 */
using System.Globalization;

namespace Pitlane.Server.Operator;

/// <summary>The frame every console page shares: navigation, who is signed in, sign-out, and the form token.</summary>
public static class ConsoleLayout
{
    /// <summary>
    /// The name is both the link text and the value Page compares with its title, so a page marks
    /// its own link only when its title is spelled exactly as here. The links appear in this order.
    /// </summary>
    public static readonly (string Path, string Name)[] Sections =
    [
        ("/console/players", "Players"),
        ("/console/payouts", "Payouts"),
        ("/console/redemptions", "Redemptions"),
        ("/console/tournaments", "Tournaments"),
        ("/console/leaderboards", "Leaderboards"),
        ("/console/policy", "Earn policy"),
        ("/console/analytics", "Analytics"),
        ("/console/ledger-audit", "Ledger audit"),
        ("/console/audit-trail", "Audit trail"),
    ];

    /// <summary>
    /// A null session leaves out everything that needs a signed-in operator. The body arrives as
    /// Markup because it is finished HTML, while the title is a plain string.
    /// </summary>
    public static string Page(string title, ConsoleSession? session, Markup body)
    {
        var h = new Html();
        h.Add($"<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">");
        h.Add($"<title>{title} · Pitlane console</title><link rel=\"stylesheet\" href=\"/console/console.css\"></head><body>");
        h.Add($"<header><span class=\"brand\">Pitlane console</span>");
        if (session is not null)
        {
            h.Add($"<nav>");
            // With the title "Payouts" only that link gets the active class; a title that matches
            // no section, such as one for a single player, marks none.
            foreach (var (path, name) in Sections)
                h.Add($"<a href=\"{path}\"{(name == title ? new Markup(" class=\"active\"") : new Markup(""))}>{name}</a>");
            // Signing out is a form post, not a link, so that it can carry the session's token.
            h.Add($"</nav><form method=\"post\" action=\"/console/sign-out\" class=\"who\">{CsrfField(session)}<span>{session.Who.Name} ({session.Who.RoleText})</span> <button type=\"submit\">Sign out</button></form>");
        }
        h.Add($"</header><main><h1>{title}</h1>{body}</main></body></html>");
        return h.ToString();
    }

    /// <summary>
    /// Put this inside each form that posts on behalf of a signed-in operator; the session must not
    /// be null.
    /// </summary>
    public static Markup CsrfField(ConsoleSession session) => Html.Of($"<input type=\"hidden\" name=\"csrf\" value=\"{session.Csrf}\">");

    /// <summary>
    /// Converts to UTC before formatting, so 14:00 at offset +02:00 prints as 12:00:00. The text
    /// names no zone, which is left to the heading or sentence around it.
    /// </summary>
    public static string Utc(DateTimeOffset at) => at.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes a count of units, not of Kerit; FromUnits does the scaling. The invariant culture
    /// keeps the decimal separator a point whatever the server's locale.
    /// </summary>
    public static string Kerit(long units) => Balances.Kerit.FromUnits(units).ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>
    /// Any symbol other than Kerit is shown as sats, so a further currency would need its own case
    /// here.
    /// </summary>
    public static string Amount(string symbol, long amount) => symbol == Balances.Symbols.Kerit ? Kerit(amount) + " Kerit" : amount.ToString(CultureInfo.InvariantCulture) + " sats";

    /// <summary>
    /// The selectors rely on class names written into the markup by Page and ConsolePages, such as
    /// num for right-aligned figures and inline for the retry and refund forms that sit side by
    /// side. Renaming a class means changing both places.
    /// </summary>
    public const string Css = """
        :root { --ink: #1d2430; --muted: #5d6878; --line: #d9dee6; --accent: #1f6feb; --bad: #b42318; --good: #067647; }
        * { box-sizing: border-box; }
        body { margin: 0; font: 14px/1.45 system-ui, sans-serif; color: var(--ink); background: #f6f7f9; }
        header { display: flex; flex-wrap: wrap; align-items: center; gap: 16px; padding: 10px 20px; background: #101828; color: #fff; }
        header .brand { font-weight: 700; }
        header nav { display: flex; flex-wrap: wrap; gap: 4px; flex: 1; }
        header nav a { color: #d0d5dd; text-decoration: none; padding: 4px 8px; border-radius: 4px; }
        header nav a.active, header nav a:hover { background: #344054; color: #fff; }
        header .who { display: flex; gap: 8px; align-items: center; margin: 0; }
        main { padding: 16px 20px 40px; max-width: 1200px; }
        h1 { font-size: 20px; margin: 4px 0 12px; }
        h2 { font-size: 16px; margin: 20px 0 8px; }
        table { border-collapse: collapse; background: #fff; width: 100%; margin-bottom: 12px; }
        th, td { border-bottom: 1px solid var(--line); padding: 5px 8px; text-align: left; vertical-align: top; }
        th { background: #eef1f5; font-weight: 600; }
        td.num, th.num { text-align: right; font-variant-numeric: tabular-nums; }
        .cards { display: flex; flex-wrap: wrap; gap: 12px; margin-bottom: 12px; }
        .card { background: #fff; border: 1px solid var(--line); border-radius: 6px; padding: 10px 14px; min-width: 160px; }
        .card b { display: block; font-size: 20px; }
        .muted { color: var(--muted); }
        .bad { color: var(--bad); font-weight: 600; }
        .good { color: var(--good); font-weight: 600; }
        .notice { background: #fff; border-left: 4px solid var(--accent); padding: 8px 12px; margin-bottom: 12px; }
        .notice.bad { border-color: var(--bad); }
        form.inline { display: inline; margin: 0; }
        input[type=text], input[type=password], input[type=search] { padding: 5px 8px; border: 1px solid var(--line); border-radius: 4px; min-width: 260px; }
        button { padding: 5px 10px; border: 1px solid #98a2b3; border-radius: 4px; background: #fff; cursor: pointer; }
        button.danger { border-color: var(--bad); color: var(--bad); }
        .tabs a { margin-right: 12px; }
        .tabs a.active { font-weight: 700; }
        svg.chart { background: #fff; border: 1px solid var(--line); border-radius: 6px; margin: 4px 12px 12px 0; }
        svg.chart .chart-title { font-size: 13px; font-weight: 600; fill: var(--ink); }
        svg.chart .axis { font-size: 10px; fill: var(--muted); }
        svg.chart .grid { stroke: var(--line); stroke-width: 1; }
        .signin { max-width: 420px; background: #fff; border: 1px solid var(--line); border-radius: 6px; padding: 16px; }
        .signin label { display: block; margin-bottom: 8px; }
        code { font-size: 12px; }
        """;
}
