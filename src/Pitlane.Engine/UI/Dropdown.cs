using System.Numerics;

namespace Pitlane.Engine.UI;

/// <summary>
/// A drop-down list. A click opens the list below the control (above it near the canvas's bottom edge; on top of everything else on its
/// canvas, one button per option); clicking an option picks it and closes the list, clicking anywhere
/// else just closes it. <see cref="Value"/> is the picked option's index; the caption text, if set,
/// shows that option.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private int _value;
    private GameObject? _list;
    private GameObject? _blocker;

    /// <summary>Raised after the picked option changed (not for <see cref="SetValueWithoutNotify"/>).</summary>
    public event Action<int>? ValueChanged;

    public List<string> Options { get; } = new();

    /// <summary>Shows the picked option's text.</summary>
    public Text? CaptionText { get; set; }

    /// <summary>Height of one option in the open list, in canvas units (0 = the control's own height).</summary>
    public float OptionHeight { get; set; }

    public Color ListColor { get; set; } = Color.White;
    public Color OptionTextColor { get; set; } = Color.Black;
    public float OptionFontSize { get; set; } = 36f;

    public bool IsExpanded => _list is not null;

    /// <summary>The open list's root (null when closed).</summary>
    public GameObject? List => _list;

    public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, false);

    private void Set(int value, bool notify)
    {
        var v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        var changed = v != _value;
        _value = v;
        RefreshShownValue();
        if (changed && notify) ValueChanged?.Invoke(v);
    }

    public void AddOptions(IEnumerable<string> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (CaptionText is null) return;
        CaptionText.Value = _value < Options.Count ? Options[_value] : "";
    }

    protected override void Awake()
    {
        base.Awake();
        RefreshShownValue();
    }

    /// <summary>Opens the list (if interactable and it has options).</summary>
    public void Show()
    {
        if (IsExpanded || !IsInteractable()) return;
        var canvas = RectTransform.Canvas;
        if (canvas is null) return;
        var canvasRect = canvas.RectTransform;
        var own = RectTransform.LayoutRect;
        var height = OptionHeight > 0f ? OptionHeight : own.Height;

        // Under the root canvas, last, so it is drawn and hit above everything else there.
        var blocker = UIElements.CreateElement("Blocker", canvasRect.Transform).StretchToParent();
        blocker.GameObject.AddComponent<Image>().Color = Color.Clear;
        blocker.GameObject.AddComponent<DropdownBlocker>().Owner = this;
        _blocker = blocker.GameObject;

        var list = UIElements.CreateElement("Dropdown List", canvasRect.Transform);
        list.AnchorMin = Vector2.Zero;
        list.AnchorMax = Vector2.Zero;
        list.SizeDelta = new Vector2(own.Width, height * Options.Count);
        // Below the control, or above it when the canvas has no room below.
        var below = own.YMin - list.SizeDelta.Y >= 0f;
        list.Pivot = new Vector2(0f, below ? 1f : 0f);
        list.AnchoredPosition = new Vector2(own.XMin, below ? own.YMin : own.YMax);
        list.GameObject.AddComponent<Image>().Color = ListColor;
        _list = list.GameObject;

        for (var i = 0; i < Options.Count; i++)
        {
            var item = UIElements.CreateElement($"Item {i}: {Options[i]}", list.Transform);
            item.AnchorMin = new Vector2(0f, 1f);
            item.AnchorMax = new Vector2(1f, 1f);
            item.Pivot = new Vector2(0.5f, 1f);
            item.SizeDelta = new Vector2(0f, height);
            item.AnchoredPosition = new Vector2(0f, -height * i);
            item.GameObject.AddComponent<Image>().Color = i == _value ? new Color(0.85f, 0.85f, 0.85f) : ListColor;
            var index = i;
            item.GameObject.AddComponent<Button>().Clicked += () => Pick(index);
            var label = UIElements.CreateElement("Label", item.Transform).StretchToParent();
            var text = label.GameObject.AddComponent<Text>();
            text.Value = Options[i];
            text.Color = OptionTextColor;
            text.FontSize = OptionFontSize;
        }
    }

    /// <summary>Closes the list without changing the value.</summary>
    public void Hide()
    {
        Close(ref _list);
        Close(ref _blocker);
    }

    private static void Close(ref GameObject? go)
    {
        if (go is null) return;
        if (go.IsAlive())
        {
            go.SetActive(false);
            EngineObject.Destroy(go);
        }
        go = null;
    }

    private void Pick(int index)
    {
        Hide();
        Value = index;
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData)
    {
        if (IsExpanded) Hide();
        else Show();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    /// <summary>Catches a click outside the open list and closes it.</summary>
    internal sealed class DropdownBlocker : Behaviour, IPointerClickHandler
    {
        public Dropdown? Owner { get; set; }

        void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => Owner?.Hide();
    }
}
