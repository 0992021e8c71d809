using Pitlane.Engine;

/// <summary>
/// A banknote template: builds a piece with its body and trigger volume around the visual the level
/// gives. The value is known without building a copy, so the spawner can count the pieces of a price.
/// </summary>
public sealed class MoneyTemplate
{
    public MoneyTemplate(string name, int amount, System.Numerics.Vector3 size, Action<GameObject> buildVisual)
    {
        if (amount <= 0) throw new ArgumentOutOfRangeException(nameof(amount), amount, "a banknote must be worth something");
        Amount = amount;
        Template = new Template(name, root =>
        {
            buildVisual(root);
            root.AddComponent<BoxCollider>(c =>
            {
                c.IsTrigger = true;
                c.Size = size;
            });
            var body = root.AddComponent<Rigidbody>(b => b.IsKinematic = true);
            root.AddComponent<Money>(m =>
            {
                m._amount = amount;
                m._rigidbody = body;
            });
        });
    }

    public Template Template { get; }

    public int Amount { get; }

    public string Name => Template.Name;
}
