using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Pitlane.Desktop.Overlay;

/// <summary>Takes presses on its graphic and does nothing with them: a press the UI takes never reaches the scene's touch stick.</summary>
internal sealed class PointerBlocker : Behaviour, IPointerDownHandler
{
    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
    }
}
