namespace Pitlane.Game.Content.Levels;

/// <summary>
/// A level as authored: the floor, what stands on it, what the buy zones open and every number the
/// game plays by. Floor points are [x, z] in metres (x to the right, z away from the camera);
/// positions and sizes are [x, y, z]; angles are degrees; times are game seconds; colours "#RRGGBB".
/// Every member must be present unless marked optional; the validator says which are missing.
/// </summary>
public sealed class LevelFile
{
    public string Name { get; set; } = "";
    /// <summary>
    /// What keeps this garage's own progress apart from the other garages': the cash, the starting heap
    /// and the money waiting from the time away are stored under keys that start with it. Empty keeps
    /// the game's original keys, which only the first garage uses (so saves of a one-garage build load
    /// as the first garage).
    /// </summary>
    [Optional] public string SaveScope { get; set; } = "";
    /// <summary>How fast the autopilot must get through this garage (the economy's regression check).</summary>
    [Optional] public PacingEntry? Pacing { get; set; }
    public LevelLook Look { get; set; } = null!;
    public LevelFloor Floor { get; set; } = null!;
    public LevelCamera Camera { get; set; } = null!;
    public LevelPlayer Player { get; set; } = null!;
    public LevelTuning Tuning { get; set; } = null!;
    public LevelUi Ui { get; set; } = null!;
    public List<PartKindEntry> PartKinds { get; set; } = [];
    public List<ProcessorEntry> Processors { get; set; } = [];
    public List<TruckEntry> Trucks { get; set; } = [];
    public List<ShopEntry> Shops { get; set; } = [];
    public List<BayEntry> Bays { get; set; } = [];
    public List<RoomEntry> Rooms { get; set; } = [];
    public List<ChainEntry> Chains { get; set; } = [];
    public CashEntry Cash { get; set; } = null!;
    public CustomersEntry Customers { get; set; } = null!;
    public QueueEntry Queue { get; set; } = null!;
    [Optional] public AssistantsEntry? Assistants { get; set; }
    [Optional] public TutorialEntry? Tutorial { get; set; }
    [Optional] public RewardButtonEntry? RewardButton { get; set; }
}

/// <summary>
/// The screen's reward button: cash for a watched video, at most <see cref="PerDay"/> times a day and
/// not again until <see cref="CooldownSeconds"/> after the last one paid.
/// </summary>
public sealed class RewardButtonEntry
{
    public int Cash { get; set; } = 250;
    public int CooldownSeconds { get; set; } = 300;
    public int PerDay { get; set; } = 5;
}

/// <summary>Colours of the things every level has.</summary>
public sealed class LevelLook
{
    public string Ground { get; set; } = "";
    public string Wall { get; set; } = "";
    public string Door { get; set; } = "";
    public string Machine { get; set; } = "";
    public string BuyZone { get; set; } = "";
    public string Ring { get; set; } = "";
    public string Panel { get; set; } = "";
    public string Plate { get; set; } = "";
    public string Coin { get; set; } = "";
    public string Trunk { get; set; } = "";
    public string Leaf { get; set; } = "";
    public string Road { get; set; } = "";
    public string RoadLine { get; set; } = "";
    public ParticlesLook Particles { get; set; } = null!;
    /// <summary>What every car is made of besides its paint, and how it shows wear and service.</summary>
    public CarLook Car { get; set; } = null!;
    /// <summary>How the player and the assistants are drawn and walk.</summary>
    public FigureLook Figure { get; set; } = null!;
    /// <summary>Every other floor tile is this share (0-1) darker than its floor.</summary>
    [Share] public float TileShade { get; set; }
    public MachineLook Machines { get; set; } = null!;
    public RewardLook Rewards { get; set; } = null!;
    public WallFadeLook WallFade { get; set; } = null!;
    /// <summary>The builder's small touches: shades and the heights the signs float at.</summary>
    public DetailsLook Details { get; set; } = null!;
    public BaysLook Bays { get; set; } = null!;
    public TruckLook Truck { get; set; } = null!;
    public CashLook Cash { get; set; } = null!;
    public AccentsLook Accents { get; set; } = null!;
    public RevealLook Reveal { get; set; } = null!;
    public BannersLook Banners { get; set; } = null!;
    public RoomsLook Rooms { get; set; } = null!;
    public ArrowLook Arrow { get; set; } = null!;
    /// <summary>A shop's bin, placed from its pad's floor point.</summary>
    public ShapeLook Bin { get; set; } = null!;
}

