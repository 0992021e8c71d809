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

    public event Action<float>? SpeedChanged;
    public event Action? Accelerated;

    // Taken on first use too, so a car driven before it woke does not start at a standstill.
    public float CurrentSpeed => _speedSet ? _currentSpeed : _startSpeed;

    protected override void Awake()
    {
        if (_speedSet) return;
        _currentSpeed = _startSpeed;
        _speedSet = true;
    }

    protected override void OnReuse()
    {
        _currentSpeed = _startSpeed;
        _speedSet = true;
        _change = null;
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
        _change = StartCoroutine(Change(curve));
    }

    private IEnumerator Change(AnimationCurve curve)
    {
        var end = curve.Length > 1 ? curve[1].Time : 0f;
        var t = 0f;
        while (t < end)
        {
            t += Time.DeltaTime;
            _currentSpeed = curve.Evaluate(t);
            _speedSet = true;
            SpeedChanged?.Invoke(_currentSpeed);
            yield return null;
        }
    }
}
