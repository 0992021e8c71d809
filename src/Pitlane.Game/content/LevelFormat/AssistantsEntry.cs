using Assets.Source.AI.StatesMachine;

namespace Pitlane.Game.Content.Levels;

/// <summary>
/// The garage's help and progression: the keys of the player's and the assistants' records, the upgrade
/// ladders and the pad that shows their panel, the mechanics and the stands that hire them. Optional:
/// a level without it has neither upgrades nor assistants.
/// </summary>
public sealed class AssistantsEntry
{
    /// <summary>The player's record's key in the saved progress.</summary>
    public string PlayerSaves { get; set; } = "";

    /// <summary>The assistants' record's key (their speed and bag-size levels).</summary>
    public string AssistantSaves { get; set; } = "";

    /// <summary>Where the player stands to see the upgrade panel.</summary>
    [Vector(2)] public float[] UpgradePad { get; set; } = [];

    public List<LadderStepEntry> CapacityLadder { get; set; } = [];
    public List<LadderStepEntry> SpeedLadder { get; set; } = [];
    public List<LadderStepEntry> AssistantCapacityLadder { get; set; } = [];
    public List<LadderStepEntry> AssistantSpeedLadder { get; set; } = [];

    /// <summary>Seconds between a mechanic's looks for a bay with an order.</summary>
    public float SearchTime { get; set; }

    /// <summary>How near (m) a mechanic must come to the output stack, the bay and the point it steps aside to.</summary>
    public float ProcessorRange { get; set; }
    public float ConsumerRange { get; set; }
    public float DefaultPositionRange { get; set; }

    public List<MechanicEntry> Mechanics { get; set; } = [];

    /// <summary>Porters: each driven by a machine of generic states and transitions written out here.</summary>
    [Optional] public List<PorterEntry> Porters { get; set; } = [];

    public List<HireStandEntry> HireStands { get; set; } = [];

    /// <summary>Hire zones on the floor: walking in with the cash hires the zone's pool in order.</summary>
    [Optional] public List<HireZoneEntry> HireZones { get; set; } = [];
}

/// <summary>One step of a ladder: levels run 1, 2, 3 … in order; the value is a capacity (whole items) or a speed (m/s).</summary>
public sealed class LadderStepEntry
{
    public int Level { get; set; }
    public float Value { get; set; }
    public int Price { get; set; }
}

/// <summary>A mechanic: where it waits to be hired, how it walks and carries, and the bays it serves.</summary>
public sealed class MechanicEntry
{
    public string Id { get; set; } = "";
    [Vector(2)] public float[] Start { get; set; } = [];
    public float Speed { get; set; }
    public int Capacity { get; set; }
    /// <summary>Seconds between being hired and starting work.</summary>
    public float Delay { get; set; }
    /// <summary>How far (m, along z) it steps aside after a hand-over.</summary>
    public float StepAside { get; set; }
    public List<string> Bays { get; set; } = [];
    public string Color { get; set; } = "";
}

/// <summary>
/// A porter: where it waits to be hired, how it walks and carries, and its machine. The machine names
/// the garage's pieces: a truck's id (its dock pad), "&lt;processor&gt;.input" or ".output" (a pad and its
/// stack), a bay's id, and "bag" for the porter's own bag.
/// </summary>
public sealed class PorterEntry
{
    public string Id { get; set; } = "";
    [Vector(2)] public float[] Start { get; set; } = [];
    public float Speed { get; set; }
    public int Capacity { get; set; }
    public string Color { get; set; } = "";
    public PorterMachineData Machine { get; set; } = new();
}

/// <summary>A stand on the floor that hires one mechanic or one porter; its key keeps the hire across runs.</summary>
public sealed class HireStandEntry
{
    public string Guid { get; set; } = "";
    public string Title { get; set; } = "";
    [Vector(2)] public float[] Pad { get; set; } = [];
    public int Price { get; set; }
    /// <summary>What the hire does, one short line on the stand's hire card.</summary>
    [Optional] public string About { get; set; } = "";
    [Optional] public string Mechanic { get; set; } = "";
    [Optional] public string Porter { get; set; } = "";
    /// <summary>
    /// The bay, processor, truck, shop or room (an id a zone unlocks) the stand comes with: it stands only
    /// once that is bought, so nobody is hired before there is work for them. Empty: there from the start.
    /// </summary>
    [Optional] public string OpensWith { get; set; } = "";
}

/// <summary>
/// A hire zone: a pad on the floor selling every assistant of its pool, in pool order, at one price
/// each, to whoever walks in with the cash (as many as it covers). Its key stores how many were hired.
/// </summary>
public sealed class HireZoneEntry
{
    public string Guid { get; set; } = "";
    public string Title { get; set; } = "";
    [Vector(2)] public float[] Pad { get; set; } = [];
    public int Price { get; set; }
    /// <summary>The ids of the mechanics and porters the zone sells, in the order it hires them.</summary>
    public List<string> Pool { get; set; } = [];
}
