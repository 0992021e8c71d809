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

    // Fire and forget: the fades go back to the tween pool when they end.
    private void OnCarrierEntered(StackPresenter carrier) => _canvasGroup!.TweenFade(1f, FadeDuration).SetRecyclable();

    private void OnCarrierLeft(StackPresenter carrier) => _canvasGroup!.TweenFade(0f, FadeDuration).SetRecyclable();

    // Each "count/capacity" text is made once: a busy pile changes its count many times a minute.
    private string?[] _texts = [];
    private int _textsCapacity = -1;

    private void WriteCount()
    {
        var count = _stackPresenter!.Count;
        var capacity = _stackPresenter.Capacity;
        if (capacity != _textsCapacity)
        {
            // Piles hold dozens; a boundless one is written as it goes.
            _texts = capacity is >= 0 and <= 1024 ? new string?[capacity + 1] : [];
            _textsCapacity = capacity;
        }
        _text!.Value = count >= 0 && count < _texts.Length
            ? _texts[count] ??= string.Format("{0}/{1}", count, capacity)
            : string.Format("{0}/{1}", count, capacity);
    }
}
