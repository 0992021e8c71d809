/*
 * Checks the geometry under the physics code: pair overlap, segment-to-box distance, box bounds
 * and raycasts. The overlap cases are named in one table and built by a switch on the same names,
 * so the two must be kept in step. Most shapes sit just inside or just outside contact, with
 * distances that can be worked out by hand. The segment distance has no such table and is compared
 * with a brute-force sampling of random segments instead.
 */
using System.Numerics;
using Pitlane.Engine;

namespace Pitlane.Engine.Tests.Physics;

public class OverlapTests
{
    /// <summary>
    /// Turns a box about the vertical axis so that a corner points along x: half extents of 1 then
    /// reach sqrt(2), about 1.414.
    /// </summary>
    private static readonly Quaternion Yaw45 = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);

    public static TheoryData<string, bool> Cases => new()
    {
        { "sphere-sphere touching", true },
        { "sphere-sphere apart", false },
        { "sphere near box corner but outside", false },
        { "sphere touching box face", true },
        { "rotated box corner reaches point box misses", true },
        { "rotated box gap along diagonal", false },
        { "boxes apart only on an edge-edge axis", false },
        { "boxes edge to edge overlapping", true },
        { "capsule lying over box top", true },
        { "capsule beside box corner", false },
        { "capsule through box without endpoints inside", true },
        { "capsule-capsule crossing", true },
        { "capsule-capsule parallel apart", false },
        { "sphere at capsule cap", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Pair_overlap_is_exact(string name, bool expected)
    {
        var (a, b) = Shapes(name);
        // Asked in both orders, because mixed kinds such as sphere and box must give the same
        // answer whichever comes first.
        Assert.Equal(expected, Overlap.Test(a, b));
        Assert.Equal(expected, Overlap.Test(b, a));
    }

    /// <summary>
    /// Touching counts as overlap: unit spheres 2 apart are true, 2.01 apart false. The edge cases
    /// sit around 2*sqrt(2), about 2.83: 2.93 leaves a gap and 2.73 overlaps. The capsule over the
    /// box reaches down to 1.4 - 0.5 = 0.9, below the top at 1. The one beside the corner is
    /// 0.5*sqrt(2), about 0.71, away, more than its radius of 0.6. An unknown name throws, so a new
    /// row in Cases needs an arm here.
    /// </summary>
    private static (WorldShape, WorldShape) Shapes(string name) => name switch
    {
        "sphere-sphere touching" => (WorldShape.Sphere(Vector3.Zero, 1f), WorldShape.Sphere(new Vector3(2f, 0, 0), 1f)),
        "sphere-sphere apart" => (WorldShape.Sphere(Vector3.Zero, 1f), WorldShape.Sphere(new Vector3(2.01f, 0, 0), 1f)),
        // Bounds overlap (corner region) yet the sphere is 0.7*sqrt(3)-0.5 away from the corner.
        "sphere near box corner but outside" => (WorldShape.Sphere(new Vector3(1.4f, 1.4f, 1.4f), 0.6f), WorldShape.Box(Vector3.Zero, Quaternion.Identity, Vector3.One)),
        "sphere touching box face" => (WorldShape.Sphere(new Vector3(1.5f, 0, 0), 0.5f), WorldShape.Box(Vector3.Zero, Quaternion.Identity, Vector3.One)),
        // A unit box turned 45° reaches sqrt(2) along x; an axis-aligned one would stop at 1.
        "rotated box corner reaches point box misses" => (WorldShape.Box(Vector3.Zero, Yaw45, Vector3.One), WorldShape.Sphere(new Vector3(1.3f, 0, 0), 0.05f)),
        // Bounds of the turned box cover (1.2,1.2) but the diagonal face is at distance 1 from the centre.
        "rotated box gap along diagonal" => (WorldShape.Box(Vector3.Zero, Yaw45, Vector3.One), WorldShape.Box(new Vector3(1.3f, 0, 1.3f), Yaw45, new Vector3(0.2f))),
        // Edge along z of a box turned about z faces the edge along y of one turned about y: only
        // the cross product of those edges (the x axis) separates them; every face axis overlaps.
        "boxes apart only on an edge-edge axis" => (
            WorldShape.Box(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f), Vector3.One),
            WorldShape.Box(new Vector3(2.93f, 0f, 0f), Yaw45, Vector3.One)),
        "boxes edge to edge overlapping" => (
            WorldShape.Box(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f), Vector3.One),
            WorldShape.Box(new Vector3(2.73f, 0f, 0f), Yaw45, Vector3.One)),
        "capsule lying over box top" => (WorldShape.Capsule(new Vector3(-3, 1.4f, 0), new Vector3(3, 1.4f, 0), 0.5f), WorldShape.Box(Vector3.Zero, Quaternion.Identity, Vector3.One)),
        "capsule beside box corner" => (WorldShape.Capsule(new Vector3(1.5f, -2, 1.5f), new Vector3(1.5f, 2, 1.5f), 0.6f), WorldShape.Box(Vector3.Zero, Quaternion.Identity, Vector3.One)),
        "capsule through box without endpoints inside" => (WorldShape.Capsule(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), 0.01f), WorldShape.Box(Vector3.Zero, Yaw45, new Vector3(0.1f))),
        "capsule-capsule crossing" => (WorldShape.Capsule(new Vector3(-1, 0, 0), new Vector3(1, 0, 0), 0.1f), WorldShape.Capsule(new Vector3(0, 0.15f, -1), new Vector3(0, 0.15f, 1), 0.1f)),
        "capsule-capsule parallel apart" => (WorldShape.Capsule(new Vector3(-1, 0, 0), new Vector3(1, 0, 0), 0.1f), WorldShape.Capsule(new Vector3(-1, 0.25f, 0), new Vector3(1, 0.25f, 0), 0.1f)),
        "sphere at capsule cap" => (WorldShape.Sphere(new Vector3(0, 2.9f, 0), 0.5f), WorldShape.Capsule(new Vector3(0, -2, 0), new Vector3(0, 2, 0), 0.5f)),
        _ => throw new ArgumentException(name),
    };

    [Fact]
    public void Segment_to_box_distance_matches_dense_sampling()
    {
        // The fixed seed makes every run draw the same 300 boxes and segments, so a failure can be
        // repeated. Adding or reordering calls to R changes all later draws.
        var rnd = new Random(12345);
        float R(float scale) => (float)(rnd.NextDouble() * 2 - 1) * scale;
        for (var n = 0; n < 300; n++)
        {
            var rotation = Quaternion.Normalize(new Quaternion(R(1), R(1), R(1), R(1)));
            // Half extents lie between 0.2 and 1.2, which keeps the box from becoming flat.
            var box = WorldShape.Box(new Vector3(R(1), R(1), R(1)), rotation, new Vector3(0.2f + MathF.Abs(R(1)), 0.2f + MathF.Abs(R(1)), 0.2f + MathF.Abs(R(1))));
            var a = new Vector3(R(3), R(3), R(3));
            var b = new Vector3(R(3), R(3), R(3));
            var sampled = float.MaxValue;
            for (var i = 0; i <= 4000; i++)
            {
                var p = Vector3.Lerp(a, b, i / 4000f);
                sampled = MathF.Min(sampled, Vector3.Distance(p, box.ClosestPointOnBox(p)));
            }
            // The function returns a squared distance, so the root is taken before comparing it
            // with the sampled lengths.
            var exact = MathF.Sqrt(Overlap.SegmentBoxDistanceSquared(a, b, box));
            // Sampling can only overestimate, by at most half a sample step.
            Assert.InRange(exact, sampled - Vector3.Distance(a, b) / 8000f - 1e-4f, sampled + 1e-4f);
        }
    }

    [Fact]
    public void Rotated_box_bounds_enclose_its_corners()
    {
        // With half extents of 1 in x and z, a 45° turn reaches cos 45° + sin 45° = sqrt(2) on
        // both axes, while the half height of 0.5 is unaffected.
        var box = WorldShape.Box(new Vector3(5, 0, 0), Yaw45, new Vector3(1f, 0.5f, 1f));
        var b = box.Bounds;
        Assert.Equal(5f - MathF.Sqrt(2f), b.Min.X, 4);
        Assert.Equal(MathF.Sqrt(2f), b.Max.Z, 4);
        Assert.Equal(0.5f, b.Max.Y, 4);
    }

    /// <summary>
    /// Each shape is centred on x = 5 and reaches 1 towards the origin, so the ray meets it at 5 -
    /// 1 = 4.
    /// </summary>
    [Theory]
    [InlineData(ShapeKind.Box, 4f)]
    [InlineData(ShapeKind.Sphere, 4f)]
    [InlineData(ShapeKind.Capsule, 4f)]
    public void Raycast_hits_the_near_surface(ShapeKind kind, float expected)
    {
        var shape = kind switch
        {
            ShapeKind.Box => WorldShape.Box(new Vector3(5, 0, 0), Quaternion.Identity, Vector3.One),
            ShapeKind.Sphere => WorldShape.Sphere(new Vector3(5, 0, 0), 1f),
            _ => WorldShape.Capsule(new Vector3(5, -3, 0), new Vector3(5, 3, 0), 1f),
        };
        Assert.True(Raycaster.Cast(shape, Vector3.Zero, Vector3.UnitX, 100f, out var d));
        Assert.Equal(expected, d, 4);
        // A limit of 3.9 ends just short of the surface at 4, and the reversed ray has the shape
        // behind it; both must miss.
        Assert.False(Raycaster.Cast(shape, Vector3.Zero, Vector3.UnitX, 3.9f, out _));
        Assert.False(Raycaster.Cast(shape, Vector3.Zero, -Vector3.UnitX, 100f, out _));
    }
}
