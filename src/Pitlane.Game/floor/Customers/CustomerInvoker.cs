using Pitlane.Engine;
using Tarvo.IdleGame;

namespace Assets.Source.Customers;

/// <summary>
/// The scene's registry of customer templates: a kind's cars are offered to the spawners only once the
/// processor making that kind works. Processors already working when the registry is enabled fill
/// <see cref="StartCustomerList"/>; each later enabling of a processor raises <see cref="Found"/>.
/// </summary>
public class CustomerInvoker : Behaviour
{
    internal List<CustomerTemplate> _customers = new();
    internal List<ObjectProcessor> _processors = new();

    private readonly List<CustomerTemplate> _startCustomerList = new();

    public event Action<CustomerTemplate>? Found;

    public IReadOnlyList<CustomerTemplate> StartCustomerList => _startCustomerList;

    protected override void OnEnable()
    {
        foreach (var processor in _processors)
        {
            if (!processor.IsEnabled) continue;
            if (Lookup(processor.StackableTypeValue) is { } template) _startCustomerList.Add(template);
        }
        foreach (var processor in _processors) processor.Enabled += OnProcessorEnabled;
    }

    protected override void OnDisable()
    {
        foreach (var processor in _processors) processor.Enabled -= OnProcessorEnabled;
    }

    /// <summary>The first template whose order type, as an integer, is <paramref name="key"/>; null when none.</summary>
    public CustomerTemplate? Lookup(int key)
    {
        foreach (var template in _customers)
            if (template.OrderType.Value == key) return template;
        return null;
    }

    private void OnProcessorEnabled(int value)
    {
        if (Lookup(value) is { } template) Found?.Invoke(template);
    }
}
