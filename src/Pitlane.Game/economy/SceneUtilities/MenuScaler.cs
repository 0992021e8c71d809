using System.Numerics;
using Pitlane.Engine;

/// <summary>Grows from nothing to its full scale each time it is shown, also while the game is paused.</summary>
public class MenuScaler : Behaviour
{
    internal Vector3 _maxScale = Vector3.One;
    internal float _scaleTime = 0.25f;

    protected override void OnEnable()
    {
        Transform.LocalScale = Vector3.Zero;
        // On real time: menus are shown while the game stands paused, too.
        Transform.TweenScale(_maxScale, _scaleTime).SetUpdate(true);
    }
}
