using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;

/// <summary>
/// The whole stick, under a full-screen parent: placed under the finger when it appears, hidden when
/// the touch ends. Screen pixels map to canvas units through the parent's size, measured again at
/// every appearance because the desktop window can be resized between touches.
/// </summary>
public class WheelOfInput : Behaviour
{
    private Inputer? _inputer;
    private RectTransform? _parent;
    private RectTransform? _rectTransform;
    private Vector2 _screenCenter;
    private Vector2 _modifier;

    internal Inputer? Inputer
    {
        get => _inputer;
        set => _inputer = value;
    }

    internal RectTransform? Parent
    {
        get => _parent;
        set => _parent = value;
    }

    protected override void OnValidate()
    {
        Require(_inputer, "_inputer");
        Require(_parent, "_parent");
    }

    protected override void Awake()
    {
        _rectTransform = GetComponent<RectTransform>();
        Measure();
    }

    protected override void OnEnable()
    {
        if (_inputer is null) return;
        _inputer.TouchFinished += Deactivate;
        if (_rectTransform is null) return;
        Measure();
        var center = _inputer.CenterPoint;
        _rectTransform.LocalPosition = new Vector2(
            center.X * _modifier.X - _screenCenter.X,
            center.Y * _modifier.Y - _screenCenter.Y);
    }

    protected override void OnDisable()
    {
        if (_inputer is not null) _inputer.TouchFinished -= Deactivate;
    }

    public void Deactivate() => GameObject.SetActive(false);

    private void Measure()
    {
        if (_parent is null) return;
        _screenCenter = _parent.Size / 2f;
        _modifier = new Vector2(_screenCenter.X / (Screen.Width / 2f), _screenCenter.Y / (Screen.Height / 2f));
    }
}
