using Pitlane.Engine;
using Pitlane.Game.Content.Levels;
using Pitlane.Game.Progress;

namespace Pitlane.Desktop;

/// <summary>
/// <c>--print-progress</c>: prints the saved progress of the data directory as one JSON object and
/// exits. It opens no window, starts no server and writes nothing: the garage is built over a
/// read-through copy of the preferences only to learn where its records are kept.
/// </summary>
public static class ProgressPrinter
{
    public static int Run(DesktopOptions options, TextWriter output)
    {
        // The level names the records; a broken one names nothing reliably.
        var level = options.Level is { } file ? LevelLoader.LoadFile(file) : LevelLoader.LoadShippedGarage();
        if (!level.IsValid)
        {
            foreach (var e in level.Errors) Console.Error.WriteLine(e);
            return 3;
        }
        var dataDir = DataDirectory.ResolveAndCreate(options.DataDir);
        using var preferences = SqlitePreferences.OpenInDataDirectory(dataDir);
        var quiet = Log.WriteToStderr;
        // The scene's start-up lines would mix with the report on a shared terminal.
        Log.WriteToStderr = false;
        try
        {
            var report = ProgressReport.OfScene(preferences, options.Scene ?? DesktopScenes.Garage, r => DesktopScenes.Register(r, level.Level));
            output.WriteLine(report.ToJson());
            return 0;
        }
        finally
        {
            Log.WriteToStderr = quiet;
        }
    }
}
