using Pitlane.Engine;
using Pitlane.Game.Scenes.Garage;

namespace Pitlane.Desktop;

/// <summary>The scenes the program can start in, by build index.</summary>
public static class DesktopScenes
{
    public const int MainMenu = 0;
    public const int Garage = GarageScene.BuildIndex;
    public const int Showcase = 10;
    public const int CorePlayground = Pitlane.Game.Scenes.CorePlaygroundScene.BuildIndex;

    /// <summary>Registers every scene; the garage is built from <paramref name="level"/> (the shipped one when null).</summary>
    public static void Register(Runtime runtime, Pitlane.Game.Content.Levels.LevelFile? level = null)
    {
        // Until the main menu exists the showcase stands at 0 as well as under its own index.
        runtime.RegisterScene(MainMenu, "Showcase", Pitlane.Desktop.Showcase.ShowcaseScene.Build);
        runtime.RegisterScene(Showcase, "Showcase", Pitlane.Desktop.Showcase.ShowcaseScene.Build);
        GarageScene.Register(runtime, level);
        Pitlane.Game.Scenes.CorePlaygroundScene.Register(runtime);
    }
}
