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

    /// <summary>Opens a 3D pass with the camera's view and clip planes.</summary>
    public static void Begin(Camera camera, in Camera3D view)
    {
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib_cs.Raylib.BeginMode3D(view);
    }
}
