using System.Diagnostics;
using Pitlane.Engine;

namespace Pitlane.Desktop;

/// <summary>
/// Everything one running copy holds, opened in an order that checks before it touches: scenes and
/// display first, then the data directory's lock (a second copy stops there, having changed no file),
/// then the preferences, the embedded server (starting beside the window) and the online services.
/// Unreadable files of the preferences and the server are kept aside and reported on the first screen
/// (the server's as soon as it has started). Disposing ends the online services, stops the server,
/// closes the preferences and lets go of the lock.
/// </summary>
public sealed class DesktopSession : IDisposable
{
    /// <summary>Exit code of a copy refused because another one runs on the same data directory.</summary>
    public const int AlreadyRunningExitCode = 4;

    /// <summary>The log file, relative to the data directory.</summary>
    public const string LogFileName = "logs/pitlane.log";

    private readonly ShutdownSignals? _signals;

    private DesktopSession(DesktopHost host, ShutdownSignals? signals, DataDirectoryLock dataLock, SqlitePreferences preferences, EmbeddedServer? server,
        Pitlane.Platform.OnlinePlatform? online, IReadOnlyList<StartupNotice> notices)
    {
        Online = online;
        _signals = signals;
        Host = host;
        Lock = dataLock;
        Preferences = preferences;
        Server = server;
        Notices = notices;
    }

    public DesktopHost Host { get; }
    public DataDirectoryLock Lock { get; }
    public SqlitePreferences Preferences { get; }
    public EmbeddedServer? Server { get; }
    public Pitlane.Platform.OnlinePlatform? Online { get; }
    public IReadOnlyList<StartupNotice> Notices { get; }

    /// <summary>
    /// Completes once the embedded server's start is over (at once without one), its notice, if it had
    /// to keep its database aside, posted to the main thread for the next frame.
    /// </summary>
    public Task ServerStarted { get; private init; } = Task.CompletedTask;

    /// <summary>
    /// Opens a copy of the game; null with the exit code and the reason when it must not run. With
    /// <paramref name="handleSignals"/>, Ctrl+C and SIGTERM quit the game from here on, also while it
    /// still starts, and end the process at once when they come again.
    /// </summary>
    public static DesktopSession? Open(DesktopOptions options, out int exitCode, out string? error, bool handleSignals = false,
        Pitlane.Game.Content.Levels.LevelFile? level = null)
    {
        var dataDir = DataDirectory.Resolve(options.DataDir, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        var settings = DesktopSettings.Load(AppContext.BaseDirectory, dataDir, options.SettingArgs);
        var host = new DesktopHost(options, settings, dataDir, new MemoryPreferences());
        DesktopScenes.Register(host.Runtime, level, warmUpGarage: !options.Headless);
        error = host.CheckStart(out exitCode);
        if (error is not null) return null;

        var signals = handleSignals ? new ShutdownSignals(host.Runtime, host.MainThread) : null;
        Directory.CreateDirectory(dataDir);
        var dataLock = DataDirectoryLock.TryAcquire(dataDir);
        if (dataLock is null)
        {
            signals?.Dispose();
            exitCode = AlreadyRunningExitCode;
            error = $"Pitlane is already running with the data directory {dataDir}. Close that copy first, or start this one with another --data-dir.";
            return null;
        }
        // Every log line goes to the data directory's log file from here on; the terminal shows only
        // the notices and the faults unless --verbose.
        Log.Verbose = options.Verbose;
        Log.File = new LogFile(Path.Combine(dataDir, LogFileName), settings.Log.MaxKilobytes * 1024L, settings.Log.KeptFiles);
        if (dataLock.LeftByProcess is { } pid)
            Log.Warning($"Took over the lock of {dataDir} left by process {pid}, which ended without letting go.");

        var notices = new List<StartupNotice>();
        var preferences = SqlitePreferences.OpenInDataDirectory(dataDir);
        if (preferences.MovedAsidePath is { } copy) notices.Add(StartupNotice.SaveKeptAside(preferences.FilePath, copy));
        host.Runtime.Preferences = preferences;
        host.ShuttingDown += preferences.Save;
        // The player's settings are in force before the first frame; what they never chose follows the settings file.
        var chosen = new Pitlane.Game.Feel.GameSettings { VSync = settings.Window.VSync, FrameCap = settings.Window.TargetFrameRate };
        Pitlane.Game.Feel.GameSettings.Load(preferences, chosen).Apply(host.Runtime);

        // The embedded server starts beside the window, from the first frame (work posted to the main
        // thread runs inside a frame); the online layer waits for its address, and a database it had to
        // keep aside is told on the screen as soon as it is known.
        var server = EmbeddedServer.IfConfigured(settings, dataDir);
        if (server is not null) host.MainThread.Post(_ => server.Start(), null);
        var serverTold = server?.Listening.ContinueWith(_ =>
        {
            if (server.KeptAsidePath is { } db)
                host.MainThread.Post(_ => host.AddNotice(StartupNotice.ServerDatabaseKeptAside(Path.Combine(dataDir, EmbeddedServer.FileName), db)), null);
        }, TaskScheduler.Default);

        var online = OnlineSetup.Create(settings, server?.Listening, dataDir, host.MainThread);
        if (online is not null) host.Runtime.Services.Register(online);
        // The ad network's decisions come from the same server, through the same session.
        var ads = online is null ? null : Pitlane.Platform.Ads.HttpAdNetwork.OverServer(online.Backend);
        if (ads is not null) host.Runtime.Services.Register<Pitlane.Platform.Ads.IAdNetwork>(ads);
        host.ShuttingDown += () => ads?.Dispose();

        host.AddOverlays(notices);
        StartupReport.Mark("session");
        return new DesktopSession(host, signals, dataLock, preferences, server, online, notices) { ServerStarted = serverTold ?? Task.CompletedTask };
    }

    public void Dispose()
    {
        var watch = Stopwatch.StartNew();
        Online?.Dispose();
        Server?.Dispose();
        Preferences.Dispose();
        Lock.Dispose();
        _signals?.Dispose();
        Log.Notice($"Shut down in {watch.ElapsedMilliseconds} ms: preferences saved and closed{(Server is null ? "" : Server.Stopped ? ", game server stopped" : ", game server left running")}, data directory unlocked.");
        var file = Log.File;
        Log.File = null;
        file?.Dispose();
    }
}
