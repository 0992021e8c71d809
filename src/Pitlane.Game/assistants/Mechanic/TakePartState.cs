using Pitlane.Engine;

/// <summary>Waits at the output stack; 0.2 s after entry, once the bag is full, it raises <see cref="CapacityFulled"/>.</summary>
public class TakePartState : MechanicState
{
    public const float WaitDelay = 0.2f;

    // Checked in Update rather than by a routine started on every entry: an entry allocates nothing.
    private float _checkFrom = -1f;

    public event Action? CapacityFulled;

    protected override void OnEnable() => _checkFrom = Time.Now + WaitDelay;

    protected override void OnDisable() => _checkFrom = -1f;

    protected override void Update()
    {
        base.Update();
        if (_checkFrom < 0f || Time.Now < _checkFrom || Count < Capacity) return;
        _checkFrom = -1f;
        CapacityFulled?.Invoke();
    }
}