/// <summary>Shades the builder mixes from the level's colours, and the heights (metres) of the signs over the floor.</summary>
public sealed class DetailsLook
{
    /// <summary>A wall's top edge is its colour this share darker, so it reads from a steep camera.</summary>
    [Share] public float WallCapShade { get; set; }
    /// <summary>A machine's OUT pad is its part's colour this share toward white (tyres are dark).</summary>
    [Share] public float PadTint { get; set; }
    /// <summary>A buy zone's price sign stands this high over its pad's top.</summary>
    public float PriceSignHeight { get; set; }
    public float EntranceBoardHeight { get; set; }
    public float QueueBoardHeight { get; set; }
    public float HireSignHeight { get; set; }
    /// <summary>A waiting car's bubble over its roof's floor.</summary>
    public float OrderBubbleHeight { get; set; }
    /// <summary>The carried count's middle over the carried stack's top item, along the count's own up (so it clears the stack on screen).</summary>
    public float CountGap { get; set; }
    /// <summary>A name plate lies this far past the pad (or machine) it names, its middle this high; at least this wide (canvas units, 1 cm each) for a pad or the upgrades, a hire stand, a machine (whose plate stands this share of its top's height below it).</summary>
    public float PlateGap { get; set; }
    public float PlateRise { get; set; }
    public float PlateWidth { get; set; }
    public float HirePlateWidth { get; set; }
    public float MachinePlateWidth { get; set; }
    [Share] public float MachinePlateDrop { get; set; }
    public FloorMarkLook FloorMark { get; set; } = null!;
}

/// <summary>The pads' floor marks: this thick, on a rim this much wider on every side and this thick, its colour this share darker; a pad grows to <see cref="Grow"/> times its size over <see cref="GrowTime"/> seconds while stood on.</summary>
public sealed class FloorMarkLook
{
    public float Thickness { get; set; }
    public float Rim { get; set; }
    public float RimThickness { get; set; }
    [Share] public float RimShade { get; set; }
    [AtLeast(1)] public float Grow { get; set; }
    [AtLeast(0)] public float GrowTime { get; set; }
}

/// <summary>The machines' moving parts: a press's stroke (metres) and strokes a second, a rotor's turns a second, their colour; each part made keeps it working for <see cref="WorkTime"/> seconds.</summary>
public sealed class MachineLook
{
    public float WorkTime { get; set; }
    public float Stroke { get; set; }
    public float StrokeRate { get; set; }
    public float SpinRate { get; set; }
    public string Part { get; set; } = "";
    public PressLook Press { get; set; } = null!;
    public RotorLook Rotor { get; set; } = null!;
    public MachineBodyLook Body { get; set; } = null!;
}

/// <summary>
/// What makes a machine's box a machine, on its top (which sits <see cref="TopLift"/> over the box) in
/// metres or (marked) shares of the machine's size: a hopper of the raw part's colour, a stripe round it,
/// a window in the part's colour on its side, and the progress ring.
/// </summary>
public sealed class MachineBodyLook
{
    public float TopLift { get; set; }
    /// <summary>The hopper's middle this high over the top and this share of the depth back; as wide as this share of the machine's width, this tall.</summary>
    public float HopperRise { get; set; }
    [Share] public float HopperBack { get; set; }
    [Share] public float HopperWidth { get; set; }
    public float HopperHeight { get; set; }
    /// <summary>The stripe this share of the height below the top, this much wider and deeper than the machine, this tall.</summary>
    [Share] public float StripeDrop { get; set; }
    public float StripeOut { get; set; }
    public float StripeHeight { get; set; }
    public string StripeColor { get; set; } = "";
    /// <summary>The window this far out from the side, its middle this share of the height below the top, this thick, as tall and as long as these shares of the height and depth.</summary>
    public float WindowOut { get; set; }
    [Share] public float WindowDrop { get; set; }
    public float WindowThickness { get; set; }
    [Share] public float WindowHeight { get; set; }
    [Share] public float WindowDepth { get; set; }
    /// <summary>The progress ring's middle from the top's.</summary>
    [Vector(3), Place] public float[] RingAt { get; set; } = [];
}

/// <summary>
/// A press's frame and ram on the machine's top, in metres or (marked) shares of the machine's size: two
/// posts <see cref="PostSpread"/> of its width out from the middle, as tall as the stroke and
/// <see cref="Clearance"/>, a beam across them, and the ram hanging from the beam: a rod and a head.
/// </summary>
public sealed class PressLook
{
    public float Clearance { get; set; }
    [Share] public float PostSpread { get; set; }
    /// <summary>How far back the frame stands, a share of the machine's depth.</summary>
    [Share] public float Depth { get; set; }
    /// <summary>A post's width and depth.</summary>
    public float Post { get; set; }
    /// <summary>The beam: [width share, height, depth].</summary>
    [Vector(3)] public float[] Beam { get; set; } = [];
    /// <summary>The ram's top below the beam's.</summary>
    public float RamDrop { get; set; }
    /// <summary>The rod: [width, height] below the ram's top by <see cref="RodDrop"/>.</summary>
    [Vector(2)] public float[] Rod { get; set; } = [];
    public float RodDrop { get; set; }
    /// <summary>The head: [width share, height, depth share], below the ram's top by <see cref="HeadDrop"/>.</summary>
    [Vector(3)] public float[] Head { get; set; } = [];
    public float HeadDrop { get; set; }
}

