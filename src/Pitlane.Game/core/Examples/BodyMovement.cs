using System.Numerics;
using Pitlane.Engine;

namespace Tarvo.IdleGame.Examples;

/// <summary>
/// Walks a physics body along its facing, which turns to follow the input (turned 45 degrees, for a
/// camera that looks diagonally across the floor). The horizontal speed scales with the frame's
/// duration, so scenes pick <c>_speed</c> to match. With no input the body keeps its facing and stops.
/// </summary>
public class BodyMovement : Behaviour
{
    private static readonly Quaternion DiagonalTurn = VectorMath.Euler(0f, 45f, 0f);

    private float _speed = 0.2f;
    private PlayerInput? _input;
    private Rigidbody? _body;

    internal float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    internal PlayerInput? Input
    {
        get => _input;
        set => _input = value;
    }

    protected override void Awake() => _body = GetComponent<Rigidbody>();

    protected override void OnValidate()
    {
        Require(_input, "_input");
        Require(GetComponent<Rigidbody>(), "_body");
    }

    protected override void Update()
    {
        if (_input is null || _body is null) return;
        var d = _input.Direction;
        var flat = new Vector3(d.X, 0f, d.Y);
        var m = flat.Length();
        // The vertical velocity is the physics world's (gravity, landing) and is kept as it is;
        // scaling it by the frame time every frame would all but cancel gravity.
        var horizontal = Transform.Forward * m * _speed * Time.DeltaTime;
        _body.Velocity = horizontal + VectorMath.Up * _body.Velocity.Y;
        if (m > 0f) Transform.Rotation = VectorMath.LookRotation(flat, VectorMath.Up) * DiagonalTurn;
    }
}
