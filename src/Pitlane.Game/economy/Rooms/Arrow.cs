using Pitlane.Engine;

/// <summary>Marks a guide arrow so that the tutorial can find it.</summary>
public class Arrow : Behaviour
{
}
