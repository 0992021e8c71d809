/*
 * Turns requests into operator pages or checked changes, keeping no state of its own between them:
 * sessions live in ConsoleSessions, and form tokens travel in cookies and form fields. Map
 * registers the routes, and most GET handlers hand View a delegate that fetches data and returns
 * the page body plus the target for the audit row. The retry and refund routes hand Change a
 * delegate that runs after the session, form and role checks have passed. Sign-in and sign-out
 * have handlers of their own, because one starts without a session and the other ends it. Refused
 * POSTs mostly end in RefuseAsync, which records the reason and shows the visitor a plainer text.
 */
using System.Globalization;
using Microsoft.Extensions.Options;
using Pitlane.Server.Accounts;
using Pitlane.Server.Earning;
using Pitlane.Server.Http;
using Pitlane.Server.Leaderboards;
using Pitlane.Server.Options;
using Pitlane.Server.Redemption;
using Pitlane.Server.Time;
using Pitlane.Server.Tournaments;

namespace Pitlane.Server.Operator;

/// <summary>
/// The operator console under /console: server-rendered pages, no script. Every page needs a signed-in
/// session; every change is a POST that must carry the session's form token and come from this origin,
/// and retry or refund need an admin key. Each view, change and refusal goes to the audit trail.
/// </summary>
public static class ConsoleRoutes
{
    /// <summary>
    /// Separate from the session cookie because it is needed before a session exists; SignIn
    /// compares it with the form's hidden "form" field.
    /// </summary>
    private const string FormCookie = "pitlane_console_form";
    /// <summary>
    /// Goes to both the ledger query and the page, so that the rows fetched and the paging shown
    /// agree.
    /// </summary>
    private const int LedgerPageSize = 50;

