using Pitlane.Engine;
using Pitlane.Game.Content.Levels;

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

        // The autopilot starts from an empty save: a data directory of its own unless one is named.
        var scratch = options.Autopilot && options.DataDir is null
            ? Directory.CreateTempSubdirectory("pitlane-autopilot-").FullName
            : null;
        try
        {
            return Run(options, level, scratch ?? DataDirectory.ResolveAndCreate(options.DataDir));
        }
        finally
        {
            if (scratch is not null) Directory.Delete(scratch, recursive: true);
        }
    }

    private static int Run(DesktopOptions options, LevelLoadResult level, string dataDir)
    {
        var settings = DesktopSettings.Load(AppContext.BaseDirectory, dataDir, options.SettingArgs);
        using var preferences = SqlitePreferences.OpenInDataDirectory(dataDir);
        // The garage plays offline; a balancing run has no use for the online layer's server.
        using var server = options.Autopilot ? null : EmbeddedServer.StartIfConfigured(settings, dataDir);
        var host = new DesktopHost(options, settings, dataDir, preferences);
        host.ShuttingDown += preferences.Save;
        using var online = OnlineSetup.Create(settings, server?.Address, dataDir, host.MainThread);
        if (online is not null) Pitlane.Platform.OnlinePlatform.Attach(host.Runtime, online);

        DesktopScenes.Register(host.Runtime, level.Level);
        return host.Run();
    }
}
