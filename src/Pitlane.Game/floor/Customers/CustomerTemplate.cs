using System.Numerics;
using Pitlane.Engine;
using Tarvo.IdleGame;

namespace Assets.Source.Customers;

/// <summary>
/// A customer car template: builds a car whose root carries a <see cref="Customer"/>. The order type
/// (its order stack's accepted kinds) is known without building a copy, so the registry can match
/// templates to processors by it.
/// </summary>
public sealed class CustomerTemplate
{
    public CustomerTemplate(string name, StackableLayerMask orderType, Action<GameObject> build)
    {
        OrderType = orderType;
        Template = new Template(name, build);
    }

    public Template Template { get; }

    /// <summary>The accepted-kinds mask of the order stack every copy is built with.</summary>
    public StackableLayerMask OrderType { get; }

    public string Name => Template.Name;

    /// <summary>A car at a world position, unrotated: a fresh build or one that has left before (pooled; destroying it puts it back).</summary>
    public Customer Instantiate(Vector3 position)
    {
        var customer = GameObject.InstantiatePooled(Template, position, Quaternion.Identity).GetComponent<Customer>()
            ?? throw new InvalidOperationException($"customer template '{Name}' builds no Customer");
        // A template registered under one kind that builds another would hand out orders nobody makes.
        if (customer.StackPresenter.Type.Value != OrderType.Value)
            throw new InvalidOperationException($"customer template '{Name}' builds an order of {customer.StackPresenter.Type}, registered as {OrderType}");
        return customer;
    }

    public override string ToString() => $"CustomerTemplate {Name}";
}
