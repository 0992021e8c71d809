using System.Numerics;
using Pitlane.Engine;

namespace Pitlane.Game.Scenes.Garage;

/// <summary>Turns the level file's plain lists into engine values.</summary>
internal static class LevelValues
{
    /// <summary>A floor point [x, z] as a position on the floor, optionally raised.</summary>
    public static Vector3 Floor(float[] p, float y = 0f) => new(p[0], y, p[1]);

    public static Vector2 Flat(float[] p) => new(p[0], p[1]);

    public static Vector3 V3(float[] p) => new(p[0], p[1], p[2]);

    public static Color Colour(string hex) => Color.FromHex(hex);

    public static PrimitiveShape Shape(string name) => name switch
    {
        "cylinder" => PrimitiveShape.Cylinder,
        "sphere" => PrimitiveShape.Sphere,
        "capsule" => PrimitiveShape.Capsule,
        "cone" => PrimitiveShape.Cone,
        _ => PrimitiveShape.Box,
    };
}