/// <summary>A turning machine's rotor on its top: a drum, a paddle across it and a knob at the paddle's end (shares of the machine's width where marked).</summary>
public sealed class RotorLook
{
    public float Lift { get; set; }
    /// <summary>How far back the rotor turns, a share of the machine's depth.</summary>
    [Share] public float Depth { get; set; }
    /// <summary>The drum: [diameter share, height].</summary>
    [Vector(2)] public float[] Drum { get; set; } = [];
    /// <summary>The paddle: [length share, height, depth], this far over the drum's middle.</summary>
    [Vector(3)] public float[] Paddle { get; set; } = [];
    public float PaddleRise { get; set; }
    public float Knob { get; set; }
}

/// <summary>Cash picked up: a "+N" of this letter height (metres) over the player, and up to <see cref="Coins"/> coins of <see cref="CoinSize"/> (canvas units) flying to the counter in <see cref="CoinTime"/> seconds, <see cref="CoinStagger"/> apart.</summary>
public sealed class RewardLook
{
    /// <summary>The "+N" and the purchase sparks.</summary>
    public string Color { get; set; } = "";
    public float LabelSize { get; set; }
    /// <summary>How high over the player (metres) the "+N" starts.</summary>
    public float LabelHeight { get; set; }
    public int Coins { get; set; }
    public float CoinTime { get; set; }
    [AtLeast(0)] public float CoinStagger { get; set; }
    public float CoinSize { get; set; }
    public string CoinColor { get; set; } = "";
    /// <summary>A flying coin rises this high (canvas units) over the straight line, shrinks by this share on the way and punches the counter's coin by <see cref="CoinPunch"/> as it lands.</summary>
    public float CoinArc { get; set; }
    [Share] public float CoinShrink { get; set; }
    [Share] public float CoinPunch { get; set; }
    public float CoinPunchTime { get; set; }
    /// <summary>Each note picked up punches the counter's coin by this share, each run of notes its amount by <see cref="CounterPunch"/>; a punch lasts <see cref="PunchTime"/> seconds.</summary>
    [Share] public float PickupPunch { get; set; }
    [Share] public float CounterPunch { get; set; }
    public float PunchTime { get; set; }
    /// <summary>A purchase bursts into <see cref="BurstMin"/> to <see cref="BurstMax"/> sparks and punches the cash counter by <see cref="PunchMin"/> to <see cref="PunchMax"/> (scale share), growing with its price up to <see cref="BurstFullPrice"/>.</summary>
    public float BurstFullPrice { get; set; }
    [AtLeast(1)] public int BurstMin { get; set; }
    public int BurstMax { get; set; }
    [Share] public float PunchMin { get; set; }
    [Share] public float PunchMax { get; set; }
    /// <summary>A room or bay opening: <see cref="Confetti"/> pieces of <see cref="ConfettiColor"/> and the <see cref="Banner"/> text of this letter height over it for <see cref="BannerTime"/> seconds.</summary>
    public int Confetti { get; set; }
    public string ConfettiColor { get; set; } = "";
    [ShownText] public string Banner { get; set; } = "";
    public float BannerSize { get; set; }
    public float BannerTime { get; set; }
    /// <summary>The banner starts this far over the "+N" height and rises this far while it shows (metres).</summary>
    public float BannerLift { get; set; }
    public float BannerRise { get; set; }
}

/// <summary>A wall within <see cref="Distance"/> metres on the camera's side of the player turns see-through to <see cref="Alpha"/> over <see cref="Time"/> seconds.</summary>
public sealed class WallFadeLook
{
    [AtLeast(0)] public float Distance { get; set; }
    [Share] public float Alpha { get; set; }
    public float Time { get; set; }
}

/// <summary>The people's colours and their walk; an assistant wears overalls of its own colour.</summary>
public sealed class FigureLook
{
    public string Skin { get; set; } = "";
    public string Cap { get; set; } = "";
    public string Eyes { get; set; } = "";
    /// <summary>The player's trousers; an assistant's overalls are its colour darkened by <see cref="OverallsShade"/> (0-1) on the legs.</summary>
    public string Trousers { get; set; } = "";
    [Share] public float OverallsShade { get; set; }
    /// <summary>Metres per full cycle of both legs; the swing (degrees) is full at <see cref="FullStrideSpeed"/> m/s.</summary>
    public float StrideLength { get; set; }
    [AtLeast(0)] public float LegSwing { get; set; }
    [AtLeast(0)] public float ArmSwing { get; set; }
    public float FullStrideSpeed { get; set; }
    /// <summary>Standing still: the body rises and falls this many metres, this many times a second.</summary>
    [AtLeast(0)] public float IdleBreath { get; set; }
    [AtLeast(0)] public float IdleRate { get; set; }
    public FigureBodyLook Body { get; set; } = null!;
}

