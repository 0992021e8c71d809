/*
 * Turns events from the movement and the stack view into animator parameters, without polling
 * either of them. Subscriptions last from OnEnable to OnDisable, and the two sources are checked
 * separately, so one can be missing while the other still drives its part.
 */
using Pitlane.Engine;
using Tarvo.IdleGame;

/// <summary>
/// Drives the character's animation controller: the walking speed from the stick, and the carrying
/// pose from the player's stack view (first item arrived, last item left).
/// </summary>
public class PlayerAnimator : Behaviour
{
    /// <summary>
    /// These names reach the animator as they stand, so they must match the parameters of its
    /// controller.
    /// </summary>
    public const string Speed = "Speed";
    public const string StartCarrying = "StartCarrying";
    public const string StopCarrying = "StopCarrying";

    private PlayerMovement? _playerMovement;
    private Animator? _animator;
    private StackView? _stackView;

    internal PlayerMovement? PlayerMovement
    {
        get => _playerMovement;
        set => _playerMovement = value;
    }

    internal Animator? Animator
    {
        get => _animator;
        set => _animator = value;
    }

    internal StackView? StackView
    {
        get => _stackView;
        set => _stackView = value;
    }

    protected override void OnValidate()
    {
        Require(_playerMovement, "_playerMovement");
        Require(_animator, "_animator");
        Require(_stackView, "_stackView");
    }

    protected override void OnEnable()
    {
        if (_playerMovement is not null) _playerMovement.SpeedChanged += OnSpeedChanged;
        if (_stackView is not null)
        {
            _stackView.Fill += OnFill;
            _stackView.Empty += OnEmpty;
        }
    }

    protected override void OnDisable()
    {
        if (_playerMovement is not null) _playerMovement.SpeedChanged -= OnSpeedChanged;
        if (_stackView is not null)
        {
            _stackView.Fill -= OnFill;
            _stackView.Empty -= OnEmpty;
        }
    }

    /// <summary>
    /// PlayerMovement raises this on each steering step, so the same value can arrive many frames
    /// running; a mover disabled in mid-walk sends a last 0, which ends the walking speed here.
    /// </summary>
    private void OnSpeedChanged(float speed) => _animator?.SetFloat(Speed, speed);

    private void OnFill() => _animator?.SetTrigger(StartCarrying);

    private void OnEmpty() => _animator?.SetTrigger(StopCarrying);
}
