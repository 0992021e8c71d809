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

    public event Action? RotationComplete;

    public bool IsRotating => _sequence is { IsActive: true, IsComplete: false };

    public float Duration => 2f * _yMoveTime + _rotateTime;

    public void Rotate()
    {
        _sequence?.Kill();
        var node = Transform;
        var ground = node.LocalPosition with { Y = 0f };
        _sequence = Tweens.Sequence()
            .Append(node.TweenLocalMove(ground with { Y = _liftValue }, _yMoveTime))
            .Append(node.TweenLocalRotate(_rotationValue, _rotateTime))
            .Append(node.TweenLocalMove(ground, _yMoveTime))
            .SetEase(Ease.InOutFlash)
            .SetTarget(node)
            .OnComplete(OnSequenceComplete);
    }

    /// <summary>Turns the lift straight again at once, so the next car arrives on an unturned lift.</summary>
    public void ResetRotation()
    {
        var node = Transform;
        node.TweenLocalRotate(Vector3.Zero, 0f);
        node.LocalRotation = Quaternion.Identity;
    }

    private void OnSequenceComplete()
    {
        _sequence = null;
        RotationComplete?.Invoke();
    }
}
