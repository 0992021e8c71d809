using Assets.Source.Spots;
using Pitlane.Engine;
using Tarvo.IdleGame;

namespace Assets.Source.AI.StatesMachine;

/// <summary>Fires at once when a bay, in order, has an order whose kinds include the stack's first part; an empty stack matches nothing.</summary>
public class FindPartTransition : Transition
{
    internal Spot[] _repairSpots = [];
    internal StackPresenter? _stackPresenter;

    protected override void OnValidate() => Require(_stackPresenter, "_stackPresenter");

    protected override void OnEnabled()
    {
        var stack = _stackPresenter!;
        if (stack.Count == 0) return;
        var layer = stack.Data[0].Layer;
        foreach (var spot in _repairSpots)
        {
            if (!spot.HasOrder || !spot.Type.ContainsLayer(layer)) continue;
            Log.Info("Find");
            NeedTransit = true;
            return;
        }
    }
}
