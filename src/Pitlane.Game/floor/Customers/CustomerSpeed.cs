using System.Collections;
using Pitlane.Engine;

namespace Assets.Source.Customers;

/// <summary>
/// A car's speed and its ramps: <see cref="Accelerate"/> and <see cref="Decelerate"/> play a
/// speed-over-time curve from 0 to the time of its second key, one sample per frame, the first in the
/// frame the change starts. A new change stops the one in progress.
/// </summary>
public class CustomerSpeed : Behaviour
{
    internal AnimationCurve _increaseSpeedCurve = AnimationCurve.EaseInOut(0f, 10f, 1.5f, 24f);
    internal AnimationCurve _decreaseSpeedCurve = AnimationCurve.EaseInOut(0f, 10f, 1f, 0f);
    internal float _startSpeed = 10f;

    private float _currentSpeed;
    private bool _speedSet;
    private Routine? _change;
    private readonly ChangeRoutine _changeRoutine;

    public CustomerSpeed() => _changeRoutine = new ChangeRoutine(this);

    public event Action<float>? SpeedChanged;
    public event Action? Accelerated;

    // Taken on first use too, so a car driven before it woke does not start at a standstill.
    public float CurrentSpeed => _speedSet ? _currentSpeed : _startSpeed;

    protected override void Awake()
    {
        // A pooled car's first ramp may come long after the pool built it: its handle is made now.
        ReserveCoroutine(ref _change);
        if (_speedSet) return;
        _currentSpeed = _startSpeed;
        _speedSet = true;
    }

    // The handle is kept (it ended with the last life) so the next change reuses it.
    protected override void OnReuse()
    {
        _currentSpeed = _startSpeed;
        _speedSet = true;
        SpeedChanged = null;
        Accelerated = null;
    }

    public void Accelerate()
    {
        Accelerated?.Invoke();
        StartChange(_increaseSpeedCurve);
    }

    public void Decelerate() => StartChange(_decreaseSpeedCurve);

    private void StartChange(AnimationCurve curve)
    {
        _change?.Stop();
        StartCoroutine(Change(curve), ref _change);
    }

    private IEnumerator Change(AnimationCurve curve) => _changeRoutine.Begin(curve);

    /// <summary>
    /// One ramp as a reusable enumerator: every car ramps up at each leave. A change started from
    /// <see cref="SpeedChanged"/> resets it inside a step; that step touches nothing after raising.
    /// </summary>
    private sealed class ChangeRoutine(CustomerSpeed speed) : IEnumerator
    {
        private AnimationCurve? _curve;
        private float _end;
        private float _t;

        public object? Current => null;

        public IEnumerator Begin(AnimationCurve curve)
        {
            _curve = curve;
            _end = curve.Length > 1 ? curve[1].Time : 0f;
            _t = 0f;
            return this;
        }

        public bool MoveNext()
        {
            if (_curve is null || _t >= _end) return false;
            _t += Time.DeltaTime;
            speed._currentSpeed = _curve.Evaluate(_t);
            speed._speedSet = true;
            speed.SpeedChanged?.Invoke(speed._currentSpeed);
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
