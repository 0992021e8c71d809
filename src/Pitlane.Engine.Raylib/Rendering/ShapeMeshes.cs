using System.Numerics;
using Raylib_cs;

namespace Pitlane.Engine.Raylib.Rendering;

/// <summary>
/// One uploaded mesh per primitive, shared by every renderer of that shape. Each primitive also has a
/// base matrix that turns raylib's generator output into the engine's unit shape (1 m box, sphere of
/// 1 m diameter, cylinder and capsule 1 m across and 2 m tall, cone 1 m across and 1 m tall with its
/// tip up, 1 m plane facing up; all centred on the origin), and a bounding radius for culling.
/// </summary>
public sealed class ShapeMeshes : IDisposable
{
    private readonly Mesh[] _meshes = new Mesh[6];
    private static readonly float[] Radii = { 0.8661f, 0.5f, 1.1181f, 0.7072f, 1.0001f, 0.7072f };

    public ShapeMeshes()
    {
        _meshes[(int)PrimitiveShape.Box] = Raylib_cs.Raylib.GenMeshCube(1f, 1f, 1f);
        _meshes[(int)PrimitiveShape.Sphere] = Raylib_cs.Raylib.GenMeshSphere(0.5f, 12, 16);
        _meshes[(int)PrimitiveShape.Cylinder] = Raylib_cs.Raylib.GenMeshCylinder(0.5f, 2f, 16);
        _meshes[(int)PrimitiveShape.Cone] = Raylib_cs.Raylib.GenMeshCone(0.5f, 1f, 16);
        _meshes[(int)PrimitiveShape.Capsule] = MeshBuilder.Capsule().Upload(withColors: false);
        _meshes[(int)PrimitiveShape.Plane] = Raylib_cs.Raylib.GenMeshPlane(1f, 1f, 1, 1);
        Disc = MeshBuilder.SoftDisc().Upload(withColors: true);
    }

    /// <summary>Blob shadow: a soft disc of 1 m diameter, opaque centre fading out to the rim.</summary>
    public Mesh Disc { get; }

    public Mesh this[PrimitiveShape shape] => _meshes[(int)shape];

    // raylib grows cylinders and cones up from y = 0.
    public static Matrix4x4 BaseMatrix(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Cylinder => Matrix4x4.CreateTranslation(0f, -1f, 0f),
        PrimitiveShape.Cone => Matrix4x4.CreateTranslation(0f, -0.5f, 0f),
        _ => Matrix4x4.Identity,
    };

    /// <summary>Radius of a sphere around the unit shape's centre that holds all of it.</summary>
    public static float BoundingRadius(PrimitiveShape shape) => Radii[(int)shape];

    public void Dispose()
    {
        foreach (var m in _meshes) Raylib_cs.Raylib.UnloadMesh(m);
        Raylib_cs.Raylib.UnloadMesh(Disc);
    }
}
