using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Pitlane.Desktop.Showcase;

/// <summary>
/// The touch stick: a press that the UI didn't take shows a ring under the pointer; dragging away
/// from the press point gives a direction and full deflection (0 or 1), shown by the knob.
/// </summary>
public sealed class ShowcaseStick : Behaviour
{
    private const float DeadZonePixels = 6f;

    public RectTransform? Ring { get; set; }
    public RectTransform? Knob { get; set; }

    /// <summary>Knob travel in canvas units.</summary>
    public float Radius { get; set; } = 90f;

    public Vector2 Direction { get; private set; }
    public float Share { get; private set; }
    public bool IsHeld { get; private set; }

    protected override void Start() => Ring?.GameObject.SetActive(false);

    protected override void Update()
    {
        var input = GameObject.Runtime.Input;
        var ui = UISystem.Current;
        if (input.GetPointerButtonDown(0) && !ui.PointerCapturedByUI && !ui.IsPointerOverUI)
        {
            IsHeld = true;
            _centre = input.PointerPosition;
            if (Ring is not null)
            {
                Ring.GameObject.SetActive(true);
                var scale = Ring.Canvas?.ScaleFactor ?? 1f;
                Ring.AnchoredPosition = _centre / scale;
            }
        }
        if (IsHeld && input.GetPointerButton(0))
        {
            var delta = input.PointerPosition - _centre;
            if (delta.Length() > DeadZonePixels)
            {
                Direction = Vector2.Normalize(delta);
                Share = 1f;
            }
            else
            {
                Share = 0f;
            }
        }
        if (IsHeld && !input.GetPointerButton(0))
        {
            IsHeld = false;
            Share = 0f;
            Ring?.GameObject.SetActive(false);
        }
        if (Knob is not null) Knob.AnchoredPosition = Direction * Share * Radius;
    }

    private Vector2 _centre;
}