/// <summary>The parts of a car that are not its paint, and its look before and after service.</summary>
public sealed class CarLook
{
    public string Glass { get; set; } = "";
    public string Tyre { get; set; } = "";
    public string Rim { get; set; } = "";
    /// <summary>The rims a served car leaves on.</summary>
    public string NewRim { get; set; } = "";
    public string Trim { get; set; } = "";
    public string Headlight { get; set; } = "";
    public string TailLight { get; set; } = "";
    /// <summary>A waiting car's paint is mixed this share (0-1) toward <see cref="Dirt"/>.</summary>
    public string Dirt { get; set; } = "";
    [Share] public float DirtAmount { get; set; }
    /// <summary>A served car's paint is lifted this share (0-1) toward white over <see cref="ShineTime"/> seconds.</summary>
    [Share] public float Shine { get; set; }
    [AtLeast(0)] public float ShineTime { get; set; }
    /// <summary>Width of a tyre in metres; the rim covers this share of its diameter.</summary>
    public float TyreWidth { get; set; }
    [Share] public float RimShare { get; set; }
    /// <summary>The front wheels turn at most this far (degrees) on a curve, reaching it over this many seconds.</summary>
    [AtLeast(0)] public float MaxSteer { get; set; }
    public float SteerTime { get; set; }
    public CarPartsLook Parts { get; set; } = null!;
    public CarExtrasLook Extras { get; set; } = null!;
}

/// <summary>What a car shows besides its body: the VIP roof sign, the waiting bar over its bubble and the tyre marks it leaves.</summary>
public sealed class CarExtrasLook
{
    /// <summary>The VIP sign's height over the floor, its plate's size and the ball over it (diameter, rise over the plate).</summary>
    public float VipHeight { get; set; }
    [Vector(3)] public float[] VipSign { get; set; } = [];
    public float VipStar { get; set; }
    public float VipStarRise { get; set; }
    /// <summary>The waiting bar: [width, height] in canvas units, this far over the bubble, its fill and back colours.</summary>
    [Vector(2)] public float[] WaitingBar { get; set; } = [];
    public float WaitingBarLift { get; set; }
    public string WaitingBarColor { get; set; } = "";
    public string WaitingBarBack { get; set; } = "";
    /// <summary>Tyre marks of a served car driving off: seconds they last, their width as a share of the car's, colour.</summary>
    public float TyreMarkTime { get; set; }
    [Share] public float TyreMarkWidth { get; set; }
    public string TyreMarkColor { get; set; } = "";
    /// <summary>A car in for tyres: its worn front pair (tread and crack colours) and the new rims it leaves on, the part's colour mixed this share toward <see cref="Gleam"/>.</summary>
    public string WornTread { get; set; } = "";
    public string WornCrack { get; set; } = "";
    public string Gleam { get; set; } = "";
    [Share] public float GleamShare { get; set; }
    /// <summary>The dirt patches on a car waiting for the wash, this thick and this share as deep as wide.</summary>
    public string Dirt { get; set; } = "";
    public float DirtThickness { get; set; }
    [Share] public float DirtDepth { get; set; }
    public List<DirtPatchLook> DirtPatches { get; set; } = [];
    /// <summary>
    /// Where a car's effects sit: [across (metres), height (metres), along (a share of the car's length,
    /// + toward its front)]: the engine smoke of a car in for repair, the dust as it drives off, its tyre marks.
    /// </summary>
    [Vector(3), Place] public float[] SmokeAt { get; set; } = [];
    [Vector(3), Place] public float[] DustAt { get; set; } = [];
    [Vector(3), Place] public float[] TyreMarkAt { get; set; } = [];
    /// <summary>The worn front tyres this far out past the body's side: the bald tread [x, y, z] and the crack across it, x (and the tread's z) as multiples of the wheel's radius, the rest in metres.</summary>
    public float WornTyreOut { get; set; }
    [Vector(3)] public float[] BaldTread { get; set; } = [];
    [Vector(3)] public float[] Crack { get; set; } = [];
    /// <summary>The new rims this far out past the body's side: [diameter as a multiple of the wheel's radius, width in metres].</summary>
    public float NewRimOut { get; set; }
    [Vector(2)] public float[] NewRim { get; set; } = [];
    /// <summary>The order bubble: a disc this wide (canvas units), bobbing this high, a tail under it (turned to point down), the part this far toward the camera, this many times its size, tilted this many degrees back, its middle this share of its height below the disc's.</summary>
    public float Bubble { get; set; }
    public float BubbleBob { get; set; }
    public ShapeLook BubbleTail { get; set; } = null!;
    public float BubblePartOut { get; set; }
    public float BubblePartScale { get; set; }
    [AtLeast(0)] public float BubblePartTilt { get; set; }
    [Share] public float BubblePartDrop { get; set; }
    /// <summary>The happy or angry burst over a car as it leaves, this high.</summary>
    public float BurstHeight { get; set; }
}

