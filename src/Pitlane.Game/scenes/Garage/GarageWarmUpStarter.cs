using Pitlane.Engine;
using Pitlane.Game.Content.Levels;

namespace Pitlane.Game.Scenes.Garage;

/// <summary>Starts the garage's warm-up a few frames after the menu first shows, when its own first frames are drawn.</summary>
public sealed class GarageWarmUpStarter : Behaviour
{
    /// <summary>The garage to warm up; the one PLAY opens when null.</summary>
    public LevelFile? Level;
    public int DelayFrames = 3;
    public int Frames = 30;

    protected override void Update()
    {
        if (--DelayFrames > 0) return;
        GarageWarmUp.Start(Level ?? Pitlane.Game.Garages.GarageCatalogue.Shipped[Pitlane.Game.Garages.GarageProgress.Furthest()], Frames);
        Enabled = false;
    }
}
