/*
 * Reflects over a behaviour type to learn which callbacks it overrides, and caches the answer by
 * type across runtimes. Runtime.Enable reads the per-frame flags to choose which frame lists a
 * behaviour joins, so a false flag means that callback is never run by the frame loop.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Pitlane.Engine;

/// <summary>
/// What a behaviour type overrides, found once per type, so that the frame loop only calls the
/// per-frame methods a type actually has.
/// </summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> _cache = new();

    public bool HasUpdate { get; private init; }
    public bool HasLateUpdate { get; private init; }
    public bool HasFixedUpdate { get; private init; }
    public bool HasTriggerCallbacks { get; private init; }

    /// <summary>
    /// Threads racing on a new type may each run Create, but one result is kept and all would be
    /// equal.
    /// </summary>
    public static BehaviourTypeInfo Of(Type type) => _cache.GetOrAdd(type, Create);

    private static BehaviourTypeInfo Create(Type type) => new()
    {
        HasUpdate = Overrides(type, "Update"),
        HasLateUpdate = Overrides(type, "LateUpdate"),
        HasFixedUpdate = Overrides(type, "FixedUpdate"),
        HasTriggerCallbacks = Overrides(type, "OnTriggerEnter") ||
                              Overrides(type, "OnTriggerStay") ||
                              Overrides(type, "OnTriggerExit") ||
                              Overrides(type, "OnCollisionEnter"),
    };

    private static bool Overrides(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Inherited overrides count: if A overrides Update and B derives from A, B gets true. A
        // method merely named Update, or hiding it with new, has a different base definition and
        // does not.
        foreach (var m in type.GetMethods(flags))
            if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour))
                return true;
        return false;
    }
}
