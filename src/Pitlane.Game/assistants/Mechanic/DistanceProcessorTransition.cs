/// <summary>
/// Fires when the mechanic has got to the output stack it was sent to (and clears it); goes back to
/// the search when there is no output stack for the order.
/// </summary>
public class DistanceProcessorTransition : MechanicTransition
{
    internal float _transitionRange = 1.5f;
    internal MoveToProcessorState? _currentState;

    protected override void OnValidate() => Require(_currentState, "_currentState");

    protected override void Update()
    {
        if (NeedTransit || NeedAlternativeTransit) return;
        if (_currentState!.NotFound)
        {
            NeedAlternativeTransit = true;
            return;
        }
        var processor = Mechanic.TargetProcessor;
        if (processor is null || !Reached(processor.Transform.Position, _transitionRange)) return;
        Mechanic.SetTargetProcessor(null);
        NeedTransit = true;
    }
}
