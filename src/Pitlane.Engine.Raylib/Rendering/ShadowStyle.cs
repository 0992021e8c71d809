namespace Pitlane.Engine.Raylib.Rendering;

/// <summary>How the scene's shadows are drawn when shadows are on.</summary>
public enum ShadowStyle
{
    /// <summary>A soft disc on the floor under each thing that casts.</summary>
    Blob,

    /// <summary>Real shadows from the key light's shadow map, on every surface.</summary>
    Map,
}
