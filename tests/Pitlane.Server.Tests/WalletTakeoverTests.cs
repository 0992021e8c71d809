/*
 * Walks one e-mail address from a wallet without a password to one with a password, and checks at
 * each step who gets in. The abstract class holds the scenario and its request helpers, and the
 * two sealed classes choose SQLite or PostgreSQL, so the same steps run on both. The steps share
 * one server and depend on their order: the first log-in creates the wallet, and its token is the
 * one that may later set the password.
 */
using System.Net;
using System.Net.Http.Json;
using Pitlane.Server.Tests.Support;

namespace Pitlane.Server.Tests;

/// <summary>A password-less wallet account cannot be taken over: a log-in never sets a password.</summary>
public abstract class WalletTakeoverTests
{
    protected abstract Task<Backend> BackendAsync();

    private const string Connect = "http://127.0.0.1:47111/connect";
    private const string Victim = "victim@example.com";

    /// <summary>
    /// A null password leaves the field out of the form altogether. Redirects are not followed,
    /// because the token is read from the Location header; any other status gives a null token.
    /// </summary>
    private static async Task<(HttpStatusCode Status, string? Token)> LogInAsync(RunningServer server, string? password)
    {
        using var http = server.Client(followRedirects: false);
        var fields = new Dictionary<string, string> { ["email"] = Victim, ["action"] = "login" };
        if (password is not null) fields["password"] = password;
        var response = await Player.PostWalletFormAsync(http, Connect, null, fields);
        return (response.StatusCode, response.StatusCode == HttpStatusCode.Redirect ? Player.ConnectionAnswer(response.Headers.Location!)["data"]!["token"]!.GetValue<string>() : null);
    }

    private static async Task<HttpStatusCode> StatementAsync(RunningServer server, string password)
    {
        using var http = server.Client(followRedirects: false);
        return (await http.PostAsync("/wallet/account", new FormUrlEncodedContent(new Dictionary<string, string> { ["email"] = Victim, ["password"] = password }))).StatusCode;
    }

    private static async Task<HttpStatusCode> SetPasswordAsync(RunningServer server, string token, string password)
    {
        using var http = server.Client();
        return (await http.PostAsJsonAsync("/wallet/password", new { token, password })).StatusCode;
    }

    [SkippableFact]
    public async Task A_log_in_with_a_password_of_the_attacker_s_choosing_neither_gets_in_nor_locks_the_owner_out()
    {
        // The server is declared after the backend and so is disposed before it, while its storage
        // still exists.
        await using var backend = await BackendAsync();
        await using var server = await RunningServer.StartAsync(backend);
        var (created, ownerToken) = await LogInAsync(server, null);
        Assert.Equal(HttpStatusCode.Redirect, created);

        Assert.Equal(HttpStatusCode.Unauthorized, (await LogInAsync(server, "attacker-pass")).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, await StatementAsync(server, "attacker-pass"));
        // Getting in by e-mail alone shows that the refused password was not stored. Had it been,
        // this would answer Unauthorized, as the same call does near the end.
        Assert.Equal(HttpStatusCode.Redirect, (await LogInAsync(server, null)).Status);

        // A later e-mail-only log-in is not the creating session: it cannot choose the password either.
        var (_, laterToken) = await LogInAsync(server, null);
        Assert.Equal(HttpStatusCode.Forbidden, await SetPasswordAsync(server, laterToken!, "attacker-pass"));

        Assert.Equal(HttpStatusCode.OK, await SetPasswordAsync(server, ownerToken!, "owners-pass"));
        // Even the creating session may choose a password once only; the next lines show that the
        // first choice still stands.
        Assert.Equal(HttpStatusCode.Forbidden, await SetPasswordAsync(server, ownerToken!, "another-pass"));
        Assert.Equal(HttpStatusCode.OK, await StatementAsync(server, "owners-pass"));
        Assert.Equal(HttpStatusCode.Unauthorized, (await LogInAsync(server, null)).Status);
        Assert.Equal(HttpStatusCode.Redirect, (await LogInAsync(server, "owners-pass")).Status);
    }
}

public sealed class SqliteWalletTakeoverTests : WalletTakeoverTests
{
    protected override Task<Backend> BackendAsync() => Task.FromResult(Backend.Sqlite());
}

public sealed class PostgresWalletTakeoverTests : WalletTakeoverTests
{
    protected override Task<Backend> BackendAsync() => Backend.PostgresAsync();
}