    public static void Map(WebApplication app)
    {
        var console = app.MapGroup("/console").ExcludeFromDescription();
        // Runs for each route mapped on this group, so redirects, refusals and the stylesheet
        // carry these headers too.
        console.AddEndpointFilter(async (context, next) =>
        {
            var headers = context.HttpContext.Response.Headers;
            // With 'none' as the default, anything not listed is blocked by the browser: scripts,
            // web fonts, inline styles. A page that needs a new kind of resource needs its
            // directive added here.
            headers.ContentSecurityPolicy = "default-src 'none'; style-src 'self'; img-src 'self' data:; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
            headers.XContentTypeOptions = "nosniff";
            headers.XFrameOptions = "DENY";
            headers.CacheControl = "no-store";
            // Not no-referrer: under it a browser sends "Origin: null" with the console's own forms.
            headers["Referrer-Policy"] = "same-origin";
            return await next(context);
        });

        console.MapGet("/", () => Results.Redirect("/console/players"));
        // Served outside View so that the sign-in page can load its styles without a session, and
        // so that no audit row is written for it.
        console.MapGet("/console.css", () => Results.Text(ConsoleLayout.Css, "text/css; charset=utf-8"));
        console.MapGet("/sign-in", SignInForm);
        console.MapPost("/sign-in", SignIn);
        console.MapPost("/sign-out", SignOut);

        console.MapGet("/players", (HttpContext ctx, ConsoleQueries q) => View(ctx, "Players", "view players", async _ =>
        {
            var query = ctx.Request.Query["q"].ToString().Trim();
            // An overlong search is cut, not refused, and the cut text is what gets searched,
            // shown and audited.
            if (query.Length > ConsoleQueries.MaxSearchLength) query = query[..ConsoleQueries.MaxSearchLength];
            var counts = await q.CountsAsync(GraceMs);
            var players = query.Length == 0 ? await q.NewestPlayersAsync(50) : await q.SearchPlayersAsync(query, 50);
            return (ConsolePages.Players(query, players, counts.Players), query.Length == 0 ? null : query);
        }));

        console.MapGet("/players/{id}", (string id, HttpContext ctx, ConsoleQueries q, IOptions<RedemptionOptions> redemption) =>
            View(ctx, "Players", "view player", async _ =>
            {
                var detail = await q.PlayerAsync(id);
                // An unknown id still counts as a view: it is audited with that id and answered
                // with status 200, since View has no other status for a signed-in visitor.
                if (detail is null) return (ConsolePages.Message("There is no player with this id.", true, "/console/players", "Back to players"), id);
                // Pages count from 0. "page=200000" becomes 100000, while "page=-1" or "page=abc"
                // gives 0.
                var page = QueryInt(ctx, "page", 0, 0, 100_000);
                var ledger = await q.LedgerAsync(id, page, LedgerPageSize);
                var payouts = await q.PlayerPayoutsAsync(id, 50);
                return (ConsolePages.Player(detail, ledger, page, LedgerPageSize, payouts, redemption.Value.DailyCap), id);
            }));

        console.MapGet("/payouts", (HttpContext ctx, ConsoleQueries q) => View(ctx, "Payouts", "view payouts", async session =>
        {
            // The match is case-sensitive, and a missing or unknown value shows the pending
            // payouts: "failed" selects Failed, but "Failed" selects Pending.
            var view = ctx.Request.Query["view"].ToString() switch
            {
                "failed" => PayoutView.Failed,
                "settled" => PayoutView.Settled,
                _ => PayoutView.Pending,
            };
            var counts = await q.CountsAsync(GraceMs);
            var rows = await q.PayoutsAsync(view, GraceMs, 200);
            return (ConsolePages.Payouts(view, rows, session, (counts.PendingPayouts, counts.FailedPayouts)), view.ToString().ToLowerInvariant());
        }));

        // The id doubles as the audit target. The service call sits in a lambda so that nothing
        // happens to the payout before Change has finished its checks.
        console.MapPost("/payouts/{id}/retry", (string id, HttpContext ctx, PayoutService payouts) =>
            Change(ctx, "retry payout", id, async () => Describe(await payouts.RetryFailedAsync(id, PayoutRecoveryWorker.Grace))));
        console.MapPost("/payouts/{id}/refund", (string id, HttpContext ctx, PayoutService payouts) =>
            Change(ctx, "refund payout", id, async () => Describe(await payouts.RefundFailedAsync(id, PayoutRecoveryWorker.Grace))));

        console.MapGet("/redemptions", (HttpContext ctx, ConsoleQueries q, IOptions<RedemptionOptions> o) => View(ctx, "Redemptions", "view redemptions", async _ =>
        {
            var (players, wallets, service, paid) = await q.RedemptionsTodayAsync(200);
            return (ConsolePages.Redemptions(o.Value, players, wallets, service, paid), null);
        }));

        console.MapGet("/tournaments", (HttpContext ctx, ConsoleQueries q, Boards boards, Clock clock) => View(ctx, "Tournaments", "view tournaments", async _ =>
        {
            var (periods, settlements) = await q.TournamentsAsync(100);
            return (ConsolePages.Tournaments(boards.All, clock.Now, periods, settlements), null);
        }));

        console.MapGet("/tournaments/entrants", (HttpContext ctx, ConsoleQueries q) => View(ctx, "Tournaments", "view entrants", async _ =>
        {
            // Both values come straight from the query string and go into the audit target, which
            // the cut keeps to at most 64 + 1 + 64 = 129 characters.
            var board = Cut(ctx.Request.Query["board"].ToString(), 64);
            var period = Cut(ctx.Request.Query["period"].ToString(), 64);
            return (ConsolePages.Entrants(board, period, await q.EntrantsAsync(board, period, 500)), board + " " + period);
        }));

        console.MapGet("/leaderboards", (HttpContext ctx, LeaderboardService leaderboards, Boards boards, IOptions<LeaderboardOptions> o) =>
            View(ctx, "Leaderboards", "view leaderboards", async _ =>
            {
                // Distinct keeps the first occurrence, so a statistic that is both a board and a
                // configured name is shown once, in the board's place. Names differing only in
                // case count as different.
                var names = boards.All.Select(b => b.Name).Append(Functions.ServerFunctions.HighScoreStat).Concat(o.Value.Statistics).Distinct(StringComparer.Ordinal);
                var pages = new List<LeaderboardPage>();
                foreach (var name in names)
                {
                    // One refused name is left out and the loop goes on; any other exception type
                    // fails the whole page.
                    try { pages.Add(await leaderboards.TopAsync(name, 0, 10)); }
                    catch (ApiException) { } // a configured name that is not a valid statistic
                }
                return (ConsolePages.Leaderboards(pages), null);
            }));

        // Nothing is awaited here, so the result is wrapped in a finished task; the cast gives the
        // bare null a type, without which the tuple's type cannot be inferred.
        console.MapGet("/policy", (HttpContext ctx, EarnPolicy policy, IOptions<RedemptionOptions> r, IOptions<WheelOptions> w) =>
            View(ctx, "Earn policy", "view policy", _ => Task.FromResult((ConsolePages.Policy(policy, r.Value, w.Value), (string?)null))));

        // "days=0" becomes 1 and "days=1000" becomes 366; a missing or non-numeric value means 30.
        console.MapGet("/analytics", (HttpContext ctx, ConsoleQueries q) => View(ctx, "Analytics", "view analytics", async _ =>
            (ConsolePages.Analytics(await q.AnalyticsDaysAsync(QueryInt(ctx, "days", 30, 1, 366))), null)));

        console.MapGet("/ledger-audit", (HttpContext ctx, LedgerAudit audit) => View(ctx, "Ledger audit", "run ledger audit", async _ =>
        {
            // The audit is run afresh on each page load, and the number of differences becomes the
            // target of the trail's row.
            var report = await audit.RunAsync();
            return (ConsolePages.LedgerAudit(report), $"{report.Differences.Count} differing");
        }));

        // View writes its row after the body is rendered, so this visit is missing from its own
        // list and appears on the next load.
        console.MapGet("/audit-trail", (HttpContext ctx, ConsoleAudit audit) => View(ctx, "Audit trail", "view audit trail", async _ =>
            (ConsolePages.AuditTrail(await audit.RecentAsync(500)), null)));
    }

