namespace Pitlane.Engine.UI;

/// <summary>A push button: a click is a press and a release both on the button while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Raised on each click, after the <see cref="OnClick"/> listeners.</summary>
    public event Action? Clicked;

    /// <summary>Listeners of the click.</summary>
    public UIEvent OnClick { get; } = new();

    /// <summary>Clicks the button from code (ignored unless interactable).</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
        Clicked?.Invoke();
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => Press();
}
