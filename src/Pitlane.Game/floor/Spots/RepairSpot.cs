/*
 * Ties the bay's customer cycle to its lift: a served car starts the rotation, and
 * RotationComplete calls LeaveSpot, which releases the car and then straightens the lift.
 */
namespace Assets.Source.Spots;

/// <summary>A repair lift: raises, turns and lowers the served car, then sends it away.</summary>
public class RepairSpot : Spot
{
    internal RailsRotator? _railsRotator;

    protected override void OnValidate()
    {
        base.OnValidate();
        Require(_railsRotator, "_railsRotator");
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _railsRotator!.RotationComplete += LeaveSpot;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _railsRotator!.RotationComplete -= LeaveSpot;
    }

    protected override void OnCustomerFixed() => _railsRotator!.Rotate();

    protected override void OnCustomerLeave() => _railsRotator!.ResetRotation();

    /// <summary>
    /// Only RotationComplete leads to LeaveSpot here, so without this turn an unserved car would
    /// keep the bay.
    /// </summary>
    protected override void OnAfterTimeUp() => _railsRotator!.Rotate();
}
