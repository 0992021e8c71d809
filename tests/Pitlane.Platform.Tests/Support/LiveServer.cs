using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Pitlane.Server;

namespace Pitlane.Online.Testing;

/// <summary>
/// The real game server on a loopback port with its own SQLite file. <see cref="Stop"/> and
/// <see cref="Start"/> take it away and bring it back on the same port and store, as a network loss would.
/// </summary>
public sealed class LiveServer : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pitlane-online-test-").FullName;
    private readonly string[] _extraArgs;
    private readonly TimeProvider? _time;
    private WebApplication? _app;

    public LiveServer(params string[] extraArgs)
        : this(null, extraArgs)
    {
    }

    /// <summary>A server whose clock (world time, days, sessions) is <paramref name="time"/>.</summary>
    public LiveServer(TimeProvider? time, params string[] extraArgs)
    {
        _time = time;
        _extraArgs = extraArgs;
        Start();
    }

    public string Address { get; private set; } = "http://127.0.0.1:0";

    public bool IsRunning => _app is not null;

    /// <summary>A data directory of the game's own for this test.</summary>
    public string NewDataDirectory() => Directory.CreateTempSubdirectory("pitlane-online-data-").FullName;

    public T Service<T>() where T : notnull => _app!.Services.GetRequiredService<T>();

    public void Start()
    {
        if (_app is not null) return;
        string[] args =
        [
            "--urls", Address,
            "--Limits:RequestsPerWindow=0",
            "--Logging:LogLevel:Default=Warning",
            "--Wallet:ApiKeys:0=test-site-key",
            "--Wallet:ServiceKeys:0=test-service-key",
            $"--Storage:Path={Path.Combine(_dir, "server.db")}",
            .. _extraArgs,
        ];
        // Off the test's main-thread context: the host's awaits must not wait for a pump that is not running.
        var app = Task.Run(async () =>
        {
            var built = ServerApp.Build(args, _time is null ? null : services => services.AddSingleton(new Pitlane.Server.Time.Clock(_time)));
            await built.StartAsync();
            return built;
        }).GetAwaiter().GetResult();
        Address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        _app = app;
    }

    public void Stop()
    {
        if (_app is not { } app) return;
        _app = null;
        Task.Run(async () =>
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }).GetAwaiter().GetResult();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    }

    public void Dispose()
    {
        Stop();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
