/*
 * Checks that Inputer.Instance follows the newest stick and is cleared when that stick is
 * destroyed; a collection of its own keeps other tests from changing the static meanwhile.
 */
using Pitlane.Engine;

namespace Pitlane.Game.Tests.Player;

[CollectionDefinition(nameof(InputerInstanceTests), DisableParallelization = true)]
public sealed class InputerInstanceCollection;

// The stick's instance is process-wide, so these run alone.
[Collection(nameof(InputerInstanceTests))]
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

        EngineObject.Destroy(first.GameObject);
        host.Step();
        // Destroying the older stick must leave the newer one registered; a teardown that cleared
        // the instance unconditionally would fail here.
        Assert.Same(second, Inputer.Instance);
        EngineObject.Destroy(second.GameObject);
        host.Step();
        Assert.Null(Inputer.Instance);
    }
}
