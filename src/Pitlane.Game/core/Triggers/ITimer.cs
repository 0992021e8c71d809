namespace Tarvo.IdleGame.Model;

/// <summary>A countdown as its displays see it: they read the times and follow the four events.</summary>
public interface ITimer
{
    event Action? Started;
    event Action? Stopped;
    event Action? Completed;
    event Action? Updated;

    float TotalTime { get; }

    /// <summary>0 while the timer is idle.</summary>
    float TimeLeft { get; }
}