/// <summary>A dirt patch: [across, along] as shares of the car's width and length, on the roof or the bonnet and boot, this wide.</summary>
public sealed class DirtPatchLook
{
    [Vector(2), Place] public float[] At { get; set; } = [];
    public bool OnRoof { get; set; }
    public float Size { get; set; }
}

/// <summary>
/// The proportions of a car's small parts, in metres or (marked) shares of what they sit on; the body
/// and glasshouse come from the model's outlines.
/// </summary>
public sealed class CarPartsLook
{
    /// <summary>The body rides this share of the wheels' radius over the floor.</summary>
    [Share] public float RideHeight { get; set; }
    /// <summary>The side windows stand this far in from the glasshouse's outline.</summary>
    public float WindowInset { get; set; }
    /// <summary>The side windows are this much wider than the glasshouse, so they stand proud of its sides.</summary>
    public float WindowOut { get; set; }
    /// <summary>A pane of glass covers this share of its edge's length and of the glasshouse's width, this thick, this far out from the edge.</summary>
    [Share] public float PaneLength { get; set; }
    [Share] public float PaneWidth { get; set; }
    public float PaneThickness { get; set; }
    public float PaneOut { get; set; }
    /// <summary>The glasshouse's bevel, a share of the body's.</summary>
    [Share] public float HouseBevel { get; set; }
    /// <summary>A light's size [x, y, z], its middle this share of the body's width out from the car's middle.</summary>
    [Vector(3)] public float[] Headlight { get; set; } = [];
    [Share] public float HeadlightSpread { get; set; }
    [Vector(3)] public float[] TailLight { get; set; } = [];
    [Share] public float TailLightSpread { get; set; }
    /// <summary>The lights sit this far over the outline's foremost (hindmost) point, and at least this far below the top there.</summary>
    public float LightRise { get; set; }
    public float LightBelowTop { get; set; }
    /// <summary>A bumper: [width as a multiple of the body's, height, depth], this high, this far out past the outline's end.</summary>
    [Vector(3)] public float[] Bumper { get; set; } = [];
    public float BumperRise { get; set; }
    public float BumperOut { get; set; }
    /// <summary>A wheel stands this share of the tyre's width in from the body's side, its axle this share of the body's length from the middle.</summary>
    [Share] public float WheelInset { get; set; }
    [Share] public float Wheelbase { get; set; }
    /// <summary>The rim stands out this share of the tyre's width.</summary>
    [Share] public float RimOut { get; set; }
    /// <summary>The spoke across the rim: [thickness, length as a share of the rim, width as a share of the wheel's radius], out this share of the tyre's width.</summary>
    [Vector(3)] public float[] Spoke { get; set; } = [];
    [Share] public float SpokeOut { get; set; }
}

public sealed class LevelFloor
{
    public List<FloorAreaEntry> Areas { get; set; } = [];
    /// <summary>The floor is drawn as tiles of this size, their joints in this colour.</summary>
    public float TileSize { get; set; }
    public string TileLine { get; set; } = "";
    public List<WallEntry> Walls { get; set; } = [];
    public List<ObstacleEntry> Obstacles { get; set; } = [];
    public List<RoadEntry> Roads { get; set; } = [];
    [Vector(2)] public List<float[]> Trees { get; set; } = [];
}

/// <summary>A walkable rectangle of floor with its navigation area number (0 to 31).</summary>
public sealed class FloorAreaEntry
{
    public string Id { get; set; } = "";
    [Vector(2)] public float[] Min { get; set; } = [];
    [Vector(2)] public float[] Max { get; set; } = [];
    public int Area { get; set; }
    public string Color { get; set; } = "";
}

/// <summary>A straight wall from one floor point to another; it blocks walking.</summary>
public sealed class WallEntry
{
    [Vector(2)] public float[] From { get; set; } = [];
    [Vector(2)] public float[] To { get; set; } = [];
    public float Thickness { get; set; }
    public float Height { get; set; }
}

/// <summary>A solid thing on the floor (pillar, shelf, cabinet) that the player walks around.</summary>
public sealed class ObstacleEntry
{
    public string Id { get; set; } = "";
    public string Shape { get; set; } = "";
    [Vector(2)] public float[] Center { get; set; } = [];
    [Vector(3)] public float[] Size { get; set; } = [];
    public string Color { get; set; } = "";
}

