using Pitlane.Engine;

/// <summary>Opens a panel while the player stands in its trigger.</summary>
public sealed class SuitcaseTrigger : Behaviour
{
    public GameObject? _suitcasePanel;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) _suitcasePanel?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Player")) _suitcasePanel?.SetActive(false);
    }
}
