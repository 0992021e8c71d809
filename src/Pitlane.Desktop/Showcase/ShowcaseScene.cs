/*
 * Fills a scene from fixed numbers: first the camera, then the sun, then coloured primitives on a
 * floor. The primitives go through one helper, which creates the object, places and scales it and
 * attaches its renderer; Build then adds a turn, a label or a spinner to the objects it gets back.
 * Positions are shape centres, so height and vertical scale must change together or a shape sinks
 * into the floor or hovers.
 */
using System.Numerics;
using Pitlane.Engine;

namespace Pitlane.Desktop.Showcase;

/// <summary>
/// A small scene that shows what the presentation draws: a floor, shapes of every kind with their
/// shadows, a world label, and the camera and sun the game scenes use.
/// </summary>
public static class ShowcaseScene
{
    public const string CrateName = "Crate";

    public static void Build(Runtime runtime)
    {
        var camera = new GameObject("Main Camera");
        // From 11 up and pitched 52 degrees down, the view's centre meets the floor 11 / tan 52 =
        // 8.6 ahead, near z = 0.1.
        camera.Transform.Position = new Vector3(0f, 11f, -8.5f);
        camera.Transform.Rotation = VectorMath.Euler(52f, 0f, 0f);
        camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 50f;
            c.Background = Color.FromHex("#9CC7E8");
        });

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = VectorMath.Euler(55f, -35f, 0f);
        sun.AddComponent<DirectionalLight>(l =>
        {
            l.Intensity = 0.85f;
            l.Ambient = new Color(0.42f, 0.44f, 0.5f);
        });

        Shape("Floor", PrimitiveShape.Plane, new Vector3(0f, 0f, 2f), new Vector3(14f, 1f, 22f), Color.FromHex("#8A949E"), shadows: false);
        // Painted bay lines on the floor.
        for (var i = -1; i <= 1; i += 2)
            Shape("Line", PrimitiveShape.Box, new Vector3(i * 2.6f, 0.005f, 3f), new Vector3(0.12f, 0.01f, 9f), Color.FromHex("#F2D13A"), shadows: false);

        // The centre sits at half the 1.2 height, which puts the underside at y = 0; turning about
        // the vertical axis alone keeps it flat there.
        var crate = Shape(CrateName, PrimitiveShape.Box, new Vector3(-2.3f, 0.6f, 5.5f), new Vector3(1.2f, 1.2f, 1.2f), Color.FromHex("#D2452F"));
        crate.Transform.Rotation = VectorMath.Euler(0f, 20f, 0f);
        crate.AddComponent<WorldLabel>(l =>
        {
            l.Text = "PITLANE";
            l.Size = 0.55f;
            l.Color = Color.White;
        });
        // Here y equals the vertical scale instead of half of it, as for the capsule below: both
        // rest on the floor when the unscaled mesh is two units tall.
        Shape("Barrel", PrimitiveShape.Cylinder, new Vector3(2.4f, 0.7f, 5.8f), new Vector3(0.9f, 0.7f, 0.9f), Color.FromHex("#2E6FD6"));
        Shape("Ball", PrimitiveShape.Sphere, new Vector3(2.6f, 0.45f, 2.2f), new Vector3(0.9f, 0.9f, 0.9f), Color.FromHex("#F2C230"));
        Shape("Cone", PrimitiveShape.Cone, new Vector3(-2.6f, 0.4f, 1.6f), new Vector3(0.6f, 0.8f, 0.6f), Color.FromHex("#F07A1A"));
        Shape("Post", PrimitiveShape.Capsule, new Vector3(0f, 0.75f, 8f), new Vector3(0.5f, 0.75f, 0.5f), Color.FromHex("#7D4FC4"));
        // Raised on purpose: centre 2.2 less half of 0.6 leaves the underside 1.9 above the floor.
        var floating = Shape("Floating", PrimitiveShape.Box, new Vector3(0f, 2.2f, 5f), new Vector3(0.6f, 0.6f, 0.6f), Color.FromHex("#3FBF6A"));
        floating.AddComponent<Spinner>();
    }

    private static GameObject Shape(string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color, bool shadows = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<ShapeRenderer>(r =>
        {
            r.Shape = shape;
            r.Color = color;
            r.CastShadows = shadows;
        });
        return go;
    }
}
