using System.Collections;
using Pitlane.Engine;

/// <summary>
/// The assistants' spot-search countdown: runs while enabled. The time left is 0 when created, so the
/// first run after creation ends one frame after it starts; every run after a <see cref="Reset"/> or a
/// disable lasts the full <c>_duration</c>.
/// </summary>
public class SearchTimer : Behaviour
{
    internal float _duration = 1f;
    private float _currentTime;
    private Routine? _countdown;

    public event Action? TimeUp;

    public float CurrentTime => _currentTime;

    protected override void OnEnable() => Run();

    protected override void OnDisable()
    {
        _currentTime = _duration;
        StopCountdown();
    }

    public void Run() => _countdown = StartCoroutine(Countdown());

    public void Reset()
    {
        _currentTime = _duration;
        StopCountdown();
    }

    private void StopCountdown()
    {
        _countdown?.Stop();
        _countdown = null;
    }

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
