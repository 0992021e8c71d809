/*
 * Turns rows, totals and option values that were already read into the HTML of the operator
 * console. Nothing here queries or changes data, and no state is kept between calls, so sorting,
 * paging and counting must be done by the caller. A page method usually fills a new Html builder
 * from top to bottom and returns it as Markup; a tag opened in one Add is often closed in a later
 * one, so the order of the calls is the order of the page. Utc, Kerit, Amount and CsrfField come
 * from ConsoleLayout through the static import, and the player and payout pages share PayoutTable.
 */
using Pitlane.Server.Earning;
using Pitlane.Server.Leaderboards;
using Pitlane.Server.Options;
using Pitlane.Server.Tournaments;
using static Pitlane.Server.Operator.ConsoleLayout;

namespace Pitlane.Server.Operator;

/// <summary>The bodies of the console pages, from what <see cref="ConsoleQueries"/> read.</summary>
public static class ConsolePages
{
    /// <summary>
    /// There is no console session to take a CsrfField from at this point, so the caller supplies
    /// the form token, which goes back in the hidden "form" field beside the key. A null problem
    /// leaves the notice out, as on a first visit.
    /// </summary>
    public static Markup SignIn(string formToken, string? problem)
    {
        var h = new Html();
        if (problem is not null) h.Add($"<p class=\"notice bad\">{problem}</p>");
        h.Add($"<form method=\"post\" action=\"/console/sign-in\" class=\"signin\"><input type=\"hidden\" name=\"form\" value=\"{formToken}\">");
        h.Add($"<label>Operator key<br><input type=\"password\" name=\"key\" autocomplete=\"current-password\" required autofocus></label>");
        h.Add($"<button type=\"submit\">Sign in</button></form>");
        return h.ToMarkup();
    }

    /// <summary>
    /// The class suffix begins with a space, so the attribute reads "notice bad" or just "notice".
    /// </summary>
    public static Markup Message(string text, bool bad, string backHref, string backText) =>
        Html.Of($"<p class=\"notice{(bad ? new Markup(" bad") : new Markup(""))}\">{text}</p><p><a href=\"{backHref}\">{backText}</a></p>");

    /// <summary>
    /// An empty query means the plain listing, and only then is total shown; for a search the
    /// heading counts the rows handed in, which says nothing about matches the caller left out.
    /// </summary>
    public static Markup Players(string query, IReadOnlyList<PlayerRow> players, long total)
    {
        var h = new Html();
        // The query is put back into the box so a search can be refined, and the length limit is
        // the constant of ConsoleQueries, which keeps the form in step with it.
        h.Add($"<form method=\"get\" action=\"/console/players\"><input type=\"search\" name=\"q\" value=\"{query}\" placeholder=\"Player id, display name or device id\" maxlength=\"{ConsoleQueries.MaxSearchLength}\"> <button type=\"submit\">Search</button></form>");
        h.Add($"<p class=\"muted\">{(query.Length == 0 ? $"Newest of {total} players." : $"{players.Count} found for the search.")}</p>");
        h.Add($"<table><tr><th>Player</th><th>Display name</th><th>Device id</th><th class=\"num\">Sats</th><th class=\"num\">Kerit</th><th class=\"num\">Redeemed today</th><th>Wallet</th><th>Created</th></tr>");
        foreach (var p in players)
            h.Add($"<tr><td><a href=\"/console/players/{Html.Url(p.Id)}\"><code>{p.Id}</code></a></td><td>{p.DisplayName}</td><td><code>{p.CustomId}</code></td><td class=\"num\">{p.Sats}</td><td class=\"num\">{Kerit(p.KeritUnits)}</td><td class=\"num\">{p.RedeemedToday}</td><td>{(p.WalletAccountId is null ? "none" : "linked")}</td><td>{Utc(p.CreatedAt)}</td></tr>");
        h.Add($"</table>");
        return h.ToMarkup();
    }

