using System.Diagnostics.CodeAnalysis;

namespace Pitlane.Engine;

/// <summary>
/// Base of everything that lives in a scene (objects and their components). A destroyed object keeps
/// existing as a C# reference; check <see cref="EngineObjectExtensions.IsAlive"/> before using one
/// that somebody else may have destroyed.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    public virtual string Name { get => _name; set => _name = value ?? ""; }

    /// <summary>True once the object (or, for a component, the component) has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroys an object or component at the end of this frame, or after a delay in game seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        var runtime = obj switch
        {
            GameObject go => go.Runtime,
            Component c => c.GameObject.Runtime,
            _ => Runtime.Current,
        };
        runtime.ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys at once, running the disable and destroy callbacks now.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go: go.Runtime.DestroyObjectNow(go); break;
            case Component c: c.GameObject.Runtime.DestroyComponentNow(c); break;
        }
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>Not null and not destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
