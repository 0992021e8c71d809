using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Tarvo.IdleGame;

/// <summary>
/// A button that fades in and out with its UI group. It starts fading out when created; while enabled
/// it raises <see cref="Clicked"/> on every click of its button, whatever <see cref="CanClick"/> says
/// (a faded-out group is not interactable, so its button takes no clicks).
/// </summary>
public class FadingButton : Behaviour
{
    internal CanvasGroup? _canvasGroup;
    internal float _fadeDuration = 0.5f;
    private Button? _button;

    public bool CanClick { get; private set; }

    public event Action? Clicked;

    public void Enable()
    {
        CanClick = true;
        Extentions.EnableFade(_canvasGroup!, _fadeDuration);
    }

    public void Disable()
    {
        CanClick = false;
        Extentions.DisableFade(_canvasGroup!, _fadeDuration);
    }

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        Extentions.DisableFade(_canvasGroup!, _fadeDuration);
    }

    protected override void OnEnable()
    {
        if (_button is not null) _button.Clicked += OnButtonClicked;
    }

    protected override void OnDisable()
    {
        if (_button is not null) _button.Clicked -= OnButtonClicked;
    }

    protected override void OnValidate()
    {
        Require(_canvasGroup, "_canvasGroup");
        Require(GetComponent<Button>(), "_button");
    }

    private void OnButtonClicked() => Clicked?.Invoke();
}
