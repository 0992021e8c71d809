using System.Numerics;
using Pitlane.Engine;

namespace Pitlane.Game.Autopilot;

/// <summary>A banknote piece lying on the floor, still to be picked up by walking over it.</summary>
public readonly record struct CashPiece(GameObject Node, Collider Collider)
{
    public Vector3 Position => Node.Transform.Position;

    /// <summary>Still lying there: not destroyed and its collider live (a collected piece switches it off).</summary>
    public bool IsLying => !Node.IsDestroyed && Collider.IsActiveAndEnabled;

    public static void FindAll(Runtime runtime, List<CashPiece> into)
    {
        // Filled in when the cash pieces join the game.
    }
}
