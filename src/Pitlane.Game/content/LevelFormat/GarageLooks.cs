namespace Pitlane.Game.Content.Levels;

/// <summary>
/// The cash point's look: a banknote and the band round it (in the note's own frame), the mark under the piles, and
/// the queue counter: its post (from the sign's floor point), its board's size on screen and colour, and its writing.
/// </summary>
public sealed class CashLook
{
    public ShapeLook Note { get; set; } = null!;
    public string NoteColor { get; set; } = "";
    public ShapeLook Band { get; set; } = null!;
    public string BandColor { get; set; } = "";
    public string MarkColor { get; set; } = "";
    public string CounterBoard { get; set; } = "";
    public string CounterText { get; set; } = "";
    public ShapeLook CounterPost { get; set; } = null!;
    [Vector(2)] public float[] CounterSize { get; set; } = [];
}

/// <summary>The accents that tell things apart: the upgrades' and the helpers' (their ladders, pads and signs), the income boost's and the rush hour's banners, and the confetti a purchase opens with.</summary>
public sealed class AccentsLook
{
    public string Upgrade { get; set; } = "";
    public string Helper { get; set; } = "";
    public string Boost { get; set; } = "";
    public string Rush { get; set; } = "";
    public string Reveal { get; set; } = "";
}

/// <summary>
/// A room's lamps (post and bulb, placed from the lamp's floor point) and the window in its door: as wide and
/// high as these shares of the door, its middle at this share of the door's height, standing out of the door
/// by <see cref="WindowOut"/> metres and this deep.
/// </summary>
public sealed class RoomsLook
{
    public ShapeLook LampPost { get; set; } = null!;
    public ShapeLook Lamp { get; set; } = null!;
    public string LampColor { get; set; } = "";
    [Share] public float WindowWidth { get; set; }
    [Share] public float WindowHeight { get; set; }
    [Share] public float WindowRise { get; set; }
    public float WindowOut { get; set; }
    public float WindowDepth { get; set; }
    public string WindowColor { get; set; } = "";
}

/// <summary>
/// The guide's arrow on the floor (a shaft and a head), and the head of the arrows that point from above, which
/// pulse up to <see cref="Pulse"/> times their size and back in <see cref="PulseTime"/> seconds. A level without a
/// tutorial paints the floor arrow <see cref="Color"/>; one with a tutorial, in the tutorial's arrow colour.
/// </summary>
public sealed class ArrowLook
{
    public ShapeLook Shaft { get; set; } = null!;
    public ShapeLook Head { get; set; } = null!;
    [Vector(3)] public float[] Point { get; set; } = [];
    public float Pulse { get; set; }
    public float PulseTime { get; set; }
    public string Color { get; set; } = "";
}

/// <summary>
/// A purchase's reveal: the confetti shower (pieces, their seconds, speed and size, and how high over the thing
/// bought it starts; its colour is <see cref="AccentsLook.Reveal"/>) and the bounce of what the zone opened (how
/// much it grows on each axis, for how long, and how often it shakes).
/// </summary>
public sealed class RevealLook
{
    [AtLeast(1)] public int Count { get; set; }
    public float Lifetime { get; set; }
    public float Speed { get; set; }
    public float Size { get; set; }
    public float Height { get; set; }
    [Vector(3)] public float[] Punch { get; set; } = [];
    public float PunchTime { get; set; }
    [AtLeast(1)] public int PunchShakes { get; set; }
}

/// <summary>A banner on the screen, hung by its top middle from the screen's top middle: its size, and its offset from there, pixels.</summary>
public sealed class BannerLook
{
    [Vector(2)] public float[] Size { get; set; } = [];
    [Vector(2), Place] public float[] At { get; set; } = [];
}

/// <summary>The banners over the garage: the income boost's, the rush hour's, and the button to the next garage.</summary>
public sealed class BannersLook
{
    public BannerLook Boost { get; set; } = null!;
    public BannerLook Rush { get; set; } = null!;
    public BannerLook NextGarage { get; set; } = null!;
}
