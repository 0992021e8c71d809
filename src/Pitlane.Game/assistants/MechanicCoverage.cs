namespace Assets.Source.AI;

/// <summary>
/// Authoring check for the level validator: a mechanic needs an output stack for every order type its
/// bays can show, or it walks to no stack for that order (it would search again, and never serve it).
/// </summary>
public static class MechanicCoverage
{
    /// <summary>The order types (accepted-kinds masks) that none of the output stacks' masks equals, in first-seen order.</summary>
    public static List<int> Uncovered(IEnumerable<int> orderTypes, IEnumerable<int> outputMasks)
    {
        var outputs = new HashSet<int>(outputMasks);
        var missing = new List<int>();
        foreach (var type in orderTypes)
            if (!outputs.Contains(type) && !missing.Contains(type)) missing.Add(type);
        return missing;
    }
}
