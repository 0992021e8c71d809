using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.UI;

/// <summary>
/// A level chooser for testing: offers "Scene n" for every scene of the build whose number is at
/// least <c>_count</c>, in order, after the drop-down's own first entry (which does nothing), and
/// loads the scene an entry names. The build's numbers need not be contiguous.
/// </summary>
public class SceneChoser : Behaviour
{
    internal Dropdown? _dropdown;
    internal int _count = 1;

    private readonly List<int> _offered = new();

    protected override void OnValidate() => Require(_dropdown, "_dropdown");

    protected override void OnEnable() => _dropdown!.ValueChanged += OnValueChanged;

    protected override void OnDisable() => _dropdown!.ValueChanged -= OnValueChanged;

    protected override void Start()
    {
        _offered.AddRange(GameObject.Runtime.SceneIndices.Where(n => n >= _count).Order());
        _dropdown!.AddOptions(_offered.Select(n => string.Format(CultureInfo.InvariantCulture, "Scene {0}", n)).ToList());
    }

    private void OnValueChanged(int _) => LoadLevel();

    public void LoadLevel()
    {
        var index = _dropdown!.Value;
        if (index < 1 || index > _offered.Count) return;
        SceneManager.LoadScene(_offered[index - 1]);
    }
}
