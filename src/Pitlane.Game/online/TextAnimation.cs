/*
 * Start takes the target's own text as the full text and blanks the target. Update adds up frame
 * time and appends the next character each time the delay has passed, until the index reaches the
 * end.
 */
using System.Text;
using Pitlane.Engine;
using Pitlane.Engine.UI;

/// <summary>Types a text out, at most one character per frame.</summary>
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

    private Text? Target => textComponent ?? textmeshComponent;

    protected override void Start()
    {
        if (Target is not { } t) return;
        fullText = t.Value;
        t.Value = "";
        currentText = "";
    }

    protected override void Update()
    {
        if (Target is not { } t || characterIndex >= fullText.Length) return;
        timeElapsed += Pitlane.Engine.Time.DeltaTime;
        if (timeElapsed <= delayBetweenCharacters) return;
        // The excess is dropped, so a long frame still adds one character. With a 0.05 s delay and
        // 0.04 s frames, one appears every second frame.
        timeElapsed = 0f;
        _shown.Append(fullText[characterIndex++]);
        currentText = _shown.ToString();
        t.Value = currentText;
    }
}
