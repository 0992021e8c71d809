namespace Pitlane.Desktop;

/// <summary>
/// The program's own command-line flags. Arguments of the form <c>--Section:Key=value</c> (or
/// <c>--Section:Key value</c>) are settings and go to the configuration untouched.
/// </summary>
public sealed record DesktopOptions
{
    /// <summary>
    /// Null means not given: DesktopHost then takes the smallest registered index. A number that is
    /// not registered passes Parse and is refused by CheckStart.
    /// </summary>
    public int? Scene { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Null means not given, which EffectiveFrames resolves in a fixed order: screenshot 120,
    /// headless 60, bench 600, otherwise 0. So --headless --bench alone runs 60 frames, not 600.
    /// </summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Bench { get; init; }

    /// <summary>A headless run paced at the frame time, so answers of the network arrive within its frames.</summary>
    public bool Realtime { get; init; }
    /// <summary>
    /// Null leaves the choice to DataDirectory.Resolve, except in an autopilot run, where
    /// DesktopApp fills in a temporary directory and deletes it afterwards.
    /// </summary>
    public string? DataDir { get; init; }

    /// <summary>A garage level file to play instead of the shipped one (checked like it).</summary>
    public string? Level { get; init; }
    public bool Help { get; init; }

    /// <summary>Prints the game's version and exits.</summary>
    public bool Version { get; init; }

    /// <summary>Prints the saved progress as one JSON object and exits.</summary>
    public bool PrintProgress { get; init; }

    /// <summary>Plays the scene headless with the autopilot (see <see cref="Minutes"/> and <see cref="Report"/>).</summary>
    public bool Autopilot { get; init; }

    /// <summary>Game minutes the autopilot plays at most.</summary>
    public double Minutes { get; init; } = DefaultAutopilotMinutes;

    /// <summary>The autopilot plays without assistants: it hires nobody (to compare the curves).</summary>
    public bool NoHire { get; init; }

    /// <summary>The autopilot watches reward videos whenever the reward button allows (over a local ad network that always fills).</summary>
    public bool Videos { get; init; }

    /// <summary>The autopilot plays every shipped garage in turn from an empty save, each one after the one it finished.</summary>
    public bool AllLevels { get; init; }

    /// <summary>Directory for the autopilot's economy.csv and economy.svg.</summary>
    public string? Report { get; init; }

    /// <summary>Prints the loaded assemblies and native libraries at exit (to check what a headless run pulls in).</summary>
    public bool ReportLoaded { get; init; }

    /// <summary>Prints when each step of the start is reached (see <see cref="StartupReport"/>).</summary>
    public bool ReportStartup { get; init; }

    /// <summary>Every log line reaches the terminal, the play diagnostics too (the log file has them all anyway).</summary>
    public bool Verbose { get; init; }

    /// <summary>
    /// Kept in command-line order, because a later duplicate wins in the configuration; DesktopApp
    /// relies on that when it appends --Backend:Embedded=false for the autopilot.
    /// </summary>
    public IReadOnlyList<string> SettingArgs { get; init; } = Array.Empty<string>();

    public const int DefaultHeadlessFrames = 60;
    public const int DefaultBenchFrames = 600;
    public const double DefaultAutopilotMinutes = 120;

    public const string Usage = """
        usage: Pitlane.Desktop [options] [--Section:Key=value ...]
          --scene N          start in scene N (default: the first registered)
          --headless         run without a window (nothing of raylib is loaded)
          --realtime         pace a headless run at 60 frames per second (online answers arrive)
          --frames N         stop after N frames (headless default 60)
          --screenshot FILE  after the frames, write the last one as PNG and exit (default 120 frames)
          --bench            run uncapped and print frames, mean, p50 and p99 frame time and FPS
          --data-dir DIR     where preferences and other local data live
          --level FILE       play this garage level file instead of the shipped one
          --autopilot        with --headless: play the scene from an empty save (a fresh temporary
                             data directory unless --data-dir is given) and print every unlock
          --minutes N        game minutes the autopilot plays at most (default 120)
          --report DIR       write the autopilot's economy.csv and economy.svg into DIR
          --no-hire          the autopilot hires no assistants (and leaves their ladders alone)
          --videos           the autopilot watches a reward video whenever the reward button allows
          --verbose          show every log line in the terminal (all of them go to the log file
                             logs/pitlane.log in the data directory either way)
          --all-levels       the autopilot plays every shipped garage in turn, each opened by the
                             one before (the report gets a directory per garage)
          --report-loaded    print the loaded assemblies and native libraries at exit
          --report-startup   print when each step of the start is reached (for the start-up bench)
          --print-progress   print the saved progress (cash, zones, levels, hires, ...) as JSON and exit
          --version          print the game's version and exit
        exit codes: 0 ended normally (also by Ctrl+C or SIGTERM), 1 could not start, 2 bad arguments,
          3 the level file has errors, 4 another copy is running on the same data directory
        """;

    /// <summary>Parses the arguments; a null result comes with the reason in <paramref name="error"/>.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new DesktopOptions();
        var settings = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--headless": o = o with { Headless = true }; break;
                case "--bench": o = o with { Bench = true }; break;
                case "--realtime": o = o with { Realtime = true }; break;
                case "--autopilot": o = o with { Autopilot = true }; break;
                case "--minutes":
                    if (!double.TryParse(Value(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var minutes)
                        || !(minutes > 0) || double.IsInfinity(minutes))
                        return Fail(out error, "--minutes needs a number of game minutes above 0");
                    o = o with { Minutes = minutes };
                    break;
                case "--report":
                    if (Value() is not { Length: > 0 } report) return Fail(out error, "--report needs a directory");
                    o = o with { Report = report };
                    break;
                case "--report-loaded": o = o with { ReportLoaded = true }; break;
                case "--report-startup": o = o with { ReportStartup = true }; break;
                case "--verbose": o = o with { Verbose = true }; break;
                case "--no-hire": o = o with { NoHire = true }; break;
                case "--videos": o = o with { Videos = true }; break;
                case "--all-levels": o = o with { AllLevels = true }; break;
                case "--print-progress": o = o with { PrintProgress = true }; break;
                case "-h" or "--help": o = o with { Help = true }; break;
                case "--version": o = o with { Version = true }; break;
                case "--scene":
                    if (!TryInt(Value(), 0, out var scene)) return Fail(out error, "--scene needs a scene number (0 or more)");
                    o = o with { Scene = scene };
                    break;
                case "--frames":
                    if (!TryInt(Value(), 1, out var frames)) return Fail(out error, "--frames needs a number of frames (1 or more)");
                    o = o with { Frames = frames };
                    break;
                case "--screenshot":
                    if (Value() is not { Length: > 0 } file) return Fail(out error, "--screenshot needs a file name");
                    o = o with { Screenshot = file };
                    break;
                case "--level":
                    if (Value() is not { Length: > 0 } levelFile) return Fail(out error, "--level needs a level file");
                    o = o with { Level = levelFile };
                    break;
                case "--data-dir":
                    if (Value() is not { Length: > 0 } dir) return Fail(out error, "--data-dir needs a directory");
                    o = o with { DataDir = dir };
                    break;
                default:
                    if (a.StartsWith("--", StringComparison.Ordinal) && a.IndexOf(':') > 2)
                    {
                        settings.Add(a);
                        if (!a.Contains('=') && i + 1 < args.Count) settings.Add(args[++i]);
                        break;
                    }
                    return Fail(out error, $"unknown argument '{a}'");
            }
        }
        if (o.Headless && o.Screenshot is not null) return Fail(out error, "--screenshot needs the window; drop --headless");
        if (o.Autopilot && !o.Headless) return Fail(out error, "--autopilot runs headless; add --headless");
        if (!o.Autopilot && (o.Report is not null || o.NoHire || o.Videos || o.AllLevels || args.Contains("--minutes"))) return Fail(out error, "--minutes, --report, --no-hire, --videos and --all-levels go with --autopilot");
        if (o.Autopilot && o.Scene is { } played && played != DesktopScenes.Garage)
            return Fail(out error, $"--autopilot plays the garage (scene {DesktopScenes.Garage}); drop --scene {played}");
        if (o.AllLevels && o.Level is not null) return Fail(out error, "--all-levels plays the shipped garages; drop --level");
        // The autopilot plays the garage: without --scene it starts there, not on the menu.
        if (o.Autopilot) o = o with { Scene = DesktopScenes.Garage };
        return o with { SettingArgs = settings };
    }

    /// <summary>Frames to run; 0 means until the window is closed or the game quits.</summary>
    public int EffectiveFrames => Frames ?? (Screenshot is not null ? 120 : Headless ? DefaultHeadlessFrames : Bench ? DefaultBenchFrames : 0);

    /// <summary>
    /// Null, non-numeric and overflowing text all fail the parse. When the result is false, value
    /// may still hold a number below min (-1 with min 0), so read it only after true.
    /// </summary>
    private static bool TryInt(string? s, int min, out int value) =>
        int.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out value) && value >= min;

    /// <summary>
    /// Sets the reason and yields null in one expression, so a case can end Parse with a single
    /// return.
    /// </summary>
    private static DesktopOptions? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }
}
