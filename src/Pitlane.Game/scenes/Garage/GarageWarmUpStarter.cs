using Pitlane.Engine;
using Pitlane.Game.Content.Levels;

namespace Pitlane.Game.Scenes.Garage;

/// <summary>Starts the garage's warm-up a few frames after the menu first shows, when its own first frames are drawn.</summary>
public sealed class GarageWarmUpStarter : Behaviour
{
    /// <summary>The garage to warm up; when null, every open garage, the one PLAY opens first.</summary>
    public LevelFile? Level;
    public int DelayFrames = 3;
    public int Frames = 30;

    protected override void Update()
    {
        if (--DelayFrames > 0) return;
        GarageWarmUp.Start(Level is { } level ? [level] : OpenGarages(), Frames);
        Enabled = false;
    }

    /// <summary>The garages the level chooser opens: the furthest (where PLAY goes) first, then back to the first.</summary>
    private static List<LevelFile> OpenGarages()
    {
        var shipped = Pitlane.Game.Garages.GarageCatalogue.Shipped;
        var open = new List<LevelFile>();
        for (var i = Pitlane.Game.Garages.GarageProgress.Furthest(); i >= 0; i--) open.Add(shipped[i]);
        return open;
    }
}
