/*
 * Plays through the core playground: registering and reloading the scene, filling the stack at the
 * producer, turning raw items into parts at the press, and emptying the stack at the counter or
 * the bin. PlaygroundDriver builds the scene, walks the player with the stick and waits in game
 * seconds, while the reload test loads by build index on a plain host. Steps inside a test build
 * on each other, since the player carries its stack from zone to zone.
 */
using Pitlane.Engine;
using L = Pitlane.Game.Content.PlaygroundLayout;

namespace Pitlane.Game.Tests.Playground;

public class CorePlaygroundTests
{
    [Fact]
    public void The_scene_passes_its_authoring_checks_and_registers_under_its_build_index()
    {
        var driver = new PlaygroundDriver();
        Assert.Empty(driver.Host.Runtime.ValidateScene());

        // A fresh runtime shows that Register alone makes the index known.
        var runtime = new Runtime();
        Pitlane.Game.Scenes.CorePlaygroundScene.Register(runtime);
        Assert.True(runtime.HasScene(Pitlane.Game.Scenes.CorePlaygroundScene.BuildIndex));
    }

    [Fact]
    public void Loading_the_registered_scene_twice_gives_one_working_playground()
    {
        var host = new HeadlessHost();
        Pitlane.Game.Scenes.CorePlaygroundScene.Register(host.Runtime);
        host.Runtime.LoadSceneNow(Pitlane.Game.Scenes.CorePlaygroundScene.BuildIndex);
        host.Run(5);
        host.Runtime.LoadSceneNow(Pitlane.Game.Scenes.CorePlaygroundScene.BuildIndex);
        host.Run(5);

        // One player and one navigation region mean that the second load cleared what the first
        // had added; leftovers would make two of either.
        Assert.Single(host.Runtime.FindObjectsOfType<PlayerMovement>());
        Assert.Single(host.Runtime.GetSystem<NavigationSystem>().Mesh.Regions);
        host.PointerDown(new System.Numerics.Vector2(270f, 300f));
        host.Step();
        host.PointerMove(new System.Numerics.Vector2(270f, 400f));
        host.Run(30);
        Assert.True(host.Runtime.FindObjectOfType<PlayerMovement>()!.Transform.Position.Z > 1f);
    }

    [Fact]
    public void Standing_on_the_producer_fills_the_carried_stack_up_to_its_capacity()
    {
        var driver = new PlaygroundDriver();
        Assert.Equal(0, driver.Scene.PlayerStack.Count);

        Assert.True(driver.WalkTo(L.ProducerZone), $"stuck at {driver.PlayerPosition}");
        driver.Wait(0.5f);
        var early = driver.Scene.PlayerStack.Count;
        driver.Wait(2f);

        // The count taken after half a second must be above zero but short of capacity, which
        // shows that items arrive over time and not all at once.
        Assert.InRange(early, 1, L.PlayerCapacity - 1);
        Assert.Equal(L.PlayerCapacity, driver.Scene.PlayerStack.Count);
        Assert.All(driver.Scene.PlayerStack.Data, item => Assert.Equal(L.RawLayer, item.Layer));
    }

    [Fact]
    public void Raw_items_carried_to_the_press_come_out_as_parts_that_the_counter_takes()
    {
        var driver = new PlaygroundDriver();
        var sign = driver.Host.Runtime.FindObject("Press Info")!.GetComponent<Pitlane.Engine.UI.CanvasGroup>()!;
        Assert.True(driver.WalkTo(L.ProducerZone));
        driver.Wait(2f);
        // The sign is checked while the player is still at the producer, so its full alpha later
        // must come from walking up to the press.
        Assert.Equal(0f, sign.Alpha);
        Assert.True(driver.WalkTo(L.ProcessorInputZone), $"stuck at {driver.PlayerPosition}");
        driver.Wait(2.5f);
        Assert.Equal(1f, sign.Alpha);   // the press's sign faded in while the player is near
        Assert.Equal(0, driver.Scene.PlayerStack.Count);
        // A full output pile also ensures that there are parts to pick up at the next stop.
        Assert.Equal(L.ProcessorOutputCapacity, driver.Scene.Processor.OutStack.Count);

        Assert.True(driver.WalkTo(L.ProcessorOutputZone), $"stuck at {driver.PlayerPosition}");
        driver.Wait(2.5f);
        // Assert.All passes on an empty collection, so this check is what gives the next one its
        // meaning.
        Assert.True(driver.Scene.PlayerStack.Count > 0);
        Assert.All(driver.Scene.PlayerStack.Data, item => Assert.Equal(L.PartLayer, item.Layer));

        var carried = driver.Scene.PlayerStack.Count;
        Assert.True(driver.WalkTo(L.ConsumerZone), $"stuck at {driver.PlayerPosition}");
        driver.Wait(2.5f);
        Assert.Equal(0, driver.Scene.PlayerStack.Count);
        Assert.True(carried > 0);
    }

    [Fact]
    public void The_trash_bin_takes_what_the_player_carries_and_destroys_it()
    {
        var driver = new PlaygroundDriver();
        Assert.True(driver.WalkTo(L.ProducerZone));
        driver.Wait(2f);
        // ToList takes the objects now. A lazy query would run only after the stack had emptied
        // and would find nothing to check.
        var carried = driver.Scene.PlayerStack.Data.Select(item => item.View.GameObject).ToList();
        Assert.Equal(L.PlayerCapacity, carried.Count);

        Assert.True(driver.WalkTo(L.TrashZone), $"stuck at {driver.PlayerPosition}");
        driver.Wait(3.5f);   // six cycles, then the last item's one-second flight into the bin

        Assert.Equal(0, driver.Scene.PlayerStack.Count);
        Assert.All(carried, item => Assert.True(item.IsDestroyed));
    }
}
