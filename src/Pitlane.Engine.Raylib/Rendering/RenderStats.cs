namespace Pitlane.Engine.Raylib.Rendering;

/// <summary>What one frame drew: shapes in view, shapes culled, draw calls issued and shadow discs.</summary>
public readonly record struct RenderStats(int ShapesDrawn, int ShapesCulled, int DrawCalls, int Shadows);
