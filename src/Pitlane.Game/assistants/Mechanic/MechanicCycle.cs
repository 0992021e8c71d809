using Pitlane.Engine;

/// <summary>The ranges of a mechanic's work cycle (world units); authoring data of the level.</summary>
public sealed record MechanicCycleSettings(float ProcessorRange = 1.5f, float ConsumerRange = 4f, float DefaultPositionRange = 0.5f);

/// <summary>
/// Wires the mechanic's work cycle onto its object: find a bay → walk to the output stack → take parts
/// → walk to the car → hand them over → step aside → find a bay again; the ways back (no output stack,
/// car lost, car takes nothing more) lead to the search. Every piece starts disabled; the mechanic
/// switches the machine on after its delay. Call inside a build, so that the pieces wake together.
/// </summary>
public static class MechanicCycle
{
    public static MechanicStateMachine Add(GameObject mechanic, SearchTimer searchTimer, MechanicCycleSettings? settings = null)
    {
        settings ??= new MechanicCycleSettings();
        var find = Off<FindSpotState>(mechanic, s => s._timer = searchTimer);
        var toProcessor = Off<MoveToProcessorState>(mechanic);
        var take = Off<TakePartState>(mechanic);
        var toConsumer = Off<MoveToConsumerState>(mechanic);
        var put = Off<PutPartState>(mechanic);
        var toDefault = Off<MoveToDefaultPositionState>(mechanic);

        find._transitions = [Off<FindSpotTransition>(mechanic, t => { t._state = find; t._targetState = toProcessor; })];
        toProcessor._transitions = [Off<DistanceProcessorTransition>(mechanic, t =>
        {
            t._currentState = toProcessor;
            t._transitionRange = settings.ProcessorRange;
            t._targetState = take;
            t._targetAlternativeState = find;
        })];
        take._transitions = [Off<TakePartTransition>(mechanic, t => { t._state = take; t._targetState = toConsumer; })];
        toConsumer._transitions = [Off<DistanceConsumerTransition>(mechanic, t =>
        {
            t._currentState = toConsumer;
            t._transitionRange = settings.ConsumerRange;
            t._targetState = put;
            t._targetAlternativeState = find;
        })];
        put._transitions = [Off<PutPartTransition>(mechanic, t => { t._state = put; t._targetState = toDefault; t._targetAlternativeState = find; })];
        toDefault._transitions = [Off<MoveToDefaultPositionTransition>(mechanic, t =>
        {
            t._currentState = toDefault;
            t._transitionRange = settings.DefaultPositionRange;
            t._targetState = find;
        })];

        return Off<MechanicStateMachine>(mechanic, m => m._firstState = find);
    }

    private static T Off<T>(GameObject owner, Action<T>? configure = null) where T : Behaviour, new() =>
        owner.AddComponent<T>(c =>
        {
            c.Enabled = false;
            configure?.Invoke(c);
        });
}
