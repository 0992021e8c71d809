using System.Numerics;
using Assets.Source.Customers;

/// <summary>
/// Walks to the car on the target bay: into its hand-over area, <c>_approachDistance</c> short of the
/// area's centre on the side it comes from. A bay whose car has gone, or whose car wants none of the
/// carried parts, is given up at once (<see cref="OrderLost"/>).
/// </summary>
public class MoveToConsumerState : MechanicState
{
    /// <summary>Where the hand-over area of a car built without one of its own would be: 3 m beyond the car along z.</summary>
    public static readonly Vector3 CarOffset = new(0f, 0f, 3f);

    // A fixed offset from the car (3 m along z) lies outside the hand-over area of a car turned
    // across the hall, and the parts would never be taken: the area itself is walked to instead.
    internal float _approachDistance = 0.5f;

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
        mechanic.Move(HandOverPoint(customer!, mechanic.Transform.Position, _approachDistance));
    }

    /// <summary>A point of the car's hand-over area, <paramref name="approach"/> from its centre towards <paramref name="from"/>.</summary>
    public static Vector3 HandOverPoint(Customer customer, Vector3 from, float approach)
    {
        var centre = customer._consumerZone?._trigger is { } trigger ? trigger.Transform.Position : customer.Transform.Position + CarOffset;
        var away = new Vector3(from.X - centre.X, 0f, from.Z - centre.Z);
        var distance = away.Length();
        return distance <= approach || distance < 1e-4f ? centre : centre + away / distance * approach;
    }
}
