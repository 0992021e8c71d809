using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Raylib.Rendering;
using Raylib_cs;

namespace Pitlane.Bench.Render;

/// <summary>
/// The shapes of a scene as they stand now (same meshes, placements and colours, seen from the main
/// camera) drawn straight with raylib's default shader, one DrawMesh each: the cost floor our
/// renderer is compared with. Only live, enabled shape renderers are taken; with
/// <c>inViewOnly</c>, only those whose bounding sphere reaches into the camera's view (what a culling
/// renderer draws at all).
/// </summary>
internal sealed class BareLoop : IDisposable
{
    private readonly ShapeMeshes _meshes = new();
    private readonly (Mesh Mesh, Matrix4x4 Matrix, Raylib_cs.Color Color)[] _items;
    private Material _material = Raylib_cs.Raylib.LoadMaterialDefault();
    private readonly Camera3D _camera;

    public BareLoop(Runtime runtime, float screenHeight, bool inViewOnly = false, float aspect = 540f / 960f)
    {
        runtime.MakeCurrent();
        var camera = Pitlane.Engine.Camera.Main ?? runtime.FindObjectOfType<Pitlane.Engine.Camera>()!;
        var cam = camera.Transform;
        var fov = camera.FieldOfView;
        var tanHalf = MathF.Tan(fov * 0.5f * Mathf.Deg2Rad);
        // Same mesh detail as the renderer picks for each shape, so both draw the same triangles.
        bool InView(ShapeRenderer s)
        {
            var local = cam.InverseTransformPoint(s.Transform.Position);
            var r = ShapeMeshes.BoundingRadius(s.Shape) * MathF.Max(s.Transform.LossyScale.X, MathF.Max(s.Transform.LossyScale.Y, s.Transform.LossyScale.Z));
            if (local.Z < camera.NearClip - r || local.Z > camera.FarClip + r) return false;
            var halfH = MathF.Max(local.Z, 0f) * tanHalf;
            return MathF.Abs(local.Y) <= halfH + r * 1.5f && MathF.Abs(local.X) <= halfH * aspect + r * 1.5f;
        }
        _items = runtime.FindObjectsOfType<ShapeRenderer>()
            .Where(s => s.IsActiveAndEnabled && (!inViewOnly || InView(s)))
            .Select(s =>
            {
                var world = s.Transform.LocalToWorld;
                var depth = cam.InverseTransformPoint(world.Translation).Z;
                var radius = ShapeMeshes.BoundingRadius(s.Shape) * s.Transform.LossyScale.X;
                var mesh = _meshes.Get(s, ShapeMeshes.UseFine(radius, depth, screenHeight, tanHalf));
                return (mesh, Space.ToRaylib(ShapeMeshes.BaseMatrix(s.Shape) * world), Space.ToRaylib(s.Color));
            })
            .ToArray();
        _camera = new Camera3D(Space.ToRaylib(cam.Position), Space.ToRaylib(cam.Position + cam.Forward), Space.ToRaylib(cam.Up), fov, CameraProjection.Perspective);
    }

    public int ShapeCount => _items.Length;

    public void Frame()
    {
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib_cs.Raylib.BeginMode3D(_camera);
        foreach (var (mesh, matrix, color) in _items)
        {
            MaterialMaps.SetAlbedo(ref _material, color);
            Raylib_cs.Raylib.DrawMesh(mesh, _material, matrix);
        }
        Raylib_cs.Raylib.EndMode3D();
        Raylib_cs.Raylib.EndDrawing();
    }

    public void Dispose()
    {
        _meshes.Dispose();
        MaterialMaps.Free(ref _material);
    }
}
