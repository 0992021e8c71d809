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
    private DrawItem[] _casters = new DrawItem[256];
    private int _casterCount;
    private ShadowMap? _shadowMap;
    private LitMaterials? _shadowedMaterials;
    private bool _shadowMapFailed;
    private Matrix4x4[] _instances = new Matrix4x4[256];
    private readonly ShadowDiscs _discs = new();
    private readonly LabelRenderer _labels;
    private readonly Texture2D _shadowTexture;
    private int _opaqueCount, _transparentCount;
    private RenderRegistry? _registry;

    public SceneRenderer(FontLibrary? fonts = null)
    {
        _ownsFonts = fonts is null;
        _fonts = fonts ?? new FontLibrary();
        _effects = new EffectRenderer();
        _labels = new LabelRenderer(_fonts);
        _shadowTexture = SoftDiscTexture.Load();
    }

    /// <summary>Height of the floor the blob shadows lie on.</summary>
    public float ShadowGroundHeight
    {
        get => _discs.GroundHeight;
        set => _discs.GroundHeight = value;
    }

    /// <summary>
    /// Switching this off stops shadows from being gathered as well as drawn, so the reported
    /// shadow count is then 0.
    /// </summary>
    public bool ShadowsEnabled { get; set; } = true;

    /// <summary>Blob discs, or real shadows from a shadow map (made on first use; blobs where this GL cannot).</summary>
    public ShadowStyle ShadowStyle { get; set; } = ShadowStyle.Blob;

    /// <summary>Texels along each side of the shadow map; read when the map is first made.</summary>
    public int ShadowMapSize { get; set; } = 1024;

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
        /// <summary>
        /// The colour bytes packed into one integer, R lowest and A highest, used only to order
        /// items; opaque red becomes 0xFF0000FF.
        /// </summary>
        public uint ColorKey;
        public Raylib_cs.Color Color;
        public Matrix4x4 Matrix; // raylib layout
        /// <summary>
        /// Distance of the shape's centre along the view axis, not the straight-line distance to
        /// the eye.
        /// </summary>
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

        var pass = ChooseShadowPass();
        var materials = pass == ShadowStyle.Map ? _shadowedMaterials! : _materials;
        materials.SetLight(_registry);
        if (pass == ShadowStyle.Map)
        {
            _shadowMap!.Fit(camera, screenSize.X / viewHeight, Space.ToRaylib(_registry!.Lights[0].Transform.Forward), ShadowGroundHeight);
            materials.SetShadowView(_shadowMap.LightViewProjection);
        }
        var culled = Gather(frustum, screenSize.Y, MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad), pass);

        var drawCalls = pass == ShadowStyle.Map ? DrawCasters() : 0;
        ViewCamera.Begin(camera, view);
        drawCalls += DrawOpaque(materials);
        if (pass == ShadowStyle.Blob) drawCalls += DrawShadows();
        drawCalls += DrawTransparent(materials);
        if (EffectsEnabled) _effects.Draw(runtime, view, camTransform);
        if (_registry is { } labels) _labels.Draw(labels, camera, screenSize);
        ViewCamera.End();
        LastStats = new RenderStats(_opaqueCount + _transparentCount, culled, drawCalls, _discs.Count, _casterCount, pass);
    }

    /// <summary>
    /// The shadows this frame gets: none when they are off; the map when chosen, there is a sun to
    /// cast them and this GL can render depth into a texture; blob discs otherwise.
    /// </summary>
    private ShadowStyle? ChooseShadowPass()
    {
        if (!ShadowsEnabled) return null;
        if (ShadowStyle != ShadowStyle.Map || _registry is not { Lights.Count: > 0 } || _shadowMapFailed) return ShadowStyle.Blob;
        if (_shadowMap is null)
        {
            _shadowMap = ShadowMap.TryCreate(Math.Clamp(ShadowMapSize, 64, 8192));
            if (_shadowMap is null)
            {
                _shadowMapFailed = true;
                Log.Warning("Shadow map unavailable on this OpenGL; drawing blob shadows.");
                return ShadowStyle.Blob;
            }
            _shadowedMaterials = new LitMaterials(_shadowMap);
            if (!_shadowedMaterials.IsLit)
            {
                _shadowMapFailed = true;
                Log.Warning("Shadowed shaders did not compile; drawing blob shadows.");
                return ShadowStyle.Blob;
            }
        }
        return ShadowStyle.Map;
    }

    private int Gather(in ViewFrustum frustum, float screenHeight, float tanHalfFov, ShadowStyle? pass)
    {
        _opaqueCount = _transparentCount = _casterCount = 0;
        _discs.Clear();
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

            if (s.CastShadows && bounds != PrimitiveShape.Plane && pass == ShadowStyle.Blob) _discs.AddShape(world, bounds, frustum);
            // In the map every solid thing casts, the parts of a model with one blob disc too.
            if (pass == ShadowStyle.Map && bounds != PrimitiveShape.Plane && s.Color.A >= 1f
                && _shadowMap!.Reaches(Space.ToRaylib(centre), radius))
            {
                Push(ref _casters, ref _casterCount, new DrawItem
                {
                    Shape = bounds,
                    Made = s.Mesh,
                    MadeId = s.Mesh?.Id ?? 0,
                    Matrix = Space.ToRaylib(shapeWorld),
                });
            }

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

        if (pass == ShadowStyle.Blob)
        {
            var blobs = registry.BlobShadows;
            for (var i = 0; i < blobs.Count; i++) _discs.AddBlob(blobs[i], frustum);
        }
        return culled;
    }

    /// <summary>
    /// Takes the array by reference because growing replaces it. Doubling relies on a non-empty
    /// starting array, since a length of 0 would stay 0.
    /// </summary>
    private static void Push(ref DrawItem[] array, ref int count, in DrawItem item)
    {
        if (count == array.Length) Array.Resize(ref array, array.Length * 2);
        array[count++] = item;
    }

    // ---- opaque and transparent shapes ----------------------------------------------------------

    /// <summary>The casters' depth into the shadow map, coarse meshes, instanced by mesh.</summary>
    private int DrawCasters()
    {
        var map = _shadowMap!;
        var items = _casters.AsSpan(0, _casterCount);
        items.Sort(static (a, b) => a.Shape != b.Shape ? ((int)a.Shape).CompareTo((int)b.Shape) : a.MadeId.CompareTo(b.MadeId));
        map.Begin();
        var calls = 0;
        var i = 0;
        while (i < items.Length)
        {
            var j = i + 1;
            while (j < items.Length && items[j].Shape == items[i].Shape && items[j].MadeId == items[i].MadeId) j++;
            var run = j - i;
            var mesh = items[i].Made is { } made ? _meshes.Get(made) : _meshes.Get(items[i].Shape, fine: false);
            if (run >= InstancingThreshold)
            {
                if (_instances.Length < run) Array.Resize(ref _instances, Math.Max(run, _instances.Length * 2));
                for (var k = 0; k < run; k++) _instances[k] = items[i + k].Matrix;
                fixed (Matrix4x4* p = _instances) Raylib_cs.Raylib.DrawMeshInstanced(mesh, map.Instanced, p, run);
                calls++;
            }
            else
            {
                for (var k = i; k < j; k++) Raylib_cs.Raylib.DrawMesh(mesh, map.Single, items[k].Matrix);
                calls += run;
            }
            i = j;
        }
        map.End();
        return calls;
    }

    private int DrawOpaque(LitMaterials materials)
    {
        var items = _opaque.AsSpan(0, _opaqueCount);
        // Integer keys: an enum's CompareTo takes object and would box on every comparison.
        items.Sort(static (a, b) => a.Shape != b.Shape ? ((int)a.Shape).CompareTo((int)b.Shape)
            : a.MadeId != b.MadeId ? a.MadeId.CompareTo(b.MadeId)
            : a.Fine != b.Fine ? a.Fine.CompareTo(b.Fine) : a.ColorKey.CompareTo(b.ColorKey));
        LitMaterials.SetColor(ref materials.Instanced, Raylib_cs.Color.White);
        var calls = 0;
        var i = 0;
        while (i < items.Length)
        {
            var j = i + 1;
            while (j < items.Length && items[j].Shape == items[i].Shape && items[j].MadeId == items[i].MadeId
                   && (items[i].Made is not null || items[j].Fine == items[i].Fine)) j++;
            var run = j - i;
            var mesh = items[i].Made is { } made ? _meshes.Get(made) : _meshes.Get(items[i].Shape, items[i].Fine);
            if (run >= InstancingThreshold && materials.SupportsInstancing)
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
                fixed (Matrix4x4* p = _instances) Raylib_cs.Raylib.DrawMeshInstanced(mesh, materials.Instanced, p, run);
                calls++;
            }
            else
            {
                for (var k = i; k < j; k++)
                {
                    LitMaterials.SetColor(ref materials.Single, items[k].Color);
                    Raylib_cs.Raylib.DrawMesh(mesh, materials.Single, items[k].Matrix);
                }
                calls += run;
            }
            i = j;
        }
        return calls;
    }

    private int DrawTransparent(LitMaterials materials)
    {
        if (_transparentCount == 0) return 0;
        var items = _transparent.AsSpan(0, _transparentCount);
        items.Sort(static (a, b) => b.Depth.CompareTo(a.Depth)); // far to near
        foreach (ref var item in items)
        {
            LitMaterials.SetColor(ref materials.Single, item.Color);
            Raylib_cs.Raylib.DrawMesh(item.Made is { } made ? _meshes.Get(made) : _meshes.Get(item.Shape, item.Fine), materials.Single, item.Matrix);
        }
        return items.Length;
    }

    // ---- blob shadows ---------------------------------------------------------------------------

    /// <summary>
    /// All blob shadows as one batch of flat quads with the soft-disc texture, each tinted to its own
    /// opacity. Four corners a disc: the software renderer pays per vertex and per instance, and a
    /// shadow is a large part of the frame when each is a 49-vertex mesh instance.
    /// </summary>
    private int DrawShadows()
    {
        var count = _discs.Count;
        if (count == 0) return 0;
        var placements = _discs.Placements;
        var opacity = _discs.Opacity;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_shadowTexture.Id);
        Rlgl.CheckRenderBatchLimit(count * 4);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < count; i++)
        {
            ref readonly var m = ref placements[i];
            Rlgl.Color4ub(ShadowColor.R, ShadowColor.G, ShadowColor.B, (byte)(Math.Clamp(opacity[i], 0f, 1f) * 255f + 0.5f));
            Corner(m, -0.5f, -0.5f, 0f, 0f);
            Corner(m, 0.5f, -0.5f, 1f, 0f);
            Corner(m, 0.5f, 0.5f, 1f, 1f);
            Corner(m, -0.5f, 0.5f, 0f, 1f);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        return 1;
    }

    private static void Corner(in Matrix4x4 placement, float x, float z, float u, float v)
    {
        var p = Space.ToRaylib(Vector3.Transform(new Vector3(x, 0f, z), placement));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>The shadows' tint; each disc's opacity is its alpha.</summary>
    internal static readonly Raylib_cs.Color ShadowColor = new(10, 12, 20, 255);

    public void Dispose()
    {
        _effects.Dispose();
        Raylib_cs.Raylib.UnloadTexture(_shadowTexture);
        _shadowedMaterials?.Dispose();
        _shadowMap?.Dispose();
        _materials.Dispose();
        _meshes.Dispose();
        if (_ownsFonts) _fonts.Dispose();
    }
}
