using Raylib_cs;

namespace Pitlane.Engine.Raylib.Rendering;

/// <summary>
/// The pointer work on a raylib material's map array, kept here so that code outside the renderer
/// (the benches' bare loop) sets a colour and frees a material without an unsafe context of its own.
/// </summary>
public static unsafe class MaterialMaps
{
    public static void SetAlbedo(ref Material material, Raylib_cs.Color color) =>
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;

    /// <summary>Frees the map array of a material whose shader is owned elsewhere.</summary>
    public static void Free(ref Material material) => Raylib_cs.Raylib.MemFree(material.Maps);
}
