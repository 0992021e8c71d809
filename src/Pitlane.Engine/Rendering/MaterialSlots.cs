namespace Pitlane.Engine;

/// <summary>Recolours the parts of a multi-shape model by material slot ("Body", "Shirt", …) without knowing which shapes draw it.</summary>
public static class MaterialSlots
{
    /// <summary>Sets the colour of every shape under (and on) the object in the slot; returns how many changed.</summary>
    public static int SetColor(GameObject root, string slot, Color color)
    {
        var count = 0;
        foreach (var r in root.GetComponentsInChildren<ShapeRenderer>(includeInactive: true))
        {
            if (r.MaterialSlot != slot) continue;
            r.Color = color;
            count++;
        }
        return count;
    }
}
