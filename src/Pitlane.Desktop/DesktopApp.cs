using Pitlane.Engine;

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

        // The autopilot starts from an empty save: a data directory of its own unless one is named.
        var scratch = options.Autopilot && options.DataDir is null
            ? Directory.CreateTempSubdirectory("pitlane-autopilot-").FullName
            : null;
        try
        {
            return Run(options, scratch ?? DataDirectory.ResolveAndCreate(options.DataDir));
        }
        finally
        {
            if (scratch is not null) Directory.Delete(scratch, recursive: true);
        }
    }

    private static int Run(DesktopOptions options, string dataDir)
    {
        var settings = DesktopSettings.Load(AppContext.BaseDirectory, dataDir, options.SettingArgs);
        using var preferences = SqlitePreferences.OpenInDataDirectory(dataDir);
        // The garage plays offline; a balancing run has no use for the online layer's server.
        using var server = options.Autopilot ? null : EmbeddedServer.StartIfConfigured(settings, dataDir);
        var host = new DesktopHost(options, settings, dataDir, preferences);
        host.ShuttingDown += preferences.Save;

        DesktopScenes.Register(host.Runtime);
        return host.Run();
    }
}
