namespace Pitlane.Engine.UI;

/// <summary>A listener list for a control (add and remove listeners; they run in the order added).</summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = [];
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener)) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    /// <summary>Runs the listeners present when invoked (one that throws is logged; the rest still run).</summary>
    public void Invoke()
    {
        if (_dirty)
        {
            _snapshot = _listeners.ToArray();
            _dirty = false;
        }
        foreach (var listener in _snapshot)
        {
            try
            {
                listener();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "UI listener");
            }
        }
    }
}