    /// <summary>
    /// The recovery worker's own grace period, so that the console's counts and lists use the same
    /// limit as the retry and refund calls. Change it there, not here.
    /// </summary>
    private static TimeSpan Grace => PayoutRecoveryWorker.Grace;
    private static long GraceMs => (long)Grace.TotalMilliseconds;

    /// <summary>
    /// Outcome goes to the audit trail, Text to the operator, and Bad marks the message as a
    /// problem. The last arm takes every other value and says that nothing was changed, so a new
    /// outcome that does change something needs an arm of its own.
    /// </summary>
    private static (string Outcome, string Text, bool Bad) Describe(PayoutService.OperatorOutcome outcome) => outcome switch
    {
        PayoutService.OperatorOutcome.Paid => ("paid", "The wallet paid it.", false),
        PayoutService.OperatorOutcome.Refunded => ("refunded", "Refunded to the player's balance.", false),
        PayoutService.OperatorOutcome.StillPending => ("still pending", "The wallet still did not answer; the payout stays pending.", true),
        _ => ("not failed", "This payout is not a failed one (any more): it was paid, refunded or is being handled. Nothing was changed.", true),
    };

    private static async Task<IResult> SignInForm(HttpContext ctx, ConsoleSessions sessions)
    {
        if (await sessions.FindAsync(ctx.Request) is not null) return Results.Redirect("/console/players");
        return SignInPage(ctx, null, 200);
    }

    /// <summary>
    /// Each call issues a new token and replaces the cookie, so a form still open in another tab
    /// stops matching. Submitting that one brings back this page with a working token.
    /// </summary>
    private static IResult SignInPage(HttpContext ctx, string? problem, int status)
    {
        // The form is bound to this browser by a cookie of its own, so another site cannot sign a browser in.
        var token = Tokens.New();
        // Once the 30 minutes are over the browser drops the cookie, and SignIn then answers that
        // the form expired.
        ctx.Response.Cookies.Append(FormCookie, token, new CookieOptions
        {
            HttpOnly = true, SameSite = SameSiteMode.Strict, Secure = ctx.Request.IsHttps, Path = ConsoleSessions.CookiePath, MaxAge = TimeSpan.FromMinutes(30),
        });
        return HtmlPage(ConsoleLayout.Page("Sign in", null, ConsolePages.SignIn(token, problem)), status);
    }

