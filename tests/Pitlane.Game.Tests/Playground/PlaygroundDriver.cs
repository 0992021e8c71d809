using System.Numerics;
using Pitlane.Engine;
using Pitlane.Game.Scenes;

namespace Pitlane.Game.Tests.Playground;

/// <summary>Builds the playground on a preferences store and walks the player with the stick, as a finger would.</summary>
internal sealed class PlaygroundDriver
{
    private static readonly Vector2 Press = new(270f, 300f);
    private bool _held;

    public PlaygroundDriver(IPreferences? preferences = null)
    {
        Host = new HeadlessHost(preferences: preferences ?? new MemoryPreferences());
        Host.Runtime.MakeCurrent();
        Scene = CorePlaygroundScene.BuildScene(Host.Runtime);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public CorePlayground Scene { get; }
    public Vector3 PlayerPosition => Scene.Player.Transform.Position;

    /// <summary>Drags toward the target every frame until the player stands within reach; false if it never got there.</summary>
    public bool WalkTo(Vector3 target, float reach = 0.25f, int maxFrames = 900)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            var to = target - PlayerPosition;
            var flat = new Vector2(to.X, to.Z);
            if (flat.Length() <= reach)
            {
                Release();
                return true;
            }
            if (!_held)
            {
                Host.PointerDown(Press);
                Host.Step();
                _held = true;
            }
            // Camera heading 0: screen up is world +z, screen right is world +x.
            Host.PointerMove(Press + Vector2.Normalize(flat) * 60f);
            Host.Step();
        }
        Release();
        return false;
    }

    public void Release()
    {
        if (!_held) return;
        Host.PointerUp();
        Host.Step();
        _held = false;
    }

    public void Wait(float seconds) => Host.Run((int)MathF.Ceiling(seconds * 60f));

    /// <summary>Clicks a screen-space UI element at its centre, as the pointer would.</summary>
    public void Tap(string objectName)
    {
        var element = Host.Runtime.FindObject(objectName)?.GetComponent<Pitlane.Engine.UI.RectTransform>()
            ?? throw new InvalidOperationException($"no UI element '{objectName}'");
        Host.Click(element.Rect.Center);
    }
}
