/*
 * Maps the wallet's endpoints and turns the results of WalletService into HTML pages, redirects or
 * JSON. A log-in starts with the GET, which creates a one-time form and puts its nonce in both a
 * cookie and the page; the POST checks that pair, signs in, uses the form up and redirects to the
 * app with the answer in the query. The JSON routes report bad input by throwing ApiException,
 * while the browser routes mostly answer with a page. The service routes under /api call
 * RequireKey before they read the body.
 */
using System.Text.Json;
using Pitlane.Server.Balances;
using Pitlane.Server.Http;

namespace Pitlane.Server.Wallet;

/// <summary>
/// The wallet stand-in's routes: the web log-in that returns the connection answer (and the game's
/// state value) to the app, the owner's page behind the owner's sign-in, and the service routes (a
/// game server's service key required) for token checks and payouts.
/// </summary>
public static class WalletRoutes
{
    /// <summary>
    /// Part of the JSON sent to the app, so renaming a property changes what the app receives.
    /// </summary>
    public sealed record ConnectionData(string Email, string Token);

    /// <summary>
    /// Data is null when the log-in was cancelled and is then still written, as "data":null.
    /// </summary>
    public sealed record ConnectionAnswer(bool Success, string Message, ConnectionData? Data);

    /// <summary>
    /// The web defaults give camel-case names, such as "success" and "token". The options are
    /// shared because the serializer caches type metadata in them.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    public static void Map(WebApplication app)
    {
        // The prefix is also written out in the form actions of WalletPages and in the cookie's
        // Path, so all of these must change together.
        var w = app.MapGroup("/wallet");

        w.MapGet("/login", async (HttpRequest request, HttpResponse response, WalletService wallet, RedirectPolicy redirects) =>
        {
            var apiKey = One(request.Query["apiKey"]);
            var redirectUrl = One(request.Query["redirectUrl"]);
            var state = One(request.Query["state"]);
            if (!wallet.IsApiKey(apiKey)) return Html(403, WalletPages.Error("This application is not known to the wallet service."));
            if (redirects.Allowed(redirectUrl) is null) return Html(400, WalletPages.Error("The return address is not allowed."));
            // State is optional, but an empty one ("state=") is refused, as IsState needs at least
            // one character.
            if (state is not null && !IsState(state)) return Html(400, WalletPages.Error("The state value is not valid."));
            // The nonce is issued for this return address and state, and the POST hands the same
            // values back to CheckLoginFormAsync.
            var nonce = await wallet.NewLoginFormAsync(redirectUrl!, state);
            // The cookie expires with the form it belongs to. Secure follows the request's scheme,
            // so that the log-in also works over plain HTTP, where a browser would not return a
            // Secure cookie. Opening a second log-in page in the same browser replaces the value,
            // since name and path are the same.
            response.Cookies.Append(FormCookie, nonce, new CookieOptions
            {
                HttpOnly = true, SameSite = SameSiteMode.Strict, Path = "/wallet", Secure = request.IsHttps,
                MaxAge = TimeSpan.FromMilliseconds(WalletService.LoginFormLifetimeMs),
            });
            return Html(200, WalletPages.Login(apiKey!, redirectUrl!, state, nonce, null));
        });

        w.MapPost("/login", async (HttpRequest request, WalletService wallet, RedirectPolicy redirects) =>
        {
            var form = await ReadFormAsync(request);
            var apiKey = One(form["apiKey"]);
            var redirectUrl = One(form["redirectUrl"]);
            var state = One(form["state"]);
            var nonce = One(form["form"]);
            if (!wallet.IsApiKey(apiKey)) return Html(403, WalletPages.Error("This application is not known to the wallet service."));
            // Checked again because the address comes back from a form field the browser controls;
            // the parsed target is what the redirects below use.
            if (redirects.Allowed(redirectUrl) is not { } target) return Html(400, WalletPages.Error("The return address is not allowed."));
            // Only the page we served to this browser may post: its nonce in the cookie (and in the form's field).
            var cookie = request.Cookies[FormCookie];
            // This first check leaves the form unused, so a mistyped e-mail or password can show
            // the page again with the same nonce and the cookie still matches.
            if (!await wallet.CheckLoginFormAsync(nonce, cookie, redirectUrl!, state, consume: false))
                return Html(403, WalletPages.Error("This log-in form has expired or was not opened here; please start the log-in from the game again."));
            if (One(form["action"]) == "cancel")
            {
                // Cancelling also uses up the form, so the page cannot be posted for a log-in
                // afterwards.
                await wallet.CheckLoginFormAsync(nonce, cookie, redirectUrl!, state, consume: true);
                return Results.Redirect(WithAnswer(target, new ConnectionAnswer(false, "The log-in was cancelled.", null), state));
            }
            var email = One(form["email"])?.Trim() ?? "";
            // An empty password field counts as no password and skips the password rules;
            // SignInAsync then gets null and decides whether that is enough for this account.
            var password = One(form["password"]) is { Length: > 0 } p ? p : null;
            var problem = WalletService.EmailProblem(email) ?? (password is null ? null : WalletPasswords.Problem(password));
            if (problem is not null) return Html(400, WalletPages.Login(apiKey!, redirectUrl!, state, cookie!, problem));
            // Signing in comes before the form is used up, so a wrong password costs the user only
            // another try.
            if (await wallet.SignInAsync(email, password) is not { } signedIn)
                return Html(401, WalletPages.Login(apiKey!, redirectUrl!, state, cookie!, "The e-mail or password is wrong."));
            // Single use: a second post of the same page gets nothing.
            if (!await wallet.CheckLoginFormAsync(nonce, cookie, redirectUrl!, state, consume: true))
                return Html(403, WalletPages.Error("This log-in form was already used; please start the log-in from the game again."));
            return Results.Redirect(WithAnswer(target, new ConnectionAnswer(true, "Connected.", new ConnectionData(signedIn.Account.Email, signedIn.Token)), state));
        });

        w.MapGet("/account", () => Html(200, WalletPages.OwnerSignIn(null)));

        // The owner's page: balance and payouts, only after the owner's own sign-in.
        w.MapPost("/account", async (HttpRequest request, WalletService wallet) =>
        {
            // The statement is rendered straight into this response and no cookie is set here, so
            // viewing it again takes another sign-in.
            var form = await ReadFormAsync(request);
            var email = One(form["email"])?.Trim() ?? "";
            var password = One(form["password"]) ?? "";
            if (WalletService.EmailProblem(email) is { } problem) return Html(400, WalletPages.OwnerSignIn(problem));
            // Only the length is checked here, not the full password rules; a password that is too
            // short simply fails the sign-in below.
            if (password.Length is 0 or > WalletPasswords.MaxLength) return Html(400, WalletPages.OwnerSignIn("Enter your password."));
            var statement = await wallet.StatementAsync(email, password);
            // One message covers an unknown account, a wrong password and an account without one,
            // as null does not tell them apart.
            return statement is null
                ? Html(401, WalletPages.OwnerSignIn("The e-mail or password is wrong, or no password was chosen yet (one is set from the session of the log-in that created the wallet)."))
                : Html(200, WalletPages.Statement(statement));
        });

        // A first password for a password-less account, from the session of the log-in that created it.
        w.MapPost("/password", async (HttpRequest request, WalletService wallet) =>
        {
            using var doc = await JsonBody.ReadObjectAsync(request);
            var a = new Args(doc.RootElement);
            var token = a.String("token", 128);
            var password = a.String("password", WalletPasswords.MaxLength);
            if (WalletPasswords.Problem(password) is { } problem) throw ApiException.BadRequest(problem);
            return await wallet.SetPasswordAsync(token, password)
                ? Results.Json(new { set = true })
                : throw new ApiException(403, "forbidden", "A password can be set only from the session of the log-in that created the wallet, and only once.");
        });

        w.MapPost("/api/verify", async (HttpRequest request, WalletService wallet) =>
        {
            RequireKey(request, wallet);
            using var doc = await JsonBody.ReadObjectAsync(request);
            var account = await wallet.VerifyTokenAsync(new Args(doc.RootElement).String("token", 128));
            // An invalid token is a normal answer, not an error: status 200 with valid false and
            // null for email and accountId.
            return Results.Json(new { valid = account is not null, email = account?.Email, accountId = account?.Id });
        });

        w.MapPost("/api/payouts", async (HttpRequest request, WalletService wallet) =>
        {
            RequireKey(request, wallet);
            using var doc = await JsonBody.ReadObjectAsync(request);
            var a = new Args(doc.RootElement);
            // The payee is the account behind the token; the caller never names an account id
            // directly.
            var account = await wallet.VerifyTokenAsync(a.String("token", 128))
                          ?? throw new ApiException(400, "invalid_wallet_token", "The wallet token is not valid or has expired.");
            var currency = Symbols.Parse(a.String("symbol", 16)) ?? throw ApiException.BadRequest("'symbol' must be BTC or KRT.");
            var amount = a.Int("amount", 1, 1_000_000_000_000);
            var key = a.String("idempotencyKey", 128);
            if (key.Length == 0) throw ApiException.BadRequest("'idempotencyKey' is empty.");
            var memo = a.OptionalString("memo", 200) ?? "";
            // The prefix gives keys from this route their own range, so "abc" is passed on as
            // "api:abc" and cannot equal a key without that prefix. The amount goes on
            // unconverted, which for KRT means hundredths.
            var paid = await wallet.PayAsync("api:" + key, account.Id, currency, amount, memo);
            return paid
                ? Results.Json(new { paid = true })
                : Results.Json(new ErrorBody("idempotency_conflict", "This key was already used for a different payout."), statusCode: 409);
        });
    }

