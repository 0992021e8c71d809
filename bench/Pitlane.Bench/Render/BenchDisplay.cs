using Pitlane.Engine.Raylib.Hosting;

namespace Pitlane.Bench.Render;

/// <summary>The display a window bench draws on: the one DISPLAY names, else an Xvfb of its own.</summary>
internal static class BenchDisplay
{
    /// <summary>
    /// False, with a line saying so, when there is neither. <paramref name="xvfb"/> is the server
    /// started for the bench (null when DISPLAY was set), to be disposed when the bench ends.
    /// </summary>
    public static bool TryOpen(string bench, out XvfbSession? xvfb)
    {
        xvfb = null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        if (XvfbSession.FindXvfb() is null)
        {
            Console.WriteLine($"{bench}: no DISPLAY and no Xvfb; cannot open a window");
            return false;
        }
        xvfb = XvfbSession.Start();
        XvfbSession.UseDisplayInThisProcess(xvfb.Display);
        return true;
    }
}
