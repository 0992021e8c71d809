using Assets.Source.Customers;
using Pitlane.Engine;

/// <summary>
/// The volume a served car passes on its way out: it pays its price into the cash point here. A car
/// pays once per life, however many of its shapes pass through and whichever pooled copy it is.
/// </summary>
public class CashTrigger : Behaviour
{
    internal MoneySpawner? _moneySpawn;

    /// <summary>Raised after every paying car.</summary>
    public event Action? CustomerLeave;

    protected override void Awake()
    {
        if (GetComponent<Collider>() is { } volume) volume.IsTrigger = true;
    }

    protected override void OnValidate()
    {
        Require(_moneySpawn, "_moneySpawn");
        Require(GetComponent<Collider>(), "_collider");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var customer = other.GameObject.GetComponentInParent<Customer>();
        if (customer is null || !customer.TryMarkPaid()) return;
        _moneySpawn!.Pay(customer.PriceToPay);
        CustomerLeave?.Invoke();
    }
}
