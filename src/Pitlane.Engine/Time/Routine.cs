using System.Collections;

namespace Pitlane.Engine;

/// <summary>
/// A resumable routine owned by a behaviour. Yield <c>null</c> to wait a frame, a
/// <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/>,
/// <see cref="WaitWhile"/>, <see cref="WaitForFixedUpdate"/>, another <see cref="Routine"/> (waits for
/// it to finish) or a nested <see cref="IEnumerator"/> (runs inline). Nothing resumes in the frame it
/// yielded in, except a nested enumerator.
/// </summary>
public sealed class Routine
{
    internal enum WaitKind { NextFrame, GameSeconds, RealSeconds, Until, While, FixedStep, EndOfFrame, Other }

    // The body, and the nested enumerators it yielded (made on the first one: most routines nest none).
    private IEnumerator? _body;
    private Stack<IEnumerator>? _nested;
    internal WaitKind Kind;
    internal double WakeAt;
    internal int YieldFrame;
    internal Func<bool>? Condition;
    internal Routine? Awaited;

    internal Routine(Behaviour? owner, IEnumerator body)
    {
        Owner = owner;
        _body = body;
    }

    private Routine(Behaviour owner)
    {
        Owner = owner;
        IsDone = true;
    }

    /// <summary>A handle that has not run and counts as ended, kept by its owner to be started later.</summary>
    internal static Routine Ended(Behaviour owner) => new(owner);

    /// <summary>A fresh start of an ended routine with a new body, for the owner that keeps its handle.</summary>
    internal void Restart(Behaviour? owner, IEnumerator body)
    {
        Owner = owner;
        _body = body;
        _nested?.Clear();
        Kind = WaitKind.NextFrame;
        WakeAt = 0;
        YieldFrame = 0;
        Condition = null;
        Awaited = null;
        IsDone = false;
    }

    /// <summary>Whether the scheduler still lists the routine (an ended one leaves at the end of a pass).</summary>
    internal bool Scheduled;

    /// <summary>Given up by the slot that held it while still listed: the scheduler keeps it once it leaves.</summary>
    internal bool GivenUp;

    public Behaviour? Owner { get; private set; }

    /// <summary>Lets go of its owner: an ended handle the scheduler keeps free for a later start.</summary>
    internal void Release() => Owner = null;

    /// <summary>True once the routine ran to its end, failed or was stopped.</summary>
    public bool IsDone { get; private set; }

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        _body = null;
        _nested?.Clear();
        Owner?.Routines?.Remove(this);
    }

    /// <summary>Runs the body until its next yield and records what it waits for.</summary>
    internal void Advance(GameClock clock)
    {
        while (!IsDone)
        {
            var top = _nested is { Count: > 0 } ? _nested.Peek() : _body!;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"routine of {Owner?.GetType().Name ?? "runtime"}");
                Stop();
                return;
            }
            if (IsDone) return; // stopped from inside its own body
            if (!moved)
            {
                if (_nested is { Count: > 0 }) _nested.Pop();
                else Stop();
                continue;
            }

            YieldFrame = clock.FrameCount;
            Condition = null;
            Awaited = null;
            switch (top.Current)
            {
                case null:
                    Kind = WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    Kind = WaitKind.GameSeconds;
                    WakeAt = clock.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    Kind = WaitKind.RealSeconds;
                    WakeAt = clock.RealtimeSinceStartup + w.Seconds;
                    return;
                case WaitUntil w:
                    Kind = WaitKind.Until;
                    Condition = w.Condition;
                    return;
                case WaitWhile w:
                    Kind = WaitKind.While;
                    Condition = w.Condition;
                    return;
                case WaitForFixedUpdate:
                    Kind = WaitKind.FixedStep;
                    return;
                case WaitForEndOfFrame:
                    Kind = WaitKind.EndOfFrame;
                    return;
                case Routine r:
                    Kind = WaitKind.Other;
                    Awaited = r;
                    return;
                case IEnumerator nested:
                    (_nested ??= new Stack<IEnumerator>(2)).Push(nested);
                    continue;
                default:
                    Kind = WaitKind.NextFrame;
                    return;
            }
        }
    }

    /// <summary>Whether the frame-phase wait is over (not for physics-step or end-of-frame waits).</summary>
    internal bool IsDue(GameClock clock)
    {
        if (clock.FrameCount <= YieldFrame) return false;
        switch (Kind)
        {
            case WaitKind.NextFrame: return true;
            case WaitKind.GameSeconds: return clock.Time + 1e-9 >= WakeAt;
            case WaitKind.RealSeconds: return clock.RealtimeSinceStartup + 1e-9 >= WakeAt;
            case WaitKind.Until:
            case WaitKind.While:
                try
                {
                    return Condition!() == (Kind == WaitKind.Until);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"wait condition of {Owner?.GetType().Name ?? "runtime"}");
                    Stop();
                    return false;
                }
            case WaitKind.Other: return Awaited!.IsDone;
            default: return false;
        }
    }
}