    private static async Task<IResult> SignIn(HttpContext ctx, ConsoleSessions sessions, OperatorKeys keys, ConsoleAudit audit, ClientAddress addresses)
    {
        // The checks run in a fixed order: address throttle, form and origin, form token, key,
        // then the limit per key. A session is started only after all of them pass.
        var address = addresses.Of(ctx);
        // Guessing from one address slows down with every failure; a throttled attempt writes nothing.
        if (await audit.SignInWaitAsync(address) is { Ticks: > 0 } wait)
        {
            // Rounded up to whole seconds, as Retry-After needs: a wait of 0.2 s is announced as
            // 1, not as 0.
            var seconds = (int)Math.Ceiling(wait.TotalSeconds);
            ctx.Response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return SignInPage(ctx, $"Too many failed sign-ins from this address; try again in {seconds} s.", 429);
        }
        // The content type must be checked before ReadFormAsync, which throws on a body that is
        // not a form.
        if (!ctx.Request.HasFormContentType || !SameOrigin(ctx.Request))
            return await RefuseAsync(ctx, audit, null, "sign in", null, "refused: not a form of this console", 400);
        var form = await ctx.Request.ReadFormAsync();
        // Cookie and field must both be present and not empty before they are compared, so two
        // missing values never count as a match.
        var bound = ctx.Request.Cookies.TryGetValue(FormCookie, out var cookie) && cookie is { Length: > 0 and <= 128 }
                    && form["form"].ToString() is { Length: > 0 } given && Wallet.WalletService.FixedTimeEquals(cookie, given);
        if (!bound)
        {
            // No operator is known yet, so "-" fills the name and role columns.
            await audit.RecordAsync("-", "-", "sign in", null, "refused: form token missing or wrong", address);
            return SignInPage(ctx, "The sign-in form expired; please try again.", 403);
        }
        var who = keys.Find(form["key"].ToString());
        if (who is null)
        {
            // The key that was typed is left out of the row.
            await audit.RecordAsync("-", "-", "sign in", null, "refused: unknown key", address);
            return SignInPage(ctx, "That key is not an operator key.", 401);
        }
        // Asked by operator name, so it can only come after the key has been recognised.
        if (await audit.SignInsSpentAsync(who.Name))
        {
            await audit.RecordAsync(who.Name, who.RoleText, "sign in", null, "refused: too many sign-ins with this key", address);
            return SignInPage(ctx, "This key has signed in too often lately; please try again later.", 429);
        }
        var (token, _) = await sessions.StartAsync(who);
        // The path must equal the one the cookie was set with, or the browser keeps it.
        ctx.Response.Cookies.Delete(FormCookie, new CookieOptions { Path = ConsoleSessions.CookiePath });
        ctx.Response.Cookies.Append(ConsoleSessions.CookieName, token, sessions.CookieOptions(ctx.Request, true));
        await audit.RecordAsync(who.Name, who.RoleText, "sign in", null, "ok", address);
        return Results.Redirect("/console/players", false, false);
    }

    private static async Task<IResult> SignOut(HttpContext ctx, ConsoleSessions sessions, ConsoleAudit audit, ClientAddress addresses)
    {
        var session = await sessions.FindAsync(ctx.Request);
        if (session is null) return await RefuseAsync(ctx, audit, null, "sign out", null, "refused: not signed in", 401);
        if (await CheckChangeAsync(ctx, session) is { } problem) return await RefuseAsync(ctx, audit, session, "sign out", null, problem, 403);
        // The stored session goes first, so the token stops working even if the browser holds on
        // to its cookie.
        await sessions.EndAsync(session);
        // Passing false leaves out Max-Age, which browsers rank above the past expiry date that
        // deletes a cookie.
        ctx.Response.Cookies.Delete(ConsoleSessions.CookieName, sessions.CookieOptions(ctx.Request, false));
        await audit.RecordAsync(session.Who.Name, session.Who.RoleText, "sign out", null, "ok", addresses.Of(ctx));
        return Results.Redirect("/console/sign-in", false, false);
    }

    /// <summary>A page for a signed-in operator; signed out, the browser is sent to the sign-in form.</summary>
    private static async Task<IResult> View(HttpContext ctx, string title, string action, Func<ConsoleSession, Task<(Markup Body, string? Target)>> render)
    {
        var services = ctx.RequestServices;
        var session = await services.GetRequiredService<ConsoleSessions>().FindAsync(ctx.Request);
        // A signed-out visit is redirected before anything is rendered, and leaves no audit row.
        if (session is null) return Results.Redirect("/console/sign-in");
        // The body is rendered first because it also yields the audit target. The page is sent
        // only once the row is written, so if recording throws, the operator does not get the
        // data.
        var (body, target) = await render(session);
        await services.GetRequiredService<ConsoleAudit>().RecordAsync(session.Who.Name, session.Who.RoleText, action, target, "ok",
            services.GetRequiredService<ClientAddress>().Of(ctx));
        return HtmlPage(ConsoleLayout.Page(title, session, body), 200);
    }

