using System.Numerics;
using FortuneWheel;
using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Pitlane.Game.Scenes;

/// <summary>
/// Lays the wheel's pieces out on a circle by the wheel's angle: screen UI draws no rotation, so the
/// turn shows as the pieces travelling round. The piece under the pointer at the top is the one the
/// wheel's stopping angle names.
/// </summary>
public sealed class WheelView : Behaviour
{
    public GameController? _wheel;
    public Transform? _pieces;
    public float _radius = 300f;

    protected override void LateUpdate()
    {
        if (_wheel is null || _pieces is null) return;
        var angle = _wheel.CurrentAngle;
        for (var i = 0; i < _pieces.ChildCount; i++)
        {
            var rect = _pieces.GetChild(i).GameObject.GetRectTransform();
            var index = rect.GetComponent<PieceObject>()?.index ?? i;
            // Piece i sits at 45 i degrees on the wheel; at angle -90 piece 0 is at the top.
            var a = (angle + 45f * index + 180f) * MathF.PI / 180f;
            rect.AnchoredPosition = new Vector2(MathF.Cos(a), MathF.Sin(a)) * _radius;
        }
    }
}
