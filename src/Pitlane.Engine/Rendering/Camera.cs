namespace Pitlane.Engine;

/// <summary>A perspective camera; the renderer draws through the first enabled main camera.</summary>
public sealed class Camera : Behaviour
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 500f;
    public Color Background { get; set; } = new(0.55f, 0.7f, 0.85f);
    public bool IsMain { get; set; } = true;

    /// <summary>Screen pixels at the bottom the 3D view leaves free (a banner covers them); the view is the rest above.</summary>
    public float ViewportBottom { get; set; }

    /// <summary>The first enabled main camera, found without allocating.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in Runtime.Current.Cameras)
                if (c.IsMain) return c;
            return null;
        }
    }

    protected override void OnEnable() => GameObject.Runtime.Cameras.Add(this);
    protected override void OnDisable() => GameObject.Runtime.Cameras.Remove(this);

    /// <summary>Projects a world point to screen pixels (origin bottom-left); Z is the depth along the view.</summary>
    public System.Numerics.Vector3 WorldToScreenPoint(System.Numerics.Vector3 world)
    {
        var screen = Runtime.Current.ScreenSize;
        var inset = Math.Clamp(ViewportBottom, 0f, screen.Y - 1f);
        var height = screen.Y - inset;
        var local = Transform.InverseTransformPoint(world);
        var t = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        var aspect = screen.X / height;
        var z = MathF.Max(local.Z, 1e-4f);
        var ndcX = local.X / (z * t * aspect);
        var ndcY = local.Y / (z * t);
        return new System.Numerics.Vector3((ndcX * 0.5f + 0.5f) * screen.X, inset + (ndcY * 0.5f + 0.5f) * height, local.Z);
    }

    /// <summary>A ray from the camera through a screen pixel.</summary>
    public (System.Numerics.Vector3 Origin, System.Numerics.Vector3 Direction) ScreenPointToRay(System.Numerics.Vector2 pixel)
    {
        var screen = Runtime.Current.ScreenSize;
        var inset = Math.Clamp(ViewportBottom, 0f, screen.Y - 1f);
        var height = screen.Y - inset;
        var t = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        var aspect = screen.X / height;
        var x = (pixel.X / screen.X * 2f - 1f) * t * aspect;
        var y = ((pixel.Y - inset) / height * 2f - 1f) * t;
        var dir = Transform.TransformDirection(System.Numerics.Vector3.Normalize(new(x, y, 1f)));
        return (Transform.Position, dir);
    }
}
