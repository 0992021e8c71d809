using Pitlane.Engine;
using Tarvo.IdleGame;

/// <summary>
/// Shows the upgrades panel when the player steps into one of its floor
/// triggers and hides it when the player steps off. A panel the player closed stays closed until the
/// next step on. Switched off, it hides its panel.
/// </summary>
public class RoomsMenu : Behaviour
{
    internal GameObject? _upgradesPanel;
    internal Trigger[] _upgradesTriggers = [];

    protected override void OnEnable()
    {
        foreach (var trigger in _upgradesTriggers)
        {
            trigger.Enter += ShowPanel;
            trigger.Exit += HidePanel;
        }
    }

    protected override void OnDisable()
    {
        foreach (var trigger in _upgradesTriggers)
        {
            trigger.Enter -= ShowPanel;
            trigger.Exit -= HidePanel;
        }
        if (_upgradesPanel.IsAlive()) _upgradesPanel.SetActive(false);
    }

    protected override void OnValidate() => Require(_upgradesPanel, "_upgradesPanel");

    private void ShowPanel() => _upgradesPanel!.SetActive(true);

    // Leaving any trigger hides the panel, even while the player still stands in an overlapping one.
    private void HidePanel() => _upgradesPanel!.SetActive(false);
}
