using System.Text;
using Pitlane.Engine;
using Pitlane.Engine.UI;

/// <summary>
/// Types a text out, at most one character per frame. It starts over each time it is shown again (a
/// panel that opens a second time types its text anew), and with the new text when someone else
/// writes one into it meanwhile.
/// </summary>
public sealed class TextAnimation : Behaviour
{
    public float delayBetweenCharacters = 0.05f;
    public Text? textComponent;
    public Text? textmeshComponent;
    public string fullText = "";
    public string currentText = "";
    public float timeElapsed;
    public int characterIndex;
    private readonly StringBuilder _shown = new();
    private bool _started;

    private Text? Target => textComponent ?? textmeshComponent;

    protected override void Start()
    {
        _started = true;
        if (Target is { } t) Begin(t, t.Value);
    }

    // Shown again: the whole text once more, from its first letter.
    protected override void OnEnable()
    {
        if (_started && Target is { } t) Begin(t, t.Value == currentText ? fullText : t.Value);
    }

    protected override void Update()
    {
        if (Target is not { } t) return;
        if (t.Value != currentText) Begin(t, t.Value);
        if (characterIndex >= fullText.Length) return;
        timeElapsed += Pitlane.Engine.Time.DeltaTime;
        if (timeElapsed <= delayBetweenCharacters) return;
        timeElapsed = 0f;
        _shown.Append(fullText[characterIndex++]);
        currentText = _shown.ToString();
        t.Value = currentText;
    }

    private void Begin(Text t, string text)
    {
        fullText = text;
        characterIndex = 0;
        timeElapsed = 0f;
        _shown.Clear();
        currentText = "";
        t.Value = "";
    }
}
