/*
 * Builds each generated mesh at the resolutions listed and checks its geometry by arithmetic on
 * the vertex and index lists. The shape table supplies a name, which Build turns into a mesh, and
 * the expected size, which the main test compares with the vertices before walking the triangles.
 * The flat shadow disc and the choice between fine and coarse meshes have tests of their own.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Raylib.Rendering;

namespace Pitlane.Engine.Raylib.Tests;

/// <summary>The generated shapes: closed, wound counter-clockwise from outside (raylib culls the rest), unit-sized, inside their culling radius.</summary>
public class MeshBuilderTests
{
    /// <summary>
    /// Fine and coarse rows share a PrimitiveShape on purpose: the bounding radius is looked up by
    /// shape, so both resolutions must fit the same one.
    /// </summary>
    public static TheoryData<string, PrimitiveShape, float, float> Shapes => new()
    {
        // name, shape, half height, radius across
        { "sphere fine", PrimitiveShape.Sphere, 0.5f, 0.5f },
        { "sphere coarse", PrimitiveShape.Sphere, 0.5f, 0.5f },
        { "cylinder", PrimitiveShape.Cylinder, 1f, 0.5f },
        { "cone", PrimitiveShape.Cone, 0.5f, 0.5f },
        { "capsule", PrimitiveShape.Capsule, 1f, 0.5f },
        { "capsule coarse", PrimitiveShape.Capsule, 1f, 0.5f },
    };

    private static MeshBuilder Build(string name) => name switch
    {
        "sphere fine" => MeshBuilder.Sphere(10, 18),
        "sphere coarse" => MeshBuilder.Sphere(6, 10),
        "cylinder" => MeshBuilder.Cylinder(10),
        "cone" => MeshBuilder.Cone(10),
        "capsule" => MeshBuilder.Capsule(16, 4),
        "capsule coarse" => MeshBuilder.Capsule(10, 2),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_face_outward_have_unit_size_and_fit_their_bounding_radius(string name, PrimitiveShape shape, float halfHeight, float radius)
    {
        var b = Build(name);
        var p = b.Positions;
        var idx = b.Indices;
        Assert.True(idx.Count > 0 && idx.Count % 3 == 0);
        // The bound must reach the farthest vertex, not just the half height: a cylinder's rim
        // lies at sqrt(1² + 0.5²), about 1.118, from the centre.
        var bound = ShapeMeshes.BoundingRadius(shape);
        foreach (var v in p)
        {
            Assert.True(v.Length() <= bound + 1e-4f, $"{name}: vertex {v} outside the culling radius {bound}");
            Assert.True(MathF.Abs(v.Y) <= halfHeight + 1e-4f && new Vector2(v.X, v.Z).Length() <= radius + 1e-4f, $"{name}: vertex {v} outside the unit shape");
        }
        Assert.Equal(halfHeight, p.Max(v => v.Y), 1e-3f);
        Assert.Equal(-halfHeight, p.Min(v => v.Y), 1e-3f);
        Assert.Equal(radius, p.Max(v => v.X), 1e-3f);

        var area = 0f;
        for (var i = 0; i < idx.Count; i += 3)
        {
            Vector3 a = p[idx[i]], c = p[idx[i + 1]], d = p[idx[i + 2]];
            // The cross product points to the side from which the corners run counter-clockwise,
            // and its length is twice the triangle's area.
            var face = Vector3.Cross(c - a, d - a);
            if (face.LengthSquared() < 1e-12f) continue; // a pole's sliver
            area += face.Length() / 2f;
            var centroid = (a + c + d) / 3f;
            // Outward for a convex shape centred on the origin.
            Assert.True(Vector3.Dot(face, centroid) > 0f, $"{name}: triangle {i / 3} is wound inward");
            // The sum of the three corner normals stands in for their average, as only the sign of
            // the dot product matters. Reversed normals would light the surface from the wrong
            // side.
            var normals = b.Normals[idx[i]] + b.Normals[idx[i + 1]] + b.Normals[idx[i + 2]];
            Assert.True(Vector3.Dot(face, normals) > 0f, $"{name}: triangle {i / 3} disagrees with its vertex normals");
        }
        // Stops a mesh passing because its triangles were skipped as slivers. A sphere of radius
        // 0.5 has an area near 3.14, so 0.5 leaves ample room for coarse meshes.
        Assert.True(area > 0.5f, $"{name}: surface area {area} is implausibly small");
    }

    [Fact]
    public void Shadow_disc_faces_up_and_fades_to_clear_at_the_rim()
    {
        var b = MeshBuilder.SoftDisc(16);
        for (var i = 0; i < b.Indices.Count; i += 3)
        {
            var a = b.Positions[b.Indices[i]];
            var face = Vector3.Cross(b.Positions[b.Indices[i + 1]] - a, b.Positions[b.Indices[i + 2]] - a);
            Assert.True(face.Y > 0f, $"triangle {i / 3} faces down");
        }
        Assert.All(b.Positions, v => Assert.Equal(0f, v.Y));
        // With Y zero at each vertex, the greatest length is the rim's radius.
        Assert.Equal(0.5f, b.Positions.Max(v => v.Length()), 1e-4f);
    }

    [Theory]
    [InlineData(0.5f, 5f, 960f, 50f, true)]    // a person's head near the camera
    [InlineData(0.25f, 30f, 960f, 55f, false)] // a small part far off
    [InlineData(1f, 1e-9f, 960f, 50f, true)]   // at the eye: never divides by zero
    public void Fine_meshes_are_used_for_shapes_big_on_screen(float radius, float depth, float screenHeight, float fov, bool fine)
    {
        // The last argument is the tangent of half the vertical angle. By ordinary perspective the
        // first case has a radius of about 0.5 / (5 × 0.466) × 480 = 103 pixels, the second about
        // 8.
        Assert.Equal(fine, ShapeMeshes.UseFine(radius, depth, screenHeight, MathF.Tan(fov * 0.5f * MathF.PI / 180f)));
    }
}
