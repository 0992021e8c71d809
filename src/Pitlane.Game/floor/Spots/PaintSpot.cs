using Pitlane.Engine;

namespace Assets.Source.Spots;

/// <summary>A paint bay: paint mist starts as the lift rises with the served car, turns it and lowers it.</summary>
public class PaintSpot : Spot
{
    internal RailsRotator? _railsRotator;
    internal ParticleSystem? _particleSystem;

    protected override void OnValidate()
    {
        base.OnValidate();
        Require(_railsRotator, "_railsRotator");
        Require(_particleSystem, "_particleSystem");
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

    protected override void OnCustomerFixed()
    {
        _particleSystem!.Play();
        _railsRotator!.Rotate();
    }

    protected override void OnCustomerLeave() => _railsRotator!.ResetRotation();

    // A car that gave up is turned out without paint.
    protected override void OnAfterTimeUp() => _railsRotator!.Rotate();
}
