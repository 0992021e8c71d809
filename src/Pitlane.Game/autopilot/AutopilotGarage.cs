using Pitlane.Engine;
using Pitlane.Game.Garages;
using Pitlane.Game.Scenes.Garage;

namespace Pitlane.Game.Autopilot;

/// <summary>For the pacing tests and the economy benches: a shipped garage opened as a player reaches it.</summary>
public static class AutopilotGarage
{
    /// <summary>
    /// Seeds the game's random numbers, then opens shipped garage <paramref name="index"/> on a headless
    /// host over an empty in-memory save, the garages before it stored as finished (a garage opens when
    /// the one before it is), ready for an <see cref="AutopilotRun"/>. The host's runtime is current.
    /// </summary>
    public static HeadlessHost Open(int index, int seed)
    {
        GameRandom.Seed(seed);
        var host = new HeadlessHost(preferences: new MemoryPreferences());
        host.Runtime.MakeCurrent();
        for (var i = 0; i < index; i++)
            StoredPurchases.StorePaid(GarageCatalogue.Shipped[i].Chains.SelectMany(c => c.Zones));
        GarageProgress.Choose(index);
        GarageScene.Register(host.Runtime);
        host.Runtime.LoadSceneNow(GarageScene.BuildIndex);
        return host;
    }
}
