/*
 * Tests the online platform's backend client, with its probe, world time and wallet, against a
 * live test server. Each test that makes calls builds an OnlinePlatform over a data directory,
 * logs in where it needs a session and waits through MainThread, which runs the work queued for
 * the main context; blocking on a task directly could leave that work waiting. BackendClientTests
 * covers accounts, late or missing server addresses, ordinary calls and outages.
 * SessionRenewalTests gives its server a clock the test can move, so that a session runs out
 * without a real wait.
 */
using System.Text.Json;
using Pitlane.Online.Testing;
using Pitlane.Platform;
using Pitlane.Platform.Backend;

namespace Pitlane.Platform.Tests;

/// <summary>
/// xUnit creates a new instance for each test, so each has its own server and main thread and sees
/// no accounts made by another.
/// </summary>
public sealed class BackendClientTests : IDisposable
{
    private readonly MainThread _main = new();
    /// <summary>
    /// Sets up BestGarage as a leaderboard statistic, which the test of names and leaderboards
    /// writes to as a client.
    /// </summary>
    private readonly LiveServer _server = new("--Leaderboards:Statistics:0=BestGarage");

    public void Dispose()
    {
        _server.Dispose();
        _main.Dispose();
    }

    /// <summary>
    /// The data directory decides who the player is: two platforms over the same directory share a
    /// device id and so an account, while a new directory gives a new player.
    /// </summary>
    private OnlinePlatform Platform(string dataDir) =>
        new(new OnlineSettings { BackendAddress = _server.Address }, dataDir, _main.Context, new RecordingOs());

    /// <summary>
    /// With createAccount true, the first log-in for a device id makes the account and later ones
    /// find it again; NewlyCreated tells the two apart.
    /// </summary>
    private LoginResult LogIn(OnlinePlatform p)
    {
        var login = _main.Await(p.Backend.LoginWithCustomIdAsync(p.DeviceId, createAccount: true));
        Assert.True(login.Succeeded, login.Error?.ToString());
        return login.Value!;
    }

    [Fact]
    public void The_device_id_file_keeps_the_account_across_runs_and_a_new_data_directory_makes_a_new_one()
    {
        var dir = _server.NewDataDirectory();
        using var first = Platform(dir);
        var created = LogIn(first);
        Assert.True(created.NewlyCreated);
        Assert.Equal(0, created.Currencies["PT"]);
        Assert.Equal(0, created.Currencies["SR"]);
        // The file holds the bare id, with no line break or other text around it.
        Assert.Equal(first.DeviceId, File.ReadAllText(Path.Combine(dir, DeviceIdentity.FileName)));

        using var again = Platform(dir);
        var same = LogIn(again);
        Assert.False(same.NewlyCreated);
        Assert.Equal(created.PlayerId, same.PlayerId);

        using var other = Platform(_server.NewDataDirectory());
        Assert.NotEqual(created.PlayerId, LogIn(other).PlayerId);
    }

    [Fact]
    public void Calls_made_before_the_servers_address_is_known_wait_for_it_and_send_nothing_meanwhile()
    {
        // The option keeps SetResult from running the waiting calls inline on the test's thread.
        var address = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var p = new OnlinePlatform(new OnlineSettings { BackendAddress = "" }, address.Task, _server.NewDataDirectory(), _main.Context, new RecordingOs());
        var login = p.Backend.LoginWithCustomIdAsync(p.DeviceId, createAccount: true);
        var probe = p.Probe.ProbeAsync();
        var time = p.WorldTime.FetchAsync();
        // Pumps the queue for at least 40 ms, so that a call which wrongly went ahead would have
        // had time to show up as completed or in flight.
        for (var i = 0; i < 20; i++)
        {
            _main.Context.RunPending();
            Thread.Sleep(2);
        }
        Assert.False(login.IsCompleted || probe.IsCompleted || time.IsCompleted);
        Assert.Equal(0, p.Web.InFlight);
        Assert.True(p.AwaitingServer);
        Assert.Null(p.Probe.Address);

        address.SetResult(_server.Address);
        Assert.True(_main.Await(login).Succeeded);
        Assert.True(_main.Await(probe));
        Assert.True(_main.Await(time).Succeeded);
        Assert.False(p.AwaitingServer);
        // The services without an address of their own are the backend's, once it is known.
        var at = _server.Address.TrimEnd('/');
        // The slash is trimmed from the server's address so that the joined paths have exactly
        // one.
        Assert.Equal(at + "/v1/health", p.Probe.Address);
        Assert.Equal(at + "/v1/time", p.WorldTime.Address);
        Assert.Equal(at, p.Settings.EffectiveWalletAddress.TrimEnd('/'));
    }

