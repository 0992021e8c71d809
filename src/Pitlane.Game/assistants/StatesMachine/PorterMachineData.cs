namespace Assets.Source.AI.StatesMachine;

/// <summary>
/// A porter's machine as the level file describes it: named states of the generic kinds, each with its
/// outgoing transitions in priority order. Points, stacks and bays are named; "bag" names the porter's
/// own bag. Plain data, read from JSON with camel-case names.
/// </summary>
public sealed class PorterMachineData
{
    public string FirstState { get; set; } = "";
    public List<PorterStateData> States { get; set; } = new();
}

public sealed class PorterStateData
{
    public string Name { get; set; } = "";

    /// <summary><c>EmptyState</c>, <c>FindSpotState</c>, <c>MoveTo</c> (with <see cref="Target"/>) or <c>RemoveDetail</c> (with <see cref="Stack"/>).</summary>
    public string Kind { get; set; } = "";

    public string? Target { get; set; }
    public string? Stack { get; set; }
    public List<PorterTransitionData> Transitions { get; set; } = new();
}

public sealed class PorterTransitionData
{
    /// <summary>The transition type's name, e.g. <c>CarryingTransition</c>.</summary>
    public string Kind { get; set; } = "";

    /// <summary>The state to go to.</summary>
    public string? To { get; set; }

    /// <summary>The stack (or its view) watched; "bag" for the porter's own.</summary>
    public string? Stack { get; set; }

    public string? Spot { get; set; }
    public List<string> Spots { get; set; } = new();
    public int LayerMask { get; set; }
    public string? Target { get; set; }
    public float Distance { get; set; }

    /// <summary>The storages of a <c>MinimumFillingStorageTransition</c> (each with its <see cref="Stack"/> and <see cref="To"/>).</summary>
    public List<PorterTransitionData> Entries { get; set; } = new();
}
