using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Tarvo.IdleGame.Examples;

/// <summary>
/// An analogue on-screen stick: the stick's centre is where the primary pointer went down; dragging
/// deflects it in proportion up to <see cref="Radius"/> pixels, and drags shorter than the dead zone
/// (a fraction of the radius) read as centred. Released, it reads zero. Presses the UI takes are
/// not the stick's.
/// </summary>
public class VirtualJoystick : Behaviour
{
    private float _radius = 80f;
    private float _deadZone = 0.1f;
    private Vector2 _center;
    private Vector2 _direction;
    private bool _held;

    /// <summary>Full deflection distance in screen pixels.</summary>
    public float Radius
    {
        get => _radius;
        internal set => _radius = value;
    }

    /// <summary>Deflections below this fraction of the radius count as none.</summary>
    public float DeadZone
    {
        get => _deadZone;
        internal set => _deadZone = value;
    }

    /// <summary>Current deflection, length 0 to 1; x right, y up the screen.</summary>
    public Vector2 Direction => _direction;

    public bool IsHeld => _held;

    public Vector2 Center => _center;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0) && !PressTakenByUI())
        {
            _held = true;
            _center = Input.MousePosition;
        }
        if (_held && Input.GetMouseButton(0))
        {
            var offset = (Input.MousePosition - _center) / MathF.Max(_radius, 1e-3f);
            var length = offset.Length();
            _direction = length <= _deadZone ? Vector2.Zero : length > 1f ? offset / length : offset;
        }
        if (Input.GetMouseButtonUp(0) || !Input.GetMouseButton(0)) Release();
    }

    protected override void OnDisable() => Release();

    private bool PressTakenByUI() =>
        GameObject.Runtime.TryGetSystem<UISystem>(out var ui) && ui.PointerCapturedByUI;

    private void Release()
    {
        _held = false;
        _direction = Vector2.Zero;
    }
}