/// <summary>A strip of road outside the walls that cars and trucks drive on (not walkable).</summary>
public sealed class RoadEntry
{
    [Vector(2)] public float[] Min { get; set; } = [];
    [Vector(2)] public float[] Max { get; set; } = [];
}

public sealed class LevelCamera
{
    [Vector(3)] public float[] Offset { get; set; } = [];
    public float Pitch { get; set; }
    public float Yaw { get; set; }
    public float FieldOfView { get; set; }
    public float LandscapeFieldOfView { get; set; }
    public string Background { get; set; } = "";
    [Vector(3)] public float[] Sun { get; set; } = [];
    public float SunIntensity { get; set; }
    public string Ambient { get; set; } = "";
}

public sealed class LevelPlayer
{
    [Vector(2)] public float[] Start { get; set; } = [];
    public float Speed { get; set; }
    public float Acceleration { get; set; }
    public float AngularSpeed { get; set; }
    public float Radius { get; set; }
    public int Capacity { get; set; }
    [Vector(3)] public float[] CarryOffset { get; set; } = [];
    public float CarrySpacing { get; set; }
    public string Color { get; set; } = "";
}

/// <summary>Numbers that several kinds of entry share.</summary>
public sealed class LevelTuning
{
    public float InteractionTime { get; set; }
    public float BuyDelay { get; set; }
    [Vector(3)] public float[] ZoneSize { get; set; } = [];
    [Vector(3)] public float[] BuyZoneSize { get; set; } = [];
    [Vector(3)] public float[] ItemSize { get; set; } = [];
    [Vector(2)] public float[] PileGrid { get; set; } = [];
    [Vector(3)] public float[] PileSpacing { get; set; } = [];
    /// <summary>The "+cash" button is a testing aid: it shows only when this is true.</summary>
    public bool DebugCashButton { get; set; }
    public int DebugCashValue { get; set; }
}

public sealed class LevelUi
{
    [Vector(2)] public float[] ReferenceResolution { get; set; } = [];
    public float StickRadius { get; set; }
    public float StickRingSize { get; set; }
    public float StickKnobSize { get; set; }
    /// <summary>Signs that stay hidden until the player comes near, and fade in then. None without it.</summary>
    [Optional] public NearSignsEntry? NearSigns { get; set; }
}

/// <summary>
/// Which kinds of sign fade in while the player is near (within <see cref="Reach"/>, a box round the
/// sign's spot on the floor) and fade out again when the player walks off.
/// </summary>
public sealed class NearSignsEntry
{
    /// <summary>The hire stands' signs: who waits there, and their price.</summary>
    public const string HireStand = "hireStand";

    public static readonly IReadOnlyList<string> KnownKinds = [HireStand];

    public List<string> Kinds { get; set; } = [];
    [Vector(3)] public float[] Reach { get; set; } = [];
}

/// <summary>A kind of part: what the trucks bring (raw), what its processor makes (the part) and how both look.</summary>
public sealed class PartKindEntry
{
    public string Id { get; set; } = "";
    public string Name { get; set; } = "";
    public int Layer { get; set; }
    public string Shape { get; set; } = "";
    public string Color { get; set; } = "";
    public string RawName { get; set; } = "";
    public int RawLayer { get; set; }
    public string RawColor { get; set; } = "";
    /// <summary>Where a lift fits the part on the car: "wheels" puts a worn tyre on the car that the service swaps for new rims; empty shows nothing.</summary>
    [Optional] public string FitsOn { get; set; } = "";

    public const string FitsOnWheels = "wheels";
}

/// <summary>A machine that turns the raw goods of one part kind into parts.</summary>
public sealed class ProcessorEntry
{
    public string Id { get; set; } = "";
    public string Title { get; set; } = "";
    public string PartKind { get; set; } = "";
    /// <summary>The moving part on top while it works: "press" (a ram strokes) or "spin" (a rotor turns).</summary>
    public string Motion { get; set; } = "";
    [Vector(2)] public float[] Machine { get; set; } = [];
    [Vector(3)] public float[] MachineSize { get; set; } = [];
    public string Color { get; set; } = "";
    [Vector(2)] public float[] Input { get; set; } = [];
    [Vector(3)] public float[] InputPile { get; set; } = [];
    public int InputCapacity { get; set; }
    [Vector(2)] public float[] Output { get; set; } = [];
    [Vector(3)] public float[] OutputPile { get; set; } = [];
    public int OutputCapacity { get; set; }
    public float TimeBetweenItems { get; set; }
    public int CreatingItemCount { get; set; }
}

