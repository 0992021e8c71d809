using Pitlane.Engine;
using Pitlane.Engine.UI;
using Tarvo.IdleGame.Model;

namespace Tarvo.IdleGame;

/// <summary>Shows "count/capacity" of a stack while a carrier stands in the stack's trigger.</summary>
public class StackCountView : Behaviour
{
    private const float FadeDuration = 1f;

    internal StackPresenter? _stackPresenter;
    internal Trigger<StackPresenter>? _trigger;
    internal CanvasGroup? _canvasGroup;
    internal Text? _text;

    protected override void OnValidate()
    {
        Require(_stackPresenter, "_stackPresenter");
        Require(_trigger, "_trigger");
        Require(_canvasGroup, "_canvasGroup");
        Require(_text, "_text");
    }

    protected override void Start()
    {
        _canvasGroup!.Alpha = 0f;
        WriteCount();
    }

    protected override void OnEnable()
    {
        _stackPresenter!.Added += OnStackChanged;
        _stackPresenter.Removed += OnStackChanged;
        _trigger!.Enter += OnCarrierEntered;
        _trigger.Exit += OnCarrierLeft;
    }

    protected override void OnDisable()
    {
        _stackPresenter!.Added -= OnStackChanged;
        _stackPresenter.Removed -= OnStackChanged;
        _trigger!.Enter -= OnCarrierEntered;
        _trigger.Exit -= OnCarrierLeft;
    }

    private void OnStackChanged(StackableObject stackable) => WriteCount();

    private void OnCarrierEntered(StackPresenter carrier) => _canvasGroup!.TweenFade(1f, FadeDuration);

    private void OnCarrierLeft(StackPresenter carrier) => _canvasGroup!.TweenFade(0f, FadeDuration);

    private void WriteCount() => _text!.Value = string.Format("{0}/{1}", _stackPresenter!.Count, _stackPresenter.Capacity);
}
