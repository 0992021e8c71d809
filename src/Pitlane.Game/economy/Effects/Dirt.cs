using Pitlane.Engine;

/// <summary>One patch of dirt on a customer car.</summary>
public class Dirt : Behaviour
{
    // Fire and forget: the tween goes back to the pool when it ends.
    public void StartScale(float scaleValue, float scaleTime) => Transform.TweenScale(scaleValue, scaleTime).SetRecyclable();
}
