using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Pitlane.Engine.Raylib.Hosting;

/// <summary>
/// A virtual X display for window tests and benchmarks on machines without a screen: starts Xvfb on
/// a free display number and stops it (only the process it started) when disposed.
/// </summary>
public sealed partial class XvfbSession : IDisposable
{
    private readonly Process _process;

    private XvfbSession(Process process, string display)
    {
        _process = process;
        Display = display;
    }

    public string Display { get; }

    /// <summary>Path of the Xvfb program, or null when it isn't installed.</summary>
    public static string? FindXvfb()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(':', StringSplitOptions.RemoveEmptyEntries).Append("/usr/bin"))
        {
            var candidate = Path.Combine(dir, "Xvfb");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public static XvfbSession Start(string? xvfbPath = null)
    {
        var exe = xvfbPath ?? FindXvfb() ?? throw new InvalidOperationException("Xvfb is not installed");
        for (var n = 90 + Environment.ProcessId % 50; n < 400; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var start = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            // -noreset: by default an X server resets when its last client leaves, and a window opened
            // while that reset runs is refused ("Failed to open display"). A window closed and the next
            // one opened at once (the benches, one test after another) hits that often.
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" }) start.ArgumentList.Add(a);
            var p = Process.Start(start)!;
            p.ErrorDataReceived += static (_, _) => { };
            p.OutputDataReceived += static (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var deadline = Stopwatch.StartNew();
            while (deadline.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}")) return new XvfbSession(p, $":{n}");
                Thread.Sleep(50);
            }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        throw new InvalidOperationException("could not start Xvfb on any display");
    }

    /// <summary>
    /// Points this process's native environment at a display, so a window opened in-process finds it
    /// (.NET's own environment setter doesn't reach the C library that GLFW reads).
    /// </summary>
    public static void UseDisplayInThisProcess(string display)
    {
        if (OperatingSystem.IsLinux() && SetEnv("DISPLAY", display, 1) != 0) throw new InvalidOperationException("setenv failed");
        Environment.SetEnvironmentVariable("DISPLAY", display);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // already gone
        }
        _process.Dispose();
    }
}
