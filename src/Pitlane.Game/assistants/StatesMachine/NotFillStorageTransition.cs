using Tarvo.IdleGame;
using Tarvo.IdleGame.Model;

namespace Assets.Source.AI.StatesMachine;

/// <summary>
/// Fires when an item leaves a storage (it has room again). Also the entry type of
/// <see cref="MinimumFillingStorageTransition"/>, which only reads its storage and target.
/// </summary>
public class NotFillStorageTransition : Transition
{
    internal StackPresenter? _storage;
    private readonly Action<StackableObject> _onRemoved;

    public NotFillStorageTransition() => _onRemoved = OnRemoved;

    public StackPresenter? Storage => _storage;

    protected override void OnValidate() => Require(_storage, "_storage");

    protected override void OnEnabled() => _storage!.Removed += _onRemoved;

    protected override void OnDisabled() => _storage!.Removed -= _onRemoved;

    private void OnRemoved(StackableObject _) => Transit();
}
