using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Pitlane.Server;

namespace Pitlane.Desktop;

/// <summary>
/// The game-backend server inside the game's own process, for a single-machine install: when no
/// backend address is configured (<c>Backend:Address</c>), it listens on a free loopback port with its
/// SQLite file in the data directory, so one command runs the whole game. <c>Backend:Embedded=false</c>
/// turns it off.
/// </summary>
public sealed class EmbeddedServer : IDisposable
{
    public const string FileName = "server.db";

    private readonly WebApplication _app;

    private EmbeddedServer(WebApplication app, string address)
    {
        _app = app;
        Address = address;
    }

    /// <summary>Where the game's online client reaches the server.</summary>
    public string Address { get; }

    /// <summary>Starts the server unless a remote backend or no server is configured; null then.</summary>
    public static EmbeddedServer? StartIfConfigured(DesktopSettings settings, string dataDirectory)
    {
        var remote = settings.Configuration["Backend:Address"];
        if (!string.IsNullOrWhiteSpace(remote)) return null;
        if (bool.TryParse(settings.Configuration["Backend:Embedded"], out var embedded) && !embedded) return null;
        try
        {
            var app = ServerApp.Build(
            [
                "--urls", "http://127.0.0.1:0",
                $"--Storage:Path={Path.Combine(dataDirectory, FileName)}",
                "--Logging:LogLevel:Default=Warning",
                "--Logging:LogLevel:Microsoft.AspNetCore=Warning",
            ]);
            app.StartAsync().GetAwaiter().GetResult();
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
                          ?? throw new InvalidOperationException("the server reported no address");
            Console.Error.WriteLine($"[info] game server on {address}");
            return new EmbeddedServer(app, address);
        }
        catch (Exception ex)
        {
            // The garage plays offline; only the online layer needs the server.
            Console.Error.WriteLine($"[error] the embedded game server did not start: {ex.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        try
        {
            _app.StopAsync().Wait(TimeSpan.FromSeconds(5));
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"[warn] stopping the embedded game server: {ex.Message}");
        }
        ((IDisposable)_app).Dispose();
    }
}
