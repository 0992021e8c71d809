namespace Pitlane.Engine.UI;

/// <summary>
/// Settings for a whole UI subtree: the effective alpha of every graphic is the product of the alphas
/// of the groups above it (up to one that ignores its parents); the subtree is interactable, and hit
/// by the pointer, only if every group above it is. A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;
    private bool _blocksRaycasts = true;
    private bool _ignoreParentGroups;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    public bool Interactable { get; set; } = true;

    internal override void Attach(GameObject owner)
    {
        base.Attach(owner);
        // Even on an object without a RectTransform, a group changes what the pointer hits below it.
        owner.Transform.IsUIElement = true;
    }

    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set
        {
            if (_blocksRaycasts == value) return;
            _blocksRaycasts = value;
            UIChanged();
        }
    }

    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            if (_ignoreParentGroups == value) return;
            _ignoreParentGroups = value;
            UIChanged();
        }
    }

    /// <summary>Alpha, interactable and raycast blocking of an object as the groups on it and above it make them.</summary>
    public static GroupState StateOf(GameObject go)
    {
        var state = GroupState.Default;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.Enabled) continue;
            state = state.With(g);
            if (g.IgnoreParentGroups) break;
        }
        return state;
    }
}

/// <summary>The combined effect of the canvas groups above an element.</summary>
public readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
{
    public static readonly GroupState Default = new(1f, true, true);

    public GroupState With(CanvasGroup g) =>
        new(Alpha * g.Alpha, Interactable && g.Interactable, BlocksRaycasts && g.BlocksRaycasts);
}
