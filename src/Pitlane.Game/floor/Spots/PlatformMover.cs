using Pitlane.Engine;

namespace Assets.Source.Spots;

/// <summary>
/// The wash platform. <see cref="Move"/> runs the wash: the platform travels from its start point to its
/// end point in <c>_moveTime</c> seconds, and the timer alone ends the service (<see cref="EndPointReached"/>).
/// <see cref="ResetPosition"/> puts it back at the start point.
/// </summary>
public class PlatformMover : Behaviour
{
    internal Transform? _startPoint;
    internal Transform? _endPoint;
    internal float _moveTime = 3f;

    private Tween? _travel;

    // Made once: the platform runs for every car.
    private readonly Action _onTravelKilled;
    private readonly Action _onEndPointReached;

    public PlatformMover()
    {
        _onTravelKilled = OnTravelKilled;
        _onEndPointReached = OnEndPointReached;
    }

    public event Action? EndPointReached;
    public event Action? StartMove;

    public float MoveTime => _moveTime;

    protected override void OnValidate()
    {
        Require(_startPoint, "_startPoint");
        Require(_endPoint, "_endPoint");
    }

    public void Move()
    {
        Schedule(_onEndPointReached, _moveTime);
        _travel?.Kill();
        // The travel goes back to the tween pool when it ends; the handle is let go of then.
        if (_endPoint is not null)
            _travel = Transform.TweenMove(_endPoint.Position, _moveTime).SetEase(Ease.InOutSine).SetRecyclable().OnKill(_onTravelKilled);
        StartMove?.Invoke();
    }

    public void ResetPosition()
    {
        _travel?.Kill();
        _travel = null;
        Transform.Position = _startPoint!.Position;
    }

    private void OnTravelKilled()
    {
        if (_travel is { IsActive: false }) _travel = null;
    }

    // Called after the move time.
    public void OnEndPointReached() => EndPointReached?.Invoke();
}
