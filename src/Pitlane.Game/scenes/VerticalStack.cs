using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Pitlane.Game.Scenes;

/// <summary>Places the active children of a board one under the other from the top (the rows a board fills at run time).</summary>
public sealed class VerticalStack : Behaviour
{
    public float _rowHeight = 70f;

    protected override void LateUpdate()
    {
        var y = 0f;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (!child.ActiveSelf) continue;
            var rect = child.GetRectTransform();
            rect.AnchorMin = new Vector2(0f, 1f);
            rect.AnchorMax = new Vector2(1f, 1f);
            rect.Pivot = new Vector2(0.5f, 1f);
            rect.SizeDelta = new Vector2(0f, _rowHeight);
            rect.AnchoredPosition = new Vector2(0f, -y);
            y += _rowHeight;
        }
    }
}
