using System.Numerics;

namespace Pitlane.Engine;

public enum SimulationSpace
{
    /// <summary>Particles stay where they were emitted when the system moves.</summary>
    World,
    /// <summary>Particles move with the system (positions are local to its transform).</summary>
    Local,
}

/// <summary>
/// A simple particle effect as state for the renderer: particles are born at the system (in a cone
/// around <see cref="EmitDirection"/>), move with their velocity under gravity, grow or shrink and
/// fade over their lifetime, and die. Emission runs in cycles of <see cref="Duration"/> seconds
/// (repeating when <see cref="Loop"/>), at <see cref="EmissionRate"/> per second plus the
/// <see cref="Bursts"/> of each cycle. Particles live in a fixed pool of <see cref="MaxParticles"/>
/// (emission beyond it is dropped), so a running system allocates nothing.
/// <list type="bullet">
/// <item>Start: plays if <see cref="PlayOnAwake"/> and nobody played or stopped it before.</item>
/// <item>Update: simulates by the frame time (game time; unscaled with <see cref="UseUnscaledTime"/>).</item>
/// <item><see cref="Stop"/>: stops emitting; live particles finish their life. <see cref="IsPlaying"/>
///   stays true until the last one dies.</item>
/// </list>
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private const float Gravity = 9.81f;
    private static int _seedCounter = 0x2545F491;

    private Particle[] _particles = new Particle[200];
    private int _count;
    private float _cycleTime;
    private float _emitDebt;
    private bool _emitting;
    private bool _controlled;
    private uint _rng = (uint)Interlocked.Add(ref _seedCounter, 0x61C88647) | 1u;

    // ---- settings -----------------------------------------------------------------------------

    /// <summary>Capacity of the particle pool; changing it clears the particles.</summary>
    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            var n = Math.Max(0, value);
            if (n == _particles.Length) return;
            _particles = new Particle[n];
            _count = 0;
        }
    }

    public float Duration { get; set; } = 5f;
    public bool Loop { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public float Lifetime { get; set; } = 5f;
    public float StartSpeed { get; set; } = 5f;
    public float StartSize { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiple of world gravity (9.81 m/s² down) pulling on the particles.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; } = new();

    /// <summary>Direction of emission in the system's local space.</summary>
    public Vector3 EmitDirection { get; set; } = Vector3.UnitY;

    /// <summary>Half-angle of the emission cone in degrees (0 = a straight jet, 180 = every way).</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Particles are born anywhere within this radius of the system.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Size at death as a multiple of the start size (linear over the lifetime).</summary>
    public float EndSizeMultiplier { get; set; } = 1f;

    /// <summary>Alpha at death as a multiple of the start alpha (linear over the lifetime).</summary>
    public float EndAlphaMultiplier { get; set; } = 1f;

    /// <summary>0..1: how much lifetime, speed and size vary from particle to particle.</summary>
    public float Randomness { get; set; }

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.World;
    public bool UseUnscaledTime { get; set; }

    // ---- state --------------------------------------------------------------------------------

    /// <summary>Emitting, or stopped with particles still alive.</summary>
    public bool IsPlaying => _emitting || _count > 0;

    public bool IsEmitting => _emitting;
    public bool IsStopped => !IsPlaying;
    public int ParticleCount => _count;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float CycleTime => _cycleTime;

    /// <summary>The live particles (valid until the next simulation step).</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    // ---- control ------------------------------------------------------------------------------

    public void Play(bool withChildren = true)
    {
        ForEach(withChildren, static ps => ps.PlaySelf());
    }

    /// <summary>Stops emitting; already emitted particles live on unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        ForEach(withChildren, clear ? static ps => { ps.StopSelf(); ps.ClearSelf(); } : static ps => ps.StopSelf());
    }

    /// <summary>Removes every live particle (emission goes on if playing).</summary>
    public void Clear(bool withChildren = true) => ForEach(withChildren, static ps => ps.ClearSelf());

    /// <summary>Emits particles now (as many as the pool has room for).</summary>
    public void Burst(int count)
    {
        for (var i = 0; i < count && _count < _particles.Length; i++) Spawn();
    }

    public void Emit(int count) => Burst(count);

    private void PlaySelf()
    {
        _controlled = true;
        if (_emitting) return;
        _emitting = true;
        _cycleTime = 0f;
        _emitDebt = 0f;
        EmitBursts(-1f, 0f);
    }

    private void StopSelf()
    {
        _controlled = true;
        _emitting = false;
    }

    private void ClearSelf() => _count = 0;

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        action(this);
        if (withChildren) ForChildren(Transform, action);
    }

    private static void ForChildren(Transform node, Action<ParticleSystem> action)
    {
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var components = children[i].GameObject.Components;
            for (var c = 0; c < components.Count; c++)
                if (components[c] is ParticleSystem { IsDestroyed: false } ps) action(ps);
            ForChildren(children[i], action);
        }
    }

    // ---- simulation ---------------------------------------------------------------------------

    protected override void OnEnable() => RenderRegistry.Of(this).Add(this);
    protected override void OnDisable() => RenderRegistry.Of(this).Remove(this);

    protected override void Start()
    {
        if (PlayOnAwake && !_controlled) PlaySelf();
    }

    // A pooled copy starts its next life as a fresh one would: nothing alive, and playing on its
    // first frame (where a fresh one's Start would) if it plays on awake and nobody said otherwise.
    protected override void OnReuse()
    {
        _count = 0;
        _emitting = false;
        _controlled = false;
        _cycleTime = 0f;
        _emitDebt = 0f;
        _playOnFirstUpdate = PlayOnAwake;
    }

    private bool _playOnFirstUpdate;

    protected override void Update()
    {
        // Most effects stand idle most of the time (stopped, nothing alive): nothing to advance.
        if (!_playOnFirstUpdate && !_emitting && _count == 0) return;
        if (_playOnFirstUpdate)
        {
            _playOnFirstUpdate = false;
            if (!_controlled) PlaySelf();
        }
        var clock = GameObject.Runtime.Time;
        Simulate(UseUnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime);
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        Age(dt);
        if (!_emitting) return;

        var previous = _cycleTime;
        _cycleTime += dt;
        var cycleEnd = MathF.Max(Duration, 1e-4f);
        _emitDebt += EmissionRate * dt;
        var n = (int)_emitDebt;
        _emitDebt -= n;
        for (var i = 0; i < n && _count < _particles.Length; i++) Spawn();
        EmitBursts(previous, MathF.Min(_cycleTime, cycleEnd));

        while (_cycleTime >= cycleEnd)
        {
            if (!Loop)
            {
                _emitting = false;
                _cycleTime = cycleEnd;
                return;
            }
            _cycleTime -= cycleEnd;
            EmitBursts(-1f, _cycleTime);
        }
    }

    /// <summary>Fires the bursts whose time lies in (from, to].</summary>
    private void EmitBursts(float from, float to)
    {
        for (var i = 0; i < Bursts.Count; i++)
        {
            var b = Bursts[i];
            if (b.Time > from && b.Time <= to) Burst(b.Count);
        }
    }

    private void Age(float dt)
    {
        if (_count == 0) return;
        var gravity = new Vector3(0f, -Gravity * GravityModifier * dt, 0f);
        if (SimulationSpace == SimulationSpace.Local && gravity != Vector3.Zero)
            gravity = Transform.InverseTransformDirection(gravity);
        var sizeGrowth = EndSizeMultiplier - 1f;
        var alphaGrowth = EndAlphaMultiplier - 1f;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            var t = p.Age / p.Lifetime;
            p.Size = p.StartSize * (1f + sizeGrowth * t);
            p.Color = p.StartColor.WithAlpha(p.StartColor.A * (1f + alphaGrowth * t));
        }
    }

    private void Spawn()
    {
        var dir = RandomInCone(EmitDirection, ConeAngle);
        var offset = ShapeRadius > 0f ? RandomInSphere() * ShapeRadius : Vector3.Zero;
        var speed = StartSpeed * Vary();
        var size = StartSize * Vary();
        var life = MathF.Max(1e-3f, Lifetime * Vary());
        Vector3 position, velocity;
        if (SimulationSpace == SimulationSpace.World)
        {
            position = Transform.TransformPoint(offset);
            velocity = Transform.TransformDirection(dir) * speed;
        }
        else
        {
            position = offset;
            velocity = dir * speed;
        }
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Age = 0f,
            Lifetime = life,
            StartSize = size,
            Size = size,
            StartColor = StartColor,
            Color = StartColor,
        };
    }

    private float Vary() => 1f + Mathf.Clamp01(Randomness) * (NextFloat() * 2f - 1f);

    private Vector3 RandomInCone(Vector3 axis, float halfAngleDegrees)
    {
        var a = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
        var cosMax = MathF.Cos(Math.Clamp(halfAngleDegrees, 0f, 180f) * Mathf.Deg2Rad);
        var cos = 1f - NextFloat() * (1f - cosMax);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var phi = NextFloat() * MathF.Tau;
        var u = Vector3.Normalize(Vector3.Cross(a, MathF.Abs(a.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var v = Vector3.Cross(a, u);
        return a * cos + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * sin;
    }

    private Vector3 RandomInSphere()
    {
        while (true)
        {
            var p = new Vector3(NextFloat() * 2f - 1f, NextFloat() * 2f - 1f, NextFloat() * 2f - 1f);
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    // xorshift32: the effect's own sequence, so particles never disturb the game's random numbers.
    private float NextFloat()
    {
        var x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
