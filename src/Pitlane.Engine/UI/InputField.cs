namespace Pitlane.Engine.UI;

public enum ContentType
{
    Standard,
    IntegerNumber,
    DecimalNumber,
    Alphanumeric,
}

/// <summary>
/// A one-line text entry. A click focuses it; while focused it takes the characters typed each frame
/// (<see cref="Input.InputString"/>), Backspace deletes the last character, Enter or Escape ends the
/// edit, and so does a press anywhere else. While focused it has the keyboard: game code reads no keys
/// (<see cref="InputState.KeyboardCaptured"/>). <see cref="CharacterLimit"/> (0 = none) caps the length; characters
/// that don't fit the <see cref="ContentType"/> are dropped. The text and placeholder components, if
/// set, show the text or, while it is empty, the placeholder.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string _text = "";
    private string _placeholder = "";
    private int _characterLimit;

    /// <summary>Raised after the text changed.</summary>
    public event Action<string>? ValueChanged;

    /// <summary>Raised when an edit ends (Enter, a press elsewhere, or <see cref="DeactivateInputField"/>).</summary>
    public event Action<string>? EndEdit;

    public Text? TextComponent { get; set; }
    public Text? PlaceholderComponent { get; set; }
    public ContentType ContentType { get; set; } = ContentType.Standard;
    public bool IsFocused { get; private set; }

    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public string Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value ?? "";
            Refresh();
        }
    }

    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            SetText(_text, true);
        }
    }

    private void SetText(string? value, bool notify)
    {
        var v = value ?? "";
        if (_characterLimit > 0 && v.Length > _characterLimit) v = v[.._characterLimit];
        var changed = v != _text;
        _text = v;
        Refresh();
        if (changed && notify) ValueChanged?.Invoke(v);
    }

    private void Refresh()
    {
        if (TextComponent is not null) TextComponent.Value = _text;
        if (PlaceholderComponent is not null)
        {
            PlaceholderComponent.Value = _placeholder;
            PlaceholderComponent.Enabled = _text.Length == 0;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        Refresh();
    }

    public void ActivateInputField()
    {
        if (!IsInteractable() || IsFocused) return;
        IsFocused = true;
        GameObject.Runtime.GetSystem<UISystem>().Focus(this);
    }

    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        GameObject.Runtime.GetSystem<UISystem>().Unfocus(this);
        EndEdit?.Invoke(_text);
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => ActivateInputField();

    /// <summary>Applies this frame's typing (called by the UI system while focused).</summary>
    internal void ProcessTyping(InputState input)
    {
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        var typed = input.TypedText;
        var text = _text;
        var ended = false;
        foreach (var c in typed)
        {
            if (c == '\b')
            {
                if (text.Length > 0) text = text[..^1];
            }
            else if (c is '\n' or '\r')
            {
                ended = true;
                break;
            }
            else if (!char.IsControl(c) && Accepts(c, text) && (_characterLimit == 0 || text.Length < _characterLimit))
            {
                text += c;
            }
        }
        if (input.GetKeyDownUncaptured(Key.Backspace) && typed.IndexOf('\b') < 0 && text.Length > 0) text = text[..^1];
        if (input.GetKeyDownUncaptured(Key.Enter) || input.GetKeyDownUncaptured(Key.Escape)) ended = true;
        SetText(text, true);
        if (ended) DeactivateInputField();
    }

    private bool Accepts(char c, string current) => ContentType switch
    {
        ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0),
        ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0) || (c == '.' && !current.Contains('.')),
        ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        _ => true,
    };

    protected override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }
}
