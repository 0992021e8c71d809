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
        if (options.PrintProgress) return ProgressPrinter.Run(options, Console.Out);

        var dataDir = DataDirectory.ResolveAndCreate(options.DataDir);
        var settings = DesktopSettings.Load(AppContext.BaseDirectory, dataDir, options.SettingArgs);
        using var preferences = SqlitePreferences.OpenInDataDirectory(dataDir);
        using var server = EmbeddedServer.StartIfConfigured(settings, dataDir);
        var host = new DesktopHost(options, settings, dataDir, preferences);
        host.ShuttingDown += preferences.Save;

        DesktopScenes.Register(host.Runtime);
        return host.Run();
    }
}