    /// <summary>
    /// Pages count from zero, and the caller should pass up to one ledger row more than pageSize:
    /// the extra row is never shown and only tells that an older page exists. With pageSize 50 and
    /// 51 rows, 50 are listed and the Older link appears; with exactly 50 it does not.
    /// </summary>
    public static Markup Player(PlayerDetail d, IReadOnlyList<LedgerRow> ledger, int page, int pageSize, IReadOnlyList<PayoutRow> payouts, long cap)
    {
        var p = d.Player;
        var h = new Html();
        h.Add($"<p><span class=\"muted\">Player</span> <code>{p.Id}</code> · <span class=\"muted\">display name</span> <b class=\"display-name\">{p.DisplayName ?? "(none)"}</b> · <span class=\"muted\">device</span> <code>{p.CustomId}</code> · <span class=\"muted\">created</span> {Utc(p.CreatedAt)}</p>");
        h.Add($"<div class=\"cards\"><div class=\"card\"><span class=\"muted\">Sats</span><b id=\"sats\">{p.Sats}</b></div><div class=\"card\"><span class=\"muted\">Kerit</span><b id=\"kerit\">{Kerit(p.KeritUnits)}</b></div>");
        h.Add($"<div class=\"card\"><span class=\"muted\">Redeemed today</span><b>{d.RedeemedToday} / {cap}</b></div>");
        // Without a linked account the card says "none". With one it prefers the e-mail and falls
        // back to the account id, and the id is added below in either case, so a wallet without an
        // e-mail shows its id twice.
        h.Add($"<div class=\"card\"><span class=\"muted\">Linked wallet</span><b id=\"wallet\">{(p.WalletAccountId is null ? "none" : d.WalletEmail ?? p.WalletAccountId)}</b>{(p.WalletAccountId is null ? new Markup("") : Html.Of($"<code>{p.WalletAccountId}</code>"))}</div></div>");
        h.Add($"<h2>Ledger</h2><table id=\"ledger\"><tr><th class=\"num\">#</th><th>When (UTC)</th><th>Currency</th><th class=\"num\">Change</th><th class=\"num\">Balance after</th><th>Reason</th><th>Reference</th></tr>");
        // Take drops the look-ahead row, which would otherwise appear here and again at the top of
        // the next page.
        foreach (var l in ledger.Take(pageSize))
        {
            // Kerit is held in units and needs its own formatter, while other currencies are
            // printed as whole numbers in the invariant culture. The change and the balance after
            // it must take the same branch, or one row would mix two scales.
            var amount = l.Currency == Balances.Symbols.Kerit ? Kerit(l.Delta) : l.Delta.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var after = l.Currency == Balances.Symbols.Kerit ? Kerit(l.BalanceAfter) : l.BalanceAfter.ToString(System.Globalization.CultureInfo.InvariantCulture);
            h.Add($"<tr><td class=\"num\">{l.Id}</td><td>{Utc(l.At)}</td><td>{l.Currency}</td><td class=\"num\">{amount}</td><td class=\"num\">{after}</td><td>{l.Reason}</td><td><code>{l.Reference}</code></td></tr>");
        }
        if (ledger.Count == 0) h.Add($"<tr><td colspan=\"7\" class=\"muted\">No ledger rows.</td></tr>");
        h.Add($"</table><p class=\"pager\">");
        // The id is escaped once here for both pager links, which then only add the page number.
        var self = "/console/players/" + Html.Url(p.Id);
        // Rows run from newest to oldest across pages, so a lower page number is newer and page 0
        // has no such link. The label below adds one, so page 0 reads "page 1".
        if (page > 0) h.Add($"<a href=\"{self}?page={page - 1}\">Newer</a> ");
        h.Add($"<span class=\"muted\">page {page + 1}</span>");
        if (ledger.Count > pageSize) h.Add($" <a href=\"{self}?page={page + 1}\" id=\"older\">Older</a>");
        // The null session leaves out the action column, and false leaves out the player column,
        // since every row belongs to the player of this page.
        h.Add($"</p><h2>Payouts</h2>{PayoutTable(payouts, null, false)}");
        return h.ToMarkup();
    }

