using Pitlane.Engine;

/// <summary>
/// Stands by the car while its zone takes the parts. From 0.2 s after entry: once the bag is empty it
/// raises <see cref="CapacityEmpty"/>; once the car takes nothing more of what is left (served, gone,
/// or wanting another kind) it raises <see cref="OrderLost"/>, and the parts stay in the bag.
/// </summary>
public class PutPartState : MechanicState
{
    public const float WaitDelay = 0.2f;

    private float _checkFrom = -1f;

    public event Action? CapacityEmpty;
    public event Action? OrderLost;

    protected override void OnEnable() => _checkFrom = Time.Now + WaitDelay;

    protected override void OnDisable() => _checkFrom = -1f;

    protected override void Update()
    {
        base.Update();
        if (_checkFrom < 0f || Time.Now < _checkFrom) return;
        if (Count == 0)
        {
            _checkFrom = -1f;
            CapacityEmpty?.Invoke();
        }
        else if (!Mechanic.CarTakesBag(Mechanic.TargetCustomer))
        {
            _checkFrom = -1f;
            Mechanic.SetTargetCustomer(null);
            OrderLost?.Invoke();
        }
    }
}
