using System.Numerics;
using Pitlane.Engine;

namespace Tarvo.IdleGame.Examples;

/// <summary>The walking direction from the movement axes, refreshed every frame.</summary>
public class KeyboardInput : PlayerInput
{
    private Vector2 _direction;

    public override Vector2 Direction => _direction;

    protected override void Update() =>
        _direction = new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
}