    /// <summary>
    /// Covers both ways an address can fail to come: the task ends with null, or it ends with an
    /// exception. The calls must answer alike and not let the exception through.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Calls_to_a_server_whose_address_never_comes_answer_unreachable(bool startFailedWithAnError)
    {
        var address = startFailedWithAnError
            ? Task.FromException<string?>(new InvalidOperationException("the port is taken"))
            : Task.FromResult<string?>(null);
        using var p = new OnlinePlatform(new OnlineSettings { BackendAddress = "" }, address, _server.NewDataDirectory(), _main.Context, new RecordingOs());

        var login = _main.Await(p.Backend.LoginWithCustomIdAsync(p.DeviceId, createAccount: true));
        // Compared by reference: the client and the world time service both hand back the one
        // shared NoServer error.
        Assert.Same(BackendClient.NoServer, login.Error);
        Assert.True(login.Error!.IsNetwork);
        Assert.False(_main.Await(p.Probe.ProbeAsync()));
        Assert.Same(BackendClient.NoServer, _main.Await(p.WorldTime.FetchAsync()).Error);
        Assert.Null(((BackendClient)p.Backend).Address);
        Assert.Null(p.Wallet.StartLogin()); // no site to open: nothing opens, nothing throws
        Assert.Empty(((RecordingOs)p.Os).Opened);
    }

    [Fact]
    public void A_garbled_device_id_is_kept_aside_and_replaced()
    {
        var dir = _server.NewDataDirectory();
        // Spaces, a line break and a control character make this text fail the check for 32
        // lowercase hex digits below.
        File.WriteAllText(Path.Combine(dir, DeviceIdentity.FileName), "not an id\n\u0001");
        var id = DeviceIdentity.LoadOrCreate(dir);
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.True(File.Exists(Path.Combine(dir, DeviceIdentity.FileName + ".unreadable")));
        // Loading a second time gives the same id, so the replacement was written to the file and
        // not just returned.
        Assert.Equal(id, DeviceIdentity.LoadOrCreate(dir));
    }

    [Fact]
    public void Names_statistics_leaderboards_and_functions_go_through_the_real_server()
    {
        using var a = Platform(_server.NewDataDirectory());
        using var b = Platform(_server.NewDataDirectory());
        LogIn(a);
        LogIn(b);

        // A new account has no display name until one is set.
        Assert.Null(_main.Await(a.Backend.GetAccountInfoAsync()).Value!.DisplayName);
        Assert.True(_main.Await(a.Backend.UpdateDisplayNameAsync("Mechanic")).Succeeded);
        Assert.Equal("Mechanic", _main.Await(a.Backend.GetAccountInfoAsync()).Value!.DisplayName);
        // Names are unique across players: the second player is refused the name the first one
        // holds.
        var taken = _main.Await(b.Backend.UpdateDisplayNameAsync("Mechanic"));
        Assert.False(taken.Succeeded);
        Assert.False(taken.Error!.IsNetwork); // a refusal, not a lost call

        // The tournament board's statistic is the server's own; a client statistic is the player's.
        Assert.Equal(403, _main.Await(a.Backend.UpdateStatisticAsync("PlayerScore", 999)).Error!.StatusCode);
        Assert.True(_main.Await(a.Backend.UpdateStatisticAsync("BestGarage", 7)).Succeeded);
        var top = _main.Await(a.Backend.GetLeaderboardAsync("BestGarage", 0, 10));
        var row = Assert.Single(top.Value!.Entries);
        // Positions count from zero, so the only entry is at 0.
        Assert.Equal((0, "Mechanic", 7L), (row.Position, row.DisplayName, row.Value));
        var around = _main.Await(a.Backend.GetLeaderboardAroundPlayerAsync("BestGarage", 1));
        // With a count of 1, the page around the player holds just that player's own row.
        Assert.Equal(a.Backend.PlayerId, Assert.Single(around.Value!.Entries).PlayerId);

        var created = _main.Await(a.Backend.ExecuteFunctionAsync("createUser", "{}", generateEvent: true));
        using var doc = JsonDocument.Parse(created.Value!);
        Assert.Equal("createUser", doc.RootElement.GetProperty("type").GetString());
        Assert.True(doc.RootElement.GetProperty("success").GetBoolean());

        var unknown = _main.Await(a.Backend.ExecuteFunctionAsync("mintSats", "{}"));
        // An unknown function is a 404 from the server, not a network error.
        Assert.Equal(404, unknown.Error!.StatusCode);
    }

