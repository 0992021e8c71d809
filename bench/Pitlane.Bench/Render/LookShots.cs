using System.Numerics;
using Assets.Source.Customers;
using Pitlane.Bench.Game;
using Pitlane.Engine;
using Pitlane.Engine.Raylib.Rendering;
using Pitlane.Engine.Raylib.UI;
using Pitlane.Game.Scenes;
using Pitlane.Game.Scenes.Garage;
using Tarvo.IdleGame;

namespace Pitlane.Bench.Render;

/// <summary>
/// Screenshots of the garage's look at 540×960, for comparing a change to the art by eye:
/// <c>start.png</c> (a fresh garage), <c>busy.png</c> (the chain paid up to the third bay, its
/// assistants hired, three bays at work), <c>full.png</c> (everything bought, every bay busy), and
/// close views (<c>car-N.png</c> for the cars on the bays of the full garage, <c>carrying.png</c> for a
/// worker with a pile, <c>carrying-far.png</c> the same from the game's camera). Usage: <c>shots DIR [seed=N]
/// [shadowmap[=N]]</c> (real shadows from an N-texel map, 1024 by default, in place of the blob shadows).
/// </summary>
public sealed class LookShots : IBenchmark
{
    private const float Frame = 1f / 60f;
    private static readonly Vector2 Screen = new(540, 960);

    public string Name => "shots";
    public string Description => "screenshots of the garage's look (start, three bays busy, fully bought, close views)";

    /// <summary>The texels of "shadowmap" or "shadowmap=N" among the arguments (1024 without a number); null without it.</summary>
    internal static int? ShadowMapArg(string[] args)
    {
        foreach (var a in args)
            if (a == "shadowmap") return 1024;
            else if (a.StartsWith("shadowmap=", StringComparison.Ordinal) && int.TryParse(a[10..], out var n) && n > 0) return n;
        return null;
    }

    public int Run(string[] args)
    {
        if (args.Length == 0 || args[0].Contains('='))
        {
            Console.WriteLine("usage: shots DIR [seed=N]");
            return 2;
        }
        var dir = Path.GetFullPath(args[0]);
        Directory.CreateDirectory(dir);
        if (!BenchDisplay.TryOpen("shots", out var xvfb)) return 1;
        Log.WriteToStderr = false;
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow((int)Screen.X, (int)Screen.Y, "Pitlane look shots");
        Raylib_cs.Raylib.SetTargetFPS(0);
        var previous = Application.Services;
        Application.Services = new Pitlane.Engine.Raylib.Hosting.DesktopServices();
        try
        {
            using var fonts = new FontLibrary();
            using var scene = new SceneRenderer(fonts);
            if (ShadowMapArg(args) is { } texels)
            {
                scene.ShadowStyle = ShadowStyle.Map;
                scene.ShadowMapSize = texels;
            }
            using var ui = new UiRenderer(fonts);

            GameBench.SeedFrom(args);
            var start = Fresh(new MemoryPreferences());
            Shoot(start, scene, ui, 180, Path.Combine(dir, "start.png"));

            GameBench.SeedFrom(args);
            var busy = Fresh(PaidUpToThirdBay());
            Shoot(busy, scene, ui, 1500, Path.Combine(dir, "busy.png"));

            GameBench.SeedFrom(args);
            // Fully bought: every zone paid and every stand's worker hired.
            var full = new Runtime { Preferences = Hired(new MemoryPreferences()) };
            full.ScreenSize = Screen;
            GarageScene.Register(full, Pitlane.Game.Garages.GarageCatalogue.Shipped[0]);
            UnlockedFloor.Prepare(full, GarageScene.BuildIndex, 500, 120);
            Shoot(full, scene, ui, 600, Path.Combine(dir, "full.png"));

            // Close views: the camera moved in along its own view line, the follower held still.
            full.MakeCurrent();
            var follower = full.FindObjectOfType<Tarvo.IdleGame.Examples.CameraFollower>();
            if (follower is not null) follower.Enabled = false;
            var camera = Camera.Main!.Transform;
            var back = camera.Rotation;
            var home = camera.Position;
            var cars = full.FindObjectsOfType<CarModelRandomizer>();
            var shotModels = new HashSet<string>();
            var n = 0;
            foreach (var car in cars)
            {
                var model = car.ActiveModel?.Name ?? "";
                if (!shotModels.Add(model)) continue;
                Close(camera, back, car.Transform.Position + new Vector3(0f, 0.6f, 0f), 9f);
                Shoot(full, scene, ui, 2, Path.Combine(dir, $"car-{++n}-{model.ToLowerInvariant()}.png"));
            }
            // A model no bay shows just now: the first car, dressed in it for the picture.
            if (cars.FirstOrDefault() is { ActiveModel: { } shown } stand)
                foreach (var model in Pitlane.Game.Garages.GarageCatalogue.Shipped[0].Customers.Models.Select(m => m.Name))
                {
                    if (!shotModels.Add(model) || Child(stand.Transform, model) is not { } other) continue;
                    shown.SetActive(false);
                    other.GameObject.SetActive(true);
                    Close(camera, back, stand.Transform.Position + new Vector3(0f, 0.6f, 0f), 9f);
                    Shoot(full, scene, ui, 2, Path.Combine(dir, $"car-{++n}-{model.ToLowerInvariant()}.png"));
                    other.GameObject.SetActive(false);
                    shown.SetActive(true);
                }
            // The player with a pile of parts, arms up.
            var player = full.FindObjectOfType<PlayerMovement>();
            var kind = GarageScene.ShippedLevel().PartKinds[0];
            var part = new StackableObjectTemplate(kind.Name, kind.Layer, Vector3.Zero, PrimitiveShape.Cylinder, Color.FromHex(kind.Color), new Vector3(0.45f, 0.14f, 0.45f));
            if (player is not null && part is not null && player.GetComponent<PlayerStackPresenter>() is { } pile)
            {
                for (var i = 0; i < 3; i++) pile.AddToStack(part.Instantiate(player.Transform.Position + Vector3.UnitY).Stackable);
                // From the game's own camera (the close views moved it), then close up.
                camera.Position = home;
                Shoot(full, scene, ui, 40, Path.Combine(dir, "carrying-far.png"));
                Close(camera, back, player.Transform.Position + new Vector3(0f, 1f, 0f), 6f);
                Shoot(full, scene, ui, 2, Path.Combine(dir, "carrying.png"));
            }
            Console.WriteLine($"shots in {dir}");
            return 0;
        }
        finally
        {
            Application.Services = previous;
            Raylib_cs.Raylib.CloseWindow();
            xvfb?.Dispose();
        }
    }

