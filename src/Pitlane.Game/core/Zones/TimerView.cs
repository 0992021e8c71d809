using Pitlane.Engine;
using Pitlane.Engine.UI;
using Tarvo.IdleGame.Model;

namespace Tarvo.IdleGame;

/// <summary>The ring over a zone: fades in when its timer starts, fills as it runs, fades out and empties when it stops or completes.</summary>
public class TimerView : Behaviour
{
    internal CanvasGroup? _timerCanvasGroup;
    internal Image? _timerImage;
    internal float _fadeDuration = 0.5f;
    private ITimer? _timer;

    public ITimer? ShownTimer => _timer;

    protected override void OnValidate()
    {
        Require(_timerCanvasGroup, "_timerCanvasGroup");
        Require(_timerImage, "_timerImage");
    }

    public void Init(ITimer timer)
    {
        if (_timer is not null && IsActiveAndEnabled) Unsubscribe(_timer);
        _timer = timer;
        // A ring that is off listens from its next enable; subscribing here too would leave one
        // subscription behind after that enable's matching disable.
        if (IsActiveAndEnabled) Subscribe(timer);
    }

    protected override void OnEnable()
    {
        _timerCanvasGroup!.Alpha = 0f;
        if (_timer is not null) Subscribe(_timer);
    }

    protected override void OnDisable()
    {
        if (_timer is not null) Unsubscribe(_timer);
    }

    private void Subscribe(ITimer timer)
    {
        timer.Started += OnStarted;
        timer.Updated += OnUpdated;
        timer.Stopped += OnFinished;
        timer.Completed += OnFinished;
    }

    private void Unsubscribe(ITimer timer)
    {
        timer.Started -= OnStarted;
        timer.Updated -= OnUpdated;
        timer.Stopped -= OnFinished;
        timer.Completed -= OnFinished;
    }

    private void OnStarted()
    {
        Tweens.Kill(_timerCanvasGroup!);
        // Fire and forget: the fade goes back to the tween pool when it ends (a zone cycles all the time).
        _timerCanvasGroup!.TweenFade(1f, _fadeDuration).SetRecyclable();
    }

    private void OnUpdated()
    {
        var timer = _timer!;
        _timerImage!.FillAmount = (timer.TotalTime - timer.TimeLeft) / timer.TotalTime;
    }

    private void OnFinished()
    {
        Tweens.Kill(_timerCanvasGroup!);
        _timerCanvasGroup!.TweenFade(0f, _fadeDuration).SetRecyclable();
        _timerImage!.FillAmount = 0f;
    }
}
