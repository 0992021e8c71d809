using System.Numerics;

/// <summary>
/// Walks to the car on the target bay (3 m beyond it along z, inside its zone). A bay whose car has
/// gone, or whose car wants none of the carried parts, is given up at once (<see cref="OrderLost"/>).
/// </summary>
public class MoveToConsumerState : MechanicState
{
    public static readonly Vector3 CarOffset = new(0f, 0f, 3f);

    /// <summary>True when there is no car to bring the parts to.</summary>
    public bool OrderLost { get; private set; }

    protected override void OnEnable()
    {
        var mechanic = Mechanic;
        var customer = mechanic.TargetSpot?.Customer;
        OrderLost = !mechanic.CarTakesBag(customer);
        if (OrderLost)
        {
            mechanic.SetTargetCustomer(null);
            return;
        }
        mechanic.SetTargetCustomer(customer);
        mechanic.Move(customer!.Transform.Position + CarOffset);
    }
}
