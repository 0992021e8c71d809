using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Pitlane.Engine.Audio;
using Pitlane.Engine.Raylib.Audio;
using Pitlane.Engine.Raylib.Input;
using Pitlane.Engine.Raylib.Rendering;
using Pitlane.Engine.Raylib.UI;

namespace Pitlane.Engine.Raylib.Hosting;

/// <summary>
/// The native window: opens it, then each frame feeds input to the runtime, steps it with the
/// measured frame time, draws the scene and the UI, and paces to the frame cap. Ends when the window
/// is closed, the game quits or the requested frames are done (writing the screenshot first).
/// </summary>
public static class RaylibWindow
{
    /// <summary>Runs a runtime whose scene is already loaded (or loads during <paramref name="onOpened"/>).</summary>
    public static WindowRunResult Run(Runtime runtime, WindowOptions options, Action<Runtime>? onOpened = null)
    {
        // raylib carries on after GLFW fails to start and then crashes the process; say why instead.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new WindowStartException("no display to open the window on (DISPLAY is not set); run with --headless, or under Xvfb");
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync && !options.Uncapped) flags |= ConfigFlags.VSyncHint;
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib_cs.Raylib.IsWindowReady()) throw new WindowStartException("the window could not be opened (no display or no OpenGL 3.3)");
        Raylib_cs.Raylib.SetWindowMinSize(200, 200);
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        WindowIcon.Apply();

        var previousServices = Application.Services;
        Application.Services = new DesktopServices();
        var fonts = new FontLibrary();
        var scene = new SceneRenderer(fonts)
        {
            ShadowStyle = options.ShadowMap is null ? ShadowStyle.Blob : ShadowStyle.Map,
            ShadowMapSize = options.ShadowMap ?? 1024,
        };
        var ui = new UiRenderer(fonts);
        var input = new RaylibInput();
        var times = new FrameLog(options.Frames);
        var appliedCap = int.MinValue;
        var display = runtime.GetSystem<DisplaySettings>();
        var applied = new AppliedDisplay(options.VSync && !options.Uncapped, false);
        var focus = new FocusPause();
        var audio = runtime.GetSystem<AudioSystem>();
        var device = options.Audio ? RaylibAudioDevice.TryOpen() : null;
        if (device is not null) audio.UseDevice(device);
        else audio.UseSilence(options.Audio ? "no audio device" : "sound is switched off for this run");
        var frames = 0;
        bool closed = false, quit = false;
        string? shot = null;
        try
        {
            runtime.MakeCurrent();
            runtime.ScreenSize = new Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
            onOpened?.Invoke(runtime);
            var last = Stopwatch.GetTimestamp();
            times.Begin(GC.GetAllocatedBytesForCurrentThread());
            while (true)
            {
                appliedCap = ApplyFrameCap(options, display, appliedCap);
                if (Raylib_cs.Raylib.WindowShouldClose())
                {
                    closed = true;
                    break;
                }
                var screen = new Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
                runtime.ScreenSize = screen;
                input.Poll(runtime);
                applied = ApplyDisplay(display, applied, options);
                scene.ShadowsEnabled = display.Shadows;
                scene.EffectsEnabled = display.Particles;
                if (focus.Update(Raylib_cs.Raylib.IsWindowFocused(), display.PauseWhenUnfocused))
                    runtime.SetApplicationFocus(!focus.Paused);
                // In the background the frames go on at the cap (the window stays drawn), but game time stands.
                var dt = focus.Paused ? 0f : options.FixedDeltaTime ?? Raylib_cs.Raylib.GetFrameTime();
                runtime.Step(dt);

                Raylib_cs.Raylib.BeginDrawing();
                scene.Draw(runtime, screen);
                ui.Draw(runtime, screen);
                frames++;
                var lastFrame = options.Frames > 0 && frames >= options.Frames;
                if (lastFrame && options.ScreenshotPath is { } path) shot = WriteScreenshot(path);
                Raylib_cs.Raylib.EndDrawing();
                if (frames == 1) options.FirstFramePresented?.Invoke();

                var now = Stopwatch.GetTimestamp();
                times.Add((now - last) / (double)Stopwatch.Frequency, GC.GetAllocatedBytesForCurrentThread());
                last = now;
                if (runtime.QuitRequested)
                {
                    quit = true;
                    break;
                }
                if (lastFrame) break;
            }
            if (closed) runtime.Quit(); // tells the behaviours, as a quit from the game does
        }
        finally
        {
            audio.UseDevice(new SilentAudioDevice());
            device?.Dispose();
            ui.Dispose();
            scene.Dispose();
            fonts.Dispose();
            Raylib_cs.Raylib.CloseWindow();
            Application.Services = previousServices;
        }
        return new WindowRunResult(frames, times.Seconds(), closed, quit, shot, times.AllocatedBytes());
    }

    private readonly record struct AppliedDisplay(bool VSync, bool Fullscreen);

    /// <summary>Switches vsync and fullscreen when the player's choice differs from the window's.</summary>
    private static AppliedDisplay ApplyDisplay(DisplaySettings display, AppliedDisplay applied, WindowOptions options)
    {
        var vsync = display.VSync && !options.Uncapped;
        if (vsync != applied.VSync)
        {
            if (vsync) Raylib_cs.Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib_cs.Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        // Borderless over the whole screen: no video-mode switch, so alt-tab and screenshots keep working.
        if (display.Fullscreen != applied.Fullscreen) Raylib_cs.Raylib.ToggleBorderlessWindowed();
        return new AppliedDisplay(vsync, display.Fullscreen);
    }

    private static int ApplyFrameCap(WindowOptions options, DisplaySettings display, int applied)
    {
        var wanted = options.Uncapped ? 0
            : display.FrameCap is { } chosen ? Math.Max(0, chosen)
            : Application.TargetFrameRate > 0 ? Application.TargetFrameRate : Math.Max(0, options.TargetFrameRate);
        if (wanted != applied) Raylib_cs.Raylib.SetTargetFPS(wanted);
        return wanted;
    }

    /// <summary>Reads the finished frame before it is presented and writes it as PNG.</summary>
    private static string WriteScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib_cs.Raylib.ExportImage(image, full)) throw new IOException($"could not write the screenshot to {full}");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
        return full;
    }
}