/// <summary>A delivery truck of one part kind: where it parks, the pad behind it, and its cycle.</summary>
public sealed class TruckEntry
{
    public string Id { get; set; } = "";
    public string Title { get; set; } = "";
    public string PartKind { get; set; } = "";
    [Vector(2)] public float[] Dock { get; set; } = [];
    [Vector(2)] public float[] Parking { get; set; } = [];
    /// <summary>Where the truck loads, out of sight down its road; it drives between there and its parking spot.</summary>
    [Vector(2)] public float[] LoadPoint { get; set; } = [];
    public float Yaw { get; set; }
    public int Capacity { get; set; }
    public float LoadTime { get; set; }
    public float DriveTime { get; set; }
    public float UnloadInterval { get; set; }
    /// <summary>How far its back doors swing open (degrees) and how long they take.</summary>
    public float DoorAngle { get; set; }
    public float DoorTime { get; set; }
    public string Color { get; set; } = "";
}

/// <summary>A small station that is neither machine nor bay: "trash" takes anything the player carries.</summary>
public sealed class ShopEntry
{
    public string Id { get; set; } = "";
    public string Kind { get; set; } = "";
    public string Title { get; set; } = "";
    [Vector(2)] public float[] Pad { get; set; } = [];
    public string Color { get; set; } = "";
}

/// <summary>
/// A service bay: a car drives from <c>Spawn</c> onto it, waits for a part of one of its order kinds,
/// is serviced (lift, paint, tuning or wash) and drives out along <c>Exit</c>.
/// </summary>
public sealed class BayEntry
{
    public const string RepairLift = "repairLift";
    public const string PaintBay = "paintBay";
    public const string TuningLift = "tuningLift";
    public const string WashBay = "washBay";
    public static readonly string[] Kinds = [RepairLift, PaintBay, TuningLift, WashBay];

    public string Id { get; set; } = "";
    public string Kind { get; set; } = "";
    public string Title { get; set; } = "";
    [Vector(2)] public float[] Position { get; set; } = [];
    public float Yaw { get; set; }
    public List<string> Orders { get; set; } = [];
    [Vector(2)] public float[] Spawn { get; set; } = [];
    [Vector(2)] public List<float[]> Exit { get; set; } = [];
    public string Color { get; set; } = "";
    /// <summary>Lifts: height risen, seconds to rise, seconds to turn, angle turned.</summary>
    [Optional] public float LiftHeight { get; set; }
    [Optional] public float RiseTime { get; set; }
    [Optional] public float TurnTime { get; set; }
    [Optional] public float TurnAngle { get; set; }
    /// <summary>Wash bay: seconds the platform takes through the wash, and how far it moves.</summary>
    [Optional] public float WashTime { get; set; }
    [Optional] public float PlatformTravel { get; set; }
    /// <summary>Paint bay: the colour a served car leaves in.</summary>
    [Optional] public string RepaintColor { get; set; } = "";
}

/// <summary>A room behind a wall: its floor, its door in the wall, and what lights up once bought.</summary>
public sealed class RoomEntry
{
    public string Id { get; set; } = "";
    public string Title { get; set; } = "";
    [Vector(2)] public float[] Min { get; set; } = [];
    [Vector(2)] public float[] Max { get; set; } = [];
    public string Color { get; set; } = "";
    [Vector(2)] public float[] Door { get; set; } = [];
    public float DoorWidth { get; set; }
    public float DoorTriggerOffset { get; set; }
    [Vector(2)] public List<float[]> Lamps { get; set; } = [];
}

/// <summary>Buy zones opened one after another: each zone appears once the one before it is bought.</summary>
public sealed class ChainEntry
{
    public string Id { get; set; } = "";
    public List<BuyZoneEntry> Zones { get; set; } = [];
}

public sealed class BuyZoneEntry
{
    /// <summary>The zone's key in the saved progress; unique in the level.</summary>
    public string Guid { get; set; } = "";
    public string Title { get; set; } = "";
    /// <summary>The id of the bay, processor, truck, shop or room it opens.</summary>
    public string Unlocks { get; set; } = "";
    public int Price { get; set; }
    [Vector(2)] public float[] Pad { get; set; } = [];
}

/// <summary>
/// The cash: served cars pay as they pass the trigger on the road; the payment flies over the wall in
/// banknotes onto a grid of piles at the cash point. The starting cash lies in a heap beside it.
/// </summary>
public sealed class CashEntry
{
    [Vector(2)] public float[] Point { get; set; } = [];
    /// <summary>Drop piles: columns and rows of the grid, and the distance between piles.</summary>
    [Vector(2)] public float[] DropGrid { get; set; } = [];
    public float DropSpacing { get; set; }
    public int PieceValue { get; set; }
    /// <summary>Most pieces lying at once; later pieces of a payment add onto the newest one.</summary>
    public int PileCapacity { get; set; }
    public float PileStep { get; set; }
    public float FlightTime { get; set; }
    public float ArcHeight { get; set; }
    public float SettleTime { get; set; }
    [Vector(2)] public float[] Trigger { get; set; } = [];
    [Vector(3)] public float[] TriggerSize { get; set; } = [];
    /// <summary>The volume around a note in which the player picks it up.</summary>
    [Vector(3)] public float[] PickupSize { get; set; } = [];
    /// <summary>The starting heap: where it lies and how many pieces of <see cref="PieceValue"/> it holds.</summary>
    [Vector(2)] public float[] StartingHeap { get; set; } = [];
    public int StartingPieces { get; set; }
    /// <summary>How high the hint over the starting heap hangs; without it the heap has no hint.</summary>
    [Optional] public float HintHeight { get; set; }
}

