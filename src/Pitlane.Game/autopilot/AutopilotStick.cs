using System.Numerics;
using Pitlane.Engine;

namespace Pitlane.Game.Autopilot;

/// <summary>
/// The autopilot's thumb: it holds the movement axes the way a gamepad stick would, so the player's
/// <see cref="Inputer"/> raises its touch events and <see cref="PlayerMovement"/> walks the character
/// exactly as for a person. A world direction is turned into a stick direction with the camera heading
/// the movement took when it was created.
/// </summary>
public sealed class AutopilotStick
{
    private readonly InputState _input;
    private readonly Quaternion _worldToStick;

    public AutopilotStick(InputState input, Camera? camera)
    {
        _input = input;
        var yaw = camera is null ? 0f : camera.Transform.Rotation.EulerAngles().Y;
        _worldToStick = Quaternion.Inverse(VectorMath.Euler(0f, yaw, 0f));
        Release();
    }

    /// <summary>True while the stick is pushed.</summary>
    public bool Held { get; private set; }

    /// <summary>Pushes the stick toward a horizontal world direction (any length above zero).</summary>
    public void Push(Vector3 worldDirection)
    {
        var stick = Vector3.Transform(new Vector3(worldDirection.X, 0f, worldDirection.Z), _worldToStick);
        var flat = new Vector2(stick.X, stick.Z);
        var length = flat.Length();
        if (length < 1e-4f)
        {
            Release();
            return;
        }
        flat /= length;
        _input.OverrideAxis("Horizontal", flat.X);
        _input.OverrideAxis("Vertical", flat.Y);
        Held = true;
    }

    /// <summary>Lets the stick spring back: the character stops where it stands.</summary>
    public void Release()
    {
        // Held at zero rather than handed back, so a stray key cannot steer during the run.
        _input.OverrideAxis("Horizontal", 0f);
        _input.OverrideAxis("Vertical", 0f);
        Held = false;
    }

    /// <summary>Gives the axes back to the keyboard.</summary>
    public void Detach()
    {
        _input.OverrideAxis("Horizontal", null);
        _input.OverrideAxis("Vertical", null);
        Held = false;
    }
}
