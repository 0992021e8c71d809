using System.Text.Json;
using Pitlane.Server.Balances;
using Pitlane.Server.Http;

namespace Pitlane.Server.Wallet;

/// <summary>
/// The wallet stand-in's routes: the web log-in that returns the connection answer to the app, the
/// owner's page, and the service routes (a game server's service key required) for token checks and payouts.
/// </summary>
public static class WalletRoutes
{
    public sealed record ConnectionData(string Email, string Token);

    public sealed record ConnectionAnswer(bool Success, string Message, ConnectionData? Data);

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    public static void Map(WebApplication app)
    {
        var w = app.MapGroup("/wallet");

        w.MapGet("/login", (HttpRequest request, WalletService wallet, RedirectPolicy redirects) =>
        {
            var apiKey = One(request.Query["apiKey"]);
            var redirectUrl = One(request.Query["redirectUrl"]);
            if (!wallet.IsApiKey(apiKey)) return Html(403, WalletPages.Error("This application is not known to the wallet service."));
            if (redirects.Allowed(redirectUrl) is null) return Html(400, WalletPages.Error("The return address is not allowed."));
            return Html(200, WalletPages.Login(apiKey!, redirectUrl!, null));
        });

        w.MapPost("/login", async (HttpRequest request, WalletService wallet, RedirectPolicy redirects) =>
        {
            var form = await ReadFormAsync(request);
            var apiKey = One(form["apiKey"]);
            var redirectUrl = One(form["redirectUrl"]);
            if (!wallet.IsApiKey(apiKey)) return Html(403, WalletPages.Error("This application is not known to the wallet service."));
            if (redirects.Allowed(redirectUrl) is not { } target) return Html(400, WalletPages.Error("The return address is not allowed."));
            if (One(form["action"]) == "cancel")
                return Results.Redirect(WithAnswer(target, new ConnectionAnswer(false, "The log-in was cancelled.", null)));
            var email = One(form["email"])?.Trim() ?? "";
            if (WalletService.EmailProblem(email) is { } problem) return Html(400, WalletPages.Login(apiKey!, redirectUrl!, problem));
            var (account, token) = await wallet.SignInAsync(email);
            return Results.Redirect(WithAnswer(target, new ConnectionAnswer(true, "Connected.", new ConnectionData(account.Email, token))));
        });

        w.MapGet("/account", () => Html(200, WalletPages.OwnerSignIn(null)));

        w.MapPost("/account", async (HttpRequest request, WalletService wallet) =>
        {
            var form = await ReadFormAsync(request);
            var email = One(form["email"])?.Trim() ?? "";
            if (WalletService.EmailProblem(email) is { } problem) return Html(400, WalletPages.OwnerSignIn(problem));
            var statement = await wallet.StatementAsync(email);
            return statement is null
                ? Html(404, WalletPages.OwnerSignIn("There is no wallet account for this e-mail."))
                : Html(200, WalletPages.Statement(statement));
        });

        w.MapPost("/api/verify", async (HttpRequest request, WalletService wallet) =>
        {
            RequireKey(request, wallet);
            using var doc = await JsonBody.ReadObjectAsync(request);
            var account = await wallet.VerifyTokenAsync(new Args(doc.RootElement).String("token", 128));
            return Results.Json(new { valid = account is not null, email = account?.Email, accountId = account?.Id });
        });

        w.MapPost("/api/payouts", async (HttpRequest request, WalletService wallet) =>
        {
            RequireKey(request, wallet);
            using var doc = await JsonBody.ReadObjectAsync(request);
            var a = new Args(doc.RootElement);
            var account = await wallet.VerifyTokenAsync(a.String("token", 128))
                          ?? throw new ApiException(400, "invalid_wallet_token", "The wallet token is not valid or has expired.");
            var currency = Symbols.Parse(a.String("symbol", 16)) ?? throw ApiException.BadRequest("'symbol' must be BTC or KRT.");
            var amount = a.Int("amount", 1, 1_000_000_000_000);
            var key = a.String("idempotencyKey", 128);
            if (key.Length == 0) throw ApiException.BadRequest("'idempotencyKey' is empty.");
            var memo = a.OptionalString("memo", 200) ?? "";
            var paid = await wallet.PayAsync("api:" + key, account.Id, currency, amount, memo);
            return paid
                ? Results.Json(new { paid = true })
                : Results.Json(new ErrorBody("idempotency_conflict", "This key was already used for a different payout."), statusCode: 409);
        });
    }

    private static void RequireKey(HttpRequest request, WalletService wallet)
    {
        if (!wallet.IsServiceKey(One(request.Headers["X-Api-Key"])))
            throw new ApiException(403, "forbidden", "The service key is missing or wrong.");
    }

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

    private static string? One(Microsoft.Extensions.Primitives.StringValues v) => v.Count == 1 ? v[0] : null;

    private static IResult Html(int status, string html) => Results.Content(html, "text/html; charset=utf-8", statusCode: status);

    private static string WithAnswer(Uri target, ConnectionAnswer answer)
    {
        var json = JsonSerializer.Serialize(answer, Json);
        var separator = target.Query.Length > 0 ? "&" : "?";
        return target.AbsoluteUri + separator + "response=" + Uri.EscapeDataString(json);
    }
}
