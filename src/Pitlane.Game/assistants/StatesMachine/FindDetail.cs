using Assets.Source.Spots;
using Tarvo.IdleGame;

namespace Assets.Source.AI.StatesMachine;

/// <summary>Fires when one of the bays has an order of exactly this kind: at once, or when a bay's order type changes to it.</summary>
public class FindDetail : Transition
{
    internal Spot[] _repairSpots = [];
    internal StackableLayerMask _layerMask;

    private readonly Action<StackableLayerMask> _onTypeChanged;

    public FindDetail() => _onTypeChanged = OnTypeChanged;

    protected override void OnEnabled()
    {
        foreach (var spot in _repairSpots)
        {
            if (!spot.HasOrder || spot.Type.Value != _layerMask.Value) continue;
            NeedTransit = true;
            return;
        }
        foreach (var spot in _repairSpots) spot.TypeChanged += _onTypeChanged;
    }

    protected override void OnDisabled()
    {
        foreach (var spot in _repairSpots) spot.TypeChanged -= _onTypeChanged;
    }

    private void OnTypeChanged(StackableLayerMask type)
    {
        if (type.Value == _layerMask.Value) Transit();
    }
}
