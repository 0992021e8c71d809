/*
 * Checks which stick Inputer.Instance returns as sticks are created, destroyed and replaced, and
 * as the current runtime changes. Each HeadlessHost has a runtime of its own, and Instance answers
 * for the current one.
 */
using Pitlane.Engine;

namespace Pitlane.Game.Tests.Player;

public class InputerInstanceTests
{
    [Fact]
    public void Instance_is_the_most_recently_created_stick_and_forgets_a_destroyed_one()
    {
        var host = new HeadlessHost();
        Inputer first = null!, second = null!;
        host.Build(_ => first = new GameObject("first").AddComponent<Inputer>());
        Assert.Same(first, Inputer.Instance);
        host.Build(_ => second = new GameObject("second").AddComponent<Inputer>());
        Assert.Same(second, Inputer.Instance);

        // The older stick goes first: its end must not clear an Instance that already belongs to
        // the newer one.
        EngineObject.Destroy(first.GameObject);
        host.Step();
        Assert.Same(second, Inputer.Instance);
        EngineObject.Destroy(second.GameObject);
        host.Step();
        Assert.Null(Inputer.Instance);
    }

    [Fact]
    public void Each_game_sees_its_own_stick_and_a_test_can_install_one_through_the_services()
    {
        var menu = new HeadlessHost();
        Inputer menuStick = null!;
        menu.Build(_ => menuStick = new GameObject("stick").AddComponent<Inputer>());
        var garage = new HeadlessHost(); // made current: it has no stick of its own yet
        Assert.Null(Inputer.Instance);

        Inputer fake = null!;
        garage.Build(_ => fake = new GameObject("fake").AddComponent<Inputer>());
        garage.Runtime.Services.Replace(fake);
        Assert.Same(fake, Inputer.Instance);
        // Nothing is built here; making the menu's runtime current again is enough to bring its
        // own stick back.
        menu.Runtime.MakeCurrent();
        Assert.Same(menuStick, Inputer.Instance);
    }
}
