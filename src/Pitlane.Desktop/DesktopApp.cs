using Pitlane.Engine;
using Pitlane.Game.Content.Levels;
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

        // The garage level is checked whole before anything starts; a broken one never half-builds.
        var level = options.Level is { } file ? LevelLoader.LoadFile(file) : LevelLoader.LoadShippedGarage();
        if (!level.IsValid)
        {
            foreach (var e in level.Errors) Console.Error.WriteLine(e);
            Console.Error.WriteLine($"the level has {level.Errors.Count} error(s); not starting");
            return 3;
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

        DesktopScenes.Register(host.Runtime, level.Level);
        return host.Run();
    }
}
