using System.Collections;

namespace Pitlane.Engine;

/// <summary>Steps every running routine once per frame (and after each physics step for those waiting on it).</summary>
public sealed class RoutineScheduler
{
    private readonly Runtime _runtime;
    private readonly List<Routine> _running = new(64);
    // Handles their slots gave up, free once they left the list: started again for the next slot.
    private readonly Stack<Routine> _free = new();

    internal RoutineScheduler(Runtime runtime) => _runtime = runtime;

    public int Count => _running.Count;

    internal Routine Start(Behaviour? owner, IEnumerator body, Routine? reuse = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        // An ended routine of the same owner is started afresh. One that ended in this pass is still
        // listed and can't be: the slot gives it up to the scheduler, which hands it to a later start
        // once it has left, and takes a handle given up before. One still running is left alone.
        Routine routine;
        if (reuse is { IsDone: true } && reuse.Owner == owner && !reuse.Scheduled)
        {
            routine = reuse;
            routine.Restart(owner, body);
        }
        else
        {
            if (reuse is { IsDone: true, Scheduled: true } && reuse.Owner == owner) reuse.GivenUp = true;
            if (reuse is not null && _free.TryPop(out var free))
            {
                routine = free;
                routine.Restart(owner, body);
            }
            else routine = new Routine(owner, body);
        }
        if (owner is not null && (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy))
        {
            Log.Error($"Coroutine couldn't be started because the game object '{owner.Name}' is inactive!");
            routine.Stop();
            return routine;
        }
        if (owner is not null) (owner.Routines ??= new List<Routine>(Behaviour.RoutineListCapacity)).Add(routine);
        _running.Add(routine);
        routine.Scheduled = true;
        routine.Advance(_runtime.Time);
        return routine;
    }

    /// <summary>Starts a routine owned by no behaviour (stopped only by handle or when it ends).</summary>
    public Routine StartDetached(IEnumerator body) => Start(null, body);

    internal void StepFrame() => Step(Routine.WaitKind.NextFrame);
    internal void StepFixed() => Step(Routine.WaitKind.FixedStep);
    internal void StepEndOfFrame() => Step(Routine.WaitKind.EndOfFrame);

    private void Step(Routine.WaitKind phase)
    {
        var clock = _runtime.Time;
        var count = _running.Count;
        var anyDone = false;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r.IsDone) { anyDone = true; continue; }
            bool due = phase switch
            {
                Routine.WaitKind.FixedStep => r.Kind == Routine.WaitKind.FixedStep,
                Routine.WaitKind.EndOfFrame => r.Kind == Routine.WaitKind.EndOfFrame,
                _ => r.Kind is not (Routine.WaitKind.FixedStep or Routine.WaitKind.EndOfFrame) && r.IsDue(clock),
            };
            if (due) r.Advance(clock);
            if (r.IsDone) anyDone = true;
        }
        if (anyDone)
        {
            ResumeWaitersOfFinished(clock, count);
            RemoveEnded();
        }
    }

    private void RemoveEnded()
    {
        var write = 0;
        for (var read = 0; read < _running.Count; read++)
        {
            var r = _running[read];
            if (r.IsDone)
            {
                r.Scheduled = false;
                if (r.GivenUp)
                {
                    r.GivenUp = false;
                    r.Release();
                    _free.Push(r);
                }
                continue;
            }
            _running[write++] = r;
        }
        _running.RemoveRange(write, _running.Count - write);
    }

    /// <summary>
    /// A routine waiting on another resumes in the pass its awaited one finished in, even when it
    /// comes earlier in the list (it usually does: it started the other one).
    /// </summary>
    private void ResumeWaitersOfFinished(GameClock clock, int count)
    {
        for (var progress = true; progress;)
        {
            progress = false;
            for (var i = 0; i < count; i++)
            {
                var r = _running[i];
                if (r.IsDone || r.Kind != Routine.WaitKind.Other || clock.FrameCount <= r.YieldFrame || !r.Awaited!.IsDone) continue;
                r.Advance(clock);
                progress = true;
            }
        }
    }
}
