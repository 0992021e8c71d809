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
    // Countdowns that ended are started again: the queue runs one per period for as long as the scene does.
    private readonly List<Countdown> _countdowns = new(2);

    public event Action? TimeUp;

    public float CurrentTime => _currentTime;

    public float Duration => _duration;

    protected override void Start()
    {
        _currentTime = _duration;
        Run();
    }

    /// <summary>Starts one more countdown from the time left as it is.</summary>
    public void Run()
    {
        var countdown = FreeCountdown();
        StartCoroutine(countdown.Begin(), ref countdown.Handle);
    }

    public void Reset() => _currentTime = _duration;

    // One still running (a TimeUp listener runs the next countdown from inside the last step of
    // this one) is never handed out again.
    private Countdown FreeCountdown()
    {
        foreach (var countdown in _countdowns)
            if (countdown.Handle is null or { IsDone: true }) return countdown;
        var fresh = new Countdown(this);
        _countdowns.Add(fresh);
        return fresh;
    }

    /// <summary>One countdown as a reusable enumerator. First step at once; TimeUp on the frame after the time left went below 0.</summary>
    private sealed class Countdown(QueueTimer timer) : IEnumerator
    {
        public Routine? Handle;
        private bool _done;

        public object? Current => null;

        public IEnumerator Begin()
        {
            _done = false;
            return this;
        }

        public bool MoveNext()
        {
            if (_done) return false;
            if (timer._currentTime >= 0f)
            {
                timer._currentTime -= Time.DeltaTime;
                return true;
            }
            _done = true;
            timer.TimeUp?.Invoke();
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
