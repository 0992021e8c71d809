using Pitlane.Engine;
using Pitlane.Game.Feel;

namespace Pitlane.Desktop;

/// <summary>The composition root: options, data directory, settings, preferences, scenes, then the run.</summary>
public static class DesktopApp
{
    public static int Run(string[] args)
    {
        var options = DesktopOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }

        var dataDir = DataDirectory.ResolveAndCreate(options.DataDir);
        var settings = DesktopSettings.Load(AppContext.BaseDirectory, dataDir, options.SettingArgs);
        using var preferences = SqlitePreferences.OpenInDataDirectory(dataDir);
        using var server = EmbeddedServer.StartIfConfigured(settings, dataDir);
        var host = new DesktopHost(options, settings, dataDir, preferences);
        host.ShuttingDown += preferences.Save;

        // The player's settings are in force before the first frame; what they never chose follows the settings file.
        var defaults = new GameSettings { VSync = settings.Window.VSync, FrameCap = settings.Window.TargetFrameRate };
        GameSettings.Load(preferences, defaults).Apply(host.Runtime);

        DesktopScenes.Register(host.Runtime);
        return host.Run();
    }
}
