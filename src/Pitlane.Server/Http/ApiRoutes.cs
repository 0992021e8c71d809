using System.Globalization;
using Microsoft.Extensions.Options;
using Pitlane.Server.Accounts;
using Pitlane.Server.Analytics;
using Pitlane.Server.Functions;
using Pitlane.Server.Leaderboards;
using Pitlane.Server.Options;
using Pitlane.Server.Redemption;
using Pitlane.Server.Time;
using Pitlane.Server.Wallet;

namespace Pitlane.Server.Http;

/// <summary>The game's routes under /v1.</summary>
public static class ApiRoutes
{
    public sealed record LoginAnswer(string SessionToken, string PlayerId, bool NewlyCreated, Dictionary<string, long> Currencies);

    public static void Map(WebApplication app)
    {
        var v1 = app.MapGroup("/v1");

        v1.MapGet("/health", () => Results.Json(new { status = "ok" }));

        v1.MapGet("/time", (HttpRequest request, Clock clock) =>
        {
            var zone = TimeZones.Resolve(request.Query["tz"]);
            var local = TimeZoneInfo.ConvertTime(clock.Now, zone);
            return Results.Json(new
            {
                datetime = local.ToString("yyyy-MM-dd'T'HH:mm:ss.ffffffzzz", CultureInfo.InvariantCulture),
                timezone = zone.Id,
            });
        });

        v1.MapPost("/auth/device", async (HttpRequest request, AccountService accounts, ClientAddress addresses, SessionAuth auth) =>
        {
            using var doc = await JsonBody.ReadObjectAsync(request);
            var a = new Args(doc.RootElement);
            var customId = a.String("customId", AccountService.MaxCustomIdLength);
            var create = a.OptionalBool("createAccount") ?? false;
            // A device that logs in again can end the sessions it held before (a lost or leaked token).
            var revoke = a.OptionalBool("revokeOtherSessions") ?? false;
            var r = await accounts.LoginAsync(customId, create, addresses.Of(request.HttpContext), revoke);
            if (revoke) auth.Forget(r.PlayerId);
            return Results.Json(new LoginAnswer(r.SessionToken, r.PlayerId, r.NewlyCreated,
                new Dictionary<string, long> { ["PT"] = r.Sats, ["SR"] = r.RedeemedToday }));
        });

        // Ends this session, or with {"everywhere": true} every session of the account.
        v1.MapPost("/auth/logout", async (HttpRequest request, SessionAuth auth, AccountService accounts) =>
        {
            var (hash, player) = await auth.SessionAsync(request);
            var everywhere = false;
            if (request.ContentLength is > 0 || request.Headers.TransferEncoding.Count > 0)
            {
                using var doc = await JsonBody.ReadObjectAsync(request);
                everywhere = new Args(doc.RootElement).OptionalBool("everywhere") ?? false;
            }
            var ended = await accounts.LogOutAsync(hash, player, everywhere);
            auth.Forget(player);
            return Results.Json(new { loggedOut = true, sessionsEnded = ended });
        });

        v1.MapGet("/account", async (HttpRequest request, SessionAuth auth, AccountService accounts, Clock clock) =>
        {
            var player = await auth.PlayerIdAsync(request);
            var name = await accounts.DisplayNameAsync(player);
            var b = await accounts.BalancesAsync(player);
            return Results.Json(new
            {
                playerId = player,
                displayName = name,
                walletLinked = b.WalletAccountId is not null,
                currencies = new Dictionary<string, long> { ["PT"] = b.Sats, ["SR"] = b.RedeemedOn(Periods.Day(clock.NowMs)) },
                kerit = Balances.Kerit.FromUnits(b.KeritUnits),
            });
        });

        v1.MapPut("/account/display-name", async (HttpRequest request, SessionAuth auth, AccountService accounts) =>
        {
            var player = await auth.PlayerIdAsync(request);
            using var doc = await JsonBody.ReadObjectAsync(request);
            var name = new Args(doc.RootElement).String("displayName", 64);
            return Results.Json(new { displayName = await accounts.SetDisplayNameAsync(player, name) });
        });

        // Links the wallet-service account behind a token, so that redemptions can pay into it.
        v1.MapPost("/account/wallet", async (HttpRequest request, SessionAuth auth, AccountService accounts, WalletService wallet) =>
        {
            var player = await auth.PlayerIdAsync(request);
            using var doc = await JsonBody.ReadObjectAsync(request);
            var token = new Args(doc.RootElement).String("token", 128);
            var account = await wallet.VerifyTokenAsync(token)
                          ?? throw new ApiException(400, "invalid_wallet_token", "The wallet token is not valid or has expired.");
            await accounts.LinkWalletAsync(player, account.Id);
            return Results.Json(new { linked = true, email = account.Email });
        });

        // The player's Kerit withdrawals and their states (pending, sent, refunded), newest first.
        v1.MapGet("/account/kerit-withdrawals", async (HttpRequest request, SessionAuth auth, KeritWithdrawalService kerit) =>
        {
            var player = await auth.PlayerIdAsync(request);
            var limit = Args.QueryInt(request, "count", 20, 1, 100);
            return Results.Json(new { withdrawals = await kerit.ListAsync(player, limit) });
        });

        v1.MapPost("/stats", async (HttpRequest request, SessionAuth auth, LeaderboardService boards) =>
        {
            var player = await auth.PlayerIdAsync(request);
            using var doc = await JsonBody.ReadObjectAsync(request);
            var a = new Args(doc.RootElement);
            var name = a.String("name", LeaderboardService.MaxStatNameLength);
            var value = a.Int("value");
            await boards.SetStatAsync(player, name, value);
            return Results.Json(new { name, value });
        });

        v1.MapGet("/leaderboards/{stat}", async (string stat, HttpRequest request, SessionAuth auth, LeaderboardService boards) =>
        {
            await auth.PlayerIdAsync(request);
            var start = Args.QueryInt(request, "start", 0, 0, 1_000_000);
            var count = Args.QueryInt(request, "count", 10, 1, 100);
            return Results.Json(await boards.TopAsync(stat, start, count));
        });

        v1.MapGet("/leaderboards/{stat}/around-me", async (string stat, HttpRequest request, SessionAuth auth, LeaderboardService boards) =>
        {
            var player = await auth.PlayerIdAsync(request);
            var count = Args.QueryInt(request, "count", 1, 1, 100);
            return Results.Json(await boards.AroundAsync(player, stat, count));
        });

        v1.MapPost("/functions/{name}", async (string name, HttpRequest request, SessionAuth auth, ServerFunctions functions, AnalyticsService analytics) =>
        {
            if (!ServerFunctions.Names.Contains(name))
                throw ApiException.NotFound("unknown_function", "There is no server function of this name.");
            var player = await auth.PlayerIdAsync(request);
            var flag = request.Query["generateEvent"];
            var generateEvent = flag.Count == 1 && string.Equals(flag[0], "true", StringComparison.OrdinalIgnoreCase);
            using var doc = await JsonBody.ReadObjectAsync(request);
            var result = await functions.RunAsync(name, player, new Args(doc.RootElement));
            if (generateEvent) await analytics.RecordServerEventAsync(player, name);
            return Results.Json(new FunctionAnswer(result));
        });

        v1.MapPost("/analytics/events", async (HttpRequest request, SessionAuth auth, AnalyticsService analytics, IOptions<LimitsOptions> limits) =>
        {
            var player = await auth.PlayerIdAsync(request);
            using var doc = await JsonBody.ReadObjectAsync(request);
            var stored = await analytics.StoreBatchAsync(player, doc.RootElement, limits.Value.MaxAnalyticsEventsPerBatch);
            return Results.Json(new { accepted = stored });
        });

        v1.MapGet("/operator/analytics", async (HttpRequest request, AnalyticsService analytics, Operator.OperatorKeys keys) =>
        {
            keys.Require(request);
            var name = request.Query["name"].Count == 1 ? request.Query["name"][0] : null;
            if (name is { Length: > AnalyticsService.MaxNameLength }) throw ApiException.BadRequest("'name' is too long.");
            var after = Args.QueryInt(request, "after", 0, 0, int.MaxValue);
            var limit = Args.QueryInt(request, "limit", 100, 1, 1000);
            return Results.Json(new { events = await analytics.QueryAsync(name, after, limit) });
        });
    }
}
