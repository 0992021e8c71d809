using System.Diagnostics;
using System.Globalization;

namespace Pitlane.Desktop;

/// <summary>
/// With <c>--report-startup</c>, one stdout line per step of the start as it is reached:
/// <c>startup STEP UNIX-MS</c>, wall-clock milliseconds since 1970 (so a launcher can subtract the moment
/// it started the process). The steps: <c>process</c> (when the OS started the process, to its clock's
/// grain), <c>main</c>, <c>session</c> (settings, lock, save and online layer ready), <c>window</c> (the
/// window is open; none headless), <c>scene</c> (the first scene is built), <c>frame</c> (the first
/// frame is presented; headless: stepped), <c>server</c> (the embedded server answers).
/// </summary>
public static class StartupReport
{
    private static readonly object Gate = new();

    /// <summary>Whether the steps are printed (set once from the options).</summary>
    public static bool Enabled { get; set; }

    public static void Mark(string step)
    {
        if (!Enabled) return;
        Write(step, DateTime.UtcNow);
    }

    /// <summary>The process's own start, as the OS recorded it.</summary>
    public static void MarkProcessStart()
    {
        if (!Enabled) return;
        using var self = Process.GetCurrentProcess();
        Write("process", self.StartTime.ToUniversalTime());
    }

    private static void Write(string step, DateTime utc)
    {
        var ms = (utc - DateTime.UnixEpoch).TotalMilliseconds;
        lock (Gate) Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup {step} {ms:F1}"));
    }
}
