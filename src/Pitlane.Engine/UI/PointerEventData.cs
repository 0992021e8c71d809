using System.Numerics;

namespace Pitlane.Engine.UI;

/// <summary>The primary pointer as the UI sees it (positions in screen pixels, origin bottom-left). Reused between events.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object that received the press (the handler's object), if any.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object the pointer is over now (the topmost hit), if any.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }

    public bool Dragging { get; internal set; }
}
