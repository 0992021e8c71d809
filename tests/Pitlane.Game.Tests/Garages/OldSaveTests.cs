using Assets.Source.AI;
using Pitlane.Engine;
using Pitlane.Game.Garages;
using Pitlane.Game.Scenes.Garage;

namespace Pitlane.Game.Tests.Garages;

/// <summary>
/// A save written by the one-garage build (before several garages): the preferences its autopilot
/// left after 22 game minutes (Garage/Fixtures/one-garage-save.db, listed in one-garage-save.txt). It must
/// load as the first garage with nothing lost.
/// </summary>
public class OldSaveTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("pitlane-old-save-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    private SqlitePreferences OpenCopy()
    {
        var copy = Path.Combine(_directory, SqlitePreferences.FileName);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Garage", "Fixtures", "one-garage-save.db"), copy, overwrite: true);
        return new SqlitePreferences(copy);
    }

    [Fact]
    public void An_old_single_garage_save_loads_as_the_first_garage_with_its_cash_zones_hires_and_levels()
    {
        using var store = OpenCopy();
        var host = new HeadlessHost(preferences: store);
        host.Runtime.MakeCurrent();
        GarageScene.Register(host.Runtime);
        Assert.Equal(0, GarageProgress.Chosen());
        host.Runtime.LoadSceneNow(GarageScene.BuildIndex);
        host.Run(3);

        var garage = host.Runtime.FindObjectOfType<GarageRoot>()!.Garage;
        Assert.Equal(GarageCatalogue.Shipped[0].Name, garage.Level.Name);
        Assert.Equal(48, garage.Cash.Value);
        string[] paid = ["tyre-truck", "tyre-press", "repair-lift-1", "trash", "repair-lift-2", "oil-truck", "oil-pump"];
        Assert.Equal(paid.Length, GarageProgress.PaidZones(garage.Level));
        foreach (var zone in garage.Zones)
            Assert.Equal(paid.Contains(zone.Entry.Unlocks), zone.Target.ActiveSelf);
        var hired = host.Runtime.FindObjectsOfType<Assistant>().Select(a => a.Name).Order().ToArray();
        Assert.Equal(["Mechanic mechanic-1", "Porter oil-porter", "Porter tyre-porter"], hired);
        var player = host.Runtime.FindObjectOfType<Tarvo.IdleGame.PlayerSavePresenter>()!;
        Assert.Equal((2, 2), (player.SpeedLevel, player.CapacityLevel));
        Assert.Equal(10, garage.PlayerStack._capacity);
        // The starting heap was taken whole, and the tutorial was done.
        Assert.All(garage.StartingCash._heap, p => Assert.False(p.GameObject.ActiveSelf));
        Assert.True(Assets.Source.Tutorials.Tutorial.IsComplete);
        // The garage is not finished, so the next one is still closed.
        Assert.False(GarageProgress.IsOpen(1));
    }
}
