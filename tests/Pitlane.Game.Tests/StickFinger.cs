using System.Numerics;
using Pitlane.Engine;

namespace Pitlane.Game.Tests;

/// <summary>A finger on the touch stick: presses once, then drags toward a floor point every frame until the player is there.</summary>
internal sealed class StickFinger(HeadlessHost host, Func<Vector3> playerPosition)
{
    private static readonly Vector2 Press = new(270f, 300f);
    private bool _held;

    /// <summary>Drags toward the target until the player stands within reach; false if it never got there.</summary>
    public bool WalkTo(Vector3 target, float reach, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            var to = target - playerPosition();
            var flat = new Vector2(to.X, to.Z);
            if (flat.Length() <= reach)
            {
                Release();
                return true;
            }
            if (!_held)
            {
                host.PointerDown(Press);
                host.Step();
                _held = true;
            }
            // Camera heading 0: screen up is world +z, screen right is world +x.
            host.PointerMove(Press + Vector2.Normalize(flat) * 60f);
            host.Step();
        }
        Release();
        return false;
    }

    public void Release()
    {
        if (!_held) return;
        host.PointerUp();
        host.Step();
        _held = false;
    }
}
