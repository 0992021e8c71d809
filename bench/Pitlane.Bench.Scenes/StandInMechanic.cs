using System.Numerics;
using Assets.Source.Spots;
using Pitlane.Engine;

namespace Pitlane.Game.Scenes;

/// <summary>
/// For load scenes: stands its carrier in the order zone of its bay's car while the car waits, and
/// parks it off the floor otherwise, so every bay keeps serving without a walking assistant.
/// </summary>
public sealed class StandInMechanic : Behaviour
{
    internal Spot? Spot;
    internal int Index;

    /// <summary>Where stand-in <paramref name="index"/> waits between cars: far off the floor, clear of every trigger.</summary>
    public static Vector3 Parking(int index) => new(1000f + index * 10f, 0f, 1000f);

    protected override void Update()
    {
        var customer = Spot?.Customer;
        var zone = customer is not null && Spot!.HasOrder ? customer._trigger : null;
        var target = zone is { IsActiveAndEnabled: true } && zone.GetComponent<Collider>() is { } volume
            ? volume.Bounds.Center
            : Parking(Index);
        target.Y = 0f;
        if (Transform.Position != target) Transform.Position = target;
    }
}
