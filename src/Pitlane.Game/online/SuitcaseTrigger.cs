using Pitlane.Engine;

/// <summary>
/// Opens a panel while the player stands in its trigger. Switched off (its zone gone, say once what it
/// offered was bought) it hides the panel: the player's leaving would never be heard.
/// </summary>
public sealed class SuitcaseTrigger : Behaviour
{
    public GameObject? _suitcasePanel;

    protected override void OnDisable()
    {
        if (_suitcasePanel.IsAlive()) _suitcasePanel.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) _suitcasePanel?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Player")) _suitcasePanel?.SetActive(false);
    }
}
