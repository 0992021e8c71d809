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

    /// <summary>Raised before anything is wiped, while the progress can still be read.</summary>
    public event Action? Resetting;

    protected override void OnValidate() => Require(_button, "_button");

    protected override void OnEnable() => _button!.Clicked += ResetProgress;

    protected override void OnDisable() => _button!.Clicked -= ResetProgress;

    public void ResetProgress()
    {
        Resetting?.Invoke();
        Wipe();
        // The departing scene saves on its way out (the cash holder saves when disabled), so the store is
        // wiped once more between the unload and the new build.
        GameObject.Runtime.GetSystem<PendingWipe>().Armed = true;
        SceneManager.LoadScene(SceneManager.ActiveSceneIndex);
    }

    private static void Wipe()
    {
        var store = Preferences.Current;
        store.DeleteAll();
        store.Save();
    }

    private sealed class PendingWipe : IFrameSystem
    {
        public bool Armed;

        public FramePhase Phase => FramePhase.LateFrame;

        public void Tick(float deltaTime, float unscaledDeltaTime)
        {
        }

        public void OnSceneUnloaded()
        {
            if (!Armed) return;
            Armed = false;
            Wipe();
        }
    }
}
