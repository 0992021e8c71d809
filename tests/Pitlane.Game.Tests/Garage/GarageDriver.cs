using System.Numerics;
using Pitlane.Engine;
using Pitlane.Game.Content.Levels;
using Pitlane.Game.Scenes.Garage;
using Tarvo.IdleGame.Model;

namespace Pitlane.Game.Tests.Garage;

/// <summary>Builds the shipped garage on a preferences store and walks the player with the stick, as a finger would.</summary>
internal sealed class GarageDriver
{
    private readonly StickFinger _finger;

    public GarageDriver(IPreferences? preferences = null, bool step = true, string levelFile = "garage.json")
    {
        Host = new HeadlessHost(preferences: preferences ?? new MemoryPreferences());
        Host.Runtime.MakeCurrent();
        _finger = new StickFinger(Host, () => PlayerPosition);
        Level = LevelLoader.LoadShipped(levelFile).Level!;
        Scene = GarageScene.BuildScene(Host.Runtime, Level);
        if (step) Host.Step();
    }

    public HeadlessHost Host { get; }
    public LevelFile Level { get; }
    public Scenes.Garage.Garage Scene { get; }
    public Vector3 PlayerPosition => Scene.Player.Transform.Position;

    public static Vector3 Floor(float[] p) => new(p[0], 0f, p[1]);

    /// <summary>Stores the first <paramref name="count"/> zones of the chain as paid, as a finished purchase leaves them.</summary>
    public static void PayZones(IPreferences store, int count, string levelFile = "garage.json")
    {
        var runtime = new Runtime { Preferences = store };
        runtime.MakeCurrent();
        Pitlane.Game.Garages.StoredPurchases.StorePaid(LevelLoader.LoadShipped(levelFile).Level!.Chains[0].Zones.Take(count));
    }

    /// <summary>Drags toward the target every frame until the player stands within reach; false if it never got there.</summary>
    public bool WalkTo(Vector3 target, float reach = 0.3f, int maxFrames = 1200) => _finger.WalkTo(target, reach, maxFrames);

    /// <summary>Walks a route of floor points in order; false at the first one it cannot reach.</summary>
    public bool WalkRoute(params Vector3[] points) => points.All(p => WalkTo(p));

    public void Release() => _finger.Release();

    public void Wait(float seconds) => Host.Run((int)MathF.Ceiling(seconds * 60f));

    public bool WaitUntil(Func<bool> condition, float seconds) => Host.RunUntil(condition, (int)MathF.Ceiling(seconds * 60f));
}
