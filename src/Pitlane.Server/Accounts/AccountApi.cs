/*
 * Maps the log-in, log-out and account routes and turns each HTTP request into calls on the
 * account, wallet and withdrawal services. Log-in is mapped on the group it is given; the other
 * routes sit in an inner group behind SessionFilter, and their handlers take the player id from
 * PlayerSession, not from the body or query. Handlers that take a body parse it with JsonBody and
 * Args, so the request records only describe shapes to the API document. Log-in and log-out also
 * tell SessionAuth to forget a player once the account service has ended sessions.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Pitlane.Server.Http;
using Pitlane.Server.Redemption;
using Pitlane.Server.Time;
using Pitlane.Server.Wallet;

namespace Pitlane.Server.Accounts;

/// <summary>Log-in and the player's account: /v1/auth and /v1/account.</summary>
public static class AccountApi
{
    // Request shapes for the document; the handlers read the bodies themselves (with the server's refusals).
    public sealed record LoginRequest(string CustomId)
    {
        /// <summary>
        /// Nullable so that it may be left out; LogInAsync then takes false, as it does for
        /// revokeOtherSessions.
        /// </summary>
        public bool? CreateAccount { get; init; }
        public bool? RevokeOtherSessions { get; init; }
    }
    public sealed record LoginAnswer(string SessionToken, string PlayerId, bool NewlyCreated, Dictionary<string, long> Currencies);
    public sealed record LogoutRequest
    {
        public bool? Everywhere { get; init; }
    }
    public sealed record LogoutAnswer(bool LoggedOut, int SessionsEnded);
    public sealed record AccountAnswer(string PlayerId, string? DisplayName, bool WalletLinked, Dictionary<string, long> Currencies, decimal Kerit);
    public sealed record DisplayNameRequest(string DisplayName);
    public sealed record DisplayNameAnswer(string DisplayName);
    public sealed record WalletLinkRequest(string Token);
    public sealed record WalletLinkAnswer(bool Linked, string Email);
    public sealed record KeritWithdrawalsAnswer(List<KeritWithdrawal> Withdrawals);

    public static RouteGroupBuilder MapAccountApi(this RouteGroupBuilder v1)
    {
        // Mapped on v1 itself, because a device logging in has no session for the filter to check.
        v1.MapPost("/auth/device", LogInAsync).WithName("LogIn").WithTags("Accounts").JsonBody<LoginRequest>();

        // The empty prefix leaves paths unchanged; the group exists to carry the filter, tag and
        // 401 refusal. A route that reads PlayerSession belongs on this group, since one mapped on
        // v1 would skip the filter.
        var session = v1.MapGroup("").WithTags("Accounts").AddEndpointFilter<SessionFilter>().Refusals(401);
        session.MapPost("/auth/logout", LogOutAsync).WithName("LogOut").JsonBody<LogoutRequest>();
        session.MapGet("/account", AccountAsync).WithName("Account");
        session.MapPut("/account/display-name", SetDisplayNameAsync).WithName("SetDisplayName").JsonBody<DisplayNameRequest>();
        session.MapPost("/account/wallet", LinkWalletAsync).WithName("LinkWallet").JsonBody<WalletLinkRequest>();
        session.MapGet("/account/kerit-withdrawals", KeritWithdrawalsAsync).WithName("KeritWithdrawals");
        // Returns the outer group, so routes chained by the caller do not pick up the session
        // filter.
        return v1;
    }

    public static async Task<Ok<LoginAnswer>> LogInAsync(HttpRequest request, AccountService accounts, ClientAddress addresses, SessionAuth auth)
    {
        using var doc = await JsonBody.ReadObjectAsync(request);
        var a = new Args(doc.RootElement);
        var customId = a.String("customId", AccountService.MaxCustomIdLength);
        var create = a.OptionalBool("createAccount") ?? false;
        // A device that logs in again can end the sessions it held before (a lost or leaked token).
        var revoke = a.OptionalBool("revokeOtherSessions") ?? false;
        var r = await accounts.LoginAsync(customId, create, addresses.Of(request.HttpContext), revoke);
        // Has to follow LoginAsync, which supplies the player id; a log-in that throws never gets
        // here.
        if (revoke) auth.Forget(r.PlayerId);
        return TypedResults.Ok(new LoginAnswer(r.SessionToken, r.PlayerId, r.NewlyCreated,
            new Dictionary<string, long> { ["PT"] = r.Sats, ["SR"] = r.RedeemedToday }));
    }

    // Ends this session, or with {"everywhere": true} every session of the account.
    public static async Task<Ok<LogoutAnswer>> LogOutAsync(HttpContext context, SessionAuth auth, AccountService accounts)
    {
        var session = PlayerSession.Of(context);
        var request = context.Request;
        var everywhere = false;
        // The body is optional. With no body or a Content-Length of 0, parsing is skipped and only
        // this session ends. A chunked body has no Content-Length, so its Transfer-Encoding header
        // is what gets it read.
        if (request.ContentLength is > 0 || request.Headers.TransferEncoding.Count > 0)
        {
            using var doc = await JsonBody.ReadObjectAsync(request);
            everywhere = new Args(doc.RootElement).OptionalBool("everywhere") ?? false;
        }
        var ended = await accounts.LogOutAsync(session.TokenHash, session.PlayerId, everywhere);
        // Goes by player id, so it covers the whole account even when only one session was ended.
        auth.Forget(session.PlayerId);
        return TypedResults.Ok(new LogoutAnswer(true, ended));
    }

    public static async Task<Ok<AccountAnswer>> AccountAsync(HttpContext context, AccountService accounts, Clock clock)
    {
        var player = PlayerSession.Of(context).PlayerId;
        var name = await accounts.DisplayNameAsync(player);
        var b = await accounts.BalancesAsync(player);
        // SR is the amount redeemed on the server clock's current day, so it depends on when the
        // call is made. Kerit is held in units and converted to a decimal only for the answer.
        return TypedResults.Ok(new AccountAnswer(player, name, b.WalletAccountId is not null,
            new Dictionary<string, long> { ["PT"] = b.Sats, ["SR"] = b.RedeemedOn(Periods.Day(clock.NowMs)) },
            Balances.Kerit.FromUnits(b.KeritUnits)));
    }

    public static async Task<Ok<DisplayNameAnswer>> SetDisplayNameAsync(HttpContext context, AccountService accounts)
    {
        var player = PlayerSession.Of(context).PlayerId;
        using var doc = await JsonBody.ReadObjectAsync(context.Request);
        var name = new Args(doc.RootElement).String("displayName", 64);
        // Answers with the name the service returns, which the client should show in place of the
        // one it sent.
        return TypedResults.Ok(new DisplayNameAnswer(await accounts.SetDisplayNameAsync(player, name)));
    }

    // Links the wallet-service account behind a token, so that redemptions can pay into it.
    public static async Task<Ok<WalletLinkAnswer>> LinkWalletAsync(HttpContext context, AccountService accounts, WalletService wallet)
    {
        var player = PlayerSession.Of(context).PlayerId;
        using var doc = await JsonBody.ReadObjectAsync(context.Request);
        var token = new Args(doc.RootElement).String("token", 128);
        // A null account stops here with a 400, before anything is linked. The id linked below
        // comes from the verified token, never from the client directly.
        var account = await wallet.VerifyTokenAsync(token)
                      ?? throw new ApiException(400, "invalid_wallet_token", "The wallet token is not valid or has expired.");
        await accounts.LinkWalletAsync(player, account.Id);
        return TypedResults.Ok(new WalletLinkAnswer(true, account.Email));
    }

    // The player's Kerit withdrawals and their states (pending, sent, refunded), newest first.
    public static async Task<Ok<KeritWithdrawalsAnswer>> KeritWithdrawalsAsync(HttpContext context, KeritWithdrawalService kerit)
    {
        var player = PlayerSession.Of(context).PlayerId;
        // Without a count the list is limited to 20; the bounds are 1 and 100.
        var limit = Args.QueryInt(context.Request, "count", 20, 1, 100);
        return TypedResults.Ok(new KeritWithdrawalsAnswer(await kerit.ListAsync(player, limit)));
    }
}