    /// <summary>An admin's change: signed in, the session's form token, this origin, an admin key; then the audit row.</summary>
    private static async Task<IResult> Change(HttpContext ctx, string action, string target, Func<Task<(string Outcome, string Text, bool Bad)>> act)
    {
        var services = ctx.RequestServices;
        var audit = services.GetRequiredService<ConsoleAudit>();
        var session = await services.GetRequiredService<ConsoleSessions>().FindAsync(ctx.Request);
        if (session is null) return await RefuseAsync(ctx, audit, null, action, target, "refused: not signed in", 401);
        if (await CheckChangeAsync(ctx, session) is { } problem) return await RefuseAsync(ctx, audit, session, action, target, problem, 403);
        // RefuseAsync recognises this case by the word "admin" in the outcome; keep that word when
        // rewording it.
        if (!session.Who.IsAdmin) return await RefuseAsync(ctx, audit, session, action, target, "refused: needs an admin key", 403);
        // The audit row holds the outcome, so it can be written only after the change has run.
        var (outcome, text, bad) = await act();
        await audit.RecordAsync(session.Who.Name, session.Who.RoleText, action, target, outcome, services.GetRequiredService<ClientAddress>().Of(ctx));
        return HtmlPage(ConsoleLayout.Page("Payouts", session,
            ConsolePages.Message($"Payout {target}: {text}", bad, "/console/payouts?view=failed", "Back to failed payouts")), 200);
    }

    /// <summary>
    /// Returns null when the change may go on, otherwise the reason, which callers pass on as the
    /// audit outcome. The header checks come first, so the body is read only for a form that passes
    /// them.
    /// </summary>
    private static async Task<string?> CheckChangeAsync(HttpContext ctx, ConsoleSession session)
    {
        if (!ctx.Request.HasFormContentType) return "refused: not a form";
        if (!SameOrigin(ctx.Request)) return "refused: another origin";
        var form = await ctx.Request.ReadFormAsync();
        return ConsoleSessions.CsrfMatches(session, form["csrf"].ToString()) ? null : "refused: form token missing or wrong";
    }

    /// <summary>
    /// The exact outcome goes to the trail, while the visitor sees a text chosen from the status.
    /// Without a session, name and role are recorded as "-".
    /// </summary>
    private static async Task<IResult> RefuseAsync(HttpContext ctx, ConsoleAudit audit, ConsoleSession? session, string action, string? target, string outcome, int status)
    {
        var services = ctx.RequestServices;
        await audit.RecordAsync(session?.Who.Name ?? "-", session?.Who.RoleText ?? "-", action, target, outcome, services.GetRequiredService<ClientAddress>().Of(ctx));
        // Status 403 has two meanings, told apart by the outcome's wording: "refused: needs an
        // admin key" gets the admin text, "refused: another origin" falls through to the last one.
        var text = status switch
        {
            401 => "Sign in first. Nothing was changed.",
            400 => "This request is not a form of this console. Nothing was changed.",
            _ when outcome.Contains("admin", StringComparison.Ordinal) => "This needs an admin key. Nothing was changed.",
            _ => "The form was not this session's (it expired, or came from elsewhere). Nothing was changed.",
        };
        var back = session is null ? ("/console/sign-in", "Sign in") : ("/console/payouts", "Back to payouts");
        return HtmlPage(ConsoleLayout.Page(session is null ? "Sign in" : "Refused", session, ConsolePages.Message(text, true, back.Item1, back.Item2)), status);
    }

    // A browser sends Origin with every POST; one naming another site is refused even with a token.
    private static bool SameOrigin(HttpRequest request)
    {
        var origin = request.Headers.Origin;
        // Without the header there is nothing to compare, and the callers' form token check
        // decides.
        if (origin.Count == 0) return true;
        // Scheme, host and port must all agree, so behind a proxy that ends TLS the request's
        // scheme has to be the one the browser used. An origin of "null" does not match.
        return origin.Count == 1 && string.Equals(origin[0], $"{request.Scheme}://{request.Host.Value}", StringComparison.OrdinalIgnoreCase);
    }

    private static IResult HtmlPage(string html, int status) => Results.Content(html, "text/html; charset=utf-8", System.Text.Encoding.UTF8, status);

    /// <summary>
    /// NumberStyles.None takes digits only, so a sign or a space gives the fallback. A number too
    /// big for an int also gives the fallback, not max; clamping applies only to what parses.
    /// </summary>
    private static int QueryInt(HttpContext ctx, string name, int fallback, int min, int max) =>
        int.TryParse(ctx.Request.Query[name].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? Math.Clamp(v, min, max) : fallback;

    private static string Cut(string text, int max) => text.Length <= max ? text : text[..max];
}
