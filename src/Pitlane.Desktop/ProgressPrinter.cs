using Pitlane.Engine;
using Pitlane.Game.Content.Levels;
using Pitlane.Game.Progress;

namespace Pitlane.Desktop;

/// <summary>
/// <c>--print-progress</c>: prints the saved progress of the data directory as one JSON object and
/// exits. It opens no window, starts no server and writes nothing there: it reads a copy of the
/// preferences file (so neither a running game nor an unreadable file is disturbed), and the garage is
/// built over a read-through store only to learn where its records are kept.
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
        var dataDir = DataDirectory.Resolve(options.DataDir, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        var copy = Directory.CreateTempSubdirectory("pitlane-progress-");
        try
        {
            return Print(Path.Combine(dataDir, SqlitePreferences.FileName), copy.FullName, options, level.Level!, output);
        }
        finally
        {
            copy.Delete(recursive: true);
        }
    }

    private static int Print(string file, string copyDir, DesktopOptions options, LevelFile level, TextWriter output)
    {
        // The file with its write-ahead log: what a running game has set is in the log until a checkpoint.
        foreach (var suffix in new[] { "", "-wal" })
            if (File.Exists(file + suffix)) File.Copy(file + suffix, Path.Combine(copyDir, SqlitePreferences.FileName + suffix));
        using var preferences = SqlitePreferences.OpenInDataDirectory(copyDir);
        var quiet = Log.WriteToStderr;
        // The scene's start-up lines would mix with the report on a shared terminal.
        Log.WriteToStderr = false;
        try
        {
            var report = ProgressReport.OfScene(preferences, options.Scene ?? DesktopScenes.Garage, r => DesktopScenes.Register(r, level));
            output.WriteLine(report.ToJson());
            return 0;
        }
        finally
        {
            Log.WriteToStderr = quiet;
        }
    }
}
