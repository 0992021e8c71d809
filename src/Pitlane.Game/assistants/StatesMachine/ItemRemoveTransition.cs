/*
 * Listens to one stack's Removed event while enabled and asks for a transit whichever item left; a
 * bag that is already empty on entry does not trigger it.
 */
using Tarvo.IdleGame;
using Tarvo.IdleGame.Model;

namespace Assets.Source.AI.StatesMachine;

/// <summary>Fires when an item leaves the bag.</summary>
public class ItemRemoveTransition : Transition
{
    internal StackPresenter? _bag;
    private readonly Action<StackableObject> _onRemoved;

    public ItemRemoveTransition() => _onRemoved = OnRemoved;

    protected override void OnValidate() => Require(_bag, "_bag");

    protected override void OnEnabled() => _bag!.Removed += _onRemoved;

    protected override void OnDisabled() => _bag!.Removed -= _onRemoved;

    private void OnRemoved(StackableObject _) => Transit();
}
