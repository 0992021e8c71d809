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

        // The garage level is checked whole before anything starts; a broken one never half-builds.
        var level = options.Level is { } file ? LevelLoader.LoadFile(file) : LevelLoader.LoadShippedGarage();
        if (!level.IsValid)
        {
            foreach (var e in level.Errors) Console.Error.WriteLine(e);
            Console.Error.WriteLine($"the level has {level.Errors.Count} error(s); not starting");
            return LevelErrorsExitCode;
        }

        // The autopilot starts from an empty save: a data directory of its own unless one is named, and
        // no embedded server (the garage plays offline; a balancing run has no use for the online layer).
        var scratch = options.Autopilot && options.DataDir is null
            ? Directory.CreateTempSubdirectory("pitlane-autopilot-").FullName
            : null;
        if (options.Autopilot)
            options = options with { DataDir = scratch ?? options.DataDir, SettingArgs = [.. options.SettingArgs, "--Backend:Embedded=false"] };
        try
        {
            using var session = DesktopSession.Open(options, out var exitCode, out error, handleSignals: true, level.Level);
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
