using Pitlane.Engine.Raylib.Hosting;

namespace Pitlane.Engine.Raylib.Tests;

/// <summary>
/// An X display for window tests: the one in DISPLAY, else a private Xvfb started once for this test
/// process (stopped when it exits). Without either the test is skipped, except under CI, where that
/// is a failure.
/// </summary>
public static class TestDisplay
{
    private static readonly Lazy<string?> Display = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);
    private static XvfbSession? _session;

    public static string Require()
    {
        var display = Display.Value;
        if (display is not null) return display;
        const string reason = "no X display: DISPLAY is unset and Xvfb is not installed";
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"))) throw new InvalidOperationException(reason + " (CI needs window tests to run)");
        Skip.If(true, reason);
        return "";
    }

    private static string? Start()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) return existing;
        if (XvfbSession.FindXvfb() is null) return null;
        _session = XvfbSession.Start();
        XvfbSession.UseDisplayInThisProcess(_session.Display);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => _session?.Dispose();
        return _session.Display;
    }
}
