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
/// turns it off. It is made before the window and started beside it (<see cref="Start"/>, from the first
/// frame), on a thread of its own, so the first frame never waits for it nor shares the processor with
/// it: <see cref="Listening"/> completes with its address once it answers (the online layer waits for that). A database file it cannot read is kept aside and a fresh one started (a standalone
/// server refuses instead: its data is the operator's). The game, not the web host, owns Ctrl+C and
/// SIGTERM, so the host gets no console lifetime of its own.
/// </summary>
public sealed class EmbeddedServer : IDisposable
{
    public const string FileName = "server.db";

    // Stopping is part of the game's exit, which must be quick; the game's own client holds no
    // request that needs longer.
    private static readonly TimeSpan StopTimeout = TimeSpan.FromMilliseconds(500);

    // A start still under way at exit is let finish (so its files close cleanly) for at most this long.
    private static readonly TimeSpan StartWait = TimeSpan.FromSeconds(5);

    private readonly string _databasePath;
    private readonly TaskCompletionSource<string?> _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Task<WebApplication?>? _app;
    private volatile string? _address;
    private volatile string? _keptAside;

    private EmbeddedServer(string databasePath) => _databasePath = databasePath;

    /// <summary>Starts the server on a thread of its own (once; later calls do nothing).</summary>
    public void Start()
    {
        if (_app is not null) return;
        _app = Task.Run(() => StartAsync(_databasePath));
        _app.ContinueWith(_ => _listening.SetResult(_address), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Whether <see cref="Start"/> has been called.</summary>
    public bool Started => _app is not null;

    /// <summary>Completes once the server answers, with its address (null when it did not start).</summary>
    public Task<string?> Listening => _listening.Task;

    /// <summary>Where the game's online client reaches the server; null until it listens.</summary>
    public string? Address => _address;

    /// <summary>Where an unreadable database found at start was kept; null when it was fine (known once <see cref="Listening"/> completes).</summary>
    public string? KeptAsidePath => _keptAside;

    /// <summary>The server to start (see <see cref="Start"/>) unless a remote backend or no server is configured; null then.</summary>
    public static EmbeddedServer? IfConfigured(DesktopSettings settings, string dataDirectory)
    {
        if (!string.IsNullOrWhiteSpace(settings.Backend.Address) || !settings.Backend.Embedded) return null;
        return new EmbeddedServer(Path.Combine(dataDirectory, FileName));
    }

    private async Task<WebApplication?> StartAsync(string path)
    {
        try
        {
            WebApplication app;
            try
            {
                app = Build(path);
            }
            catch (DatabaseUnreadableException e) when (File.Exists(path))
            {
                var keptAside = KeptAside.Move(path);
                Console.Error.WriteLine($"[error] {e.Message}; kept it as '{keptAside}' and started the game server with a fresh one");
                app = Build(path);
                _keptAside = keptAside;
            }
            await app.StartAsync();
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
                          ?? throw new InvalidOperationException("the server reported no address");
            _address = address;
            StartupReport.Mark("server");
            Console.Error.WriteLine($"[info] game server on {address}");
            return app;
        }
        catch (Exception ex)
        {
            // The garage plays offline; only the online layer needs the server.
            Console.Error.WriteLine($"[error] the embedded game server did not start: {ex.Message}");
            return null;
        }
    }

    // On the start's own thread: the web host's waits must not queue behind the frame loop.
    private static WebApplication Build(string databasePath) => ServerApp.Build(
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
        });

    /// <summary>Whether the last <see cref="Dispose"/> stopped the server in time.</summary>
    public bool Stopped { get; private set; }

    public void Dispose()
    {
        try
        {
            if (_app is null)
            {
                Stopped = true; // never started
                return;
            }
            if (!_app.Wait(StartWait))
            {
                Console.Error.WriteLine("[warn] the embedded game server was still starting at exit");
                return;
            }
            if (_app.Result is not { } app)
            {
                Stopped = true; // it never ran
                return;
            }
            Stopped = Task.Run(() => app.StopAsync()).Wait(StopTimeout * 2);
            if (!Stopped) Console.Error.WriteLine("[warn] the embedded game server did not stop in time");
            Task.Run(() => app.DisposeAsync().AsTask()).Wait(StopTimeout * 2);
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
