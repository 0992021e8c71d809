namespace Pitlane.Engine.Raylib.Rendering;

/// <summary>
/// What one frame drew: shapes in view, shapes culled, draw calls issued, blob-shadow discs, and the
/// shapes drawn into the shadow map with the shadow pass that ran (null: no shadows).
/// </summary>
public readonly record struct RenderStats(int ShapesDrawn, int ShapesCulled, int DrawCalls, int Shadows, int ShadowCasters = 0, ShadowStyle? ShadowPass = null);
