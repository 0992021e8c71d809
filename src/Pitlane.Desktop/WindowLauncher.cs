using System.Runtime.CompilerServices;
using Pitlane.Engine;
using Pitlane.Engine.Raylib.Hosting;

namespace Pitlane.Desktop;

/// <summary>The only place the desktop program reaches raylib; kept apart so a headless run never JIT-compiles it.</summary>
internal static class WindowLauncher
{
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static DesktopHost.RunResult Run(Runtime runtime, DesktopOptions options, WindowSettings window, Action loadScene)
    {
        var windowOptions = new WindowOptions
        {
            Width = window.Width,
            Height = window.Height,
            VSync = window.VSync,
            TargetFrameRate = window.TargetFrameRate,
            ShadowMap = window.ShadowMap ? window.ShadowMapSize : null,
            Uncapped = options.Bench,
            Frames = options.EffectiveFrames,
            ScreenshotPath = options.Screenshot,
            // Screenshots advance game time by exact frames so the same command gives the same picture.
            FixedDeltaTime = options.Screenshot is not null ? 1f / 60f : null,
            FirstFramePresented = () => StartupReport.Mark("frame"),
        };
        try
        {
            var result = RaylibWindow.Run(runtime, windowOptions, _ =>
            {
                StartupReport.Mark("window");
                loadScene();
            });
            return new DesktopHost.RunResult(result.FrameSeconds, result.Screenshot);
        }
        catch (WindowStartException ex)
        {
            return new DesktopHost.RunResult(Array.Empty<double>(), null, ex.Message);
        }
    }
}