    private static Runtime Fresh(MemoryPreferences store)
    {
        var runtime = new Runtime { Preferences = store };
        runtime.ScreenSize = Screen;
        runtime.MakeCurrent();
        GarageScene.BuildScene(runtime, GarageScene.ShippedLevel());
        return runtime;
    }

    /// <summary>A save with the chain paid up to and including its third bay, and every assistant hired.</summary>
    private static MemoryPreferences PaidUpToThirdBay()
    {
        var level = GarageScene.ShippedLevel();
        var store = new MemoryPreferences();
        store.SetString("SoftCurrency", "{\"_value\":300}");
        var bayIds = level.Bays.Select(b => b.Id).ToHashSet();
        var bays = 0;
        foreach (var zone in level.Chains.SelectMany(c => c.Zones))
        {
            store.SetString(zone.Guid, "{\"_dynamicCost\":{\"_currentCost\":0,\"_currentPercent\":0}}");
            if (bayIds.Contains(zone.Unlocks) && ++bays == 3) break;
        }
        return Hired(store);
    }

    /// <summary>The save with every hire stand's worker hired.</summary>
    private static MemoryPreferences Hired(MemoryPreferences store)
    {
        foreach (var stand in GarageScene.ShippedLevel().Assistants?.HireStands ?? [])
            store.SetString(stand.Guid, "{\"_stats\":{\"_speed\":0,\"_capacity\":0,\"_capacityLevel\":0,\"_speedLevel\":0,\"_count\":1}}");
        return store;
    }

    /// <summary>The first object of this name under <paramref name="parent"/>, switched off or not.</summary>
    private static Transform? Child(Transform parent, string name)
    {
        foreach (var child in parent.Children)
        {
            if (child.GameObject.Name == name) return child;
            if (Child(child, name) is { } found) return found;
        }
        return null;
    }

    private static void Close(Transform camera, Quaternion rotation, Vector3 target, float distance)
    {
        camera.Rotation = rotation;
        camera.Position = target - camera.Forward * distance;
    }

    private static void Shoot(Runtime runtime, SceneRenderer scene, UiRenderer ui, int frames, string path)
    {
        for (var i = 0; i < frames; i++)
        {
            runtime.MakeCurrent();
            runtime.Step(Frame);
            Raylib_cs.Raylib.BeginDrawing();
            scene.Draw(runtime, Screen);
            ui.Draw(runtime, Screen);
            if (i == frames - 1)
            {
                Raylib_cs.Rlgl.DrawRenderBatchActive();
                var image = Raylib_cs.Raylib.LoadImageFromScreen();
                Raylib_cs.Raylib.ExportImage(image, path);
                Raylib_cs.Raylib.UnloadImage(image);
            }
            Raylib_cs.Raylib.EndDrawing();
        }
    }
}
