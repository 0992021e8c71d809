using Pitlane.Engine;

/// <summary>Shows the stick when a touch starts (unless the scene switched the stick off).</summary>
public class WheelShower : Behaviour
{
    private Inputer? _inputer;
    private WheelOfInput? _wheelOfInput;
    private bool _showInputWheel = true;

    internal Inputer? Inputer
    {
        get => _inputer;
        set => _inputer = value;
    }

    internal WheelOfInput? WheelOfInput
    {
        get => _wheelOfInput;
        set => _wheelOfInput = value;
    }

    internal bool ShowInputWheel
    {
        get => _showInputWheel;
        set => _showInputWheel = value;
    }

    protected override void OnValidate()
    {
        Require(_inputer, "_inputer");
        Require(_wheelOfInput, "_wheelOfInput");
    }

    protected override void OnEnable()
    {
        if (_showInputWheel && _inputer is not null) _inputer.TouchStarted += ActivateMovementCircle;
    }

    protected override void OnDisable()
    {
        if (_inputer is not null) _inputer.TouchStarted -= ActivateMovementCircle;
    }

    private void ActivateMovementCircle()
    {
        // Steering with the keys has no touch point to show a stick under.
        if (_inputer is { FromKeyboard: true }) return;
        _wheelOfInput?.GameObject.SetActive(true);
    }
}
