using System.Collections;
using Pitlane.Engine;

/// <summary>
/// Stands by the car while its zone takes the parts. From 0.2 s after entry: once the bag is empty it
/// raises <see cref="CapacityEmpty"/>; once the car takes nothing more of what is left (served, gone,
/// or wanting another kind) it raises <see cref="OrderLost"/>, and the parts stay in the bag.
/// </summary>
public class PutPartState : MechanicState
{
    public const float WaitDelay = 0.2f;

    private Routine? _wait;

    public event Action? CapacityEmpty;
    public event Action? OrderLost;

    protected override void OnEnable() => _wait = StartCoroutine(WaitEmpty());

    protected override void OnDisable()
    {
        StopCoroutine(_wait);
        _wait = null;
    }

    private IEnumerator WaitEmpty()
    {
        yield return new WaitForSeconds(WaitDelay);
        while (true)
        {
            if (Count == 0)
            {
                _wait = null;
                CapacityEmpty?.Invoke();
                yield break;
            }
            if (!Mechanic.CarTakesBag(Mechanic.TargetCustomer))
            {
                _wait = null;
                Mechanic.SetTargetCustomer(null);
                OrderLost?.Invoke();
                yield break;
            }
            yield return null;
        }
    }
}
