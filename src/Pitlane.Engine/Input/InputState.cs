using System.Numerics;
using System.Text;

namespace Pitlane.Engine;

/// <summary>
/// Input as data. The host (window layer or test) writes the raw state at any time; the runtime
/// samples it at the start of each frame, which fixes this frame's "down"/"up" edges. A press and
/// release between two frames still shows as down in one frame and up in the next.
/// Screen positions are pixels with the origin at the bottom-left corner, y up.
/// </summary>
public sealed class InputState
{
    public const int PointerButtons = 3;
    private const float AxisSensitivity = 3f;
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    // raw, written by the host
    private readonly bool[] _rawButtons = new bool[PointerButtons];
    private readonly bool[] _pressedSinceSample = new bool[PointerButtons];
    private readonly bool[] _rawKeys = new bool[KeyCount];
    private readonly bool[] _keyPressedSinceSample = new bool[KeyCount];
    private readonly StringBuilder _typed = new();
    private Vector2 _rawPointer;
    private float _rawScroll;
    private float? _horizontalOverride, _verticalOverride;

    // sampled, read by the game
    private readonly bool[] _buttons = new bool[PointerButtons];
    private readonly bool[] _buttonsDown = new bool[PointerButtons];
    private readonly bool[] _buttonsUp = new bool[PointerButtons];
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _keysDown = new bool[KeyCount];
    private readonly bool[] _keysUp = new bool[KeyCount];
    private float _horizontal, _vertical;

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public float ScrollDelta { get; private set; }

    /// <summary>Characters typed since the last frame (for input fields).</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>
    /// A focused text field has the keyboard: game code reads no keys and no keyboard axes until it
    /// lets go (set by the UI system; the field itself reads through the raw accessors). Forced axis
    /// values (tests, gamepads) still count.
    /// </summary>
    public bool KeyboardCaptured { get; internal set; }

    // ---- host side ----------------------------------------------------------------------------

    public void SetPointerPosition(Vector2 position) => _rawPointer = position;

    public void SetPointerButton(int button, bool down)
    {
        if (_rawButtons[button] == down) return;
        _rawButtons[button] = down;
        if (down) _pressedSinceSample[button] = true;
    }

    /// <summary>Primary pointer (left button or first touch) at a position.</summary>
    public void SetPointer(bool down, Vector2 position)
    {
        SetPointerPosition(position);
        SetPointerButton(0, down);
    }

    public void SetKey(Key key, bool down)
    {
        if (down && !_rawKeys[(int)key]) _keyPressedSinceSample[(int)key] = true;
        _rawKeys[(int)key] = down;
    }

    public void AddScroll(float delta) => _rawScroll += delta;

    public void TypeText(string text) => _typed.Append(text);

    /// <summary>Forces an axis value (tests, gamepads); null returns it to the keyboard.</summary>
    public void OverrideAxis(string axis, float? value)
    {
        switch (axis)
        {
            case "Horizontal": _horizontalOverride = value; break;
            case "Vertical": _verticalOverride = value; break;
            default: throw new ArgumentException($"Input Axis {axis} is not setup.", nameof(axis));
        }
    }

    // ---- frame sampling -----------------------------------------------------------------------

    internal void BeginFrame(float unscaledDeltaTime)
    {
        for (var b = 0; b < PointerButtons; b++)
        {
            var wasDown = _buttons[b];
            // A quick tap between frames: report the press now and the release next frame.
            var now = _rawButtons[b] || (_pressedSinceSample[b] && !wasDown);
            _buttonsDown[b] = now && !wasDown;
            _buttonsUp[b] = !now && wasDown;
            _buttons[b] = now;
            _pressedSinceSample[b] = false;
        }
        PointerDelta = _rawPointer - PointerPosition;
        PointerPosition = _rawPointer;
        ScrollDelta = _rawScroll;
        _rawScroll = 0f;

        for (var k = 0; k < KeyCount; k++)
        {
            var was = _keys[k];
            var now = _rawKeys[k] || _keyPressedSinceSample[k];
            _keysDown[k] = now && !was;
            _keysUp[k] = !now && was;
            _keys[k] = now;
            _keyPressedSinceSample[k] = false;
        }
        TypedText = _typed.Length == 0 ? "" : _typed.ToString();
        _typed.Clear();

        _horizontal = StepAxis(_horizontal, RawAxis("Horizontal"), unscaledDeltaTime);
        _vertical = StepAxis(_vertical, RawAxis("Vertical"), unscaledDeltaTime);
    }

    private static float StepAxis(float current, float target, float dt)
    {
        if (target == 0f) return Mathf.MoveTowards(current, 0f, AxisSensitivity * dt);
        if (MathF.Sign(target) != MathF.Sign(current)) current = 0f; // snap on reversal
        return Mathf.MoveTowards(current, target, AxisSensitivity * dt);
    }

    // ---- game side ----------------------------------------------------------------------------

    public bool GetPointerButton(int button) => _buttons[button];
    public bool GetPointerButtonDown(int button) => _buttonsDown[button];
    public bool GetPointerButtonUp(int button) => _buttonsUp[button];

    public bool GetKey(Key key) => !KeyboardCaptured && _keys[(int)key];
    public bool GetKeyDown(Key key) => !KeyboardCaptured && _keysDown[(int)key];
    public bool GetKeyUp(Key key) => !KeyboardCaptured && _keysUp[(int)key];

    /// <summary>This frame's press of a key whether or not a text field has the keyboard (the field's own reads).</summary>
    internal bool GetKeyDownUncaptured(Key key) => _keysDown[(int)key];

    /// <summary>Smoothed axis in [-1, 1]: "Horizontal" (A/D, arrows) or "Vertical" (S/W, arrows).</summary>
    public float GetAxis(string axis) => axis switch
    {
        "Horizontal" => _horizontalOverride ?? (KeyboardCaptured ? 0f : _horizontal),
        "Vertical" => _verticalOverride ?? (KeyboardCaptured ? 0f : _vertical),
        _ => throw new ArgumentException($"Input Axis {axis} is not setup.", nameof(axis)),
    };

    /// <summary>Unsmoothed axis: -1, 0 or 1 from the keys (or the override).</summary>
    public float GetAxisRaw(string axis) => axis switch
    {
        "Horizontal" or "Vertical" => RawAxis(axis),
        _ => throw new ArgumentException($"Input Axis {axis} is not setup.", nameof(axis)),
    };

    private float RawAxis(string axis)
    {
        if (KeyboardCaptured) return (axis == "Horizontal" ? _horizontalOverride : _verticalOverride) ?? 0f;
        if (axis == "Horizontal")
            return _horizontalOverride ?? (Held(Key.D, Key.Right) ? 1f : 0f) - (Held(Key.A, Key.Left) ? 1f : 0f);
        return _verticalOverride ?? (Held(Key.W, Key.Up) ? 1f : 0f) - (Held(Key.S, Key.Down) ? 1f : 0f);
    }

    private bool Held(Key a, Key b) => _rawKeys[(int)a] || _rawKeys[(int)b];
}
