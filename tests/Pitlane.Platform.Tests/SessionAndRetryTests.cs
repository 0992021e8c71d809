using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Pitlane.Engine;
using Pitlane.Online.Testing;
using Pitlane.Platform.Backend;

namespace Pitlane.Platform.Tests;

/// <summary>
/// What the client keeps when the server answers badly: a credit met by a 5xx stays and is sent again,
/// and a 401 that arrives late for an old session does not drop the newer one (the call goes again with it).
/// </summary>
public sealed class SessionAndRetryTests : IDisposable
{
    private readonly MainThread _main = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("pitlane-outbox-").FullName;

    public void Dispose()
    {
        _main.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>A backend whose function answers the test scripts, one per call.</summary>
    private sealed class ScriptedBackend : IGameBackend
    {
        public readonly Queue<BackendResult<string>> Answers = new();
        public readonly List<string> Sent = [];

        public bool IsLoggedIn => true;
        public string? PlayerId => "p";

        public Task<BackendResult<string>> ExecuteFunctionAsync(string name, string argumentsJson, bool generateEvent = false)
        {
            Sent.Add(argumentsJson);
            return Task.FromResult(Answers.Dequeue());
        }

        public Task<BackendResult<LoginResult>> LoginWithCustomIdAsync(string customId, bool createAccount) => throw new NotSupportedException();
        public Task<BackendResult<AccountInfo>> GetAccountInfoAsync() => throw new NotSupportedException();
        public Task<BackendResult<string>> UpdateDisplayNameAsync(string displayName) => throw new NotSupportedException();
        public Task<BackendResult<bool>> UpdateStatisticAsync(string name, int value) => throw new NotSupportedException();
        public Task<BackendResult<LeaderboardPage>> GetLeaderboardAsync(string statistic, int startPosition, int maxCount) => throw new NotSupportedException();
        public Task<BackendResult<LeaderboardPage>> GetLeaderboardAroundPlayerAsync(string statistic, int maxCount) => throw new NotSupportedException();
        public Task<BackendResult<string>> PostAsync(string path, string bodyJson) => throw new NotSupportedException();
        public Task<BackendResult<string>> LinkWalletAsync(string walletToken) => throw new NotSupportedException();
    }

    [Theory]
    [InlineData(500)]
    [InlineData(502)]
    [InlineData(503)]
    public void A_credit_the_server_answered_with_a_5xx_is_kept_and_sent_again_with_the_same_key(int status)
    {
        var backend = new ScriptedBackend();
        backend.Answers.Enqueue(BackendResult<string>.Fail(new BackendError(status, "unavailable", "try later")));
        backend.Answers.Enqueue(BackendResult<string>.Ok("""{"success":true}"""));
        var file = Path.Combine(_dir, CreditOutbox.FileName);
        var outbox = new CreditOutbox(backend, file);
        var answers = new List<BackendResult<string>>();

        var credit = outbox.Send("addPoint", new JsonObject { ["amount"] = 10 }, onAnswer: answers.Add);
        _main.Context.RunPending();
        Assert.Empty(answers);
        Assert.Equal(credit.Key, Assert.Single(outbox.Pending).Key);
        Assert.Contains(credit.Key, File.ReadAllText(file));

        outbox.Flush();
        _main.Context.RunPending();
        Assert.True(Assert.Single(answers).Succeeded);
        Assert.Empty(outbox.Pending);
        Assert.Equal(2, backend.Sent.Count);
        Assert.Equal(backend.Sent[0], backend.Sent[1]); // the same key: the server counts it once

        // The first failure's back-off wait ends on the main thread: let it, or the test never ends.
        outbox.Dispose();
        for (var i = 0; i < 5; i++)
        {
            _main.Context.RunPending();
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void A_late_401_for_an_old_session_token_does_not_drop_the_newer_session()
    {
        // A server that hands out tok-1, tok-2, ... and holds the account call made with tok-1 until the
        // test lets it answer 401.
        var held = new TaskCompletionSource();
        var logins = 0;
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        app.MapPost("/v1/auth/device", () => Results.Json(new { sessionToken = $"tok-{Interlocked.Increment(ref logins)}", playerId = "p" }));
        app.MapGet("/v1/account", async (HttpRequest request) =>
        {
            if (request.Headers.Authorization.ToString() != "Bearer tok-1") return Results.Json(new { playerId = "p" });
            await held.Task;
            return Results.Json(new { error = "unauthorized", message = "The session has expired." }, statusCode: 401);
        });
        // Off the main thread's context, which only this test pumps.
        _main.Await(Task.Run(async () => { await app.StartAsync(); return true; }));
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();

        var client = new BackendClient(new WebRequests(_main.Context), address);
        Assert.True(_main.Await(client.LoginWithCustomIdAsync("device", true)).Succeeded);
        var old = client.GetAccountInfoAsync(); // sent with tok-1, answered late
        Assert.True(_main.Await(client.LoginWithCustomIdAsync("device", true)).Succeeded); // tok-2
        held.SetResult();
        var late = _main.Await(old);

        // The call refused for the old session goes again with the newer one, without another log-in.
        Assert.True(late.Succeeded, late.Error?.ToString());
        Assert.Equal(2, logins);
        Assert.True(client.IsLoggedIn);
        Assert.True(_main.Await(client.GetAccountInfoAsync()).Succeeded);
        _main.Await(Task.Run(async () => { await app.DisposeAsync(); return true; }));
    }
}
