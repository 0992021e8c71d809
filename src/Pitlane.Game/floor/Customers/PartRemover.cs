using Pitlane.Engine;
using Tarvo.IdleGame;

namespace Assets.Source.Customers;

/// <summary>Takes the worn part, the first item laid out under its box view, off the car once it is served.</summary>
public class PartRemover : Behaviour
{
    internal BoxStackView? _stackView;
    private Customer? _customer;

    // Made once: a pooled car is switched on again for every customer.
    private readonly Action<int> _onFixed;

    public PartRemover() => _onFixed = OnFixed;

    protected override void Awake() => _customer = GetComponent<Customer>();

    protected override void OnEnable()
    {
        _customer ??= GetComponent<Customer>();
        if (_customer is not null) _customer.Fixed += _onFixed;
    }

    protected override void OnDisable()
    {
        if (_customer is not null) _customer.Fixed -= _onFixed;
    }

    private void OnFixed(int count)
    {
        var root = _stackView?.Container ?? _stackView?.Transform;
        var part = root?.GetComponentInChildren<StackableObjectPresenter>(includeInactive: true);
        if (part is null)
        {
            Log.Error("part is null. Fix it!");
            return;
        }
        Destroy(part.GameObject);
    }
}
