namespace Pitlane.Game.Content.Levels;

/// <summary>A part drawn as one shape: its middle (in the frame of what it stands on, as its section says) and its size [x, y, z], metres.</summary>
public sealed class ShapeLook
{
    [Vector(3), Place] public float[] At { get; set; } = [];
    [Vector(3)] public float[] Size { get; set; } = [];
}

/// <summary>
/// The service bays' parts, in metres in the bay's frame (+z along the car, toward the end the player
/// comes from); a bay's length and width are its own. Parts at the bay's head (-z end) or side are placed
/// from there.
/// </summary>
public sealed class BaysLook
{
    /// <summary>A bay is drawn this long along the car and this wide (a lift, a wash bay); its name plate lies this far past the end the player comes from, this deep and at least this wide (metres). The hand-over area covers the bay and its plate.</summary>
    public float Length { get; set; }
    public float LiftWidth { get; set; }
    public float WashWidth { get; set; }
    public float PlateGap { get; set; }
    public float PlateDepth { get; set; }
    public float PlateWidth { get; set; }
    /// <summary>The painted lines round a bay: width, thickness and how high their middle stands.</summary>
    public float LineWidth { get; set; }
    public float LineThickness { get; set; }
    public float LineRise { get; set; }
    /// <summary>A lift's four posts: at [out past the bay's side, middle's height, from the bay's middle along it]; their caps of this size at this height.</summary>
    public ShapeLook Post { get; set; } = null!;
    [Vector(3)] public float[] PostCap { get; set; } = [];
    public float PostCapHeight { get; set; }
    /// <summary>The lift's two rails: [width, height], this far out from the middle, this much shorter than the bay.</summary>
    [Vector(2)] public float[] Rail { get; set; } = [];
    public float RailSpread { get; set; }
    public float RailShort { get; set; }
    /// <summary>The deck between the rails: [width, thickness], its middle this high, this much shorter than the bay, its steel this share toward the bay's colour.</summary>
    [Vector(2)] public float[] Deck { get; set; } = [];
    public float DeckRise { get; set; }
    public float DeckShort { get; set; }
    [Share] public float DeckTint { get; set; }
    /// <summary>A tuning lift's tool board and screen (z from the bay's head), a repair lift's tool chest (x from its left side, z from its head).</summary>
    public ShapeLook ToolBoard { get; set; } = null!;
    public string ToolBoardColor { get; set; } = "";
    public ShapeLook Screen { get; set; } = null!;
    public string ScreenColor { get; set; } = "";
    public ShapeLook ToolChest { get; set; } = null!;
    public string ToolChestColor { get; set; } = "";
    /// <summary>The paint booth: a frame of beams this thick at this height, standing this far out past the bay's sides, a curtain [thickness, height] at this height in the bay's colour at this opacity, a spray gun, and the mist this high.</summary>
    public string BoothFrame { get; set; } = "";
    public float BoothHeight { get; set; }
    public float BoothBeam { get; set; }
    public float BoothOut { get; set; }
    [Vector(2)] public float[] Curtain { get; set; } = [];
    public float CurtainRise { get; set; }
    [Share] public float CurtainAlpha { get; set; }
    public ShapeLook SprayGun { get; set; } = null!;
    public float MistHeight { get; set; }
    /// <summary>The wash platform: [width, height], this much shorter than the bay; its slats [x, y, z] this many, this far apart, their middle this high.</summary>
    [Vector(2)] public float[] Platform { get; set; } = [];
    public float PlatformShort { get; set; }
    public string PlatformColor { get; set; } = "";
    [Vector(3)] public float[] Slat { get; set; } = [];
    [AtLeast(1)] public int Slats { get; set; }
    public float SlatGap { get; set; }
    public float SlatRise { get; set; }
    public string SlatColor { get; set; } = "";
    /// <summary>The drain under the wash: [width, thickness], its middle this high, the bay's colour at this opacity.</summary>
    [Vector(2)] public float[] Drain { get; set; } = [];
    public float DrainRise { get; set; }
    [Share] public float DrainAlpha { get; set; }
    /// <summary>The wash arch this far in from the bay's head: pillars [x, y, z] this far out past the sides (a beam on their tops this much wider than the bay, [height, depth]), brushes this far in from the sides with their middle this high.</summary>
    public float ArchInset { get; set; }
    [Vector(3)] public float[] Pillar { get; set; } = [];
    public float PillarOut { get; set; }
    public float ArchOut { get; set; }
    [Vector(2)] public float[] ArchBeam { get; set; } = [];
    [Vector(3)] public float[] Brush { get; set; } = [];
    public float BrushIn { get; set; }
    public float BrushRise { get; set; }
    public string BrushColor { get; set; } = "";
    /// <summary>The water nozzles on the arch's inner face: this many, this far apart, this high, this far toward the car; the foam puffs up this high.</summary>
    [AtLeast(1)] public int Nozzles { get; set; }
    public float NozzleGap { get; set; }
    public float NozzleRise { get; set; }
    public float NozzleOut { get; set; }
    public float FoamRise { get; set; }
}

/// <summary>
/// A delivery truck's parts in its own frame (+z toward its cab), metres. A part on both sides is given
/// at its right side (+x) and mirrored; a door hangs on its hinge, its panel placed from there.
/// </summary>
public sealed class TruckLook
{
    /// <summary>The cab and the box's stripes are in the truck's own colour.</summary>
    public ShapeLook Cab { get; set; } = null!;
    public ShapeLook Windscreen { get; set; } = null!;
    public string WindscreenColor { get; set; } = "";
    /// <summary>The open box: side walls, the front wall and the doors in <see cref="BoxColor"/>, a stripe along each side.</summary>
    public ShapeLook Wall { get; set; } = null!;
    public ShapeLook Stripe { get; set; } = null!;
    public ShapeLook Front { get; set; } = null!;
    public string BoxColor { get; set; } = "";
    public ShapeLook Bed { get; set; } = null!;
    public string BedColor { get; set; } = "";
    public ShapeLook Chassis { get; set; } = null!;
    public string ChassisColor { get; set; } = "";
    /// <summary>A wheel of each pair: its middle and [diameter, width, diameter] before it is turned onto its side.</summary>
    public ShapeLook FrontWheel { get; set; } = null!;
    public ShapeLook RearWheel { get; set; } = null!;
    public string Tyre { get; set; } = "";
    [Vector(3), Place] public float[] Hinge { get; set; } = [];
    /// <summary>The right door's panel from its hinge (the left one mirrored).</summary>
    public ShapeLook Door { get; set; } = null!;
}
