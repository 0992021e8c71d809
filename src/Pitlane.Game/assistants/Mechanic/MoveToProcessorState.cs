using Pitlane.Engine;

/// <summary>
/// Walks to the output stack holding the order's kind of part, found 0.2 s after entry. When no output
/// stack serves the order the state gives up (<see cref="NotFound"/>) rather than stand there for good.
/// </summary>
public class MoveToProcessorState : MechanicState
{
    public const float FindDelay = 0.2f;

    private float _findAt = -1f;

    /// <summary>True when no output stack holds the order's kind.</summary>
    public bool NotFound { get; private set; }

    protected override void OnEnable()
    {
        NotFound = false;
        _findAt = Time.Now + FindDelay;
    }

    protected override void OnDisable() => _findAt = -1f;

    protected override void Update()
    {
        base.Update();
        if (_findAt < 0f || Time.Now < _findAt) return;
        _findAt = -1f;
        FindProcessor();
    }

    private void FindProcessor()
    {
        var mechanic = Mechanic;
        var spot = mechanic.TargetSpot;
        if (spot is not null)
        {
            var processors = mechanic._processors;
            for (var i = 0; i < processors.Count; i++)
            {
                var processor = processors[i];
                if (processor.Type.Value != spot.Type.Value)
                {
                    Log.Info("NotFound");
                    continue;
                }
                mechanic.SetTargetProcessor(processor);
                Log.Info("Found");
                mechanic.Move(processor.Transform.Position);
                return;
            }
        }
        NotFound = true;
    }
}
