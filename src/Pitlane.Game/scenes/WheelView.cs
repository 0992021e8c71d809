using System.Numerics;
using FortuneWheel;
using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Pitlane.Game.Scenes;

/// <summary>
/// Turns the wheel on screen by the wheel's angle: screen UI draws no rotation, so each piece's pie
/// sector is started at its own angle every frame and its amount and icon travel round along the
/// sector's middle. The piece under the fixed pointer at the top is the one the stopping angle names.
/// </summary>
public sealed class WheelView : Behaviour
{
    public GameController? _wheel;
    public Transform? _pieces;
    public float _radius = 300f;
    /// <summary>How far out the amount and the icon sit, as parts of the radius.</summary>
    public float _labelAt = 0.66f;
    public float _iconAt = 0.36f;

    private const float Sector = 45f;

    protected override void LateUpdate()
    {
        if (_wheel is null || _pieces is null) return;
        var angle = _wheel.CurrentAngle;
        for (var i = 0; i < _pieces.ChildCount; i++)
        {
            var child = _pieces.GetChild(i).GameObject;
            if (child.GetComponent<PieceObject>() is not { } piece) continue;
            // Piece i sits at 45 i degrees on the wheel; at angle -90 piece 0 is at the top.
            var middle = angle + Sector * piece.index + 180f;
            if (piece.backgroundImage is { } sector) sector.RadialStartDegrees = middle - Sector / 2f;
            var a = middle * MathF.PI / 180f;
            var direction = new Vector2(MathF.Cos(a), MathF.Sin(a));
            if (piece.rewardAmount is { } amount) amount.GameObject.GetRectTransform().AnchoredPosition = direction * (_radius * _labelAt);
            if (piece.rewardIcon is { } icon) icon.GameObject.GetRectTransform().AnchoredPosition = direction * (_radius * _iconAt);
        }
    }
}
