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
    private CountdownBody? _countdownBody;

    public event Action? TimeUp;

    public float CurrentTime => _currentTime;

    protected override void OnEnable() => Run();

    protected override void OnDisable()
    {
        _currentTime = _duration;
        StopCountdown();
    }

    public void Run()
    {
        StartCoroutine(Countdown(), ref _countdown);
    }

    public void Reset()
    {
        _currentTime = _duration;
        StopCountdown();
    }

    // The handle stays in its slot for the next run.
    private void StopCountdown() => _countdown?.Stop();

    // The same body for every run (the search restarts it about once a second per assistant). A run
    // keeps nothing of its own, only the shared time left, so a body handed to a new run while an old
    // one is stopped, or still running, counts exactly as fresh iterator instances would.
    private IEnumerator Countdown() => _countdownBody ??= new CountdownBody(this);

    /// <summary>
    /// While the time left is 0 or more: count the frame off it and wait a frame; once it is below 0,
    /// raise <see cref="TimeUp"/> and end.
    /// </summary>
    private sealed class CountdownBody(SearchTimer timer) : IEnumerator
    {
        public object? Current => null;

        public bool MoveNext()
        {
            if (timer._currentTime >= 0f)
            {
                timer._currentTime -= Time.DeltaTime;
                return true;
            }
            timer.TimeUp?.Invoke();
            return false;
        }

        public void Reset() { }
    }
}
