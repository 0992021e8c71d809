using Pitlane.Engine;

namespace Pitlane.Desktop;

/// <summary>The scenes the program can start in, by build index.</summary>
public static class DesktopScenes
{
    public const int Showcase = 0;
    public const int CorePlayground = 1;

    public static void Register(Runtime runtime)
    {
        // Until the main menu and the garage exist, the showcase stands at 0 and the playable core
        // playground (the seed of the garage) at 1.
        runtime.RegisterScene(Showcase, "Showcase", Pitlane.Desktop.Showcase.ShowcaseScene.Build);
        Pitlane.Game.Scenes.CorePlaygroundScene.Register(runtime);
    }
}
