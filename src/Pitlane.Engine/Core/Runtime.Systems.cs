namespace Pitlane.Engine;

// The runtime's subsystems (physics, navigation, tweens, UI...), one instance per type, ticked in their
// frame phase. They are services of the runtime (Services) under their own class.
public sealed partial class Runtime
{
    /// <summary>The runtime's instance of a subsystem, created and registered on first use.</summary>
    public T GetSystem<T>() where T : class, IFrameSystem, new()
    {
        if (Services.TryGet<T>() is { } s) return s;
        var system = new T();
        AddSystem(system);
        return system;
    }

    public bool TryGetSystem<T>(out T system) where T : class, IFrameSystem
    {
        system = Services.TryGet<T>()!;
        return system is not null;
    }

    public void AddSystem(IFrameSystem system)
    {
        Services.Register(system.GetType(), system);
        _phases[(int)system.Phase].Add(system);
    }
}
