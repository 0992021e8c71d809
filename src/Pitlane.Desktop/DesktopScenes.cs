using Pitlane.Engine;

namespace Pitlane.Desktop;

/// <summary>The scenes the program can start in, by build index.</summary>
public static class DesktopScenes
{
    public const int Showcase = 0;

    public static void Register(Runtime runtime)
    {
        // Until the garage scenes exist the showcase is scene 0.
        runtime.RegisterScene(Showcase, "Showcase", Pitlane.Desktop.Showcase.ShowcaseScene.Build);
    }
}
