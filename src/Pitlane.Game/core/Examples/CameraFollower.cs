using System.Collections;
using System.Numerics;
using Pitlane.Engine;

namespace Tarvo.IdleGame.Examples;

/// <summary>
/// Keeps the camera at its authored offset from a target, closing a share of the gap every frame
/// (after everything else moved) and never turning. <see cref="SwitchTarget"/> looks at something
/// else for two seconds.
/// </summary>
public class CameraFollower : Behaviour
{
    public const float SmoothingPower = 0.3f;
    private const float SwitchDuration = 2f;

    private Transform? _target;
    private Vector3 _positionOffset;
    private Transform? _defaultTarget;

    internal Transform? Target
    {
        get => _target;
        set => _target = value;
    }

    internal Vector3 PositionOffset => _positionOffset;

    protected override void OnValidate() => Require(_target, "_target");

    protected override void Awake()
    {
        if (_target is not null) _positionOffset = Transform.Position - _target.Position;
        _defaultTarget = _target;
    }

    protected override void LateUpdate()
    {
        if (_target is null) return;
        var t = Mathf.Clamp01(Time.DeltaTime / SmoothingPower);
        var position = Transform.Position;
        Transform.Position = position + (_target.Position + _positionOffset - position) * t;
    }

    /// <summary>Follows <paramref name="target"/> for two seconds, then the default target again.</summary>
    public void SwitchTarget(Transform target)
    {
        _target = target;
        StartCoroutine(ReturnToDefault());
    }

    private IEnumerator ReturnToDefault()
    {
        yield return new WaitForSeconds(SwitchDuration);
        _target = _defaultTarget;
    }
}