    /// <summary>
    /// The session matters only to the failed view, where it decides between buttons and a note;
    /// counts cover the pending and failed tabs, and the settled tab has no number.
    /// </summary>
    public static Markup Payouts(PayoutView view, IReadOnlyList<PayoutRow> rows, ConsoleSession session, (long Pending, long Failed) counts)
    {
        var h = new Html();
        h.Add($"<p class=\"tabs\">");
        // The lower-cased enum name becomes the view parameter, as in "view=pending", so renaming
        // a PayoutView member also changes the console's links.
        foreach (var (v, name) in new[] { (PayoutView.Pending, $"Pending ({counts.Pending})"), (PayoutView.Failed, $"Failed ({counts.Failed})"), (PayoutView.Settled, "Settled") })
            h.Add($"<a href=\"/console/payouts?view={v.ToString().ToLowerInvariant()}\"{(v == view ? new Markup(" class=\"active\"") : new Markup(""))}>{name}</a>");
        h.Add($"</p>");
        if (view == PayoutView.Failed)
            h.Add($"<p class=\"muted\">Failed: the wallet call did not complete and the payout is still pending after the recovery grace. Retry pays it with its own key (at most once); refund gives the balance and caps back. Either happens once.</p>");
        // Passing the session is what switches the action column on, so retry and refund are
        // offered in the failed view alone.
        h.Add(PayoutTable(rows, view == PayoutView.Failed ? session : null, true));
        return h.ToMarkup();
    }

    /// <summary>
    /// Two switches shape the table: a non-null actions adds the action column and withPlayer adds
    /// the player column. The header and the rows test them separately, so a change to one must be
    /// made in the other or the cells shift.
    /// </summary>
    private static Markup PayoutTable(IReadOnlyList<PayoutRow> rows, ConsoleSession? actions, bool withPlayer)
    {
        var h = new Html();
        h.Add($"<table class=\"payouts\"><tr><th>Payout</th>{(withPlayer ? new Markup("<th>Player</th>") : new Markup(""))}<th>Kind</th><th class=\"num\">Amount</th><th>Status</th><th>Created</th><th>Updated</th>{(actions is null ? new Markup("") : new Markup("<th>Action</th>"))}</tr>");
        foreach (var p in rows)
        {
            h.Add($"<tr id=\"payout-{p.Id}\"><td><code>{p.Id}</code></td>");
            if (withPlayer) h.Add($"<td><a href=\"/console/players/{Html.Url(p.PlayerId)}\">{p.DisplayName ?? p.PlayerId}</a></td>");
            h.Add($"<td>{p.Kind}</td><td class=\"num\">{Amount(p.Symbol, p.Amount)}</td><td class=\"status\">{p.Status}</td><td>{Utc(p.CreatedAt)}</td><td>{Utc(p.UpdatedAt)}</td>");
            if (actions is not null)
            {
                // Inside the action column the role picks the cell: an admin gets two separate
                // forms, each with its own CSRF field and route, and others get a note, so the
                // column count stays the same.
                if (actions.Who.IsAdmin)
                    h.Add($"<td><form method=\"post\" class=\"inline\" action=\"/console/payouts/{Html.Url(p.Id)}/retry\">{CsrfField(actions)}<button type=\"submit\" name=\"do\" value=\"retry\">Retry</button></form> <form method=\"post\" class=\"inline\" action=\"/console/payouts/{Html.Url(p.Id)}/refund\">{CsrfField(actions)}<button type=\"submit\" class=\"danger\" name=\"do\" value=\"refund\">Refund</button></form></td>");
                else
                    h.Add($"<td class=\"muted\">admin only</td>");
            }
            h.Add($"</tr>");
        }
        // Eight is the widest form of this table: six fixed columns plus player and action.
        if (rows.Count == 0) h.Add($"<tr><td colspan=\"8\" class=\"muted\">None.</td></tr>");
        h.Add($"</table>");
        return h.ToMarkup();
    }

    /// <summary>
    /// Account rows are measured against DailyCap and wallet rows against EffectiveWalletDailyCap,
    /// so the two tables can show different limits for the same sats.
    /// </summary>
    public static Markup Redemptions(RedemptionOptions o, IReadOnlyList<RedemptionRow> players, IReadOnlyList<WalletDayRow> wallets, long serviceTotal, long paidToday)
    {
        var h = new Html();
        // A budget of zero or less means that none is set, so the total stands alone instead of
        // reading as "120 / 0".
        var budget = o.ServiceDailyBudget > 0 ? $"{serviceTotal} / {o.ServiceDailyBudget}" : $"{serviceTotal} (no budget set)";
        h.Add($"<div class=\"cards\"><div class=\"card\"><span class=\"muted\">Cap per account</span><b>{o.DailyCap}</b></div><div class=\"card\"><span class=\"muted\">Cap per wallet</span><b>{o.EffectiveWalletDailyCap}</b></div>");
        h.Add($"<div class=\"card\"><span class=\"muted\">Service budget today</span><b>{budget}</b></div><div class=\"card\"><span class=\"muted\">Sats paid out today</span><b>{paidToday}</b></div></div>");
        h.Add($"<h2>Accounts</h2><table><tr><th>Player</th><th class=\"num\">Redeemed today</th><th class=\"num\">Cap left</th><th>Wallet</th></tr>");
        // Cap left is held at zero: with a cap of 500 and 600 redeemed, as after the cap was
        // lowered during the day, it shows 0 and not -100.
        foreach (var r in players)
            h.Add($"<tr><td><a href=\"/console/players/{Html.Url(r.PlayerId)}\">{r.DisplayName ?? r.PlayerId}</a></td><td class=\"num\">{r.Redeemed} / {o.DailyCap}</td><td class=\"num\">{Math.Max(0, o.DailyCap - r.Redeemed)}</td><td><code>{r.WalletAccountId}</code></td></tr>");
        if (players.Count == 0) h.Add($"<tr><td colspan=\"4\" class=\"muted\">Nothing redeemed today.</td></tr>");
        h.Add($"</table><h2>Wallets</h2><table><tr><th>Wallet</th><th>E-mail</th><th class=\"num\">Received today</th></tr>");
        foreach (var w in wallets)
            h.Add($"<tr><td><code>{w.WalletAccountId}</code></td><td>{w.Email}</td><td class=\"num\">{w.Amount} / {o.EffectiveWalletDailyCap}</td></tr>");
        if (wallets.Count == 0) h.Add($"<tr><td colspan=\"3\" class=\"muted\">No wallet received sats today.</td></tr>");
        h.Add($"</table>");
        return h.ToMarkup();
    }

    /// <summary>
    /// The three tables have separate sources: boards come from configuration objects, periods and
    /// settlements from rows, so a board is listed even before anyone has entered it.
    /// </summary>
    public static Markup Tournaments(IReadOnlyList<Board> boards, DateTimeOffset now, IReadOnlyList<TournamentPeriodRow> periods, IReadOnlyList<SettlementRow> settlements)
    {
        var h = new Html();
        h.Add($"<h2>Boards</h2><table><tr><th>Board</th><th>Current period</th><th>Ends (UTC)</th><th class=\"num\">Entry fee (Kerit)</th><th class=\"num\">Prize (sats)</th><th class=\"num\">Least entrants</th></tr>");
        foreach (var b in boards)
        {
            // The running period is worked out from the given time and not looked up in the period
            // rows, so its link exists while it still has no entrants.
            var p = b.PeriodAt(now);
            h.Add($"<tr><td>{b.Name}</td><td><a href=\"/console/tournaments/entrants?board={Html.Url(b.Name)}&amp;period={Html.Url(p.Key)}\">{p.Key}</a></td><td>{Utc(p.End)}</td><td class=\"num\">{b.EntryFee}</td><td class=\"num\">{b.PrizeSats}</td><td class=\"num\">{b.MinEntrants}</td></tr>");
        }
        h.Add($"</table><h2>Periods</h2><table><tr><th>Board</th><th>Period</th><th class=\"num\">Entrants</th><th class=\"num\">Top score</th><th>Ends (UTC)</th><th>Settled</th></tr>");
        foreach (var p in periods)
            h.Add($"<tr><td>{p.Board}</td><td><a href=\"/console/tournaments/entrants?board={Html.Url(p.Board)}&amp;period={Html.Url(p.Period)}\">{p.Period}</a></td><td class=\"num\">{p.Entrants}</td><td class=\"num\">{p.TopScore}</td><td>{Utc(p.End)}</td><td>{(p.Settled ? "yes" : "no")}</td></tr>");
        if (periods.Count == 0) h.Add($"<tr><td colspan=\"6\" class=\"muted\">No entries yet.</td></tr>");
        h.Add($"</table><h2>Settlements</h2><table><tr><th>Board</th><th>Period</th><th>Winner</th><th class=\"num\">Prize (sats)</th><th>Settled (UTC)</th></tr>");
        // A period can be settled without a winner; a null WinnerId then gives a note instead of a
        // player link.
        foreach (var s in settlements)
            h.Add($"<tr><td>{s.Board}</td><td>{s.Period}</td><td>{(s.WinnerId is null ? Html.Of($"<span class=\"muted\">no winner</span>") : Html.Of($"<a href=\"/console/players/{Html.Url(s.WinnerId)}\">{s.WinnerName ?? s.WinnerId}</a>"))}</td><td class=\"num\">{s.Prize}</td><td>{Utc(s.SettledAt)}</td></tr>");
        if (settlements.Count == 0) h.Add($"<tr><td colspan=\"5\" class=\"muted\">None yet.</td></tr>");
        h.Add($"</table>");
        return h.ToMarkup();
    }

    public static Markup Entrants(string board, string period, IReadOnlyList<EntrantRow> rows)
    {
        var h = new Html();
        h.Add($"<p>{board} · {period} · <a href=\"/console/tournaments\">all tournaments</a></p><table><tr><th class=\"num\">#</th><th>Player</th><th class=\"num\">Score</th><th>Entered (UTC)</th></tr>");
        // The rank is just the position in the list, so rows must arrive in ranking order, and
        // equal scores still get different numbers.
        for (var i = 0; i < rows.Count; i++)
            h.Add($"<tr><td class=\"num\">{i + 1}</td><td><a href=\"/console/players/{Html.Url(rows[i].PlayerId)}\">{rows[i].DisplayName ?? rows[i].PlayerId}</a></td><td class=\"num\">{rows[i].Score}</td><td>{Utc(rows[i].EnteredAt)}</td></tr>");
        if (rows.Count == 0) h.Add($"<tr><td colspan=\"4\" class=\"muted\">No entrants.</td></tr>");
        h.Add($"</table>");
        return h.ToMarkup();
    }

    public static Markup Leaderboards(IReadOnlyList<LeaderboardPage> pages)
    {
        var h = new Html();
        // Each statistic gets its own heading and table; one without a next reset simply lacks the
        // reset note.
        foreach (var page in pages)
        {
            h.Add($"<h2>{page.Statistic}{(page.NextReset is { } r ? Html.Of($" <span class=\"muted\">resets {Utc(r)} UTC</span>") : new Markup(""))}</h2>");
            h.Add($"<table><tr><th class=\"num\">#</th><th>Player</th><th class=\"num\">Value</th></tr>");
            // Position counts from zero, so the leader at 0 is shown as 1.
            foreach (var e in page.Entries)
                h.Add($"<tr><td class=\"num\">{e.Position + 1}</td><td><a href=\"/console/players/{Html.Url(e.PlayerId)}\">{e.DisplayName ?? e.PlayerId}</a></td><td class=\"num\">{e.Value}</td></tr>");
            if (page.Entries.Count == 0) h.Add($"<tr><td colspan=\"3\" class=\"muted\">Empty.</td></tr>");
            h.Add($"</table>");
        }
        return h.ToMarkup();
    }

    /// <summary>
    /// Shows the rules in force as read-only text. Zero is worded by its meaning: no cap for
    /// DailyCap, unlimited for MaxCount, while an empty amount list closes the reason.
    /// </summary>
    public static Markup Policy(EarnPolicy policy, RedemptionOptions redemption, WheelOptions wheel)
    {
        var h = new Html();
        h.Add($"<h2>Earn rules</h2><table><tr><th>Reason</th><th>Currency</th><th>Amounts per call</th><th class=\"num\">Least interval (s)</th><th class=\"num\">Daily cap</th><th class=\"num\">Lifetime count</th></tr>");
        // Ordinal sorting gives the same order on every load, whatever the order of the rule
        // dictionary or the culture of the server.
        foreach (var (reason, rule) in policy.Rules.OrderBy(r => r.Key, StringComparer.Ordinal))
            h.Add($"<tr><td>{reason}</td><td>{rule.Symbol}</td><td>{(rule.Amounts.Count == 0 ? "none (closed)" : string.Join(", ", rule.Amounts.Order()))}</td><td class=\"num\">{rule.MinIntervalSeconds}</td><td class=\"num\">{(rule.DailyCap == 0 ? "none" : rule.DailyCap.ToString(System.Globalization.CultureInfo.InvariantCulture))}</td><td class=\"num\">{(rule.MaxCount == 0 ? "unlimited" : rule.MaxCount.ToString(System.Globalization.CultureInfo.InvariantCulture))}</td></tr>");
        h.Add($"</table><p class=\"muted\">A reason without a rule credits nothing.</p><h2>Payouts</h2><table>");
        h.Add($"<tr><th>Daily cap per account</th><td>{redemption.DailyCap} sats</td></tr><tr><th>Daily cap per wallet</th><td>{redemption.EffectiveWalletDailyCap} sats</td></tr>");
        // QueuesOverBudget only has a meaning with a budget above zero, so it is worded inside
        // that branch.
        h.Add($"<tr><th>Service budget per day</th><td>{(redemption.ServiceDailyBudget > 0 ? $"{redemption.ServiceDailyBudget} sats, then {(redemption.QueuesOverBudget ? "queued" : "refused")}" : "none")}</td></tr>");
        h.Add($"<tr><th>Withdrawable after</th><td>{redemption.WithdrawableAfterHours} hours</td></tr></table><h2>Wheel</h2><table><tr><th class=\"num\">Piece</th><th>Category</th><th class=\"num\">Amount</th><th class=\"num\">Weight</th></tr>");
        var pieces = wheel.EffectivePieces;
        // Pieces are numbered from zero, their index in the list, unlike the ranks on other pages.
        for (var i = 0; i < pieces.Count; i++)
            h.Add($"<tr><td class=\"num\">{i}</td><td>{pieces[i].Category}</td><td class=\"num\">{pieces[i].Amount}</td><td class=\"num\">{pieces[i].Weight}</td></tr>");
        h.Add($"</table>");
        return h.ToMarkup();
    }

    /// <summary>
    /// Days must run from oldest to newest and end with today, because the last element is taken as
    /// today's active players and the charts draw the list in its given order.
    /// </summary>
    public static Markup Analytics(IReadOnlyList<AnalyticsDay> days)
    {
        // Days are numbers here; DayStart turns one into a date, and the short month-day form
        // keeps the chart labels narrow.
        string Label(long day) => Time.Periods.DayStart(day).ToString("MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        var h = new Html();
        h.Add($"<div class=\"cards\"><div class=\"card\"><span class=\"muted\">Events, {days.Count} days</span><b>{days.Sum(d => d.Events)}</b></div><div class=\"card\"><span class=\"muted\">Active players today</span><b>{(days.Count == 0 ? 0 : days[^1].Players)}</b></div></div>");
        h.Add(SvgChart.Bars("Events per day (UTC)", days.Select(d => (Label(d.Day), d.Events)).ToList(), "#1f6feb"));
        h.Add(SvgChart.Bars("Daily active players (sent an event)", days.Select(d => (Label(d.Day), d.Players)).ToList(), "#067647"));
        h.Add($"<table><tr><th>Day (UTC)</th><th class=\"num\">Events</th><th class=\"num\">Active players</th></tr>");
        // The table is reversed to put the newest day first and skips days without events, which
        // the charts above still receive so that their time axis has no gaps.
        foreach (var d in days.Reverse().Where(d => d.Events > 0))
            h.Add($"<tr><td>{Time.Periods.DayStart(d.Day):yyyy-MM-dd}</td><td class=\"num\">{d.Events}</td><td class=\"num\">{d.Players}</td></tr>");
        h.Add($"</table>");
        return h.ToMarkup();
    }

    public static Markup LedgerAudit(LedgerAuditReport r)
    {
        var h = new Html();
        // An empty difference list is the passing result and gives the totals checked; otherwise
        // the notice turns bad and the table below names each balance.
        h.Add($"<p class=\"notice{(r.Differences.Count == 0 ? new Markup("") : new Markup(" bad"))}\" id=\"audit-result\">{(r.Differences.Count == 0 ? $"Every balance equals the sum of its ledger: {r.Accounts} accounts, {r.LedgerRows} ledger rows." : $"{r.Differences.Count} balances differ from their ledger.")} Checked {Utc(r.CheckedAt)} UTC.</p>");
        if (r.Differences.Count > 0)
        {
            h.Add($"<table><tr><th>Player</th><th>Currency</th><th class=\"num\">Balance</th><th class=\"num\">Ledger sum</th></tr>");
            // Balance and ledger sum are printed as they come, without the Kerit formatter, so
            // they do not look like the amounts on the player page.
            foreach (var d in r.Differences)
                h.Add($"<tr><td><a href=\"/console/players/{Html.Url(d.PlayerId)}\"><code>{d.PlayerId}</code></a></td><td>{d.Currency}</td><td class=\"num\">{d.Balance}</td><td class=\"num\">{d.LedgerSum}</td></tr>");
            h.Add($"</table>");
        }
        return h.ToMarkup();
    }

    public static Markup AuditTrail(IReadOnlyList<AuditEntry> entries)
    {
        var h = new Html();
        h.Add($"<table id=\"audit\"><tr><th>When (UTC)</th><th>Who</th><th>Role</th><th>Action</th><th>Target</th><th>Outcome</th><th>Address</th></tr>");
        // A repeat count above one marks failed sign-ins that ConsoleAudit folded into a single
        // row, shown as "×5" after the outcome. The time is that of the latest failure, and as
        // RecentAsync sorts by id, such a row can show a later time than rows above it.
        foreach (var e in entries)
            h.Add($"<tr><td>{Utc(e.At)}</td><td>{e.Operator}</td><td>{e.Role}</td><td>{e.Action}</td><td><code>{e.Target}</code></td><td>{e.Outcome}{(e.Repeats > 1 ? $" ×{e.Repeats}" : "")}</td><td>{e.Address}</td></tr>");
        h.Add($"</table>");
        return h.ToMarkup();
    }
}
