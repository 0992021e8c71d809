using System.Collections.Concurrent;
using System.Diagnostics;

namespace Pitlane.Desktop.Tests;

/// <summary>The program started as a child process that keeps running: its error stream is read line by line while it runs.</summary>
internal sealed class RunningDesktop : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly TaskCompletionSource _exited = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public RunningDesktop(params string[] args) : this(args, withoutDisplay: false)
    {
    }

    public RunningDesktop(string[] args, bool withoutDisplay)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Pitlane.Desktop.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment.Remove("PITLANE_DATA_DIR");
        if (withoutDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        _process = new Process { StartInfo = start, EnableRaisingEvents = true };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line) _lines.Enqueue(line);
        };
        _process.OutputDataReceived += (_, _) => { };
        _process.Exited += (_, _) => _exited.TrySetResult();
        _process.Start();
        _process.BeginErrorReadLine();
        _process.BeginOutputReadLine();
    }

    public int Id => _process.Id;

    public string Errors => string.Join('\n', _lines);

    /// <summary>Waits until a line of the error stream holds the text; false when the program ended first or the wait ran out.</summary>
    public bool WaitForLine(string text, int timeoutMs = 60_000)
    {
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < timeoutMs)
        {
            if (_lines.Any(l => l.Contains(text, StringComparison.Ordinal))) return true;
            if (_process.HasExited) return _lines.Any(l => l.Contains(text, StringComparison.Ordinal));
            Thread.Sleep(20);
        }
        return false;
    }

    /// <summary>Sends a signal the way a terminal or a service manager does.</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-" + name, Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    public void Kill() => _process.Kill();

    /// <summary>The exit code, once the program has ended (the wait only guards against a hang).</summary>
    public int WaitForExit(int timeoutMs = 60_000)
    {
        if (!_exited.Task.Wait(timeoutMs))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"Pitlane.Desktop did not end:\n{Errors}");
        }
        _process.WaitForExit(); // the last lines of the error stream
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
