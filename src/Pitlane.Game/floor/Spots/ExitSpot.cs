using Assets.Source.Customers;
using Pitlane.Engine;

namespace Assets.Source.Spots;

/// <summary>
/// The end of the drive-out road: a leaving car that enters is destroyed <see cref="DestroyTime"/> seconds
/// later, unless it reached its exit point first. A car driving in is left alone: its road usually starts
/// where the last one ended.
/// </summary>
public class ExitSpot : Behaviour
{
    public const float DestroyTime = 2.0f;

    public event Action? Entered;

    protected override void OnValidate() => Require(GetComponent<Collider>(), "_collider");

    protected override void Awake()
    {
        if (GetComponent<Collider>() is { } collider) collider.IsTrigger = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var customer = other.GameObject.GetComponent<Customer>();
        if (customer is null || !customer.IsLeaving) return;
        Entered?.Invoke();
        Destroy(customer.GameObject, DestroyTime);
    }
}
