using System.ComponentModel.DataAnnotations;
using Microsoft.Extensions.Configuration;

namespace Pitlane.Desktop;

/// <summary>
/// Settings, later sources winning: appsettings.json beside the program, settings.json in the data
/// directory, environment variables PITLANE__Section__Key, command-line --Section:Key=value.
/// </summary>
public sealed class DesktopSettings
{
    public DesktopSettings(IConfiguration configuration)
    {
        Configuration = configuration;
        Window = SettingsSection.Bind(configuration, "Window", new WindowSettings());
        Backend = SettingsSection.Bind(configuration, "Backend", new BackendSettings());
        Log = SettingsSection.Bind(configuration, "Log", new LogSettings());
    }

    public IConfiguration Configuration { get; }
    public WindowSettings Window { get; }
    public BackendSettings Backend { get; }
    public LogSettings Log { get; }

    public static DesktopSettings Load(string baseDirectory, string dataDirectory, IEnumerable<string> settingArgs, IDictionary<string, string?>? environment = null)
    {
        // The order of the Add calls is the precedence, key by key: Window:Width 800 in
        // settings.json loses to --Window:Width=1024, while other keys of that file stay in force.
        var builder = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(baseDirectory, "appsettings.json"), optional: true, reloadOnChange: false)
            .AddJsonFile(Path.Combine(dataDirectory, "settings.json"), optional: true, reloadOnChange: false);
        if (environment is null)
        {
            builder.AddEnvironmentVariables("PITLANE__");
        }
        else
        {
            // Tests pass their own environment; same mapping as the provider (prefix stripped, __ → :).
            var mapped = environment
                .Where(kv => kv.Key.StartsWith("PITLANE__", StringComparison.OrdinalIgnoreCase))
                .ToDictionary(kv => kv.Key["PITLANE__".Length..].Replace("__", ":"), kv => kv.Value);
            // PITLANE__Window__Width arrives here as Window:Width.
            builder.AddInMemoryCollection(mapped);
        }
        builder.AddCommandLine(settingArgs.ToArray());
        return new DesktopSettings(builder.Build());
    }
}

/// <summary>
/// The window. <see cref="ShadowMap"/> turns the shadows (when the player has them on) from soft discs
/// into real shadows from the key light, with a map of <see cref="ShadowMapSize"/> texels a side.
/// </summary>
public sealed record WindowSettings(
    [property: Range(200, 8192)] int Width = 540,
    [property: Range(200, 8192)] int Height = 960,
    bool VSync = true,
    [property: Range(0, 1000)] int TargetFrameRate = 60,
    bool ShadowMap = true,
    [property: Range(256, 4096)] int ShadowMapSize = 1024);

/// <summary>The game backend: a remote server's address, or (without one) the embedded server unless it is turned off.</summary>
public sealed record BackendSettings
{
    public string? Address { get; init; }
    public bool Embedded { get; init; } = true;
}

/// <summary>The log file's bound: rotated past <see cref="MaxKilobytes"/>, with <see cref="KeptFiles"/> older ones kept.</summary>
public sealed record LogSettings
{
    [Range(1, 1024 * 1024)] public int MaxKilobytes { get; init; } = 1024;
    [Range(0, 50)] public int KeptFiles { get; init; } = 3;
}
