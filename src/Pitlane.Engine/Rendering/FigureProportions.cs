using System.Numerics;

namespace Pitlane.Engine;

/// <summary>
/// A <see cref="CharacterFigure"/>'s body, in metres from the feet (or from the part it hangs on), facing
/// +Z; a part on both sides is given on the right (+X) and mirrored. The defaults make a figure about
/// 1.9 m tall.
/// </summary>
public sealed record FigureProportions
{
    public static readonly FigureProportions Default = new();

    /// <summary>The hips' height; the legs hang from hips this far out from the middle, each leg's middle this far below its hip.</summary>
    public float HipHeight { get; init; } = 0.9f;
    public float HipSpread { get; init; } = 0.12f;
    public float LegDrop { get; init; } = 0.44f;
    public Vector3 Leg { get; init; } = new(0.19f, 0.45f, 0.2f);
    /// <summary>The body's middle over the hips.</summary>
    public float TorsoRise { get; init; } = 0.36f;
    public Vector3 Torso { get; init; } = new(0.52f, 0.34f, 0.32f);
    /// <summary>The shoulders: [out from the middle, over the hips]; an arm's middle and the hand hang this far below.</summary>
    public Vector2 Shoulder { get; init; } = new(0.33f, 0.58f);
    public float ArmDrop { get; init; } = 0.22f;
    public Vector3 Arm { get; init; } = new(0.14f, 0.22f, 0.14f);
    public float HandDrop { get; init; } = 0.52f;
    public float Hand { get; init; } = 0.13f;
    /// <summary>The head's middle over the hips; the cap, its peak and the eyes placed from the head's middle.</summary>
    public float HeadRise { get; init; } = 0.86f;
    public Vector3 Head { get; init; } = new(0.36f, 0.38f, 0.36f);
    public Vector3 CapAt { get; init; } = new(0f, 0.08f, -0.01f);
    public Vector3 Cap { get; init; } = new(0.38f, 0.26f, 0.38f);
    public Vector3 PeakAt { get; init; } = new(0f, 0.07f, 0.2f);
    public Vector3 Peak { get; init; } = new(0.28f, 0.04f, 0.18f);
    public Vector3 EyeAt { get; init; } = new(0.075f, -0.01f, 0.165f);
    public Vector3 Eye { get; init; } = new(0.06f, 0.07f, 0.04f);
    /// <summary>Where a carried pile sits, from the hips; the arms come this many degrees forward to hold it.</summary>
    public Vector3 CarryAt { get; init; } = new(0f, 0.45f, 0.5f);
    public float CarryArms { get; init; } = 78f;
    /// <summary>The blob shadow's size on the floor [across, along].</summary>
    public Vector2 Shadow { get; init; } = new(0.75f, 0.6f);
    /// <summary>Walking, the body bobs up to this many metres a step; standing, the arms sway this many degrees with the breath.</summary>
    public float WalkBob { get; init; } = 0.035f;
    public float IdleSway { get; init; } = 4f;
}
