using System.Numerics;
using Pitlane.Engine;
using Pitlane.Game.Scenes;

namespace Pitlane.Game.Tests.Playground;

/// <summary>Builds the playground on a preferences store and walks the player with the stick, as a finger would.</summary>
internal sealed class PlaygroundDriver
{
    private readonly StickFinger _finger;

    public PlaygroundDriver(IPreferences? preferences = null)
    {
        Host = new HeadlessHost(preferences: preferences ?? new MemoryPreferences());
        Host.Runtime.MakeCurrent();
        _finger = new StickFinger(Host, () => PlayerPosition);
        Scene = CorePlaygroundScene.BuildScene(Host.Runtime);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public CorePlayground Scene { get; }
    public Vector3 PlayerPosition => Scene.Player.Transform.Position;

    /// <summary>Drags toward the target every frame until the player stands within reach; false if it never got there.</summary>
    public bool WalkTo(Vector3 target, float reach = 0.25f, int maxFrames = 900) => _finger.WalkTo(target, reach, maxFrames);

    public void Release() => _finger.Release();

    public void Wait(float seconds) => Host.Run((int)MathF.Ceiling(seconds * 60f));

    /// <summary>Clicks a screen-space UI element at its centre, as the pointer would.</summary>
    public void Tap(string objectName)
    {
        var element = Host.Runtime.FindObject(objectName)?.GetComponent<Pitlane.Engine.UI.RectTransform>()
            ?? throw new InvalidOperationException($"no UI element '{objectName}'");
        Host.Click(element.Rect.Center);
    }
}
