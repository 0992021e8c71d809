namespace Pitlane.Engine;

// The runtime's subsystems (physics, navigation, tweens, UI...), one instance per type, ticked in their frame phase.
public sealed partial class Runtime
{
    /// <summary>The runtime's instance of a subsystem, created and registered on first use.</summary>
    public T GetSystem<T>() where T : class, IFrameSystem, new()
    {
        if (_systems.TryGetValue(typeof(T), out var s)) return (T)s;
        var system = new T();
        AddSystem(system);
        return system;
    }

    public bool TryGetSystem<T>(out T system) where T : class, IFrameSystem
    {
        var found = _systems.TryGetValue(typeof(T), out var s);
        system = (T)s!;
        return found;
    }

    public void AddSystem(IFrameSystem system)
    {
        if (!_systems.TryAdd(system.GetType(), system))
            throw new InvalidOperationException($"{system.GetType().Name} is already registered");
        _phases[(int)system.Phase].Add(system);
    }
}
