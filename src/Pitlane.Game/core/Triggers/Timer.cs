namespace Tarvo.IdleGame.Model;

/// <summary>
/// A countdown with no clock of its own: the owner ticks it with its frame time, so it runs in game
/// time and stops when its owner stops updating.
/// </summary>
public sealed class Timer : ITimer
{
    public event Action? Started;
    public event Action? Stopped;
    public event Action? Completed;
    public event Action? Updated;

    public float TotalTime { get; private set; }
    public float TimeLeft { get; private set; }

    public void Start(float time)
    {
        TotalTime = time;
        TimeLeft = time;
        Started?.Invoke();
    }

    public void Stop()
    {
        TimeLeft = 0f;
        Stopped?.Invoke();
    }

    public void Tick(float tick)
    {
        if (TimeLeft == 0f) return;
        TimeLeft -= tick;
        Updated?.Invoke();
        if (TimeLeft > 0f) return;
        TimeLeft = 0f;
        Completed?.Invoke();
    }
}
