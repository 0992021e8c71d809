namespace Pitlane.Engine;

// One frame of the runtime, in the order written on Runtime: the frame phases, the behaviour passes and pending Starts.
public sealed partial class Runtime
{
    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds (capped at 1/3 s for game time).</summary>
    public void Step(float deltaTime)
    {
        MakeCurrent();
        Time.BeginFrame(deltaTime);
        Input.BeginFrame(Time.UnscaledDeltaTime);
        TickPhase(FramePhase.EarlyFrame, Time.DeltaTime, Time.UnscaledDeltaTime);

        while (Time.TryBeginFixedStep())
        {
            var fdt = Time.FixedDeltaTime;
            RunPass<FixedUpdateCall>(_fixedUpdates);
            TickPhase(FramePhase.Physics, fdt, fdt);
            // Routines waiting for the step belong to it: their frame time is the step's too.
            Routines.StepFixed();
            Time.EndFixedStep();
            _fixedUpdates.Compact();
        }

        RunPendingStarts();
        var dt = Time.DeltaTime;
        var udt = Time.UnscaledDeltaTime;
        RunPass<UpdateCall>(_updates);
        _updates.Compact();
        TickPhase(FramePhase.AfterUpdate, dt, udt);

        RunPostedWork?.Invoke();
        Routines.StepFrame();
        Invokes.Step();
        TickPhase(FramePhase.Tweens, dt, udt);

        RunPass<LateUpdateCall>(_lateUpdates);
        _lateUpdates.Compact();
        TickPhase(FramePhase.LateFrame, dt, udt);
        Routines.StepEndOfFrame();

        RunDestroys();
        if (_pendingScene is { } scene)
        {
            _pendingScene = null;
            LoadSceneNow(scene);
        }
    }

    private void TickPhase(FramePhase phase, float dt, float udt)
    {
        var list = _phases[(int)phase];
        for (var i = 0; i < list.Count; i++)
        {
            try
            {
                list[i].Tick(dt, udt);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, list[i].GetType().Name);
            }
        }
    }

    private interface IPassCall
    {
        void Invoke(Behaviour b);
    }

    private struct FixedUpdateCall : IPassCall
    {
        public readonly void Invoke(Behaviour b) => b.CallFixedUpdate();
    }

    private struct UpdateCall : IPassCall
    {
        public readonly void Invoke(Behaviour b) => b.CallUpdate();
    }

    private struct LateUpdateCall : IPassCall
    {
        public readonly void Invoke(Behaviour b) => b.CallLateUpdate();
    }

    /// <summary>
    /// One pass of a frame callback over the behaviours enabled when it begins: one switched off and
    /// on again mid-pass is appended and waits for the next pass instead of being called twice. The
    /// loop is entered once and only re-entered after a behaviour threw (logged, the pass goes on
    /// after it), so a call costs no delegate or handler of its own.
    /// </summary>
    private static void RunPass<TCall>(BehaviourList list) where TCall : struct, IPassCall
    {
        var n = list.Count;
        var i = 0;
        Behaviour? current = null;
        while (i < n)
        {
            try
            {
                for (; i < n; i++)
                {
                    var b = list[i];
                    if (b is not { Started: true, Live: true }) continue;
                    current = b;
                    default(TCall).Invoke(b);
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{current!.GetType().Name} on '{current.GameObject.Name}'");
                i++;
            }
        }
    }

    private static void Call(Behaviour b, Action<Behaviour> callback)
    {
        try
        {
            callback(b);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{b.GetType().Name} on '{b.GameObject.Name}'");
        }
    }

    private void RunPendingStarts()
    {
        // Starts may enable further behaviours; those start in this same pass.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            b.StartQueued = false;
            if (b.IsDestroyed || !b.Live || b.Started) continue;
            b.Started = true;
            Call(b, static x => x.CallStart());
        }
        _startQueue.Clear();
    }
}
