using System.Numerics;
using Raylib_cs;

namespace Pitlane.Engine.Raylib.Rendering;

/// <summary>
/// Particles as soft round camera-facing sprites and trails as flat ribbons along their recorded
/// points, fading with age. Drawn inside the 3D pass after the opaque shapes, without writing depth,
/// so they blend over what is behind them and never hide each other.
/// </summary>
internal sealed class EffectRenderer : IDisposable
{
    private readonly Texture2D _dot;

    public EffectRenderer()
    {
        var image = Raylib_cs.Raylib.GenImageGradientRadial(64, 64, 0.35f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        _dot = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
        Raylib_cs.Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
    }

    public int ParticlesDrawn { get; private set; }

    public void Draw(Runtime runtime, Camera3D view, Transform camera)
    {
        ParticlesDrawn = 0;
        // Live effects as they enabled; the registry keeps them without a scene walk.
        var registry = runtime.GetSystem<RenderRegistry>();
        var systems = registry.ParticleSystems;
        var trails = registry.Trails;
        if (systems.Count == 0 && trails.Count == 0) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (var i = 0; i < trails.Count; i++)
            if (trails[i].Count > 1) DrawTrail(trails[i]);
        for (var i = 0; i < systems.Count; i++)
            if (systems[i].ParticleCount > 0) DrawParticles(systems[i], view);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void DrawParticles(ParticleSystem ps, Camera3D view)
    {
        var local = ps.SimulationSpace == SimulationSpace.Local;
        var toWorld = local ? ps.Transform.LocalToWorld : Matrix4x4.Identity;
        var source = new Rectangle(0, 0, _dot.Width, _dot.Height);
        foreach (ref readonly var p in ps.Particles)
        {
            if (p.Color.A <= 0.004f || p.Size <= 0f) continue;
            var world = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            var size = new Vector2(p.Size, p.Size);
            Raylib_cs.Raylib.DrawBillboardPro(view, _dot, source, Space.ToRaylib(world), view.Up, size, size / 2f, 0f, Space.ToRaylib(p.Color));
            ParticlesDrawn++;
        }
    }

    private static void DrawTrail(TrailEmitter trail)
    {
        var half = trail.Width * 0.5f;
        var colour = trail.Color;
        var life = MathF.Max(trail.Time, 1e-3f);
        // Culling off: the ribbon shows whichever way round its points run.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.CheckRenderBatchLimit((trail.Count - 1) * 6);
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < trail.Count - 1; i++)
        {
            var a = trail[i];
            var b = trail[i + 1];
            var along = b.Position - a.Position;
            along.Y = 0f;
            if (along.LengthSquared() < 1e-8f) continue;
            // Flat on the ground: the ribbon's width lies across the direction of travel.
            var side = Vector3.Normalize(new Vector3(along.Z, 0f, -along.X)) * half;
            var lift = new Vector3(0f, 0.015f, 0f);
            var ca = Space.ToRaylib(colour.WithAlpha(colour.A * Math.Clamp(1f - a.Age / life, 0f, 1f)));
            var cb = Space.ToRaylib(colour.WithAlpha(colour.A * Math.Clamp(1f - b.Age / life, 0f, 1f)));
            Vector3 a0 = Space.ToRaylib(a.Position - side + lift), a1 = Space.ToRaylib(a.Position + side + lift);
            Vector3 b0 = Space.ToRaylib(b.Position - side + lift), b1 = Space.ToRaylib(b.Position + side + lift);
            Quad(a0, a1, b1, b0, ca, cb);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Raylib_cs.Color c0, Raylib_cs.Color c1)
    {
        Vertex(p0, c0);
        Vertex(p1, c0);
        Vertex(p2, c1);
        Vertex(p0, c0);
        Vertex(p2, c1);
        Vertex(p3, c1);
    }

    private static void Vertex(Vector3 p, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose() => Raylib_cs.Raylib.UnloadTexture(_dot);
}
