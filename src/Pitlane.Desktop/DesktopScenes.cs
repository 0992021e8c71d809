using Pitlane.Engine;
using Pitlane.Game.Scenes;
using Pitlane.Game.Scenes.Garage;

namespace Pitlane.Desktop;

/// <summary>The scenes the program can start in, by build index.</summary>
public static class DesktopScenes
{
    public const int MainMenu = MainMenuScene.BuildIndex;
    public const int Garage = GarageScene.BuildIndex;
    public const int Showcase = 10;
    public const int CorePlayground = Pitlane.Game.Scenes.CorePlaygroundScene.BuildIndex;

    /// <summary>
    /// Registers every scene; the garage is built from <paramref name="level"/> (the shipped one when null).
    /// With <paramref name="warmUpGarage"/> the menu builds the garage once ahead on a worker thread, so the
    /// first PLAY is as quick as any later one (the window does; a headless run has no frames to keep smooth).
    /// </summary>
    public static void Register(Runtime runtime, Pitlane.Game.Content.Levels.LevelFile? level = null, bool warmUpGarage = false)
    {
        // Each of the two game scenes has its ad manager (banner, interstitial cycle, rewarded video).
        runtime.RegisterScene(MainMenu, MainMenuScene.Name, r =>
        {
            MainMenuScene.Build(r);
            AdsSetup.AddTo(r, rewardButton: false);
            ApplicationStartSetup.AddTo(r);
            if (warmUpGarage)
            {
                using var scope = r.BeginBuild();
                new GameObject("Garage warm-up").AddComponent<GarageWarmUpStarter>(s => s.Level = level);
            }
        });
        runtime.RegisterScene(Showcase, "Showcase", Pitlane.Desktop.Showcase.ShowcaseScene.Build);
        // The garage as its own builder makes it, plus the way back to the menu.
        runtime.RegisterScene(Garage, GarageScene.Name, r =>
        {
            var garage = level ?? GarageScene.ChosenLevel();
            GarageScene.BuildScene(r, garage);
            MainMenuScene.AddBackButton(r);
            // Started on its own (--scene 1) the garage has no menu behind it: it gets the backend
            // controller the menu would have left running, so the device logs in and ad views are credited.
            if (!BackendGameController.Instance.IsAlive())
            {
                using var scope = r.BeginBuild();
                new GameObject("Backend").AddComponent<BackendGameController>();
            }
            AdsSetup.AddTo(r, garage.RewardButton ?? new Pitlane.Game.Content.Levels.RewardButtonEntry());
            ApplicationStartSetup.AddTo(r);
        });
        Pitlane.Game.Scenes.CorePlaygroundScene.Register(runtime);
    }
}
