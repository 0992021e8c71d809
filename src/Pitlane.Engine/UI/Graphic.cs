namespace Pitlane.Engine.UI;

/// <summary>
/// Something the UI draws: an <see cref="Image"/> or a <see cref="Text"/>. It is drawn while enabled
/// and active; a raycast target also catches the pointer (and hides what lies under it). Its
/// effective colour carries the alpha of the canvas groups above it.
/// </summary>
public abstract class Graphic : Behaviour
{
    private bool _raycastTarget = true;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer hits this graphic.</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget == value) return;
            _raycastTarget = value;
            UIChanged();
        }
    }

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>()!;

    public Canvas? Canvas => RectTransform.Canvas;

    internal override void Attach(GameObject owner)
    {
        base.Attach(owner);
        UIElements.EnsureRectTransform(owner);
    }

    /// <summary>Colour with the canvas groups' alpha applied (selectable tints are applied in the draw list).</summary>
    public Color EffectiveColor
    {
        get
        {
            var state = CanvasGroup.StateOf(GameObject);
            return Color.WithAlpha(Color.A * state.Alpha);
        }
    }

    /// <summary>Whether a layout-space point (relative to the pivot) hits the drawn shape.</summary>
    internal virtual bool HitsLocal(System.Numerics.Vector2 local, Rect localRect) => localRect.Contains(local);
}
