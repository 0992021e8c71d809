namespace Pitlane.Engine;

/// <summary>
/// An animation of some value over time, run by the runtime's <see cref="TweenRunner"/>.
/// <list type="bullet">
/// <item>Created: registered with the runner of <see cref="Runtime.Current"/>; it starts on the runner's
///   next tick (the same frame when created before the tween phase), after its delay.</item>
/// <item>Started: the start value is read from the target the first time the tween plays (after the
///   delay), so a tween created before the target moves starts from where the target is by then.</item>
/// <item>Playing: each tick advances it by the frame time (scaled, or unscaled with
///   <see cref="TweenSettings.SetUpdate{T}"/>) and writes the eased value; OnUpdate runs after each write.</item>
/// <item>Completed: the end value is written, then OnComplete runs once, then the tween is killed
///   (OnKill). <see cref="Complete"/> gets there at once.</item>
/// <item>Killed: stops where it is; only OnKill runs. A tween whose target (an engine object) has been
///   destroyed is dropped without any callback.</item>
/// </list>
/// A tween appended to a <see cref="Sequence"/> is driven by the sequence and can't be controlled on
/// its own. Configuration is fluent, through <see cref="TweenSettings"/>.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete;
    private object? _target;
    private EngineObject? _engineTarget; // the target when it is an engine object, checked every tick
    private Action? _onUpdate;
    private Action? _onKill;
    private float _delayLeft;
    private float _elapsed;
    private bool _started;
    private bool _ticked;
    private bool _killed;
    private bool _complete;
    private int _lastPass = -1;

    internal Ease EaseType = EaseFunctions.Default;
    internal float EaseParameter;
    internal float DelaySeconds;
    internal int LoopCount = 1;
    internal LoopType LoopKind = LoopType.Restart;
    internal bool Unscaled;
    internal bool Relative;
    internal bool Paused;
    internal Sequence? Parent;
    internal bool Recyclable;
    internal bool InPool;

    protected Tween(float duration) => Setup(duration);

    /// <summary>For pooled tweens, which run <see cref="Setup"/> each time they are handed out.</summary>
    private protected Tween() { }

    /// <summary>Fresh state with the given duration, registered with the current runtime's runner.</summary>
    private protected void Setup(float duration) => Setup(duration, TweenRunner.OfCurrentRuntime);

    /// <summary>Fresh state with the given duration, registered with <paramref name="runner"/> (the current one).</summary>
    private protected void Setup(float duration, TweenRunner runner)
    {
        if (float.IsNaN(duration) || duration < 0f) throw new ArgumentOutOfRangeException(nameof(duration), duration, "a tween's duration can't be negative");
        _onComplete = _onUpdate = _onKill = null;
        _delayLeft = _elapsed = 0f;
        _started = _ticked = _killed = _complete = false;
        _lastPass = -1;
        EaseType = EaseFunctions.Default;
        EaseParameter = DelaySeconds = 0f;
        LoopCount = 1;
        LoopKind = LoopType.Restart;
        Unscaled = Relative = Paused = Recyclable = false;
        Parent = null;
        Duration = duration;
        Runner = runner;
        Target = null;
        Runner.Add(this);
    }

    internal TweenRunner Runner { get; private set; } = null!;

    // Kept by the runner: creation order, and the links of the target's chain of tweens.
    internal long CreationOrder;
    internal object? IndexedTarget;
    internal Tween? PrevOnTarget;
    internal Tween? NextOnTarget;

    /// <summary>A pooled tween of the kind if the current runner has one, else null.</summary>
    private protected static T? Reuse<T>() where T : Tween => TweenRunner.OfCurrentRuntime.Rent<T>();

    /// <summary>As <see cref="Reuse{T}"/>, also giving the runner for <see cref="Setup(float, TweenRunner)"/>.</summary>
    private protected static T? Reuse<T>(out TweenRunner runner) where T : Tween
    {
        runner = TweenRunner.OfCurrentRuntime;
        return runner.Rent<T>();
    }

    /// <summary>Seconds of one pass (without delay and loops).</summary>
    public float Duration { get; protected set; }

    /// <summary>Seconds played so far, after the delay, over every pass.</summary>
    public float Elapsed => _elapsed;

    public float Delay => DelaySeconds;
    public int Loops => LoopCount;
    public Ease Ease => EaseType;
    public bool IsRelative => Relative;
    public bool UsesUnscaledTime => Unscaled;

    /// <summary>What the tween animates; target-wide calls (<see cref="Tweens.Complete"/>) find it by this.</summary>
    public object? Target
    {
        get => _target;
        internal set
        {
            _target = value;
            _engineTarget = value as EngineObject;
            Runner.Reindex(this);
        }
    }

    /// <summary>Not yet completed or killed.</summary>
    public bool IsActive => !_killed;

    /// <summary>Reached its end (by playing or through <see cref="Complete"/>).</summary>
    public bool IsComplete => _complete;

    public bool IsPlaying => !_killed && !Paused;
    public bool IsPaused => Paused;
    public bool IsNested => Parent is not null;

    /// <summary>Seconds of every pass together; infinite for endless loops.</summary>
    internal float PlayLength => LoopCount < 0 ? float.PositiveInfinity : Duration * LoopCount;

    /// <summary>How long the tween occupies a sequence (endless loops play one pass there).</summary>
    internal float SpanInSequence => DelaySeconds + (LoopCount < 0 ? Duration : Duration * LoopCount);

    internal bool HasTicked => _ticked;

    internal bool TargetDestroyed => _engineTarget is { IsDestroyed: true };

    internal void SetOnComplete(Action? action) => _onComplete += action;
    internal void SetOnUpdate(Action? action) => _onUpdate += action;
    internal void SetOnKill(Action? action) => _onKill += action;

    // ---- control ------------------------------------------------------------------------------

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to the end and runs OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        ThrowIfNested();
        if (_killed) return;
        if (complete) Finish();
        else KillNow(true);
    }

    /// <summary>Jumps to the end value, runs OnComplete (once) and kills the tween.</summary>
    public void Complete()
    {
        ThrowIfNested();
        Finish();
    }

    public void Pause()
    {
        ThrowIfNested();
        Paused = true;
    }

    public void Play()
    {
        ThrowIfNested();
        Paused = false;
    }

    private void ThrowIfNested()
    {
        if (Parent is not null) throw new InvalidOperationException("a tween inside a sequence is controlled by its sequence");
    }

    // ---- playing ------------------------------------------------------------------------------

    /// <summary>One runner tick of a top-level tween.</summary>
    internal void Advance(float deltaTime, float unscaledDeltaTime)
    {
        if (_killed || Paused) return;
        var dt = Unscaled ? unscaledDeltaTime : deltaTime;
        if (!_ticked)
        {
            _ticked = true;
            _delayLeft = DelaySeconds;
        }
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        _elapsed += dt;
        if (_elapsed >= PlayLength)
        {
            Finish();
            return;
        }
        Render(_elapsed);
        Invoke(_onUpdate);
    }

    /// <summary>Writes the end value, then OnComplete and OnKill.</summary>
    internal void Finish()
    {
        if (_killed) return;
        _ticked = true;
        if (LoopCount >= 0) _elapsed = PlayLength;
        RenderEnd();
        if (_killed) return;
        _complete = true;
        Invoke(_onUpdate);
        Invoke(_onComplete);
        KillNow(true);
    }

    internal void KillNow(bool runOnKill)
    {
        if (_killed) return;
        _killed = true;
        Runner.Ended(this);
        OnKilled(runOnKill);
        if (runOnKill) Invoke(_onKill);
    }

    /// <summary>Called when the tween is killed (a sequence kills its children).</summary>
    private protected virtual void OnKilled(bool runCallbacks) { }

    /// <summary>Writes the value at a play time (after the delay), reading the start value first if needed.</summary>
    internal void Render(float time)
    {
        if (Duration <= 0f || time >= PlayLength)
        {
            RenderEnd();
            return;
        }
        var passes = time / Duration;
        var pass = (int)passes;
        // In the first pass the general form below gives exactly this quotient; one division saved.
        var t = pass == 0 ? passes : (time - pass * Duration) / Duration;
        // Passes crossed since the last write end first, so a sequence reaches its end callbacks.
        for (var p = Math.Max(_lastPass, 0); p < pass && _lastPass >= 0; p++) RenderPass(p, 1f);
        RenderPass(pass, t);
    }

    private void RenderEnd()
    {
        var lastPass = LoopCount > 0 ? LoopCount - 1 : Math.Max(_lastPass, 0);
        for (var p = Math.Max(_lastPass, 0); p < lastPass && _lastPass >= 0; p++) RenderPass(p, 1f);
        RenderPass(lastPass, 1f);
    }

    private void RenderPass(int pass, float t)
    {
        _lastPass = pass;
        if (!_started)
        {
            _started = true;
            Begin();
        }
        if (LoopKind == LoopType.Yoyo && pass % 2 == 1) t = 1f - t;
        Apply(EaseFunctions.Evaluate(EaseType, t, EaseParameter), pass);
    }

    // ---- driven by a sequence -----------------------------------------------------------------

    internal bool Started => _started;

    /// <summary>A sequence places its child at a play time.</summary>
    internal void RenderNested(float time)
    {
        _ticked = true;
        Render(time);
        Invoke(_onUpdate);
    }

    /// <summary>A sequence passed its child's end.</summary>
    internal void NestedCompleted()
    {
        _complete = true;
        Invoke(_onComplete);
    }

    internal void NestedRestarted() => _complete = false;

    // ---- for the concrete tweens --------------------------------------------------------------

    /// <summary>Reads the start value from the target (once, when the tween first plays).</summary>
    protected abstract void Begin();

    /// <summary>
    /// Writes the value for eased progress <paramref name="eased"/> (0 = start, 1 = end; may overshoot)
    /// in pass number <paramref name="pass"/> (for incremental loops).
    /// </summary>
    protected abstract void Apply(float eased, int pass);

    /// <summary>How many whole changes an incremental loop has added by this pass.</summary>
    protected int Increments(int pass) => LoopKind == LoopType.Incremental ? pass : 0;

    internal static void Invoke(Action? action)
    {
        if (action is null) return;
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "tween callback");
        }
    }
}
