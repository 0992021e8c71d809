using Pitlane.Engine;

/// <summary>A marker with no behaviour.</summary>
public class Buyer : Behaviour
{
}
