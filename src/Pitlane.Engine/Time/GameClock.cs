namespace Pitlane.Engine;

/// <summary>
/// The runtime's clocks. Frame time is capped at <see cref="MaximumDeltaTime"/> (1/3 s) so a stall
/// does not fast-forward the game; game time is scaled by <see cref="TimeScale"/>; real time follows
/// the host's uncapped, unscaled frame times. Whatever covers the game (the pause menu, a full-screen
/// ad) holds game time with <see cref="Hold"/> and lets go with <see cref="Release"/>: game time stands
/// still while any hold is on, whatever the time scale, and each holder lets go of its own hold only.
/// </summary>
public sealed class GameClock
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private float _maximumDeltaTime = 1f / 3f;
    private float _fixedDeltaTime = DefaultFixedDeltaTime;
    private float _timeScale = 1f;

    // A NaN or infinite setting would make the physics loop of every frame run without end, and a
    // zero or negative step as well: such settings are refused.
    public float MaximumDeltaTime
    {
        get => _maximumDeltaTime;
        set => _maximumDeltaTime = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the frame time cap must be a positive number");
    }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the physics step must be a positive number");
    }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the time scale must be a number of zero or more");
    }

    private readonly HashSet<object> _holds = new(ReferenceEqualityComparer.Instance);

    /// <summary>True while something holds game time (it then stands still).</summary>
    public bool IsHeld => _holds.Count > 0;

    /// <summary>Stops game time until <paramref name="holder"/> lets go; holding twice is one hold.</summary>
    public void Hold(object holder) => _holds.Add(holder);

    public void Release(object holder) => _holds.Remove(holder);

    /// <summary>Scaled, capped time of this frame (the fixed step inside physics steps).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since start (scaled).</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled seconds since start.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds since start, as the host measured them.</summary>
    public double RealtimeSinceStartup { get; private set; }

    public int FrameCount { get; private set; }

    /// <summary>Game seconds since the active scene was loaded.</summary>
    public double TimeSinceSceneLoad => Time - _sceneLoadedAt;

    private double _sceneLoadedAt;

    internal void MarkSceneLoaded() => _sceneLoadedAt = Time;

    /// <summary>Game time at the start of the current physics step (inside FixedUpdate).</summary>
    public double FixedTime { get; private set; }

    public bool InFixedStep { get; private set; }

    private float _deltaTime;
    private double _fixedAccumulator;

    internal void BeginFrame(float hostDeltaTime)
    {
        // Not a measurement (NaN, infinite, negative): the frame takes no time, so no clock jumps for good.
        if (!float.IsFinite(hostDeltaTime) || hostDeltaTime < 0f) hostDeltaTime = 0f;
        RealtimeSinceStartup += hostDeltaTime;
        UnscaledDeltaTime = MathF.Min(hostDeltaTime, MaximumDeltaTime);
        _deltaTime = IsHeld ? 0f : UnscaledDeltaTime * _timeScale;
        UnscaledTime += UnscaledDeltaTime;
        Time += _deltaTime;
        FrameCount++;
        _fixedAccumulator += _deltaTime;
    }

    /// <summary>Takes one physics step from the accumulator if a whole step is due.</summary>
    internal bool TryBeginFixedStep()
    {
        // Half a microsecond of slack absorbs float error, so sixty 1/60 s frames give 50 steps.
        double step = FixedDeltaTime;
        if (_timeScale <= 0f || IsHeld || _fixedAccumulator + 5e-7 < step) return false;
        _fixedAccumulator -= step;
        FixedTime += step;
        InFixedStep = true;
        return true;
    }

    internal void EndFixedStep() => InFixedStep = false;
}
