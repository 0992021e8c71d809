using System.Numerics;

namespace Pitlane.Engine;

/// <summary>
/// A person built of primitive shapes (legs, body, arms, head with a cap peak that shows where it
/// faces) under this object, sized by its <see cref="Proportions"/>, with the feet at the object's origin, facing +Z.
/// The pose follows the object's <see cref="Animator"/>: the float "Speed" (times <see cref="SpeedScale"/>,
/// metres per second) drives a walk cycle whose steps come faster and longer with the speed, standing
/// still breathes in an idle pose, and the triggers "StartCarrying" and "StopCarrying" raise the arms
/// forward to hold a pile of items at <see cref="CarryAnchor"/> and lower them again.
/// Lifecycle: Awake builds the parts; Update reads the animator and poses the limbs.
/// </summary>
public sealed class CharacterFigure : Behaviour
{
    public const string SpeedParameter = "Speed";
    public const string StartCarryingTrigger = "StartCarrying";
    public const string StopCarryingTrigger = "StopCarrying";

    private const float BlendRate = 8f;          // per second

    private Transform _pelvis = null!, _leftHip = null!, _rightHip = null!, _leftShoulder = null!, _rightShoulder = null!;
    private Animator? _animator;
    private float _phase, _walkBlend, _carryBlend, _breath;

    public Color ShirtColor { get; set; } = Color.FromHex("#2F7FD8");
    public Color TrousersColor { get; set; } = Color.FromHex("#34394A");
    public Color SkinColor { get; set; } = Color.FromHex("#F1C7A1");
    public Color CapColor { get; set; } = Color.FromHex("#E8492F");
    public Color EyeColor { get; set; } = Color.FromHex("#1E2430");

    /// <summary>The body's sizes, read when the figure is built.</summary>
    public FigureProportions Proportions { get; set; } = FigureProportions.Default;

    /// <summary>Metres per second that one unit of the animator's "Speed" stands for.</summary>
    public float SpeedScale { get; set; } = 3.5f;

    /// <summary>Metres covered by one full cycle of both legs.</summary>
    public float StrideLength { get; set; } = 2.06f;

    /// <summary>Leg and arm swing (degrees) at <see cref="FullStrideSpeed"/>; slower walks swing less.</summary>
    public float LegSwing { get; set; } = 32f;
    public float ArmSwing { get; set; } = 26f;
    public float FullStrideSpeed { get; set; } = 3.5f;

    /// <summary>The idle pose: the body rises and falls this many metres, this many breaths a second.</summary>
    public float IdleBreath { get; set; } = 0.015f;
    public float IdleRate { get; set; } = 0.4f;

    /// <summary>Where a carried pile sits: in front of the chest, between the hands.</summary>
    public Transform CarryAnchor { get; private set; } = null!;

    /// <summary>True while the arms are (or are going) up for carrying.</summary>
    public bool IsCarrying { get; private set; }

    /// <summary>The walk cycle's current leg angle in degrees (positive: left leg forward).</summary>
    public float LegAngle { get; private set; }

    public float ArmPitch { get; private set; }

    /// <summary>Share of the full stride the steps take now (longer when faster).</summary>
    public float StrideScale { get; private set; } = 1f;

    protected override void Awake()
    {
        var p = Proportions;
        var root = new GameObject("Figure", Transform).Transform;
        _pelvis = new GameObject("Pelvis", root).Transform;
        _pelvis.LocalPosition = new Vector3(0f, p.HipHeight, 0f);

        _leftHip = Pivot("LeftHip", _pelvis, new Vector3(-p.HipSpread, 0f, 0f));
        _rightHip = Pivot("RightHip", _pelvis, new Vector3(p.HipSpread, 0f, 0f));
        Part(_leftHip, PrimitiveShape.Capsule, new Vector3(0f, -p.LegDrop, 0f), p.Leg, TrousersColor, "Trousers");
        Part(_rightHip, PrimitiveShape.Capsule, new Vector3(0f, -p.LegDrop, 0f), p.Leg, TrousersColor, "Trousers");

        Part(_pelvis, PrimitiveShape.Capsule, new Vector3(0f, p.TorsoRise, 0f), p.Torso, ShirtColor, "Shirt");

        _leftShoulder = Pivot("LeftShoulder", _pelvis, new Vector3(-p.Shoulder.X, p.Shoulder.Y, 0f));
        _rightShoulder = Pivot("RightShoulder", _pelvis, new Vector3(p.Shoulder.X, p.Shoulder.Y, 0f));
        foreach (var shoulder in new[] { _leftShoulder, _rightShoulder })
        {
            Part(shoulder, PrimitiveShape.Capsule, new Vector3(0f, -p.ArmDrop, 0f), p.Arm, ShirtColor, "Shirt");
            Part(shoulder, PrimitiveShape.Sphere, new Vector3(0f, -p.HandDrop, 0f), new Vector3(p.Hand), SkinColor, "Skin");
        }

        var head = Pivot("Head", _pelvis, new Vector3(0f, p.HeadRise, 0f));
        Part(head, PrimitiveShape.Sphere, Vector3.Zero, p.Head, SkinColor, "Skin");
        Part(head, PrimitiveShape.Sphere, p.CapAt, p.Cap, CapColor, "Cap");
        Part(head, PrimitiveShape.Box, p.PeakAt, p.Peak, CapColor, "Cap");
        Part(head, PrimitiveShape.Sphere, p.EyeAt with { X = -p.EyeAt.X }, p.Eye, EyeColor, "Eyes");
        Part(head, PrimitiveShape.Sphere, p.EyeAt, p.Eye, EyeColor, "Eyes");

        CarryAnchor = new GameObject("CarryAnchor", _pelvis).Transform;
        CarryAnchor.LocalPosition = p.CarryAt;

        if (GetComponent<BlobShadow>() is null) GameObject.AddComponent<BlobShadow>(s => s.Size = p.Shadow);
    }

