using Pitlane.Engine;
using Tarvo.IdleGame;

/// <summary>Holds the scene's processors for whoever needs the list; it listens to them but acts on nothing.</summary>
public class ProcessorsHolder : Behaviour
{
    internal List<ObjectProcessor> _objectProcessors = new();

    public IReadOnlyList<ObjectProcessor> ObjectProcessors => _objectProcessors;

    protected override void OnEnable()
    {
        foreach (var processor in _objectProcessors) processor.Enabled += OnProcessorEnabled;
    }

    protected override void OnDisable()
    {
        foreach (var processor in _objectProcessors) processor.Enabled -= OnProcessorEnabled;
    }

    private static void OnProcessorEnabled(int _)
    {
    }
}
