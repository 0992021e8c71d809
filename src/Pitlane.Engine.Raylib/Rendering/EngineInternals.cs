using System.Runtime.CompilerServices;

namespace Pitlane.Engine.Raylib.Rendering;

/// <summary>
/// Read-only views of engine lists that its public API only hands out as fresh arrays or iterators
/// (RootObjects, GetComponents): the renderer walks them every frame and must not allocate. Bound
/// by name at first use, so a renamed member fails loudly in the window tests.
/// </summary>
internal static class EngineInternals
{
    /// <summary>Every object of the runtime in creation order (destroyed ones until the end of the frame).</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_objects")]
    public static extern ref readonly List<GameObject> Objects(Runtime runtime);

    /// <summary>The object's components in component order.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_Components")]
    public static extern IReadOnlyList<Component> Components(GameObject gameObject);
}
