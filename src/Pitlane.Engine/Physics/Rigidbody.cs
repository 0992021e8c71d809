using System.Numerics;

namespace Pitlane.Engine;

/// <summary>
/// A body moved by the physics step. Each step a dynamic (non-kinematic, awake) body gains gravity,
/// loses speed to drag, moves by its velocity and is then pushed out of the floor
/// (<see cref="PhysicsWorld.FloorHeight"/>) and out of static solid boxes. Hitting the floor
/// reflects the downward speed times <see cref="Bounciness"/>; while it lies on the floor,
/// <see cref="Friction"/> brakes its sliding, and once it has stayed slower than
/// <see cref="SleepSpeed"/> for <see cref="SleepDelay"/> seconds it falls asleep (velocity zero,
/// no more integration) until something sets its velocity, adds a force or wakes it.
/// A kinematic body is never moved by physics (move its transform yourself) but still counts as a
/// body for trigger reports. The shapes of the body are the colliders on its object and its
/// children (those without a body of their own).
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private Vector3 _velocity;
    private bool _isKinematic;
    private float _bounciness;
    private float _mass = 1f;

    internal PhysicsWorld? World;
    /// <summary>When it joined the world: bodies move in this order.</summary>
    internal int WorldOrder;
    /// <summary>On the world's list of bodies that may need moving.</summary>
    internal bool AwakeListed;
    internal readonly List<Collider> Shapes = new(2);
    internal Vector3 PendingAcceleration;
    internal float StillTime;

    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            _velocity = value;
            if (value != Vector3.Zero) WakeUp();
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (value) _velocity = Vector3.Zero;
            World?.OnBodyKindChanged();
            WakeUp();
        }
    }

    public bool UseGravity { get; set; } = true;

    /// <summary>Share of the speed kept on a bounce, 0 (none) to 1 (perfectly elastic).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => _bounciness = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sliding friction coefficient against the floor and static boxes.</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>Linear drag per second (velocity is divided by 1 + Drag·dt each step).</summary>
    public float Drag { get; set; }

    public float Mass
    {
        get => _mass;
        set => _mass = value > 1e-6f ? value : throw new ArgumentOutOfRangeException(nameof(value), "mass must be positive");
    }

    /// <summary>Speed below which a body resting on the floor counts as still.</summary>
    public float SleepSpeed { get; set; } = 0.05f;

    /// <summary>Seconds a body must stay still on the floor before it sleeps.</summary>
    public float SleepDelay { get; set; } = 0.2f;

    public bool IsSleeping { get; private set; }

    /// <summary>True after a step that ended with the body touching the floor or standing on a box.</summary>
    public bool IsGrounded { get; internal set; }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>Moves a body to a point (kinematic movers use this; it wakes a dynamic one).</summary>
    public void MovePosition(Vector3 position)
    {
        Transform.Position = position;
        WakeUp();
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingAcceleration += force / _mass; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: _velocity += force / _mass; break;
            default: _velocity += force; break;
        }
        WakeUp();
    }

    public void Sleep()
    {
        IsSleeping = true;
        _velocity = Vector3.Zero;
        PendingAcceleration = Vector3.Zero;
    }

    public void WakeUp()
    {
        IsSleeping = false;
        StillTime = 0f;
        World?.Wake(this);
    }

    /// <summary>Sets the velocity without waking (the world's own integration).</summary>
    internal void SetVelocityInternal(Vector3 v) => _velocity = v;

    private bool _kinematicAsBuilt;

    protected override void Awake() => _kinematicAsBuilt = _isKinematic;

    protected override void OnReuse()
    {
        _velocity = Vector3.Zero;
        PendingAcceleration = Vector3.Zero;
        _isKinematic = _kinematicAsBuilt;
        // Put back, it is out of the world; should it still be in, the world must see the change.
        World?.OnBodyKindChanged();
        World?.Wake(this);
    }

    protected override void OnEnable()
    {
        WakeUp();
        GameObject.Runtime.GetSystem<PhysicsWorld>().Add(this);
    }

    protected override void OnDisable() => World?.Remove(this);
}
