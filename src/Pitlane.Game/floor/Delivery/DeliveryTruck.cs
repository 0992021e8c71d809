using Pitlane.Engine;
using Tarvo.IdleGame.Model;

namespace Assets.Source.Delivery;

/// <summary>
/// Counts the truck's cargo: an empty cargo stack makes the truck empty (<see cref="Unloaded"/>), a
/// full one makes it loaded (<see cref="Loaded"/>). Landings count, not additions, so the truck sets
/// off once the last part has settled in the cargo.
/// </summary>
public class DeliveryTruck : Behaviour
{
    internal DeliveryObjectCreator? _objectCreator;

    /// <summary>True when the truck is created: each run it first drives to its load point.</summary>
    public bool IsEmpty { get; private set; } = true;

    public event Action? Unloaded;
    public event Action? Loaded;

    protected override void OnValidate() => Require(_objectCreator, "_objectCreator");

    protected override void OnEnable()
    {
        var cargo = _objectCreator!.Presenter;
        cargo.Added += OnCargoChanged;
        cargo.Removed += OnCargoChanged;
    }

    protected override void OnDisable()
    {
        var cargo = _objectCreator!.Presenter;
        cargo.Added -= OnCargoChanged;
        cargo.Removed -= OnCargoChanged;
    }

    private void OnCargoChanged(StackableObject stackable)
    {
        var cargo = _objectCreator!.Presenter;
        if (cargo.Count == 0)
        {
            IsEmpty = true;
            Unloaded?.Invoke();
        }
        if (cargo.Count == cargo.Capacity)
        {
            IsEmpty = false;
            Loaded?.Invoke();
        }
    }
}
