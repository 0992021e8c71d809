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
        var w = configuration.GetSection("Window");
        Window = new WindowSettings(
            Width: Int(w, "Width", 540, 200, 8192),
            Height: Int(w, "Height", 960, 200, 8192),
            VSync: Bool(w, "VSync", true),
            TargetFrameRate: Int(w, "TargetFrameRate", 60, 0, 1000));
        var l = configuration.GetSection("Log");
        Log = new LogSettings(
            MaxKilobytes: Int(l, "MaxKilobytes", 1024, 1, 1024 * 1024),
            KeptFiles: Int(l, "KeptFiles", 3, 0, 50));
    }

    public IConfiguration Configuration { get; }
    public WindowSettings Window { get; }
    public LogSettings Log { get; }

    public static DesktopSettings Load(string baseDirectory, string dataDirectory, IEnumerable<string> settingArgs, IDictionary<string, string?>? environment = null)
    {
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
            builder.AddInMemoryCollection(mapped);
        }
        builder.AddCommandLine(settingArgs.ToArray());
        return new DesktopSettings(builder.Build());
    }

    // A bad value falls back to the default with a warning instead of stopping the game at start.
    private static int Int(IConfigurationSection s, string key, int fallback, int min, int max)
    {
        var raw = s[key];
        if (raw is null) return fallback;
        if (int.TryParse(raw, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) && v >= min && v <= max) return v;
        Console.Error.WriteLine($"setting {s.Path}:{key} = '{raw}' is not a whole number in [{min}, {max}]; using {fallback}");
        return fallback;
    }

    private static bool Bool(IConfigurationSection s, string key, bool fallback)
    {
        var raw = s[key];
        if (raw is null) return fallback;
        if (bool.TryParse(raw, out var v)) return v;
        Console.Error.WriteLine($"setting {s.Path}:{key} = '{raw}' is not true or false; using {fallback}");
        return fallback;
    }
}

public sealed record WindowSettings(int Width, int Height, bool VSync, int TargetFrameRate);

/// <summary>The log file's bound: rotated past <paramref name="MaxKilobytes"/>, with <paramref name="KeptFiles"/> older ones kept.</summary>
public sealed record LogSettings(int MaxKilobytes, int KeptFiles);
