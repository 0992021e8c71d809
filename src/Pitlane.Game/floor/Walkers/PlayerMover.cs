using System.Numerics;
using Assets.Source.Stickmans;
using Pitlane.Engine;
using Tarvo.IdleGame.Examples;

namespace Assets.Source.Player;

/// <summary>
/// Walks a figure on the navigation mesh from a floating on-screen stick, once per physics step: a
/// displacement of up to <see cref="Speed"/> along the stick, the figure turning a <see cref="Smooth"/>
/// share of the way towards it each step.
/// </summary>
public class PlayerMover : Mover
{
    public const float Speed = 0.13f;
    public const float Smooth = 0.2f;

    internal VirtualJoystick? _joystick;
    internal NavMeshAgent? _agent;

    public event Action<bool>? Stoped;
    public event Action<Vector2, bool>? Runnig;

    public NavMeshAgent Agent => _agent!;

    protected override void OnValidate()
    {
        Require(_joystick, "_joystick");
        Require(_agent, "_agent");
    }

    protected override void FixedUpdate()
    {
        var direction = _joystick!.Direction;
        if (direction.LengthSquared() < 1e-10f)
        {
            Stoped?.Invoke(IsEmptyHand);
            return;
        }
        if (!_agent!.IsActiveAndEnabled) return;
        var displacement = new Vector3(direction.X * Speed, 0f, direction.Y * Speed);
        var look = VectorMath.LookRotation(displacement, VectorMath.Up);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, Smooth);
        _agent.Move(displacement);
        Runnig?.Invoke(direction, IsEmptyHand);
    }
}
