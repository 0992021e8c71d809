using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Pitlane.Game.Feel;

/// <summary>The gear of a screen: opens the settings panel on click.</summary>
public sealed class SettingsButton : Behaviour
{
    internal Button? _button;

    protected override void OnValidate() => Require(_button, "_button");

    protected override void OnEnable() => _button!.Clicked += OnClicked;

    protected override void OnDisable() => _button!.Clicked -= OnClicked;

    private void OnClicked() => SettingsPanel.Open(GameObject.Runtime);
}
