using System.Reflection;
using Pitlane.Engine;

/// <summary>
/// Hands the scene references of a newly loaded copy of a surviving component to the one that survived:
/// the survivor keeps its state, and its panels are those of the scene now shown instead of destroyed ones.
/// </summary>
internal static class SceneReferences
{
    public static void CopyInto<T>(T from, T to) where T : Behaviour
    {
        foreach (var field in typeof(T).GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            var type = field.FieldType;
            var isReference = typeof(EngineObject).IsAssignableFrom(type) || type == typeof(Template)
                              || (type.IsArray && typeof(EngineObject).IsAssignableFrom(type.GetElementType()));
            if (isReference && field.GetValue(from) is { } value) field.SetValue(to, value);
        }
    }
}
