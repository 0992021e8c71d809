using System.Numerics;
using Raylib_cs;

namespace Pitlane.Engine.Raylib.Rendering;

/// <summary>
/// Uploaded meshes per primitive, shared by every renderer of that shape: the engine's unit shapes
/// (1 m box, sphere of 1 m diameter, cylinder and capsule 1 m across and 2 m tall, cone 1 m across and
/// 1 m tall with its tip up, 1 m plane facing up; all centred on the origin). Curved shapes come in
/// two levels of detail, because the software renderer pays for every triangle on its main thread:
/// the coarse one is used when the shape covers few pixels. Each shape has a bounding radius for culling.
/// </summary>
public sealed class ShapeMeshes : IDisposable
{
    /// <summary>Below this projected radius in pixels a curved shape is drawn with its coarse mesh.</summary>
    public const float FineDetailPixels = 28f;

    private readonly Mesh[] _fine = new Mesh[6];
    private readonly Mesh[] _coarse = new Mesh[6];

    public ShapeMeshes()
    {
        _fine[(int)PrimitiveShape.Box] = _coarse[(int)PrimitiveShape.Box] = Raylib_cs.Raylib.GenMeshCube(1f, 1f, 1f);
        _fine[(int)PrimitiveShape.Plane] = _coarse[(int)PrimitiveShape.Plane] = Raylib_cs.Raylib.GenMeshPlane(1f, 1f, 1, 1);
        _fine[(int)PrimitiveShape.Sphere] = MeshBuilder.Sphere(10, 18).Upload(withColors: false);
        _coarse[(int)PrimitiveShape.Sphere] = MeshBuilder.Sphere(6, 10).Upload(withColors: false);
        _fine[(int)PrimitiveShape.Cylinder] = MeshBuilder.Cylinder(20).Upload(withColors: false);
        _coarse[(int)PrimitiveShape.Cylinder] = MeshBuilder.Cylinder(10).Upload(withColors: false);
        _fine[(int)PrimitiveShape.Cone] = MeshBuilder.Cone(20).Upload(withColors: false);
        _coarse[(int)PrimitiveShape.Cone] = MeshBuilder.Cone(10).Upload(withColors: false);
        _fine[(int)PrimitiveShape.Capsule] = MeshBuilder.Capsule(16, 4).Upload(withColors: false);
        _coarse[(int)PrimitiveShape.Capsule] = MeshBuilder.Capsule(10, 2).Upload(withColors: false);
    }

    public Mesh Get(PrimitiveShape shape, bool fine) => fine ? _fine[(int)shape] : _coarse[(int)shape];

    private readonly Dictionary<int, Mesh> _made = new();
    private int _madeSeen;

    /// <summary>
    /// Uploads every mesh made in code since the last call (a scene's are made while it is built), so
    /// none waits for its first draw: a car model first seen in the middle of play costs nothing then.
    /// Nothing new, it only compares a count.
    /// </summary>
    public void UploadNew()
    {
        var count = ModelMesh.MadeCount;
        for (; _madeSeen < count; _madeSeen++)
            if (ModelMesh.MadeAt(_madeSeen) is { } made) Get(made);
    }

    /// <summary>A mesh made in code, uploaded once (on its first draw if <see cref="UploadNew"/> has not seen it) and kept for the renderer's life.</summary>
    public Mesh Get(ModelMesh made)
    {
        if (_made.TryGetValue(made.Id, out var mesh)) return mesh;
        var builder = new MeshBuilder();
        for (var i = 0; i < made.Positions.Count; i++) builder.AddVertex(made.Positions[i], made.Normals[i]);
        for (var i = 0; i < made.Indices.Count; i += 3) builder.AddTriangle(made.Indices[i], made.Indices[i + 1], made.Indices[i + 2]);
        mesh = builder.Upload(withColors: false);
        _made.Add(made.Id, mesh);
        return mesh;
    }

    /// <summary>The mesh a shape renderer draws: its own mesh when it has one, else its primitive's.</summary>
    public Mesh Get(ShapeRenderer shape, bool fine) => shape.Mesh is { } made ? Get(made) : Get(shape.Shape, fine);

    /// <summary>Whether a shape of this bounding radius (metres) at this depth gets the fine mesh.</summary>
    public static bool UseFine(float radius, float depth, float screenHeight, float tanHalfFov) =>
        radius * screenHeight / (2f * MathF.Max(depth, 1e-3f) * tanHalfFov) >= FineDetailPixels;

    /// <summary>Placement of the generated mesh inside the unit shape (all of ours are already centred).</summary>
    public static Matrix4x4 BaseMatrix(PrimitiveShape shape) => Matrix4x4.Identity;

    /// <summary>Radius of a sphere around the unit shape's centre that holds all of it.</summary>
    public static float BoundingRadius(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => 0.8661f,      // half the cube's diagonal
        PrimitiveShape.Sphere => 0.5001f,
        PrimitiveShape.Cylinder => 1.1181f, // rim corner (0.5, 1)
        PrimitiveShape.Cone => 0.7072f,     // base rim (0.5, -0.5)
        PrimitiveShape.Capsule => 1.0001f,
        PrimitiveShape.Plane => 0.7072f,
        _ => 1.5f,
    };

    public void Dispose()
    {
        for (var i = 0; i < _fine.Length; i++)
        {
            Raylib_cs.Raylib.UnloadMesh(_fine[i]);
            if (_coarse[i].VaoId != _fine[i].VaoId) Raylib_cs.Raylib.UnloadMesh(_coarse[i]);
        }
        foreach (var mesh in _made.Values) Raylib_cs.Raylib.UnloadMesh(mesh);
        _made.Clear();
    }
}
