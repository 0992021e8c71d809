using System.Numerics;
using Pitlane.Engine;

/// <summary>Grows from nothing to its full scale each time it is shown.</summary>
public class MenuScaler : Behaviour
{
    internal Vector3 _maxScale = Vector3.One;
    internal float _scaleTime = 0.25f;

    protected override void OnEnable()
    {
        Transform.LocalScale = Vector3.Zero;
        Transform.TweenScale(_maxScale, _scaleTime);
    }
}
