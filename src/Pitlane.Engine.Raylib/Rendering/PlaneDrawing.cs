using System.Numerics;
using Raylib_cs;

namespace Pitlane.Engine.Raylib.Rendering;

/// <summary>
/// Lets raylib's 2D drawing (rectangles, rings, text) land on a plane in the 3D pass: between
/// <see cref="Begin"/> and <see cref="End"/>, a 2D point (x right, y down) is placed at
/// origin + x·right + y·down in raylib world space. Within the pass the scene's depth hides what stands
/// in front, while nothing drawn here writes depth, so flat UI never hides other flat UI and keeps its
/// draw order. Both faces show.
/// </summary>
public static unsafe class PlaneDrawing
{
    /// <summary>Call inside BeginMode3D before the first plane.</summary>
    public static void BeginPass()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
    }

    public static void EndPass()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Starts drawing onto the plane; every vector in raylib world space.</summary>
    public static void Begin(Vector3 origin, Vector3 right, Vector3 down)
    {
        // Column-major, as rlgl keeps its matrices. The third column is zero: rlgl gives 2D vertices a
        // layering depth (from -1 up), which must not push them off the plane.
        var m = stackalloc float[16]
        {
            right.X, right.Y, right.Z, 0f,
            down.X, down.Y, down.Z, 0f,
            0f, 0f, 0f, 0f,
            origin.X, origin.Y, origin.Z, 1f,
        };
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(m);
    }

    public static void End() => Rlgl.PopMatrix();
}
