namespace Pitlane.Engine.UI;

/// <summary>
/// Base of the controls. A control reacts only while it is interactable: its own flag, enabled and
/// active, and every canvas group above it interactable. Its target graphic (the graphic on its own
/// object unless set) is drawn with the tint of its state.
/// </summary>
public abstract class Selectable : Behaviour
{
    public bool Interactable { get; set; } = true;

    private Graphic? _targetGraphic;

    /// <summary>The graphic tinted by the control's state; the graphic on the control's object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic.IsAlive() ? _targetGraphic : GameObject.GetComponent<Graphic>();
        set => _targetGraphic = value;
    }

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>True while a press that started on this control is held.</summary>
    public bool IsPressed { get; internal set; }

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>()!;

    internal override void Attach(GameObject owner)
    {
        base.Attach(owner);
        UIElements.EnsureRectTransform(owner);
    }

    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.StateOf(GameObject).Interactable;

    /// <summary>The tint of the current state (the draw list multiplies the target graphic by it).</summary>
    public Color CurrentTint(bool groupsInteractable) =>
        !(Interactable && IsActiveAndEnabled && groupsInteractable) ? DisabledColor : IsPressed ? PressedColor : NormalColor;

    protected override void OnDisable() => IsPressed = false;
}
