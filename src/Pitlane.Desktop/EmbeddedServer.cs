using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Pitlane.Server;
using Pitlane.Engine;
using Pitlane.Server.Storage;

namespace Pitlane.Desktop;

/// <summary>
/// The game-backend server inside the game's own process, for a single-machine install: when no
/// backend address is configured (<c>Backend:Address</c>), it listens on a free loopback port with its
/// SQLite file in the data directory, so one command runs the whole game. <c>Backend:Embedded=false</c>
/// turns it off. A database file it cannot read is kept aside and a fresh one started (a standalone
/// server refuses instead: its data is the operator's). The game, not the web host, owns Ctrl+C and
/// SIGTERM, so the host gets no console lifetime of its own.
/// </summary>
public sealed class EmbeddedServer : IDisposable
{
    public const string FileName = "server.db";

    // Stopping is part of the game's exit, which must be quick; the game's own client holds no
    // request that needs longer.
    private static readonly TimeSpan StopTimeout = TimeSpan.FromMilliseconds(500);

    private readonly WebApplication _app;

    private EmbeddedServer(WebApplication app, string address, string? keptAside)
    {
        _app = app;
        Address = address;
        KeptAsidePath = keptAside;
    }

    /// <summary>Where the game's online client reaches the server.</summary>
    public string Address { get; }

    /// <summary>Where an unreadable database found at start was kept; null when it was fine.</summary>
    public string? KeptAsidePath { get; }

    /// <summary>Starts the server unless a remote backend or no server is configured; null then.</summary>
    public static EmbeddedServer? StartIfConfigured(DesktopSettings settings, string dataDirectory)
    {
        if (!string.IsNullOrWhiteSpace(settings.Backend.Address) || !settings.Backend.Embedded) return null;
        var path = Path.Combine(dataDirectory, FileName);
        string? keptAside = null;
        try
        {
            WebApplication app;
            try
            {
                app = Build(path);
            }
            catch (DatabaseUnreadableException e) when (File.Exists(path))
            {
                keptAside = KeptAside.Move(path);
                Console.Error.WriteLine($"[error] {e.Message}; kept it as '{keptAside}' and started the game server with a fresh one");
                app = Build(path);
            }
            // Off the main thread: the frame loop's synchronization context would hold the awaits of
            // the web host until a frame runs, which it cannot while this waits.
            Task.Run(() => app.StartAsync()).GetAwaiter().GetResult();
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
                          ?? throw new InvalidOperationException("the server reported no address");
            StartupReport.Mark("server");
            Console.Error.WriteLine($"[info] game server on {address}");
            return new EmbeddedServer(app, address, keptAside);
        }
        catch (Exception ex)
        {
            // The garage plays offline; only the online layer needs the server.
            Console.Error.WriteLine($"[error] the embedded game server did not start: {ex.Message}");
            return null;
        }
    }

    // Off the main thread, as the start: the web host's own waits must not queue behind the frame loop.
    private static WebApplication Build(string databasePath) => Task.Run(() => ServerApp.Build(
        [
            "--urls", "http://127.0.0.1:0",
            $"--Storage:Path={databasePath}",
            "--Logging:LogLevel:Default=Warning",
            "--Logging:LogLevel:Microsoft.AspNetCore=Warning",
        ],
        services =>
        {
            services.AddSingleton<IHostLifetime, GameOwnedLifetime>();
            services.Configure<HostOptions>(o => o.ShutdownTimeout = StopTimeout);
        })).GetAwaiter().GetResult();

    /// <summary>Whether the last <see cref="Dispose"/> stopped the server in time.</summary>
    public bool Stopped { get; private set; }

    public void Dispose()
    {
        try
        {
            Stopped = Task.Run(() => _app.StopAsync()).Wait(StopTimeout * 2);
            if (!Stopped) Console.Error.WriteLine("[warn] the embedded game server did not stop in time");
            Task.Run(() => _app.DisposeAsync().AsTask()).Wait(StopTimeout * 2);
        }
        catch (Exception ex)
        {
            Stopped = false;
            Console.Error.WriteLine($"[warn] stopping the embedded game server: {ex.Message}");
        }
    }

    /// <summary>A host lifetime that listens to no signal: the game decides when its server stops.</summary>
    private sealed class GameOwnedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
