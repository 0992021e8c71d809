namespace Assets.Source.AI;

/// <summary>An assistant without behaviour of its own: a machine assembled from the generic states drives it.</summary>
public class Porter : Assistant
{
}
