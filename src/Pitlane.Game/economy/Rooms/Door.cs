using System.Numerics;
using Pitlane.Engine;
using Tarvo.IdleGame;

/// <summary>
/// A door that swings away from the side the player comes from and closes once the player has left
/// both of its triggers. Open angles are absolute local yaw angles. A disabled door ignores its
/// triggers; a room's buy zone enables its doors when the room is bought.
/// </summary>
public class Door : Behaviour
{
    private const float SwingDuration = 0.2f;

    internal float _inYMaxRotation = -270f;
    internal float _outYMaxRotation = -90f;
    internal Trigger? _triggerIn;
    internal Trigger? _triggerOut;

    private Vector3 _defaultRotation;
    private bool _isOpen;
    private bool _inTriggerAbandoned = true;
    private bool _outTriggerAbandoned = true;

    internal bool IsOpen => _isOpen;

    /// <summary>Raised when the door starts to swing open, and when it starts to swing shut.</summary>
    public event Action? Opened;
    public event Action? Closed;

    protected override void Awake()
    {
        // EulerAngles already reads each angle in [0, 360).
        _defaultRotation = Transform.Rotation.EulerAngles();
    }

    protected override void OnEnable()
    {
        _triggerIn!.Enter += OnInEntered;
        _triggerIn.Exit += OnInExited;
        _triggerOut!.Enter += OnOutEntered;
        _triggerOut.Exit += OnOutExited;
    }

    protected override void OnDisable()
    {
        _triggerIn!.Enter -= OnInEntered;
        _triggerIn.Exit -= OnInExited;
        _triggerOut!.Enter -= OnOutEntered;
        _triggerOut.Exit -= OnOutExited;
    }

    protected override void OnValidate()
    {
        Require(_triggerIn, "_triggerIn");
        Require(_triggerOut, "_triggerOut");
    }

    private void OnInEntered()
    {
        _inTriggerAbandoned = false;
        Open(_inYMaxRotation);
    }

    private void OnOutEntered()
    {
        _outTriggerAbandoned = false;
        Open(_outYMaxRotation);
    }

    private void OnInExited()
    {
        _inTriggerAbandoned = true;
        if (_outTriggerAbandoned) Close();
    }

    private void OnOutExited()
    {
        _outTriggerAbandoned = true;
        if (_inTriggerAbandoned) Close();
    }

    // The first trigger entered picks the direction; it stays until the door has closed.
    private void Open(float yAngle)
    {
        if (_isOpen) return;
        var euler = Transform.LocalRotation.EulerAngles();
        // Fire-and-forget swings go back to the runner's pool once ended.
        Transform.TweenLocalRotate(new Vector3(euler.X, yAngle, euler.Z), SwingDuration).SetRecyclable();
        _isOpen = true;
        Opened?.Invoke();
    }

    private void Close()
    {
        if (!_isOpen) return;
        Transform.TweenRotate(_defaultRotation, SwingDuration).SetRecyclable();
        _isOpen = false;
        Closed?.Invoke();
    }
}
