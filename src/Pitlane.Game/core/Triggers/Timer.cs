using Pitlane.Engine;

namespace Tarvo.IdleGame.Model;

/// <summary>
/// A countdown with no clock of its own: the owner ticks it with its frame time, so it runs in game
/// time and stops when its owner stops updating.
/// </summary>
public sealed class Timer : ITimer
{
    // Zones and their countdown displays subscribe again each time they are switched on: lists that
    // allocate nothing, where a second subscriber to a delegate would allocate each time.
    private readonly Listeners _started = new();
    private readonly Listeners _stopped = new();
    private readonly Listeners _completed = new();
    private readonly Listeners _updated = new();

    public event Action? Started { add => _started.Add(value); remove => _started.Remove(value); }
    public event Action? Stopped { add => _stopped.Add(value); remove => _stopped.Remove(value); }
    public event Action? Completed { add => _completed.Add(value); remove => _completed.Remove(value); }
    public event Action? Updated { add => _updated.Add(value); remove => _updated.Remove(value); }

    public float TotalTime { get; private set; }
    public float TimeLeft { get; private set; }

    public void Start(float time)
    {
        TotalTime = time;
        TimeLeft = time;
        _started.Invoke();
    }

    public void Stop()
    {
        TimeLeft = 0f;
        _stopped.Invoke();
    }

    public void Tick(float tick)
    {
        if (TimeLeft == 0f) return;
        TimeLeft -= tick;
        _updated.Invoke();
        if (TimeLeft > 0f) return;
        TimeLeft = 0f;
        _completed.Invoke();
    }
}
