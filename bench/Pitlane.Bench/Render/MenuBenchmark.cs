using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Pitlane.Engine;
using Pitlane.Engine.Raylib.Hosting;
using Pitlane.Engine.Raylib.Input;
using Pitlane.Engine.Raylib.Rendering;
using Pitlane.Engine.Raylib.UI;
using Pitlane.Game.Scenes;
using Pitlane.Platform;
using Pitlane.Server;

namespace Pitlane.Bench.Render;

/// <summary>
/// The main menu's whole frame in the window at 540x960 as the game's window loop makes it (input, the
/// runtime step, the scene renderer, the UI renderer and presenting the frame), logged in to a real server
/// on loopback, with the connectivity probe, the header and profile refreshes and the cooldown running;
/// the target is 2 ms. Prints the whole frame, each part, and a frame that only clears the window on the same
/// display (what presenting costs there before anything is drawn).
/// Args: [frames] [panel] [shot=PATH]: with "wheel" the frame has the lucky wheel's panel open over the menu
/// (its eight sectors laid out every frame); shot= writes the last frame as PNG.
/// </summary>
public sealed class MenuBenchmark : IBenchmark
{
    public string Name => "menu";
    public string Description => "the main menu's whole frame (step, scene, UI, present) in the window at 540x960, online to a loopback server";

    /// <summary>Reads the finished frame before it is presented and writes it as PNG.</summary>
    private static void WriteScreenshot(string path)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            Raylib_cs.Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    public int Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 600;
        var panel = args.Length > 1 && !args[1].StartsWith("shot=", StringComparison.Ordinal) ? args[1] : "";
        var shot = args.FirstOrDefault(a => a.StartsWith("shot=", StringComparison.Ordinal))?[5..];
        if (!BenchDisplay.TryOpen("menu", out var xvfb)) return 1;
        var dir = Directory.CreateTempSubdirectory("pitlane-menu-bench-").FullName;
        var app = Task.Run(async () =>
        {
            var a = ServerApp.Build(["--urls", "http://127.0.0.1:0", $"--Storage:Path={Path.Combine(dir, "server.db")}", "--Logging:LogLevel:Default=Warning"]);
            await a.StartAsync();
            return a;
        }).GetAwaiter().GetResult();
        try
        {
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            return Measure(address, dir, frames, panel, shot);
        }
        finally
        {
            Task.Run(async () => { await app.StopAsync(); await app.DisposeAsync(); }).GetAwaiter().GetResult();
            xvfb?.Dispose();
        }
    }

    private static int Measure(string address, string dir, int frames, string panel, string? shot)
    {
        MainMenu? menu = null;
        var host = new HeadlessHost(preferences: new MemoryPreferences());
        var runtime = host.Runtime;
        using var platform = new OnlinePlatform(new OnlineSettings { BackendAddress = address }, dir, host.MainThread);
        runtime.Services.Replace(platform);
        runtime.Preferences.SetString(BackendGameController.DisplayNameKey, "Bench");
        // A player who has seen the tournament's tutorial: the plain menu is measured.
        runtime.Preferences.SetInt(MyLeaderboardManager.TutorialKey, 1);
        runtime.RegisterScene(0, MainMenuScene.Name, r => menu = MainMenuScene.BuildScene(r));
        runtime.LoadSceneNow(0);
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // Logged in and the account read (which asks a new account for its name), so the prompt the
        // bench puts away below does not come back while it measures.
        while (BackendGameController.Instance is not { IsOnline: true, AccountChecked: true } && DateTime.UtcNow < deadline)
        {
            runtime.Step(1f / 60f);
            Thread.Sleep(1);
        }
        if (BackendGameController.Instance is not { IsOnline: true })
        {
            Console.WriteLine("menu: the menu did not log in");
            return 1;
        }
        BackendGameController.Instance.UserNamePanel?.SetActive(false);
        BackendGameController.Instance.EarnSatPanel?.SetActive(false);
        if (panel == "wheel") menu!.WheelButton.Press();

        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow(540, 960, "Pitlane menu bench");
        Raylib_cs.Raylib.SetTargetFPS(0);
        var previousServices = Application.Services;
        Application.Services = new DesktopServices();
        try
        {
            // The window's own frame, part by part: input, the runtime step, the scene, the UI, and
            // handing the frame to the display.
            using var fonts = new FontLibrary();
            using var renderer = new SceneRenderer(fonts);
            using var ui = new UiRenderer(fonts);
            var input = new RaylibInput();
            var screen = new Vector2(540, 960);
            var parts = new[] { "input + step", "scene", "UI", "flush+present" };
            var whole = new List<double>(frames);
            var each = parts.Select(_ => new List<double>(frames)).ToArray();
            for (var i = 0; i < frames + 60; i++)
            {
                var start = Stopwatch.GetTimestamp();
                runtime.ScreenSize = screen;
                input.Poll(runtime);
                runtime.Step(1f / 60f);
                var stepped = Stopwatch.GetTimestamp();
                Raylib_cs.Raylib.BeginDrawing();
                renderer.Draw(runtime, screen);
                var drawn = Stopwatch.GetTimestamp();
                ui.Draw(runtime, screen);
                var flushed = Stopwatch.GetTimestamp();
                if (i == frames + 59 && shot is not null) WriteScreenshot(shot);
                Raylib_cs.Raylib.EndDrawing();
                var end = Stopwatch.GetTimestamp();
                if (i < 60) continue; // warm-up: shaders, JIT, the first answers
                double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
                whole.Add(Ms(start, end));
                each[0].Add(Ms(start, stepped));
                each[1].Add(Ms(stepped, drawn));
                each[2].Add(Ms(drawn, flushed));
                each[3].Add(Ms(flushed, end));
            }
            double P(List<double> l, double q) => l[Math.Min(l.Count - 1, (int)(q * l.Count))];
            var means = each.Select(l => l.Average()).ToArray();
            whole.Sort();
            foreach (var l in each) l.Sort();
            Console.WriteLine(FormattableString.Invariant(
                $"whole menu frame{(panel.Length > 0 ? " with the " + panel + " panel" : "")} at 540x960 (input, runtime step, scene renderer, UI renderer, present) over {frames} frames: mean {whole.Average():F3} ms, p50 {P(whole, 0.5):F3} ms, p99 {P(whole, 0.99):F3} ms  target <= 2 ms"));
            for (var k = 0; k < parts.Length; k++)
                Console.WriteLine(FormattableString.Invariant($"  {parts[k],-13} mean {means[k]:F3} ms, p99 {P(each[k], 0.99):F3} ms"));
            // The floor under it: a frame that only clears the window, on the same display.
            var empty = new List<double>(frames);
            for (var i = 0; i < frames + 60; i++)
            {
                var start = Stopwatch.GetTimestamp();
                Raylib_cs.Raylib.BeginDrawing();
                Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
                Raylib_cs.Raylib.EndDrawing();
                if (i >= 60) empty.Add((Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency);
            }
            empty.Sort();
            Console.WriteLine(FormattableString.Invariant(
                $"  (flush+present: raylib draws the frame's batches and hands it to the display) an empty frame on this display: mean {empty.Average():F3} ms, p50 {P(empty, 0.5):F3} ms"));
            if (shot is not null) Console.WriteLine($"  screenshot of the last frame: {Path.GetFullPath(shot)}");
            return whole.Average() <= 2.0 ? 0 : 3;
        }
        finally
        {
            Application.Services = previousServices;
            Raylib_cs.Raylib.CloseWindow();
        }
    }
}
