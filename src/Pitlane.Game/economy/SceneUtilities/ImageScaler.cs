using System.Numerics;
using Pitlane.Engine;
using Tarvo.IdleGame;

/// <summary>A floor marker that grows while the player stands on it and shrinks back when they leave.</summary>
public class ImageScaler : Trigger<PlayerCollision>
{
    internal Vector3 _maxScale = new(1.2f);
    internal float _scaleTime = 0.2f;

    protected override void OnEnter(PlayerCollision other) => Transform.TweenScale(_maxScale, _scaleTime);

    protected override void OnExit(PlayerCollision other) => Transform.TweenScale(Vector3.One, _scaleTime);
}
