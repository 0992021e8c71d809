using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.UI;

/// <summary>
/// A level chooser for testing: offers "Scene n" for every scene number from <c>_count</c> to the
/// last of the build; choosing the entry at index i loads build index i − 1 (index 0 is the
/// drop-down's own first entry and does nothing).
/// </summary>
public class SceneChoser : Behaviour
{
    internal Dropdown? _dropdown;
    internal int _count = 1;

    protected override void OnValidate() => Require(_dropdown, "_dropdown");

    protected override void OnEnable() => _dropdown!.ValueChanged += OnValueChanged;

    protected override void OnDisable() => _dropdown!.ValueChanged -= OnValueChanged;

    protected override void Start()
    {
        var scenes = GameObject.Runtime.SceneIndices.Count;
        var options = new List<string>();
        for (var n = _count; n < scenes; n++) options.Add(string.Format(CultureInfo.InvariantCulture, "Scene {0}", n));
        _dropdown!.AddOptions(options);
    }

    private void OnValueChanged(int _) => LoadLevel();

    public void LoadLevel()
    {
        var index = _dropdown!.Value;
        if (index == 0) return;
        SceneManager.LoadScene(index - 1);
    }
}
