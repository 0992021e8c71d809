using System.Numerics;

namespace Pitlane.Engine.Raylib.UI;

/// <summary>Draws the runtime's UI canvases over the scene.</summary>
public sealed class UiRenderer : IDisposable
{
    private readonly FontLibrary _fonts;

    public UiRenderer(FontLibrary fonts) => _fonts = fonts;

    public void Draw(Runtime runtime, Vector2 screenSize)
    {
    }

    public void Dispose()
    {
    }
}