    private static Transform Pivot(string name, Transform parent, Vector3 position)
    {
        var t = new GameObject(name, parent).Transform;
        t.LocalPosition = position;
        return t;
    }

    private static void Part(Transform parent, PrimitiveShape shape, Vector3 offset, Vector3 size, Color color, string slot) =>
        parent.GameObject.AddComponent<ShapeRenderer>(r =>
        {
            r.Shape = shape;
            r.Offset = offset;
            r.Size = size;
            r.Color = color;
            r.MaterialSlot = slot;
            r.CastShadows = false; // the figure's one blob shadow stands for all parts
        });

    protected override void Update()
    {
        // The first animator on the object, as GetComponent would find it, looked up again only once it is gone.
        if (_animator is null || _animator.IsDestroyed) _animator = GetComponent<Animator>();
        var animator = _animator;
        var speed = 0f;
        if (animator is not null)
        {
            speed = animator.GetFloat(SpeedParameter);
            if (animator.ConsumeTrigger(StartCarryingTrigger)) IsCarrying = true;
            if (animator.ConsumeTrigger(StopCarryingTrigger)) IsCarrying = false;
        }
        Pose(speed, Time.DeltaTime);
    }

    /// <summary>Advances the pose by <paramref name="deltaTime"/> at a walk speed.</summary>
    private void Pose(float speed, float deltaTime)
    {
        var metresPerSecond = MathF.Abs(speed) * SpeedScale;
        var moving = metresPerSecond > 0.03f;
        _walkBlend = Mathf.MoveTowards(_walkBlend, moving ? 1f : 0f, BlendRate * deltaTime);
        _carryBlend = Mathf.MoveTowards(_carryBlend, IsCarrying ? 1f : 0f, BlendRate * deltaTime);
        // One full cycle per stride length covered; a slow walk takes shorter steps.
        if (moving) _phase = (_phase + deltaTime * metresPerSecond / MathF.Max(StrideLength, 0.1f) * MathF.PI * 2f) % (MathF.PI * 2f);
        else if (_walkBlend <= 0f) _phase = 0f;
        var reach = Math.Clamp(metresPerSecond / MathF.Max(FullStrideSpeed, 0.1f), 0.35f, 1.2f);
        StrideScale = moving ? reach : StrideScale;

        var swing = MathF.Sin(_phase) * _walkBlend * StrideScale;
        LegAngle = swing * LegSwing;
        _leftHip.LocalRotation = Pitch(-LegAngle);
        _rightHip.LocalRotation = Pitch(LegAngle);

        // Arms swing against the legs while walking empty-handed, and come up together to carry.
        var armSwing = swing * ArmSwing * (1f - _carryBlend);
        ArmPitch = Mathf.Lerp(0f, -Proportions.CarryArms, _carryBlend);
        _leftShoulder.LocalRotation = Pitch(ArmPitch + armSwing);
        _rightShoulder.LocalRotation = Pitch(ArmPitch - armSwing);

        // Standing: a slow breath lifts the body and the arms a little.
        _breath = (_breath + deltaTime * IdleRate * MathF.PI * 2f) % (MathF.PI * 2f);
        var idle = 1f - _walkBlend;
        var breath = MathF.Sin(_breath) * IdleBreath * idle;
        if (idle > 0f && _carryBlend < 1f)
        {
            var sway = MathF.Sin(_breath) * Proportions.IdleSway * idle * (1f - _carryBlend);
            _leftShoulder.LocalRotation = Pitch(ArmPitch + armSwing) * Roll(-sway);
            _rightShoulder.LocalRotation = Pitch(ArmPitch - armSwing) * Roll(sway);
        }
        var bob = MathF.Abs(MathF.Cos(_phase)) * Proportions.WalkBob * _walkBlend * StrideScale;
        _pelvis.LocalPosition = new Vector3(0f, Proportions.HipHeight + bob + breath, 0f);
    }

    /// <summary>A turn about the local X axis: <see cref="VectorMath.Euler(float,float,float)"/> with no yaw or roll, without their identity factors.</summary>
    private static Quaternion Pitch(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * Mathf.Deg2Rad);

    private static Quaternion Roll(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Mathf.Deg2Rad);
}
