using System.Collections;
using Pitlane.Engine;

/// <summary>Waits at the output stack; 0.2 s after entry, once the bag is full, it raises <see cref="CapacityFulled"/>.</summary>
public class TakePartState : MechanicState
{
    public const float WaitDelay = 0.2f;

    private Routine? _wait;

    public event Action? CapacityFulled;

    protected override void OnEnable() => _wait = StartCoroutine(WaitFull());

    protected override void OnDisable()
    {
        StopCoroutine(_wait);
        _wait = null;
    }

    private IEnumerator WaitFull()
    {
        yield return new WaitForSeconds(WaitDelay);
        while (Count < Capacity) yield return null;
        _wait = null;
        CapacityFulled?.Invoke();
    }
}
