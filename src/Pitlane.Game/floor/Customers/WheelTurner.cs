using System.Numerics;
using Pitlane.Engine;

namespace Assets.Source.Customers;

/// <summary>
/// Rolls a car's wheels by the distance it drives (forward or back) and steers the front pair into the
/// curve it is on, eased over <see cref="_steerTime"/>. Sits on a body model, so only the shown model's
/// wheels move; a car turned on the spot (a turntable) does not steer.
/// </summary>
public class WheelTurner : Behaviour
{
    /// <summary>One wheel: a pivot that steers about y over one that spins about the axle (x).</summary>
    public readonly record struct Wheel(Transform Steer, Transform Spin, float Radius, bool Front);

    internal List<Wheel> _wheels = new();
    internal float _wheelbase = 2.5f;
    internal float _maxSteer;
    internal float _steerTime = 0.25f;

    private Vector3 _last;
    private float _lastYaw;
    private bool _primed;

    /// <summary>Degrees the wheels have turned about their axles (0-360), and the front pair's steer now.</summary>
    public float SpinAngle { get; private set; }
    public float SteerAngle { get; private set; }

    protected override void Awake() => Reset();

    protected override void OnReuse() => Reset();

    protected override void OnEnable() => _primed = false;

    private void Reset()
    {
        SpinAngle = SteerAngle = 0f;
        _primed = false;
        Apply();
    }

    protected override void LateUpdate()
    {
        var position = Transform.Position;
        var forward = Transform.Forward;
        var yaw = MathF.Atan2(forward.X, forward.Z) * Mathf.Rad2Deg;
        if (!_primed)
        {
            _last = position;
            _lastYaw = yaw;
            _primed = true;
            return;
        }
        var delta = position - _last;
        var distance = delta.X * forward.X + delta.Z * forward.Z;
        var turned = Mathf.DeltaAngle(_lastYaw, yaw);
        _last = position;
        _lastYaw = yaw;

        if (_wheels.Count > 0)
            SpinAngle = Mathf.Repeat(SpinAngle + distance / _wheels[0].Radius * Mathf.Rad2Deg, 360f);
        var target = 0f;
        if (MathF.Abs(distance) > 1e-3f)
        {
            var curvature = turned * Mathf.Deg2Rad / distance;
            target = Math.Clamp(MathF.Atan(curvature * _wheelbase) * Mathf.Rad2Deg, -_maxSteer, _maxSteer);
        }
        var rate = _maxSteer / MathF.Max(_steerTime, 1e-3f);
        SteerAngle = Mathf.MoveTowards(SteerAngle, target, rate * Time.DeltaTime);
        Apply();
    }

    private void Apply()
    {
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinAngle * Mathf.Deg2Rad);
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * Mathf.Deg2Rad);
        foreach (var wheel in _wheels)
        {
            wheel.Spin.LocalRotation = spin;
            if (wheel.Front) wheel.Steer.LocalRotation = steer;
        }
    }
}
