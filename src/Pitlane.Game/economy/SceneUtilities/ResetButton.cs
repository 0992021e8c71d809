using Pitlane.Engine;
using Pitlane.Engine.UI;

/// <summary>
/// Wipes every saved value of the preferences store and reloads the active scene, which then starts
/// as on a first run. The online account survives: the device id is a file of its own in the data
/// directory, outside the preferences.
/// </summary>
public class ResetButton : Behaviour
{
    internal Button? _button;

    protected override void OnValidate() => Require(_button, "_button");

    protected override void OnEnable() => _button!.Clicked += ResetProgress;

    protected override void OnDisable() => _button!.Clicked -= ResetProgress;

    public void ResetProgress()
    {
        var store = Preferences.Current;
        store.DeleteAll();
        store.Save();
        SceneManager.LoadScene(SceneManager.ActiveSceneIndex);
    }
}
