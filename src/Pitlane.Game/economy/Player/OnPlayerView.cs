/*
 * Fades a canvas group in and out as the player enters and leaves a trigger. Enabling subscribes
 * to both trigger events and disabling unsubscribes, so the panel reacts to the player only while
 * enabled.
 */
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Tarvo.IdleGame;

/// <summary>A world-space panel that fades in while the player stands next to it.</summary>
public class OnPlayerView : Behaviour
{
    private const float FadeDuration = 1f;

    private Trigger<PlayerCollision>? _trigger;
    private CanvasGroup? _canvasGroup;

    /// <summary>
    /// Assign before the component is enabled: OnEnable subscribes to the trigger held at that
    /// moment, and a later swap moves no handlers.
    /// </summary>
    internal Trigger<PlayerCollision>? Trigger
    {
        get => _trigger;
        set => _trigger = value;
    }

    internal CanvasGroup? CanvasGroup
    {
        get => _canvasGroup;
        set => _canvasGroup = value;
    }

    protected override void OnValidate()
    {
        Require(_trigger, "_trigger");
        Require(_canvasGroup, "_canvasGroup");
    }

    protected override void OnEnable()
    {
        if (_trigger is null) return;
        _trigger.Enter += OnEnter;
        _trigger.Exit += OnExit;
    }

    protected override void OnDisable()
    {
        if (_trigger is null) return;
        _trigger.Enter -= OnEnter;
        _trigger.Exit -= OnExit;
    }

    protected override void Start()
    {
        if (_canvasGroup is not null) _canvasGroup.Alpha = 0f;
    }

    private void OnEnter(PlayerCollision player)
    {
        if (_canvasGroup is null) return;
        _canvasGroup.TweenFade(1f, FadeDuration);
        // Switches at once, while the alpha still needs FadeDuration to arrive, so the panel
        // blocks raycasts from the start of the fade.
        _canvasGroup.BlocksRaycasts = true;
    }

    private void OnExit(PlayerCollision player)
    {
        if (_canvasGroup is null) return;
        _canvasGroup.TweenFade(0f, FadeDuration);
        _canvasGroup.BlocksRaycasts = false;
    }
}
