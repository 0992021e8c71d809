using System.Numerics;
using Pitlane.Engine;

namespace Pitlane.Game.Autopilot;

/// <summary>A banknote piece lying on the floor, still to be picked up by walking over it.</summary>
public readonly record struct CashPiece(Money Money)
{
    public GameObject Node => Money.GameObject;

    public Vector3 Position => Money.Transform.Position;

    /// <summary>Still lying there: not destroyed, not yet touched, live in the scene.</summary>
    public bool IsLying => !Money.IsDestroyed && !Money.IsCollected && Money.IsActiveAndEnabled
                           && Money.GetComponent<Collider>() is { IsActiveAndEnabled: true };

    public static void FindAll(Runtime runtime, List<CashPiece> into)
    {
        foreach (var money in runtime.FindObjectsOfType<Money>())
        {
            var piece = new CashPiece(money);
            if (piece.IsLying) into.Add(piece);
        }
    }
}
