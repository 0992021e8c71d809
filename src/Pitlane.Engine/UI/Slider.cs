/*
 * Every change of value or bounds goes through Set, which limits the number, stores it, rewrites
 * the fill and handle anchors and only then raises the event. Pointer presses and drags arrive
 * from the UI system and reach the same path as a fraction through NormalizedValue. The visuals
 * depend only on that fraction and the direction, so layout follows from the anchors alone.
 */
using System.Numerics;

namespace Pitlane.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>. Pressing or dragging on the
/// slider sets the value from the pointer's place along it. Optional fill and handle rectangles are
/// kept in step (the fill's anchors span the filled part; the handle's anchors sit at the value).
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler
{
    private float _minValue;
    private float _maxValue = 1f;
    private float _value;

    /// <summary>Raised after the value changed (not for <see cref="SetValueWithoutNotify"/>).</summary>
    public event Action<float>? ValueChanged;

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public bool WholeNumbers { get; set; }
    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }

    public float MinValue
    {
        get => _minValue;
        // Re-applies the current value, since the new bound may push it out of range; that can
        // raise ValueChanged.
        set { _minValue = value; Set(_value, true); }
    }

    public float MaxValue
    {
        get => _maxValue;
        set { _maxValue = value; Set(_value, true); }
    }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        // Equal bounds have no span to divide by, so the fraction is 0.
        get => _maxValue == _minValue ? 0f : Mathf.InverseLerp(_minValue, _maxValue, _value);
        set => Value = _minValue + (_maxValue - _minValue) * Mathf.Clamp01(value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float value, bool notify)
    {
        // The bounds may be given in descending order, but Math.Clamp throws when its minimum
        // exceeds its maximum.
        var lo = MathF.Min(_minValue, _maxValue);
        var hi = MathF.Max(_minValue, _maxValue);
        var v = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        // Midpoints round to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        if (WholeNumbers) v = MathF.Round(v);
        var changed = v != _value;
        _value = v;
        // Runs even when the value stayed the same, because a moved bound changes the fraction: 5
        // is half of 0..10 but a quarter of 0..20.
        UpdateVisuals();
        if (changed && notify) ValueChanged?.Invoke(v);
    }

    protected override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        if (FillRect is { } fill)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // At a fraction of 0.25 a reversed fill spans anchors 0.75 to 1, a forward one 0 to
            // 0.25.
            if (Reversed) SetAxis(ref min, 1f - n);
            else SetAxis(ref max, n);
            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }
        if (HandleRect is { } handle)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            var at = Reversed ? 1f - n : n;
            // Equal anchors on the sliding axis pin the handle to one point, while the other axis
            // stays stretched across the parent.
            SetAxis(ref min, at);
            SetAxis(ref max, at);
            handle.AnchorMin = min;
            handle.AnchorMax = max;
        }
    }

    private void SetAxis(ref Vector2 v, float value)
    {
        if (Axis == 0) v.X = value;
        else v.Y = value;
    }

    private void SetFromPointer(Vector2 screen)
    {
        // Checked for each event, so a control disabled during a drag stops following the pointer.
        if (!IsInteractable()) return;
        if (!RectTransform.ScreenPointToLocal(screen, out var local)) return;
        var rect = RectTransform.LocalRect;
        var normalized = rect.NormalizedOf(local);
        // Clamping holds the slider at its end when a drag leaves the rectangle.
        var along = Mathf.Clamp01(Axis == 0 ? normalized.X : normalized.Y);
        NormalizedValue = Reversed ? 1f - along : along;
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => SetFromPointer(eventData.Position);

    void IDragHandler.OnDrag(PointerEventData eventData) => SetFromPointer(eventData.Position);
}
