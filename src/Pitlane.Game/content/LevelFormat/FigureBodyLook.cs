namespace Pitlane.Game.Content.Levels;

/// <summary>
/// A person's body in metres from the feet or from the part it hangs on (facing +z, a pair given on the
/// right and mirrored): hips and legs, body, shoulders, arms and hands, head, cap and eyes, where a
/// carried pile sits and how far forward the arms come to hold it, the blob shadow, the walk's bob and
/// the idle arms' sway (degrees).
/// </summary>
public sealed class FigureBodyLook
{
    public float HipHeight { get; set; }
    public float HipSpread { get; set; }
    public float LegDrop { get; set; }
    [Vector(3)] public float[] Leg { get; set; } = [];
    public float TorsoRise { get; set; }
    [Vector(3)] public float[] Torso { get; set; } = [];
    /// <summary>[out from the middle, over the hips].</summary>
    [Vector(2)] public float[] Shoulder { get; set; } = [];
    public float ArmDrop { get; set; }
    [Vector(3)] public float[] Arm { get; set; } = [];
    public float HandDrop { get; set; }
    public float Hand { get; set; }
    public float HeadRise { get; set; }
    [Vector(3)] public float[] Head { get; set; } = [];
    [Vector(3), Place] public float[] CapAt { get; set; } = [];
    [Vector(3)] public float[] Cap { get; set; } = [];
    [Vector(3), Place] public float[] PeakAt { get; set; } = [];
    [Vector(3)] public float[] Peak { get; set; } = [];
    [Vector(3), Place] public float[] EyeAt { get; set; } = [];
    [Vector(3)] public float[] Eye { get; set; } = [];
    [Vector(3), Place] public float[] CarryAt { get; set; } = [];
    [AtLeast(0)] public float CarryArms { get; set; }
    [Vector(2)] public float[] Shadow { get; set; } = [];
    [AtLeast(0)] public float WalkBob { get; set; }
    [AtLeast(0)] public float IdleSway { get; set; }
}
