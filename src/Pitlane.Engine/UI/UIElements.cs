namespace Pitlane.Engine.UI;

/// <summary>Helpers for building UI objects.</summary>
public static class UIElements
{
    /// <summary>The object's RectTransform, added if it has none.</summary>
    public static RectTransform GetRectTransform(this GameObject go) => EnsureRectTransform(go);

    internal static RectTransform EnsureRectTransform(GameObject go) =>
        go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>A new UI object under a parent, with a RectTransform.</summary>
    public static RectTransform CreateElement(string name, Transform? parent)
    {
        var go = new GameObject(name, parent);
        return EnsureRectTransform(go);
    }
}
