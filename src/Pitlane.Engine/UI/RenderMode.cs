namespace Pitlane.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over the 3D scene, covering the screen.</summary>
    ScreenSpaceOverlay,
    /// <summary>A flat panel placed in the world by the canvas's transform.</summary>
    WorldSpace,
}

/// <summary>How a screen canvas relates canvas units to pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ConstantScaleFactor"/> pixels.</summary>
    ConstantPixelSize,
    /// <summary>The reference resolution is fitted to the screen, blending width and height matching.</summary>
    ScaleWithScreenSize,
}
