using System.Collections;
using Pitlane.Engine;

/// <summary>
/// The queue's pacing countdown. Before its first frame it starts one countdown of <c>_duration</c>; its
/// user calls <see cref="Reset"/> and <see cref="Run"/> on <see cref="TimeUp"/> for a repeating period.
/// Countdowns running side by side share the time left, so they count down faster and each raises its own
/// <see cref="TimeUp"/>.
/// </summary>
public class QueueTimer : Behaviour
{
    internal float _duration = 10f;
    private float _currentTime;

    public event Action? TimeUp;

    public float CurrentTime => _currentTime;

    public float Duration => _duration;

    protected override void Start()
    {
        _currentTime = _duration;
        Run();
    }

    /// <summary>Starts one more countdown from the time left as it is.</summary>
    public void Run() => StartCoroutine(Countdown());

    public void Reset() => _currentTime = _duration;

    // First step at once; TimeUp on the frame after the time left went below 0.
    private IEnumerator Countdown()
    {
        while (_currentTime >= 0f)
        {
            _currentTime -= Time.DeltaTime;
            yield return null;
        }
        TimeUp?.Invoke();
    }
}
