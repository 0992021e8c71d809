using System.Numerics;
using Raylib_cs;

namespace Pitlane.Engine.Raylib.Rendering;

/// <summary>
/// The shaders and materials the scene's shapes are drawn with: one draw per shape, and one instanced
/// draw per run of same-mesh shapes of any colours. If a shader does not
/// compile on this GL, raylib's default (unlit) shader stands in, so the scene still shows.
/// </summary>
internal sealed unsafe class LitMaterials : IDisposable
{
    private readonly int _litDir, _litColor, _litAmbient;
    private readonly int _instDir, _instColor, _instAmbient;
    private readonly int _litLight = -1, _instLight = -1;

    /// <summary>The plain lit set, or with <paramref name="shadows"/> the set that darkens what its map hides from the sun.</summary>
    public LitMaterials(ShadowMap? shadows = null)
    {
        Lit = shadows is null
            ? Raylib_cs.Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment)
            : Raylib_cs.Raylib.LoadShaderFromMemory(ShaderSources.LitShadowedVertex, ShaderSources.LitShadowedFragment);
        LitInstanced = shadows is null
            ? Raylib_cs.Raylib.LoadShaderFromMemory(ShaderSources.LitInstancedVertex, ShaderSources.LitFragment)
            : Raylib_cs.Raylib.LoadShaderFromMemory(ShaderSources.LitShadowedInstancedVertex, ShaderSources.LitShadowedFragment);
        var defaultId = Rlgl.GetShaderIdDefault();
        IsLit = Lit.Id != defaultId && LitInstanced.Id != defaultId;
        SupportsInstancing = LitInstanced.Id != defaultId;

        LitInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(LitInstanced, "instanceTransform");
        _litDir = Raylib_cs.Raylib.GetShaderLocation(Lit, "lightDirection");
        _litColor = Raylib_cs.Raylib.GetShaderLocation(Lit, "lightColor");
        _litAmbient = Raylib_cs.Raylib.GetShaderLocation(Lit, "ambientColor");
        _instDir = Raylib_cs.Raylib.GetShaderLocation(LitInstanced, "lightDirection");
        _instColor = Raylib_cs.Raylib.GetShaderLocation(LitInstanced, "lightColor");
        _instAmbient = Raylib_cs.Raylib.GetShaderLocation(LitInstanced, "ambientColor");

        Single = Raylib_cs.Raylib.LoadMaterialDefault();
        Single.Shader = Lit;
        Instanced = Raylib_cs.Raylib.LoadMaterialDefault();
        Instanced.Shader = LitInstanced;
        if (shadows is null) return;

        // The map rides in a material slot the lit shaders use for nothing else, so raylib binds it
        // with every draw of these materials.
        _litLight = Raylib_cs.Raylib.GetShaderLocation(Lit, "lightViewProjection");
        _instLight = Raylib_cs.Raylib.GetShaderLocation(LitInstanced, "lightViewProjection");
        var texel = 1f / shadows.Size;
        foreach (var shader in new[] { Lit, LitInstanced })
        {
            shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib_cs.Raylib.GetShaderLocation(shader, "shadowMap");
            Raylib_cs.Raylib.SetShaderValue(shader, Raylib_cs.Raylib.GetShaderLocation(shader, "shadowTexel"), &texel, ShaderUniformDataType.Float);
        }
        Single.Maps[(int)MaterialMapIndex.Metalness].Texture = shadows.Depth;
        Instanced.Maps[(int)MaterialMapIndex.Metalness].Texture = shadows.Depth;
    }

    /// <summary>Where this frame's shadow map was seen from (shadowed set only).</summary>
    public void SetShadowView(in Matrix4x4 lightViewProjection)
    {
        if (_litLight >= 0) Raylib_cs.Raylib.SetShaderValueMatrix(Lit, _litLight, lightViewProjection);
        if (_instLight >= 0) Raylib_cs.Raylib.SetShaderValueMatrix(LitInstanced, _instLight, lightViewProjection);
    }

    public Shader Lit { get; }
    public Shader LitInstanced { get; }
    public bool IsLit { get; }
    public bool SupportsInstancing { get; }

    public Material Single;
    public Material Instanced;

    /// <summary>The scene's first directional light as the sun; without one, flat full brightness.</summary>
    public void SetLight(RenderRegistry? registry)
    {
        var light = registry is { Lights.Count: > 0 } r ? r.Lights[0] : null;
        if (light is not null)
        {
            var dir = Space.ToRaylib(light.Transform.Forward);
            var c = light.Color;
            var k = light.Intensity;
            var a = light.Ambient;
            SetLight(Vector3.Normalize(dir), new Vector3(c.R, c.G, c.B) * k, new Vector3(a.R, a.G, a.B));
        }
        else
        {
            // No sun: flat full brightness, so an unlit scene still shows its colours.
            SetLight(-Vector3.UnitY, Vector3.Zero, Vector3.One);
        }
    }

    /// <summary>Sets the sun for both lit shaders; the direction is the way the light travels, in raylib space.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        Set(Lit, _litDir, direction);
        Set(Lit, _litColor, color);
        Set(Lit, _litAmbient, ambient);
        Set(LitInstanced, _instDir, direction);
        Set(LitInstanced, _instColor, color);
        Set(LitInstanced, _instAmbient, ambient);
    }

    private static void Set(Shader shader, int location, Vector3 value)
    {
        if (location < 0) return;
        Raylib_cs.Raylib.SetShaderValue(shader, location, &value, ShaderUniformDataType.Vec3);
    }

    public static void SetColor(ref Material material, Raylib_cs.Color color) =>
        MaterialMaps.SetAlbedo(ref material, color);

    public void Dispose()
    {
        // Materials share the shaders; unload the shaders once and free the map arrays.
        Raylib_cs.Raylib.UnloadShader(Lit);
        Raylib_cs.Raylib.UnloadShader(LitInstanced);
        Raylib_cs.Raylib.MemFree(Single.Maps);
        Raylib_cs.Raylib.MemFree(Instanced.Maps);
    }
}
