using System.Numerics;
using Raylib_cs;
using Pitlane.Engine.Raylib.UI;

namespace Pitlane.Engine.Raylib.Rendering;

/// <summary>
/// Draws what the runtime holds through its main camera: lit primitive shapes (culled against the
/// view, opaque ones batched into one instanced draw per mesh whatever their colours), blob shadows, particles,
/// trails and world labels. Needs an open raylib window; call <see cref="Draw"/> between
/// BeginDrawing and EndDrawing.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Below this many copies of one mesh, single draws are cheaper than an instance buffer.</summary>
    private const int InstancingThreshold = 4;

    private readonly ShapeMeshes _meshes = new();
    private readonly LitMaterials _materials = new();
    private readonly FontLibrary _fonts;
    private readonly bool _ownsFonts;
    private readonly EffectRenderer _effects;
    private DrawItem[] _opaque = new DrawItem[256];
    private DrawItem[] _transparent = new DrawItem[64];
    private Matrix4x4[] _instances = new Matrix4x4[256];
    private Matrix4x4[] _shadows = new Matrix4x4[256];
    private float[] _shadowAlpha = new float[256];
    private int _opaqueCount, _transparentCount, _shadowCount;
    private RenderRegistry? _registry;

    public SceneRenderer(FontLibrary? fonts = null)
    {
        _ownsFonts = fonts is null;
        _fonts = fonts ?? new FontLibrary();
        _effects = new EffectRenderer();
    }

    /// <summary>Height of the floor the blob shadows lie on.</summary>
    public float ShadowGroundHeight { get; set; }

    public bool ShadowsEnabled { get; set; } = true;

    /// <summary>Particle effects and trails drawn (the player can switch them off).</summary>
    public bool EffectsEnabled { get; set; } = true;

    public bool IsLit => _materials.IsLit;

    /// <summary>Figures of the last frame, for benchmarks and tests.</summary>
    public RenderStats LastStats { get; private set; }

    private struct DrawItem
    {
        public PrimitiveShape Shape;
        public ModelMesh? Made; // a mesh made in code, drawn in place of the primitive
        public int MadeId;
        public bool Fine;
        public uint ColorKey;
        public Raylib_cs.Color Color;
        public Matrix4x4 Matrix; // raylib layout
        public float Depth;
    }

    /// <summary>Draws the scene of the current runtime at the given screen size (pixels).</summary>
    public void Draw(Runtime runtime, Vector2 screenSize)
    {
        runtime.MakeCurrent();
        _registry = runtime.TryGetSystem<RenderRegistry>(out var registry) ? registry : null;
        _meshes.UploadNew();
        var camera = Camera.Main;
        if (camera is null)
        {
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(24, 24, 28, 255));
            LastStats = default;
            return;
        }
        Raylib_cs.Raylib.ClearBackground(Space.ToRaylib(camera.Background.WithAlpha(1f)));

        var camTransform = camera.Transform;
        var view = ViewCamera.Of(camera);
        var viewHeight = MathF.Max(1f, screenSize.Y - camera.ViewportBottom);
        var frustum = new ViewFrustum(camTransform.WorldToLocal, camera.FieldOfView, screenSize.X / viewHeight, camera.NearClip, camera.FarClip);

        SetLight();
        var culled = Gather(frustum, screenSize.Y, MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad));

        ViewCamera.Begin(camera, view);
        var drawCalls = DrawOpaque();
        if (ShadowsEnabled) drawCalls += DrawShadows();
        drawCalls += DrawTransparent();
        if (EffectsEnabled) _effects.Draw(runtime, view, camTransform);
        DrawLabels(camera, screenSize);
        ViewCamera.End();
        LastStats = new RenderStats(_opaqueCount + _transparentCount, culled, drawCalls, _shadowCount);
    }

    private void SetLight()
    {
        var light = _registry is { Lights.Count: > 0 } r ? r.Lights[0] : null;
        if (light is not null)
        {
            var dir = Space.ToRaylib(light.Transform.Forward);
            var c = light.Color;
            var k = light.Intensity;
            var a = light.Ambient;
            _materials.SetLight(Vector3.Normalize(dir), new Vector3(c.R, c.G, c.B) * k, new Vector3(a.R, a.G, a.B));
        }
        else
        {
            // No sun: flat full brightness, so an unlit scene still shows its colours.
            _materials.SetLight(-Vector3.UnitY, Vector3.Zero, Vector3.One);
        }
    }

    private int Gather(in ViewFrustum frustum, float screenHeight, float tanHalfFov)
    {
        _opaqueCount = _transparentCount = _shadowCount = 0;
        var culled = 0;
        if (_registry is not { } registry) return 0;
        var shapes = registry.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (s.Color.A <= 0f) continue;
            var local = Matrix4x4.CreateScale(s.Size) * Matrix4x4.CreateTranslation(s.Offset);
            var world = local * s.Transform.LocalToWorld;
            var centre = world.Translation;
            var axisScale = MathF.Sqrt(MathF.Max(MathF.Max(
                new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
                new Vector3(world.M21, world.M22, world.M23).LengthSquared()),
                new Vector3(world.M31, world.M32, world.M33).LengthSquared()));
            // A mesh made in code fills the unit box, so it is bounded and shadowed as the box is.
            var bounds = s.Mesh is null ? s.Shape : PrimitiveShape.Box;
            var radius = ShapeMeshes.BoundingRadius(bounds) * axisScale;
            var shapeWorld = ShapeMeshes.BaseMatrix(bounds) * world;

            if (s.CastShadows && bounds != PrimitiveShape.Plane && ShadowsEnabled) AddShapeShadow(world, bounds, frustum);

            if (!frustum.Contains(centre, radius, out var depth))
            {
                culled++;
                continue;
            }
            var item = new DrawItem
            {
                Shape = s.Mesh is null ? s.Shape : PrimitiveShape.Box,
                Made = s.Mesh,
                MadeId = s.Mesh?.Id ?? 0,
                Fine = ShapeMeshes.UseFine(radius, depth, screenHeight, tanHalfFov),
                Color = Space.ToRaylib(s.Color),
                Matrix = Space.ToRaylib(shapeWorld),
                Depth = depth,
            };
            item.ColorKey = (uint)(item.Color.R | item.Color.G << 8 | item.Color.B << 16 | item.Color.A << 24);
            if (item.Color.A < 255) Push(ref _transparent, ref _transparentCount, item);
            else Push(ref _opaque, ref _opaqueCount, item);
        }

        if (ShadowsEnabled)
        {
            var blobs = registry.BlobShadows;
            for (var i = 0; i < blobs.Count; i++) AddBlobShadow(blobs[i], frustum);
        }
        return culled;
    }

    private static void Push(ref DrawItem[] array, ref int count, in DrawItem item)
    {
        if (count == array.Length) Array.Resize(ref array, array.Length * 2);
        array[count++] = item;
    }

    // ---- opaque and transparent shapes ----------------------------------------------------------

    private int DrawOpaque()
    {
        var items = _opaque.AsSpan(0, _opaqueCount);
        // Integer keys: an enum's CompareTo takes object and would box on every comparison.
        items.Sort(static (a, b) => a.Shape != b.Shape ? ((int)a.Shape).CompareTo((int)b.Shape)
            : a.MadeId != b.MadeId ? a.MadeId.CompareTo(b.MadeId)
            : a.Fine != b.Fine ? a.Fine.CompareTo(b.Fine) : a.ColorKey.CompareTo(b.ColorKey));
        LitMaterials.SetColor(ref _materials.Instanced, Raylib_cs.Color.White);
        var calls = 0;
        var i = 0;
        while (i < items.Length)
        {
            var j = i + 1;
            while (j < items.Length && items[j].Shape == items[i].Shape && items[j].MadeId == items[i].MadeId
                   && (items[i].Made is not null || items[j].Fine == items[i].Fine)) j++;
            var run = j - i;
            var mesh = items[i].Made is { } made ? _meshes.Get(made) : _meshes.Get(items[i].Shape, items[i].Fine);
            if (run >= InstancingThreshold && _materials.SupportsInstancing)
            {
                if (_instances.Length < run) Array.Resize(ref _instances, Math.Max(run, _instances.Length * 2));
                for (var k = 0; k < run; k++)
                {
                    ref var m = ref _instances[k];
                    m = items[i + k].Matrix;
                    var c = items[i + k].Color;
                    // raylib layout: M41..M43 land in the w of the first three matrix columns.
                    m.M41 = c.R / 255f;
                    m.M42 = c.G / 255f;
                    m.M43 = c.B / 255f;
                }
                fixed (Matrix4x4* p = _instances) Raylib_cs.Raylib.DrawMeshInstanced(mesh, _materials.Instanced, p, run);
                calls++;
            }
            else
            {
                for (var k = i; k < j; k++)
                {
                    LitMaterials.SetColor(ref _materials.Single, items[k].Color);
                    Raylib_cs.Raylib.DrawMesh(mesh, _materials.Single, items[k].Matrix);
                }
                calls += run;
            }
            i = j;
        }
        return calls;
    }

    private int DrawTransparent()
    {
        if (_transparentCount == 0) return 0;
        var items = _transparent.AsSpan(0, _transparentCount);
        items.Sort(static (a, b) => b.Depth.CompareTo(a.Depth)); // far to near
        foreach (ref var item in items)
        {
            LitMaterials.SetColor(ref _materials.Single, item.Color);
            Raylib_cs.Raylib.DrawMesh(item.Made is { } made ? _meshes.Get(made) : _meshes.Get(item.Shape, item.Fine), _materials.Single, item.Matrix);
        }
        return items.Length;
    }

    // ---- blob shadows ---------------------------------------------------------------------------

    private void AddShapeShadow(in Matrix4x4 world, PrimitiveShape shape, in ViewFrustum frustum)
    {
        // World half-extents of the unit shape (half size 0.5 on each axis; cylinder and capsule 1 tall).
        var hy = shape is PrimitiveShape.Cylinder or PrimitiveShape.Capsule ? 1f : 0.5f;
        var ex = MathF.Abs(world.M11) * 0.5f + MathF.Abs(world.M21) * hy + MathF.Abs(world.M31) * 0.5f;
        var ey = MathF.Abs(world.M12) * 0.5f + MathF.Abs(world.M22) * hy + MathF.Abs(world.M32) * 0.5f;
        var ez = MathF.Abs(world.M13) * 0.5f + MathF.Abs(world.M23) * hy + MathF.Abs(world.M33) * 0.5f;
        var bottom = world.M42 - ey;
        AddShadow(new Vector3(world.M41, 0f, world.M43), new Vector2(ex * 2.3f, ez * 2.3f), 0f, bottom, 0.4f, frustum);
    }

    private void AddBlobShadow(BlobShadow blob, in ViewFrustum frustum)
    {
        var t = blob.Transform;
        var pos = t.Position;
        var scale = t.LossyScale;
        var yaw = t.Rotation.EulerAngles().Y;
        AddShadow(pos, new Vector2(blob.Size.X * scale.X, blob.Size.Y * scale.Z), yaw, pos.Y, blob.Opacity, frustum);
    }

    private void AddShadow(Vector3 position, Vector2 size, float yawDegrees, float bottom, float opacity, in ViewFrustum frustum)
    {
        var height = bottom - ShadowGroundHeight;
        if (height < -0.05f) return; // under the floor
        var fade = Math.Clamp(1f - height / 3f, 0f, 1f);
        if (fade <= 0f) return;
        var grow = 1f + MathF.Max(height, 0f) * 0.15f;
        var ground = new Vector3(position.X, ShadowGroundHeight, position.Z);
        if (!frustum.Contains(ground, MathF.Max(size.X, size.Y) * grow * 0.5f, out _)) return;
        var m = Matrix4x4.CreateScale(size.X * grow, 1f, size.Y * grow)
            * Matrix4x4.CreateRotationY(yawDegrees * Mathf.Deg2Rad)
            * Matrix4x4.CreateTranslation(position.X, ShadowGroundHeight + 0.012f, position.Z);
        if (_shadowCount == _shadows.Length)
        {
            Array.Resize(ref _shadows, _shadows.Length * 2);
            Array.Resize(ref _shadowAlpha, _shadows.Length);
        }
        _shadowAlpha[_shadowCount] = opacity * fade;
        _shadows[_shadowCount++] = Space.ToRaylib(m);
    }

    private int DrawShadows()
    {
        if (_shadowCount == 0 || !_materials.SupportsInstancing) return 0;
        // One instanced draw per opacity step keeps the count of draws tiny.
        Rlgl.DisableDepthMask();
        var calls = 0;
        const int steps = 4;
        for (var step = 1; step <= steps; step++)
        {
            var lo = (step - 1) / (float)steps * 0.6f;
            var hi = step / (float)steps * 0.6f;
            var n = 0;
            if (_instances.Length < _shadowCount) Array.Resize(ref _instances, _shadowCount);
            for (var i = 0; i < _shadowCount; i++)
            {
                var a = _shadowAlpha[i];
                if (a > lo && (a <= hi || step == steps)) _instances[n++] = _shadows[i];
            }
            if (n == 0) continue;
            LitMaterials.SetColor(ref _materials.ShadowMaterial, new Raylib_cs.Color(10, 12, 20, (int)(hi * 255f)));
            fixed (Matrix4x4* p = _instances) Raylib_cs.Raylib.DrawMeshInstanced(_meshes.Disc, _materials.ShadowMaterial, p, n);
            calls++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        return calls;
    }

    // ---- world labels ---------------------------------------------------------------------------

    /// <summary>
    /// Labels stand in the world facing the camera, so nearer things hide them and they shrink with
    /// distance like everything else; a soft drop shadow keeps them readable on any floor.
    /// </summary>
    private void DrawLabels(Camera camera, Vector2 screenSize)
    {
        if (_registry is not { Labels.Count: > 0 } registry) return;
        var labels = registry.Labels;
        var camTransform = camera.Transform;
        var right = Space.ToRaylib(camTransform.Right);
        var down = -Space.ToRaylib(camTransform.Up);
        var tanHalf = MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        var begun = false;
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (string.IsNullOrEmpty(label.Text) || label.Size <= 0f) continue;
            var position = label.Transform.Position;
            var depth = camera.Transform.InverseTransformPoint(position).Z;
            if (depth <= camera.NearClip || depth > camera.FarClip) continue;
            var pixels = label.Size * screenSize.Y / (2f * depth * tanHalf);
            if (pixels < 4f) continue;

            // Laid out at the font's raster size, then scaled to the label's letter height in metres.
            var size = _fonts.Measure(label.Text, LabelUnits, bold: true);
            var metres = label.Size / LabelUnits;
            var origin = Space.ToRaylib(position) - right * (size.X / 2f * metres) - down * (size.Y / 2f * metres);
            if (!begun)
            {
                PlaneDrawing.BeginPass();
                begun = true;
            }
            PlaneDrawing.Begin(origin, right * metres, down * metres);
            var outline = new Raylib_cs.Color(0, 0, 0, (int)(160 * Math.Clamp(label.Color.A, 0f, 1f)));
            var o = LabelUnits / 16f;
            _fonts.Draw(label.Text, new Vector2(o, o), LabelUnits, outline, bold: true);
            _fonts.Draw(label.Text, Vector2.Zero, LabelUnits, Space.ToRaylib(label.Color), bold: true);
            PlaneDrawing.End();
        }
        if (begun) PlaneDrawing.EndPass();
    }

    /// <summary>Layout units per letter height of a world label (the font's raster size keeps the glyphs sharp).</summary>
    private const float LabelUnits = 64f;

    public void Dispose()
    {
        _effects.Dispose();
        _materials.Dispose();
        _meshes.Dispose();
        if (_ownsFonts) _fonts.Dispose();
    }
}
