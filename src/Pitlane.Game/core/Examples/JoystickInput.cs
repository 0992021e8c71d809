/*
 * Passes on the stick's deflection as it stands when read, keeping no copy.
 */
using System.Numerics;

namespace Tarvo.IdleGame.Examples;

/// <summary>The walking direction from an on-screen stick.</summary>
public class JoystickInput : PlayerInput
{
    private VirtualJoystick? _joystick;

    internal VirtualJoystick? Joystick
    {
        get => _joystick;
        set => _joystick = value;
    }

    /// <summary>
    /// Without a stick this is zero, which BodyMovement treats as standing still.
    /// </summary>
    public override Vector2 Direction => _joystick?.Direction ?? Vector2.Zero;

    protected override void OnValidate() => Require(_joystick, "_joystick");
}
