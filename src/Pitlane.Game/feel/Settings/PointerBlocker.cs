using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Pitlane.Game.Feel;

/// <summary>
/// Takes presses on a graphic and does nothing with them: the UI counts a press as its own only when
/// something handles it, and a modal panel's backdrop must keep presses from the touch stick.
/// </summary>
public sealed class PointerBlocker : Behaviour, IPointerDownHandler
{
    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) { }
}