    /// <summary>
    /// A missing or repeated header reaches IsServiceKey as null. The exception ends the handler,
    /// so callers need no result to check.
    /// </summary>
    private static void RequireKey(HttpRequest request, WalletService wallet)
    {
        if (!wallet.IsServiceKey(One(request.Headers["X-Api-Key"])))
            throw new ApiException(403, "forbidden", "The service key is missing or wrong.");
    }

    /// <summary>
    /// The content type is tested first because ReadFormAsync throws InvalidOperationException for
    /// a body that is not a form, which the catch does not cover. InvalidDataException stands for a
    /// malformed form or one over the size limits.
    /// </summary>
    private static async Task<IFormCollection> ReadFormAsync(HttpRequest request)
    {
        if (!request.HasFormContentType) throw ApiException.BadRequest("A form body is expected.");
        try
        {
            return await request.ReadFormAsync(request.HttpContext.RequestAborted);
        }
        catch (InvalidDataException)
        {
            throw ApiException.BadRequest("The form could not be read.");
        }
    }

    /// <summary>
    /// Gives null unless there is exactly one value, so "state=a&amp;state=b" reads like no state
    /// and no handler has to pick between duplicates.
    /// </summary>
    private static string? One(Microsoft.Extensions.Primitives.StringValues v) => v.Count == 1 ? v[0] : null;

    private static IResult Html(int status, string html) => Results.Content(html, "text/html; charset=utf-8", statusCode: status);

    private const string FormCookie = "pitlane_wallet_form";

    // The game's own value, echoed back untouched: URL-safe characters only.
    private static bool IsState(string state) =>
        state.Length is > 0 and <= 128 && state.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or '~');

    /// <summary>
    /// Appends at the end of the address, which works because RedirectPolicy refuses fragments:
    /// "/cb" gets "?response=…" and "/cb?a=1" gets "&amp;response=…". The JSON is escaped, but
    /// state is added as it is and so relies on the URL-safe characters IsState admits.
    /// </summary>
    private static string WithAnswer(Uri target, ConnectionAnswer answer, string? state)
    {
        var json = JsonSerializer.Serialize(answer, Json);
        var separator = target.Query.Length > 0 ? "&" : "?";
        return target.AbsoluteUri + separator + "response=" + Uri.EscapeDataString(json) + (state is null ? "" : "&state=" + state);
    }
}
