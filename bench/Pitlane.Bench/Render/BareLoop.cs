using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Raylib.Rendering;
using Pitlane.Engine.Raylib.UI;
using Raylib_cs;

namespace Pitlane.Bench.Render;

/// <summary>
/// The cost floor our scene renderer is compared with: the live scene, read afresh every frame from the
/// runtime's registry, drawn the plainest way raylib offers. Every live shape is one DrawMesh with the
/// renderer's own lit shader, mesh (the same fine or coarse one the renderer picks), colour and world
/// matrix (the shape's Size and Offset included); no sorting, no batching, no instancing. With shadows,
/// the same blob-shadow discs as the renderer's, one DrawMesh each (a quad with the same soft-disc texture). Then the
/// same particles and trails and the same world labels as the renderer, through the same code. With
/// <c>inViewOnly</c>, shapes and discs whose bounds miss the view are skipped by the renderer's own
/// test (what a culling renderer draws at all); otherwise everything live is drawn.
/// Call <see cref="Draw"/> between BeginDrawing and EndDrawing; the caller draws the UI after it.
/// </summary>
internal sealed class BareLoop : IDisposable
{
    private readonly ShapeMeshes _meshes = new();
    private readonly LitMaterials _materials = new();
    private readonly EffectRenderer _effects = new();
    private readonly LabelRenderer _labels;
    private readonly ShadowDiscs _discs = new();
    private readonly Mesh _quad = Raylib_cs.Raylib.GenMeshPlane(1f, 1f, 1, 1);
    private readonly Texture2D _shadowTexture = SoftDiscTexture.Load();
    private Material _shadowMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
    private readonly bool _shadows, _inViewOnly;

    public BareLoop(FontLibrary fonts, bool shadows, bool inViewOnly)
    {
        _labels = new LabelRenderer(fonts);
        _shadows = shadows;
        _inViewOnly = inViewOnly;
        Raylib_cs.Raylib.SetMaterialTexture(ref _shadowMaterial, MaterialMapIndex.Albedo, _shadowTexture);
    }

    /// <summary>Shapes and shadow discs drawn in the last frame.</summary>
    public int ShapesDrawn { get; private set; }
    public int ShadowsDrawn { get; private set; }

    public string Describes => (_inViewOnly ? "shapes in view" : "every live shape") + ", one DrawMesh each, lit shader"
        + (_shadows ? ", blob shadows one DrawMesh each (a textured quad)" : ", no shadows") + ", particles, trails, world labels";

    public void Draw(Runtime runtime, Vector2 screen)
    {
        runtime.MakeCurrent();
        var registry = runtime.GetSystem<RenderRegistry>();
        var camera = Pitlane.Engine.Camera.Main!;
        Raylib_cs.Raylib.ClearBackground(Space.ToRaylib(camera.Background.WithAlpha(1f)));
        var view = ViewCamera.Of(camera);
        var viewHeight = MathF.Max(1f, screen.Y - camera.ViewportBottom);
        var frustum = new ViewFrustum(camera.Transform.WorldToLocal, camera.FieldOfView, screen.X / viewHeight, camera.NearClip, camera.FarClip);
        var tanHalf = MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        _materials.SetLight(registry);
        _discs.Clear();

        ViewCamera.Begin(camera, view);
        var drawn = 0;
        var shapes = registry.Shapes;
        for (var pass = 0; pass < 2; pass++)
        {
            // Opaque first, then the shadows, then what can be seen through, as the renderer orders them.
            if (pass == 1) DrawShadows(registry, frustum);
            for (var i = 0; i < shapes.Count; i++)
            {
                var s = shapes[i];
                if (s.Color.A <= 0f || (s.Color.A < 1f) != (pass == 1)) continue;
                var world = Matrix4x4.CreateScale(s.Size) * Matrix4x4.CreateTranslation(s.Offset) * s.Transform.LocalToWorld;
                var bounds = s.Mesh is null ? s.Shape : PrimitiveShape.Box;
                var axisScale = MathF.Sqrt(MathF.Max(MathF.Max(
                    new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
                    new Vector3(world.M21, world.M22, world.M23).LengthSquared()),
                    new Vector3(world.M31, world.M32, world.M33).LengthSquared()));
                var radius = ShapeMeshes.BoundingRadius(bounds) * axisScale;
                if (_shadows && pass == 0 && s.CastShadows && bounds != PrimitiveShape.Plane) _discs.AddShape(world, bounds, frustum, _inViewOnly);
                if (!frustum.Contains(world.Translation, radius, out var depth) && _inViewOnly) continue;
                var mesh = _meshes.Get(s, ShapeMeshes.UseFine(radius, depth, screen.Y, tanHalf));
                LitMaterials.SetColor(ref _materials.Single, Space.ToRaylib(s.Color));
                Raylib_cs.Raylib.DrawMesh(mesh, _materials.Single, Space.ToRaylib(world));
                drawn++;
            }
        }
        _effects.Draw(runtime, view, camera.Transform);
        _labels.Draw(registry, camera, screen);
        ViewCamera.End();
        ShapesDrawn = drawn;
    }

    private void DrawShadows(RenderRegistry registry, in ViewFrustum frustum)
    {
        ShadowsDrawn = 0;
        if (!_shadows) return;
        var blobs = registry.BlobShadows;
        for (var i = 0; i < blobs.Count; i++) _discs.AddBlob(blobs[i], frustum, _inViewOnly);
        Rlgl.DisableDepthMask();
        var placements = _discs.Placements;
        var opacity = _discs.Opacity;
        for (var i = 0; i < placements.Length; i++)
        {
            LitMaterials.SetColor(ref _shadowMaterial, new Raylib_cs.Color(SceneRenderer.ShadowColor.R, SceneRenderer.ShadowColor.G, SceneRenderer.ShadowColor.B, (byte)(opacity[i] * 255f)));
            Raylib_cs.Raylib.DrawMesh(_quad, _shadowMaterial, Space.ToRaylib(placements[i]));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        ShadowsDrawn = placements.Length;
    }

    public void Dispose()
    {
        _effects.Dispose();
        _materials.Dispose();
        _meshes.Dispose();
        Raylib_cs.Raylib.UnloadMesh(_quad);
        Raylib_cs.Raylib.UnloadTexture(_shadowTexture);
        MaterialMaps.Free(ref _shadowMaterial);
    }
}
