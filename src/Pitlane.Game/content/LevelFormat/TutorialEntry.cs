namespace Pitlane.Game.Content.Levels;

/// <summary>
/// The first-run guide: which zones, truck, processor and bay its arrows point at, in the order of the
/// loop they teach. Optional: a level without it has no tutorial.
/// </summary>
public sealed class TutorialEntry
{
    /// <summary>The buy zone of the first parts shop (its guid).</summary>
    public string PartsZone { get; set; } = "";

    /// <summary>The buy zone of the first bay (its guid).</summary>
    public string SpotZone { get; set; } = "";

    /// <summary>The truck whose dock the parts are picked up from.</summary>
    public string Truck { get; set; } = "";

    /// <summary>The processor whose input and output are the storage steps.</summary>
    public string Processor { get; set; } = "";

    public string Bay { get; set; } = "";

    /// <summary>Metres above the floor the arrows float (over a car, a dock, a pile).</summary>
    public float ArrowHeight { get; set; }

    /// <summary>Metres above its pad a zone's arrow floats: lower, under the zone's price sign.</summary>
    public float ZoneArrowHeight { get; set; }

    public string ArrowColor { get; set; } = "";
}
