using Raylib_cs;

namespace Pitlane.Engine.Raylib.Rendering;

/// <summary>The raylib view of the engine's camera, so every 3D pass of a frame sees the same projection.</summary>
public static class ViewCamera
{
    public static Camera3D Of(Camera camera)
    {
        var t = camera.Transform;
        var position = t.Position;
        return new Camera3D
        {
            Position = Space.ToRaylib(position),
            Target = Space.ToRaylib(position + t.Forward),
            Up = Space.ToRaylib(t.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    /// <summary>
    /// Opens a 3D pass with the camera's view and clip planes. A camera with a
    /// <see cref="Camera.ViewportBottom"/> draws above that strip of the screen only, with the
    /// projection of the smaller view, so nothing of the world lies under what covers the strip.
    /// </summary>
    public static void Begin(Camera camera, in Camera3D view)
    {
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib_cs.Raylib.BeginMode3D(view);
        var width = Rlgl.GetFramebufferWidth();
        var height = Rlgl.GetFramebufferHeight();
        var inset = (int)MathF.Round(Math.Clamp(camera.ViewportBottom * height / MathF.Max(1f, Runtime.Current.ScreenSize.Y), 0f, height - 1f));
        if (inset <= 0) return;
        Rlgl.Viewport(0, inset, width, height - inset);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        var top = camera.NearClip * MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        var right = top * width / (height - inset);
        Rlgl.Frustum(-right, right, -top, top, camera.NearClip, camera.FarClip);
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    /// <summary>Closes the 3D pass and gives the whole screen back to what draws next.</summary>
    public static void End()
    {
        Raylib_cs.Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
    }
}
