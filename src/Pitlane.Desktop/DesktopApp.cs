using Pitlane.Game.Content.Levels;

namespace Pitlane.Desktop;

/// <summary>The composition root: options and the level, then the session (checks, lock, settings, preferences, server, scenes), then the run.</summary>
public static class DesktopApp
{
    /// <summary>Exit code of a level file with errors.</summary>
    public const int LevelErrorsExitCode = 3;

    public static int Run(string[] args)
    {
        var options = DesktopOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        StartupReport.Enabled = options.ReportStartup;
        StartupReport.Mark("main");
        StartupReport.MarkProcessStart();
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine($"Pitlane {ReleaseVersion.Current}");
            return 0;
        }
        if (options.PrintProgress) return ProgressPrinter.Run(options, Console.Out);

        // The garage levels are checked whole before anything starts (the --level file, or every
        // shipped garage); a broken one never half-builds.
        var levels = options.Level is { } file
            ? [LevelLoader.LoadFile(file)]
            : Pitlane.Game.Garages.GarageCatalogue.Files.Select(LevelLoader.LoadShipped).ToList();
        var errors = levels.SelectMany(l => l.Errors).ToList();
        if (errors.Count > 0)
        {
            foreach (var e in errors) Console.Error.WriteLine(e);
            Console.Error.WriteLine($"the level has {errors.Count} error(s); not starting");
            return LevelErrorsExitCode;
        }
        // A --level file is the one garage; otherwise the garage scene builds the garage chosen.
        var level = options.Level is not null ? levels[0].Level : null;

        // The autopilot starts from an empty save: a data directory of its own unless one is named, and
        // no embedded server (the garage plays offline; a balancing run has no use for the online layer).
        var scratch = options.Autopilot && options.DataDir is null
            ? Directory.CreateTempSubdirectory("pitlane-autopilot-").FullName
            : null;
        if (options.Autopilot)
            options = options with { DataDir = scratch ?? options.DataDir, SettingArgs = [.. options.SettingArgs, "--Backend:Embedded=false"] };
        try
        {
            using var session = DesktopSession.Open(options, out var exitCode, out error, handleSignals: true, level);
            if (session is null)
            {
                Console.Error.WriteLine(error);
                return exitCode;
            }
            return session.Host.Run();
        }
        finally
        {
            if (scratch is not null) Directory.Delete(scratch, recursive: true);
        }
    }
}
