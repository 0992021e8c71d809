using System.Numerics;
using Raylib_cs;

namespace Pitlane.Engine.Raylib.Rendering;

/// <summary>
/// Real shadows from the key light: the depth of everything that casts, seen along the light through
/// an orthographic box fitted around what the camera sees of the floor, rendered into a depth texture
/// that the shadowed lit shaders then compare against (see <see cref="ShaderSources"/>). All vectors
/// and matrices here are in raylib space and layout.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    /// <summary>How high above the floor a caster may stand and still be in the box.</summary>
    private const float CasterHeight = 6f;

    /// <summary>Farthest the box reaches along the view when the camera looks over the horizon.</summary>
    private const float MaxReach = 80f;

    private readonly uint _fbo;
    private readonly Texture2D _depth;
    private readonly Shader _depthSingle, _depthInstanced;
    private Matrix4x4 _view, _projection, _savedProjection, _savedModelView;
    private float _left, _right, _bottom, _top, _near, _far;

    private ShadowMap(int size, uint fbo, Texture2D depth)
    {
        Size = size;
        _fbo = fbo;
        _depth = depth;
        _depthSingle = Raylib_cs.Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        _depthInstanced = Raylib_cs.Raylib.LoadShaderFromMemory(ShaderSources.DepthInstancedVertex, ShaderSources.DepthFragment);
        _depthInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(_depthInstanced, "instanceTransform");
        Single = Raylib_cs.Raylib.LoadMaterialDefault();
        Single.Shader = _depthSingle;
        Instanced = Raylib_cs.Raylib.LoadMaterialDefault();
        Instanced.Shader = _depthInstanced;
    }

    /// <summary>A shadow map of size × size texels, or null when this GL cannot render depth into a texture.</summary>
    public static ShadowMap? TryCreate(int size)
    {
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return null;
        var id = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (id == 0 || !Rlgl.FramebufferComplete(fbo))
        {
            if (id != 0) Rlgl.UnloadTexture(id);
            Rlgl.UnloadFramebuffer(fbo);
            return null;
        }
        var depth = new Texture2D { Id = id, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        var map = new ShadowMap(size, fbo, depth);
        if (map._depthSingle.Id == Rlgl.GetShaderIdDefault() || map._depthInstanced.Id == Rlgl.GetShaderIdDefault())
        {
            map.Dispose();
            return null;
        }
        return map;
    }

    public int Size { get; }

    /// <summary>The depth texture the shadowed shaders sample.</summary>
    public Texture2D Depth => _depth;

    /// <summary>Depth-only materials for the casters: one shape a draw, and instanced runs.</summary>
    public Material Single;
    public Material Instanced;

    /// <summary>World to the map's clip space, for the shadowed shaders (raylib layout).</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>Metres one texel of the map covers, as last fitted.</summary>
    public float Texel { get; private set; }

    /// <summary>
    /// Fits the light's box around the floor the camera sees (a plane at <paramref name="ground"/>),
    /// and what stands up to <see cref="CasterHeight"/> on it, snapped to whole texels so the shadows'
    /// edges stay still while the camera glides.
    /// </summary>
    public void Fit(Camera camera, float aspect, Vector3 lightDirection, float ground)
    {
        var t = camera.Transform;
        var eye = Space.ToRaylib(t.Position);
        var forward = Space.ToRaylib(t.Forward);
        var up = Space.ToRaylib(t.Up);
        var right = Vector3.Cross(forward, up); // raylib is right-handed
        var tanY = MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        var tanX = tanY * aspect;

        var dir = Vector3.Normalize(lightDirection);
        var lightUp = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        // Where the view's middle meets the floor; the light looks at it from far enough away.
        var centre = eye + forward * MathF.Min(Reach(eye.Y, forward.Y, ground), MaxReach);
        _view = Raymath.MatrixLookAt(centre - dir * 100f, centre, lightUp);

        float minX = float.MaxValue, minY = float.MaxValue, minZ = float.MaxValue;
        float maxX = float.MinValue, maxY = float.MinValue, maxZ = float.MinValue;
        for (var corner = 0; corner < 4; corner++)
        {
            var sx = corner % 2 == 0 ? -1f : 1f;
            var sy = corner < 2 ? -1f : 1f;
            var ray = Vector3.Normalize(forward + right * (sx * tanX) + up * (sy * tanY));
            var hit = eye + ray * Math.Clamp(Reach(eye.Y, ray.Y, ground), camera.NearClip, MaxReach);
            for (var lift = 0; lift < 2; lift++)
            {
                var p = new Vector3(hit.X, ground + lift * CasterHeight, hit.Z);
                var v = Raymath.Vector3Transform(p, _view);
                minX = MathF.Min(minX, v.X); maxX = MathF.Max(maxX, v.X);
                minY = MathF.Min(minY, v.Y); maxY = MathF.Max(maxY, v.Y);
                minZ = MathF.Min(minZ, v.Z); maxZ = MathF.Max(maxZ, v.Z);
            }
        }
        // Square texels of one size: the larger side sets the texel, then the box snaps to it.
        var texel = MathF.Max(maxX - minX, maxY - minY) / Size;
        _left = MathF.Floor(minX / texel) * texel;
        _bottom = MathF.Floor(minY / texel) * texel;
        _right = _left + texel * Size;
        _top = _bottom + texel * Size;
        // The view looks down -z: depth is -z. The box already holds everything up to the caster
        // height over the floor it covers, so a little room towards the light is enough.
        _near = MathF.Max(0.1f, -maxZ - 2f);
        _far = -minZ + 1f;
        _projection = Raymath.MatrixOrtho(_left, _right, _bottom, _top, _near, _far);
        LightViewProjection = Raymath.MatrixMultiply(_view, _projection);
        Texel = texel;
    }

    // Distance along a ray from height y with vertical part dy to the floor; far away when it never gets there.
    private static float Reach(float y, float dy, float ground) =>
        dy < -1e-4f ? (ground - y) / dy : MaxReach;

    /// <summary>
    /// Whether a sphere (raylib space) may throw a shadow into the box that shows: one across less than
    /// two texels would cover no texel's centre for sure, and is left out.
    /// </summary>
    public bool Reaches(Vector3 centre, float radius)
    {
        if (radius < Texel) return false;
        var v = Raymath.Vector3Transform(centre, _view);
        return v.X + radius >= _left && v.X - radius <= _right
            && v.Y + radius >= _bottom && v.Y - radius <= _top
            && -v.Z + radius >= _near && -v.Z - radius <= _far;
    }

    /// <summary>Renders into the map from here to <see cref="End"/>: depth cleared, the light's view set, back faces only.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        _savedProjection = Rlgl.GetMatrixProjection();
        _savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.SetMatrixProjection(_projection);
        Rlgl.SetMatrixModelView(_view);
        // The faces turned from the light: the lit faces then never shadow themselves.
        Rlgl.SetCullFace(0);
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.DisableFramebuffer();
        Rlgl.SetMatrixProjection(_savedProjection);
        Rlgl.SetMatrixModelView(_savedModelView);
        Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
    }

    public void Dispose()
    {
        Raylib_cs.Raylib.UnloadShader(_depthSingle);
        Raylib_cs.Raylib.UnloadShader(_depthInstanced);
        Raylib_cs.Raylib.MemFree(Single.Maps);
        Raylib_cs.Raylib.MemFree(Instanced.Maps);
        Rlgl.UnloadTexture(_depth.Id);
        Rlgl.UnloadFramebuffer(_fbo);
    }
}
