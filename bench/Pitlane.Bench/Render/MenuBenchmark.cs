using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Pitlane.Engine;
using Pitlane.Engine.Raylib.Hosting;
using Pitlane.Engine.Raylib.Rendering;
using Pitlane.Game.Scenes;
using Pitlane.Platform;
using Pitlane.Server;

namespace Pitlane.Bench.Render;

/// <summary>
/// The main menu's frame in the window at 540x960, logged in to a real server on loopback, with the
/// connectivity probe, the header and profile refreshes and the cooldown running; the target is 2 ms.
/// Args: [frames].
/// </summary>
public sealed class MenuBenchmark : IBenchmark
{
    public string Name => "menu";
    public string Description => "main menu frame in the window at 540x960, online to a loopback server";

    public int Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 600;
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
            return Measure(address, dir, frames);
        }
        finally
        {
            Task.Run(async () => { await app.StopAsync(); await app.DisposeAsync(); }).GetAwaiter().GetResult();
            xvfb?.Dispose();
        }
    }

    private static int Measure(string address, string dir, int frames)
    {
        var host = new HeadlessHost(preferences: new MemoryPreferences());
        var runtime = host.Runtime;
        using var platform = new OnlinePlatform(new OnlineSettings { BackendAddress = address }, dir, host.MainThread);
        runtime.Services.Replace(platform);
        runtime.Preferences.SetString(BackendGameController.DisplayNameKey, "Bench");
        runtime.RegisterScene(0, MainMenuScene.Name, r => MainMenuScene.BuildScene(r));
        runtime.LoadSceneNow(0);
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (BackendGameController.Instance is not { IsOnline: true } && DateTime.UtcNow < deadline)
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

        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow(540, 960, "Pitlane menu bench");
        Raylib_cs.Raylib.SetTargetFPS(0);
        try
        {
            using var renderer = new SceneRenderer();
            var screen = new Vector2(540, 960);
            var times = new List<double>(frames);
            var stepTimes = new List<double>(frames);
            for (var i = 0; i < frames + 60; i++)
            {
                var start = Stopwatch.GetTimestamp();
                runtime.Step(1f / 60f);
                var stepped = Stopwatch.GetTimestamp();
                Raylib_cs.Raylib.BeginDrawing();
                renderer.Draw(runtime, screen);
                Raylib_cs.Raylib.EndDrawing();
                var end = Stopwatch.GetTimestamp();
                if (i < 60) continue; // warm-up: shaders, JIT, the first answers
                times.Add((end - start) * 1000.0 / Stopwatch.Frequency);
                stepTimes.Add((stepped - start) * 1000.0 / Stopwatch.Frequency);
            }
            times.Sort();
            stepTimes.Sort();
            double P(List<double> l, double q) => l[Math.Min(l.Count - 1, (int)(q * l.Count))];
            Console.WriteLine(FormattableString.Invariant(
                $"menu frame (step + draw) over {frames} frames: mean {times.Average():F3} ms, p50 {P(times, 0.5):F3} ms, p99 {P(times, 0.99):F3} ms  target <= 2 ms"));
            Console.WriteLine(FormattableString.Invariant($"of which the runtime step: mean {stepTimes.Average():F3} ms, p99 {P(stepTimes, 0.99):F3} ms"));
            return times.Average() <= 2.0 ? 0 : 3;
        }
        finally
        {
            Raylib_cs.Raylib.CloseWindow();
        }
    }
}
