/*
 * Moves the knob every frame to the Inputer's direction times its share, scaled by a ring radius
 * that is measured once, in Awake.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;

/// <summary>The stick's knob: in the ring's centre when not deflected, on the ring in the stick direction when deflected.</summary>
public class CircleOfInput : Behaviour
{
    private Inputer? _inputer;
    private RectTransform? _ring;
    private RectTransform? _rectTransform;
    private float _radius;

    internal Inputer? Inputer
    {
        get => _inputer;
        set => _inputer = value;
    }

    internal RectTransform? Ring
    {
        get => _ring;
        set => _ring = value;
    }

    protected override void OnValidate()
    {
        Require(_inputer, "_inputer");
        Require(_ring, "_ring");
    }

    protected override void Awake()
    {
        _rectTransform = GetComponent<RectTransform>();
        // A ring 200 wide gives 100; without a ring the radius stays 0 and the knob never leaves
        // the centre.
        if (_ring is not null) _radius = _ring.Size.X / 2f;
    }

    protected override void Update()
    {
        if (_inputer is null || _rectTransform is null) return;
        // Direction keeps its last value after a release; the share of 0 is what recentres the
        // knob.
        _rectTransform.AnchoredPosition = _inputer.Direction * _inputer.Share * _radius;
    }

    protected override void OnDisable()
    {
        if (_rectTransform is not null) _rectTransform.AnchoredPosition = Vector2.Zero;
    }
}