    /// <summary>
    /// The platform is not told about the restart: it keeps its address and its session, so the
    /// later calls work only if the server comes back at the same address and still knows the
    /// session.
    /// </summary>
    [Fact]
    public void A_server_gone_mid_session_gives_network_errors_and_the_session_works_again_when_it_is_back()
    {
        using var p = Platform(_server.NewDataDirectory());
        LogIn(p);
        _server.Stop();

        var offline = _main.Await(p.Backend.ExecuteFunctionAsync("getPoints", "{}"));
        // A call that got no answer is marked as a network error, which sets it apart from a
        // refusal such as the 403 or 404 above.
        Assert.True(offline.Error!.IsNetwork, offline.Error.ToString());
        Assert.False(_main.Await(p.Probe.ProbeAsync()));
        Assert.False(_main.Await(p.WorldTime.FetchAsync()).Succeeded);
        Assert.True(p.Backend.IsLoggedIn); // no answer is not a refusal of the session

        _server.Start();
        Assert.True(_main.Await(p.Probe.ProbeAsync()));
        var back = _main.Await(p.Backend.ExecuteFunctionAsync("getPoints", "{}"));
        Assert.True(back.Succeeded, back.Error?.ToString());
        var time = _main.Await(p.WorldTime.FetchAsync());
        using var doc = JsonDocument.Parse(time.Value!);
        Assert.True(DateTimeOffset.TryParse(doc.RootElement.GetProperty("datetime").GetString(), out _));
    }

    [Fact]
    public void Calls_before_a_log_in_are_refused_without_reaching_the_server()
    {
        using var p = Platform(_server.NewDataDirectory());
        var r = _main.Await(p.Backend.ExecuteFunctionAsync("getPoints", "{}"));
        // Having no session counts as unauthorized and not as a network error, so a caller can
        // tell a missing log-in from an unreachable server.
        Assert.True(r.Error!.IsUnauthorized);
        Assert.False(r.Error.IsNetwork);
    }
}

public sealed class SessionRenewalTests : IDisposable
{
    private readonly MainThread _main = new();
    /// <summary>
    /// A fixed start makes the session's age depend only on how far the test advances the clock.
    /// </summary>
    private readonly SetTime _time = new(new DateTimeOffset(2026, 3, 2, 10, 0, 0, TimeSpan.Zero));
    private readonly LiveServer _server;

    /// <summary>
    /// The server is made in the constructor because it needs _time, and a field initializer cannot
    /// use another instance field.
    /// </summary>
    public SessionRenewalTests() => _server = new LiveServer(_time, "--Sessions:LifetimeHours=1");

    public void Dispose()
    {
        _server.Dispose();
        _main.Dispose();
    }

    [Fact]
    public void Calls_refused_for_a_session_that_ran_out_log_in_again_once_and_go_through()
    {
        using var p = new OnlinePlatform(new OnlineSettings { BackendAddress = _server.Address }, _server.NewDataDirectory(), _main.Context, new RecordingOs());
        var first = _main.Await(p.Backend.LoginWithCustomIdAsync(p.DeviceId, createAccount: true));
        Assert.True(first.Succeeded, first.Error?.ToString());
        var client = (BackendClient)p.Backend;
        var renewals = 0;
        // Counts the log-ins the client makes by itself; the explicit one above happened before
        // the handler was attached.
        client.SessionRenewed += () => renewals++;

        // Two hours against a lifetime of one, so the session has run out before the next call is
        // sent.
        _time.Advance(TimeSpan.FromHours(2));
        // Three calls refused together: one log-in for all, each sent again once, all answered.
        var function = p.Backend.ExecuteFunctionAsync("getPoints", "{}");
        var account = p.Backend.GetAccountInfoAsync();
        var ad = p.Backend.PostAsync("/v1/ads/decisions", """{"kind":"rewarded","placement":"r_video"}""");
        // The three calls were started before the first is awaited here, so they overlap and have
        // to share one renewal.
        foreach (var error in new[] { _main.Await(function).Error, _main.Await(account).Error, _main.Await(ad).Error })
            Assert.Null(error);
        Assert.Equal(1, renewals);
        // The renewal must return to the same account, not create another.
        Assert.Equal(first.Value!.PlayerId, p.Backend.PlayerId);

        // The renewed session serves later calls without another log-in.
        Assert.True(_main.Await(p.Backend.ExecuteFunctionAsync("getPoints", "{}")).Succeeded);
        Assert.Equal(1, renewals);
    }
}
