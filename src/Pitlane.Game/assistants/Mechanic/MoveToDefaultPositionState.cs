using System.Numerics;

/// <summary>Steps aside after a delivery: walks to the mechanic's default position, taken on entry.</summary>
public class MoveToDefaultPositionState : MechanicState
{
    /// <summary>The point walked to; fixed at entry, since the default position moves with the mechanic.</summary>
    public Vector3 Target { get; private set; }

    protected override void OnEnable()
    {
        Target = Mechanic.DefaultPosition;
        Mechanic.Move(Target);
    }
}
