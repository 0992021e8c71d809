/*
 * Checks that the on-screen stick follows Inputer: it appears under a press, its knob points the
 * way of the drag, and it hides on release, when the input is disabled or when it is switched off.
 * Each test calls Build first, as that alone fills the fields, and then sends pointer or key
 * events. It steps at least one frame before reading rectangles or ActiveSelf, because the visuals
 * are checked as they stand after an update.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Pitlane.Game.Tests.Player;

public class StickVisualsTests
{
    /// <summary>
    /// Half of this, 120, is how far the knob travels from the centre.
    /// </summary>
    private const float RingSize = 240f;
    private readonly HeadlessHost _host = new();
    private Inputer _inputer = null!;
    private WheelOfInput _wheel = null!;
    private CircleOfInput _knob = null!;
    private WheelShower _shower = null!;

    private void Build(bool showInputWheel = true)
    {
        _host.Build(_ =>
        {
            _inputer = new GameObject("stick input").AddComponent<Inputer>();
            var canvas = new GameObject("canvas").AddComponent<Canvas>();
            var screen = UIElements.CreateElement("screen", canvas.Transform).StretchToParent();

            var wheel = UIElements.CreateElement("wheel", screen.Transform);
            wheel.Place(new Vector2(0.5f, 0.5f), new Vector2(RingSize, RingSize));
            var ring = UIElements.CreateElement("ring", wheel.Transform).StretchToParent();
            // The stick's own images must not catch the pointer, because a press that lands on UI
            // is kept from the stick.
            ring.GameObject.AddComponent<Image>(i => i.RaycastTarget = false);
            var knob = UIElements.CreateElement("knob", wheel.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(80f, 80f));
            knob.GameObject.AddComponent<Image>(i => i.RaycastTarget = false);
            _knob = knob.GameObject.AddComponent<CircleOfInput>(c =>
            {
                c.Inputer = _inputer;
                c.Ring = ring;
            });
            _wheel = wheel.GameObject.AddComponent<WheelOfInput>(w =>
            {
                w.Inputer = _inputer;
                w.Parent = screen;
            });
            // The wheel starts inactive, so a test that finds it active knows that a press brought
            // it up.
            wheel.GameObject.SetActive(false);

            // The shower sits on an object of its own, which stays active while the wheel is
            // switched off.
            _shower = new GameObject("shower").AddComponent<WheelShower>(s =>
            {
                s.Inputer = _inputer;
                s.WheelOfInput = _wheel;
                s.ShowInputWheel = showInputWheel;
            });
        });
        _host.Step();
    }

    private RectTransform KnobRect => _knob.GetComponent<RectTransform>()!;
    private RectTransform WheelRect => _wheel.GetComponent<RectTransform>()!;

    /// <summary>
    /// The middle point is the exact centre of the 540 × 960 screen, where a wrong anchor or offset
    /// could go unnoticed; the points on either side of it would show one.
    /// </summary>
    [Theory]
    [InlineData(100f, 200f)]
    [InlineData(270f, 480f)]
    [InlineData(500f, 900f)]
    public void The_stick_appears_centred_under_the_finger(float x, float y)
    {
        Build();
        _host.PointerDown(new Vector2(x, y));
        _host.Step();

        Assert.True(_wheel.GameObject.ActiveSelf);
        var center = WheelRect.Rect.Center;
        Assert.Equal(x, center.X, 2);
        Assert.Equal(y, center.Y, 2);
    }

    [Fact]
    public void After_the_window_is_resized_the_next_stick_still_appears_under_the_finger()
    {
        Build();
        // This click shows and hides the stick once at the old size, so anything kept from that
        // layout would be out of date below. The next press, at x = 800, lies beyond the old width
        // of 540.
        _host.Click(new Vector2(100f, 100f));
        _host.Runtime.ScreenSize = new Vector2(960f, 540f);   // turned to landscape
        _host.PointerDown(new Vector2(800f, 400f));
        _host.Step();

        var center = WheelRect.Rect.Center;
        Assert.Equal(800f, center.X, 2);
        Assert.Equal(400f, center.Y, 2);
    }

    [Fact]
    public void The_knob_sits_on_the_ring_in_the_stick_direction_and_returns_to_the_centre()
    {
        Build();
        _host.PointerDown(new Vector2(200f, 300f));
        _host.Step();
        Assert.Equal(Vector2.Zero, KnobRect.AnchoredPosition);

        _host.PointerMove(new Vector2(203f, 304f));   // a few pixels: the knob goes all the way
        _host.Step();
        // The drag of (3, 4) has length 5 and so direction (0.6, 0.8); times the radius 120 that
        // puts the knob at (72, 96).
        Assert.Equal(new Vector2(0.6f, 0.8f) * (RingSize / 2f), KnobRect.AnchoredPosition);

        // Back at the press point the offset is zero, yet the touch is still held: the knob
        // centres while the wheel stays visible.
        _host.PointerMove(new Vector2(200f, 300f));
        _host.Step();
        Assert.Equal(Vector2.Zero, KnobRect.AnchoredPosition);
        Assert.True(_wheel.GameObject.ActiveSelf);

        // The knob is pushed out again before the release, so finding it at zero afterwards proves
        // a reset.
        _host.PointerMove(new Vector2(150f, 300f));
        _host.Step();
        _host.PointerUp();
        _host.Step();
        Assert.False(_wheel.GameObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, KnobRect.AnchoredPosition);
    }

    [Fact]
    public void With_the_stick_switched_off_the_touch_still_steers_but_nothing_is_shown()
    {
        Build(showInputWheel: false);
        _host.PointerDown(new Vector2(200f, 300f));
        _host.Step();
        _host.PointerMove(new Vector2(200f, 400f));
        _host.Step();

        Assert.Equal(1f, _inputer.Share);
        Assert.False(_wheel.GameObject.ActiveSelf);
    }

    [Fact]
    public void Steering_with_the_keys_shows_no_stick()
    {
        Build();
        _host.Key(Key.W, true);
        _host.Run(3);

        // The share proves that the key does steer, so the hidden wheel is not just the result of
        // missing input.
        Assert.Equal(1f, _inputer.Share);
        Assert.False(_wheel.GameObject.ActiveSelf);
    }

    [Fact]
    public void Disabling_the_input_while_held_hides_the_stick()
    {
        Build();
        _host.PointerDown(new Vector2(200f, 300f));
        _host.Step();
        // The pointer is never lifted, so both the hiding and the zero share must come from the
        // disabling itself.
        _inputer.Enabled = false;
        _host.Step();

        Assert.False(_wheel.GameObject.ActiveSelf);
        Assert.Equal(0f, _inputer.Share);
    }
}
