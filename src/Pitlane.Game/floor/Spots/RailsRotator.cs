using System.Numerics;
using Pitlane.Engine;

namespace Assets.Source.Spots;

/// <summary>
/// The lift of a repair, paint or tuning bay, moving its own node (the car stands on it): up to
/// <c>_liftValue</c>, a turn to <c>_rotationValue</c>, back down, as one sequence on an in-out flash
/// curve; <see cref="RotationComplete"/> when it ends. With the defaults it takes 4 s.
/// </summary>
public class RailsRotator : Behaviour
{
    internal float _yMoveTime = 1f;
    internal float _rotateTime = 2f;
    internal float _liftValue = 0.16f;
    internal Vector3 _rotationValue = new(0f, 180f, 0f);

    private Sequence? _sequence;

    // Made once: the lift turns for every car.
    private readonly Action _onSequenceComplete;
    private readonly Action _onSequenceKilled;

    public RailsRotator()
    {
        _onSequenceComplete = OnSequenceComplete;
        _onSequenceKilled = OnSequenceKilled;
    }

    public event Action? RotationComplete;

    // The lift's sequence and its three steps, made with the scene: several bays may turn at once.
    protected override void Awake()
    {
        var tweens = GameObject.Runtime.GetSystem<TweenRunner>();
        tweens.Reserve<Sequence>(1);
        tweens.Reserve<MoveTween>(2);
        tweens.Reserve<RotateTween>(1);
    }

    public bool IsRotating => _sequence is { IsActive: true, IsComplete: false };

    public float Duration => 2f * _yMoveTime + _rotateTime;

    // The sequence and its steps go back to the tween pool when they end; the handle is let go of
    // when the sequence is killed, so it is never used after it could belong to someone else.
    public void Rotate()
    {
        _sequence?.Kill();
        var node = Transform;
        var ground = node.LocalPosition with { Y = 0f };
        _sequence = Tweens.Sequence()
            .Append(node.TweenLocalMove(ground with { Y = _liftValue }, _yMoveTime).SetRecyclable())
            .Append(node.TweenLocalRotate(_rotationValue, _rotateTime).SetRecyclable())
            .Append(node.TweenLocalMove(ground, _yMoveTime).SetRecyclable())
            .SetEase(Ease.InOutFlash)
            .SetTarget(node)
            .SetRecyclable()
            .OnComplete(_onSequenceComplete)
            .OnKill(_onSequenceKilled);
    }

    /// <summary>Turns the lift straight again at once, so the next car arrives on an unturned lift.</summary>
    public void ResetRotation()
    {
        var node = Transform;
        node.TweenLocalRotate(Vector3.Zero, 0f).SetRecyclable();
        node.LocalRotation = Quaternion.Identity;
    }

    private void OnSequenceComplete()
    {
        _sequence = null;
        RotationComplete?.Invoke();
    }

    // A sequence started from RotationComplete is live; only the one that ended is let go of.
    private void OnSequenceKilled()
    {
        if (_sequence is { IsActive: false }) _sequence = null;
    }
}
