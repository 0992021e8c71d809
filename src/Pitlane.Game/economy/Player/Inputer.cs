using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;

/// <summary>
/// Turns the primary pointer into a stick direction. The stick appears wherever the pointer goes
/// down; the direction points from that spot to the pointer, and the deflection is all or nothing,
/// so the character always walks at full speed. On a desktop the movement keys steer the same way
/// while no pointer is held (they raise the same touch events, marked by <see cref="FromKeyboard"/>).
/// A press that starts on interactive UI belongs to the UI and never becomes a touch.
/// </summary>
public class Inputer : Behaviour
{
    private const float SamePointSquared = 1e-10f;
    private const float NormalizeEpsilon = 1e-5f;

    private float _radius = 100f;
    private Vector2 _screenPoint;
    private Vector2 _centerPoint;
    private Vector2 _direction;
    private float _share;
    private bool _touching;
    private bool _keyboard;

    /// <summary>The most recently created stick of this runtime.</summary>
    public static Inputer? Instance => ServiceRegistry.OfCurrent<Inputer>();

    public event Action? TouchStarted;
    public event Action? TouchFinished;

    /// <summary>Where the pointer went down, in screen pixels.</summary>
    public Vector2 CenterPoint => _centerPoint;

    /// <summary>Unit vector (or zero) from the centre point toward the pointer; x right, y up.</summary>
    public Vector2 Direction => _direction;

    /// <summary>Stick deflection: 0 or exactly 1.</summary>
    public float Share => _share;

    public float Radius
    {
        get => _radius;
        internal set => _radius = value;
    }

    /// <summary>True while the current touch comes from the movement keys rather than the pointer.</summary>
    public bool FromKeyboard => _keyboard;

    protected override void Awake() => GameObject.Runtime.Services.Replace(this);

    protected override void OnDestroy() => GameObject.Runtime.Services.Remove(this);

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0) && !PointerBelongsToUI())
        {
            if (_keyboard) FinishTouch();
            _touching = true;
            _centerPoint = Input.MousePosition;
            TouchStarted?.Invoke();
        }

        if (_touching)
        {
            if (Input.GetMouseButton(0))
            {
                _screenPoint = Input.MousePosition;
                if (Vector2.DistanceSquared(_screenPoint, _centerPoint) < SamePointSquared) _share = 0f;
                else Calculate(_screenPoint - _centerPoint);
            }
            if (Input.GetMouseButtonUp(0)) FinishTouch();
            return;
        }

        SteerWithKeys();
    }

    protected override void OnDisable() => FinishTouch();

    private void SteerWithKeys()
    {
        var keys = new Vector2(Input.GetAxisRaw("Horizontal"), Input.GetAxisRaw("Vertical"));
        var pressed = keys.LengthSquared() > SamePointSquared;
        if (pressed && !_keyboard)
        {
            _keyboard = true;
            TouchStarted?.Invoke();
        }
        if (!_keyboard) return;
        if (pressed) Calculate(keys);
        else FinishTouch();
    }

    private void Calculate(Vector2 offset)
    {
        var length = offset.Length();
        _direction = length > NormalizeEpsilon ? offset / length : Vector2.Zero;
        _share = 1f;
    }

    private void FinishTouch()
    {
        _touching = false;
        _keyboard = false;
        _share = 0f;
        TouchFinished?.Invoke();
    }

    // The UI routes the pointer before any behaviour runs, so this frame's capture is already known.
    private bool PointerBelongsToUI() =>
        GameObject.Runtime.TryGetSystem<UISystem>(out var ui) && ui.PointerCapturedByUI;
}
