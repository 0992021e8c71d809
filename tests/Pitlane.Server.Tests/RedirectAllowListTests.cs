/*
 * Sends each return address in the table to a running server twice, once as a query parameter of
 * the login page and once with the posted wallet form, and expects the same verdict from both. The
 * abstract class holds the table and the test, while the two sealed subclasses supply only the
 * store, so the rows run on SQLite and on PostgreSQL. Each row starts its own server, because the
 * subpath setting is a start argument.
 */
using System.Net;
using Pitlane.Server.Tests.Support;

namespace Pitlane.Server.Tests;

/// <summary>The return-address allow list matches normalised paths, never text prefixes, and no spelling of a pre-set response parameter passes.</summary>
public abstract class RedirectAllowListTests
{
    protected abstract Task<Backend> BackendAsync();

    /// <summary>
    /// The query rows compare names after decoding: respons%65 decodes to response and is refused,
    /// while responses is a different name and passes.
    /// </summary>
    public static TheoryData<string, bool, bool> Addresses => new()
    {
        // return address, subpaths allowed by the setting, accepted
        { "https://game.example.com/connect", false, true },
        { "https://game.example.com/connect?a=1", false, true },
        { "https://game.example.com/connectx", false, false },
        { "https://game.example.com/connect-evil", false, false },
        { "https://game.example.com/connect.evil.html", false, false },
        { "https://game.example.com/connect%2f..%2fadmin", false, false },
        { "https://game.example.com/connect%5c..%5cadmin", true, false },
        { "https://game.example.com/connect/app", false, false },
        { "https://game.example.com/connect/app", true, true },
        { "https://game.example.com/connectx", true, false },
        { "https://game.example.com/connect/../admin", true, false },
        { "https://game.example.com/connect?a=1;response=2", false, false },
        { "https://game.example.com/connect?response%00=1", false, false },
        { "https://game.example.com/connect?response+=1", false, false },
        { "https://game.example.com/connect?response%20=1", false, false },
        { "https://game.example.com/connect?response[]=1", false, false },
        { "https://game.example.com/connect?respons%65=1", false, false },
        { "https://game.example.com/connect?responses=1", false, true },
    };

    [SkippableTheory]
    [MemberData(nameof(Addresses))]
    public async Task Only_the_allowed_path_is_a_return_address_and_no_spelling_of_response_is_pre_set(string redirectUrl, bool subpaths, bool accepted)
    {
        await using var backend = await BackendAsync();
        await using var server = await RunningServer.StartAsync(backend, null,
            "--Wallet:AllowedRedirects:0=https://game.example.com/connect", $"--Wallet:AllowRedirectSubpaths={subpaths}");
        // With redirects followed, an accepted post would show the answer of the game's address
        // instead of the redirect status asserted below.
        using var http = server.Client(followRedirects: false);
        // Escaping keeps the row's own ?, ; and % inside one parameter: %2f travels as %252f and
        // is %2f again after one decoding.
        var page = await http.GetAsync($"/wallet/login?apiKey=test-site-key&redirectUrl={Uri.EscapeDataString(redirectUrl)}");
        Assert.Equal(accepted ? HttpStatusCode.OK : HttpStatusCode.BadRequest, page.StatusCode);
        // The form carries the address itself, so a check made only when the page is shown would
        // fail here.
        var post = await Player.PostWalletFormAsync(http, redirectUrl, null, new() { ["email"] = "r@example.com", ["action"] = "login" });
        Assert.Equal(accepted ? HttpStatusCode.Redirect : HttpStatusCode.BadRequest, post.StatusCode);
    }
}

public sealed class SqliteRedirectAllowListTests : RedirectAllowListTests
{
    protected override Task<Backend> BackendAsync() => Task.FromResult(Backend.Sqlite());
}

public sealed class PostgresRedirectAllowListTests : RedirectAllowListTests
{
    protected override Task<Backend> BackendAsync() => Backend.PostgresAsync();
}
