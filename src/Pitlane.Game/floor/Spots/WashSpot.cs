namespace Assets.Source.Spots;

/// <summary>A wash bay: the platform runs its timed wash over the served car, then the car is sent away.</summary>
public class WashSpot : Spot
{
    internal PlatformMover? _platformMover;

    protected override void OnValidate()
    {
        base.OnValidate();
        Require(_platformMover, "_platformMover");
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _platformMover!.EndPointReached += LeaveSpot;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _platformMover!.EndPointReached -= LeaveSpot;
    }

    protected override void OnCustomerFixed() => _platformMover!.Move();

    protected override void OnCustomerLeave() => _platformMover!.ResetPosition();

    protected override void OnAfterTimeUp() => LeaveSpot();
}
