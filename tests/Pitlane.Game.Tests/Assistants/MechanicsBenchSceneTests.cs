/*
 * Runs the bench scene until each of its three bays has been served. Served bays go into a set, so
 * one bay fixed three times does not pass for three, and the limit is 7200 frames.
 */
using Pitlane.Engine;
using Pitlane.Game.Scenes;

namespace Pitlane.Game.Tests.Assistants;

public class MechanicsBenchSceneTests
{
    [Fact]
    public void Every_bay_of_the_bench_scene_is_served_by_the_mechanics()
    {
        var host = new HeadlessHost();
        var errors = new List<string>();
        var thread = Environment.CurrentManagedThreadId;
        // Log.Logged is static and tests may run in parallel, so errors from other threads are
        // left out.
        Log.Logged += e => { if (e.Level == LogLevel.Error && Environment.CurrentManagedThreadId == thread) errors.Add(e.Message); };
        var scene = MechanicsBenchScene.Build(host.Runtime, bays: 3);
        Assert.Empty(host.Runtime.ValidateScene());
        var served = new HashSet<Assets.Source.Spots.Spot>();
        foreach (var bay in scene.Bays) bay.Fixed += () => served.Add(bay);
        host.RunUntil(() => served.Count == 3, 60 * 120);
        Assert.True(served.Count == 3, string.Join("; ", scene.Mechanics.Select(m =>
            $"{m.Name} {m.StateMachine?.CurrentState?.GetType().Name} at {m.Transform.Position} with {m.Count}")) + " | " +
            string.Join("; ", scene.Bays.Select(b => $"{b.Name} order {b.HasOrder} customer {b.Customer?.Transform.Position}")) + " | " + string.Join("; ", errors));
        Assert.Empty(errors);
    }
}
