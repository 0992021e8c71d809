using Pitlane.Engine;

/// <summary>One patch of dirt on a customer car.</summary>
public class Dirt : Behaviour
{
    public void StartScale(float scaleValue, float scaleTime) => Transform.TweenScale(scaleValue, scaleTime);
}
