namespace Pitlane.Engine;

/// <summary>Recolours the parts of a multi-shape model by material slot ("Body", "Shirt", …) without knowing which shapes draw it.</summary>
public static class MaterialSlots
{
    /// <summary>Sets the colour of every shape under (and on) the object in the slot; returns how many changed.</summary>
    public static int SetColor(GameObject root, string slot, Color color)
    {
        // A walk of its own rather than a component search: cars are repainted all the time and must not allocate.
        var count = 0;
        var comps = root.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ShapeRenderer { IsDestroyed: false } r || r.MaterialSlot != slot) continue;
            r.Color = color;
            count++;
        }
        var children = root.Transform.Children;
        for (var i = 0; i < children.Count; i++) count += SetColor(children[i].GameObject, slot, color);
        return count;
    }
}