public sealed class CustomersEntry
{
    /// <summary>Seconds a car waits at its bay for its part before it gives up and leaves unpaid.</summary>
    public float Timeout { get; set; }
    /// <summary>Seconds the dirt on a washed car takes to come off.</summary>
    public float DirtFadeTime { get; set; }
    public float StartSpeed { get; set; }
    public float ExitSpeed { get; set; }
    public float AccelerationTime { get; set; }
    /// <summary>
    /// Size of the zone round each bay's exit point: a leaving car that drives in is taken off the road
    /// two seconds later if it has not reached its exit point by then. None without it.
    /// </summary>
    [Optional, Vector(3)] public float[]? ExitZone { get; set; }
    public List<CustomerTemplateEntry> Templates { get; set; } = [];
    [Optional] public VipEntry? Vip { get; set; }
    [Optional] public RushEntry? Rush { get; set; }
    public List<CarModelEntry> Models { get; set; } = [];
    public List<string> Colors { get; set; } = [];
}

/// <summary>
/// VIP cars: a share of the cars arriving comes marked in gold, and pays <see cref="PayFactor"/> times
/// its price when its part is handed over within <see cref="TimeLimit"/> seconds of its arrival.
/// </summary>
public sealed class VipEntry
{
    public float Share { get; set; }
    public float PayFactor { get; set; }
    public float TimeLimit { get; set; }
    public string Color { get; set; } = "";
}

/// <summary>
/// Rush hour: every <see cref="Every"/> seconds of play, for <see cref="Length"/> seconds, each car
/// served pays <see cref="PayFactor"/> times its price; a banner on the screen says so while it lasts.
/// </summary>
public sealed class RushEntry
{
    public float Every { get; set; }
    public float Length { get; set; }
    public float PayFactor { get; set; }
}

/// <summary>
/// The pacing band of a garage, in autopilot game minutes: the autopilot's run from an empty save
/// must stay inside it. The purchases the starting cash pays for come together at the start; they
/// are counted as the opening and the gap rule starts after them.
/// </summary>
public sealed class PacingEntry
{
    /// <summary>The first purchase comes within this many minutes.</summary>
    public float FirstUnlockMinutes { get; set; }
    /// <summary>How many purchases the starting cash pays for at once.</summary>
    public int OpeningPurchases { get; set; }
    public float MinGapMinutes { get; set; }
    public float MaxGapMinutes { get; set; }
    /// <summary>Longest stretch in which nothing on offer could be paid for.</summary>
    public float MaxFlatMinutes { get; set; }
    public float MinTotalMinutes { get; set; }
    public float MaxTotalMinutes { get; set; }
    /// <summary>A run with hires is at least this share faster than one without (0.15 = 15 %).</summary>
    public float HireSpeedup { get; set; }
}

public sealed class CustomerTemplateEntry
{
    public string PartKind { get; set; } = "";
    public int Price { get; set; }
    public int OrderCapacity { get; set; }
}

/// <summary>A car body: its box, its cabin on top (offset along its length) and its wheels.</summary>
public sealed class CarModelEntry
{
    public string Name { get; set; } = "";
    [Vector(3)] public float[] Body { get; set; } = [];
    [Vector(3)] public float[] Cabin { get; set; } = [];
    public float CabinOffset { get; set; }
    public float WheelRadius { get; set; }
    /// <summary>The body's side outline, [z, y] in metres: z along the car from its middle (front +), y up from the underside.</summary>
    [Vector(2)] public List<float[]> Profile { get; set; } = [];
    /// <summary>The glasshouse's side outline on top of the body, in the same frame; its sloped edges get glass.</summary>
    [Vector(2)] public List<float[]> Glasshouse { get; set; } = [];
    /// <summary>The glasshouse's width as a share of the body's.</summary>
    public float GlasshouseWidth { get; set; }
    /// <summary>How far the body's edges are cut back (metres).</summary>
    public float Bevel { get; set; }
    /// <summary>The paints this model comes in.</summary>
    public List<string> Colors { get; set; } = [];
}

/// <summary>The sign at the entrance that counts the cars waiting outside.</summary>
public sealed class QueueEntry
{
    [Vector(2)] public float[] Sign { get; set; } = [];
    public float Timer { get; set; }
}
