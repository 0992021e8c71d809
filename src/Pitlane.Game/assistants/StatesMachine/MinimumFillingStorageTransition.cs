namespace Assets.Source.AI.StatesMachine;

/// <summary>
/// Picks, among its storages, the one with the most free room (the earliest on ties) and fires at once
/// towards that entry's target when the room is above 0.
/// </summary>
public class MinimumFillingStorageTransition : Transition
{
    internal NotFillStorageTransition[] _transitions = [];

    protected override void OnEnabled()
    {
        NotFillStorageTransition? best = null;
        var bestRoom = int.MinValue;
        foreach (var entry in _transitions)
        {
            if (entry.Storage is not { } storage) continue;
            var room = storage.Capacity - storage.Count;
            if (room <= bestRoom) continue;
            best = entry;
            bestRoom = room;
        }
        if (best is null) return;
        SetTargetState(best.TargetState);
        NeedTransit = bestRoom > 0;
    }
}
