using Pitlane.Engine;

namespace Assets.Source.Customers;

/// <summary>Shows one of the car's alternative body models, chosen uniformly; all are inactive in the template.</summary>
public class CarModelRandomizer : Behaviour
{
    internal List<GameObject> _models = new();

    public GameObject? ActiveModel { get; private set; }

    protected override void Awake() => Pick();

    // A reused car draws its model again, as a fresh one does.
    protected override void OnReuse()
    {
        ActiveModel?.SetActive(false);
        Pick();
    }

    private void Pick()
    {
        if (_models.Count == 0) return;
        ActiveModel = _models[GameRandom.Range(0, _models.Count)];
        ActiveModel.SetActive(true);
    }
}
