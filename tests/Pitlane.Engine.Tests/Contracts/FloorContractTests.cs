/*
 * Pins down the order and timing of engine callbacks in three areas: trigger zones, coroutines
 * started from Update and navigation agents. Each test steps a Runtime until the starting state is
 * established, makes one change and steps again to see what follows. Zones and carriers log their
 * own contacts, so the same physics step can be read from both sides.
 */
using System.Collections;
using System.Numerics;
using Pitlane.Engine.Tests.Physics;

namespace Pitlane.Engine.Tests.Contracts;

/// <summary>
/// Engine behaviour the cars, the zones and the player lean on: a zone that serves one carrier at a
/// time, routines that wait a frame from Update, and walkers that are switched off or removed.
/// </summary>
public class FloorContractTests
{
    private readonly Runtime _runtime = new();

    /// <summary>
    /// The box reaches 1 unit from its centre on each axis, so zones placed 10 apart do not touch
    /// and a carrier can be in only one of them.
    /// </summary>
    private GameObject Zone(string name, Vector3 at)
    {
        var zone = new GameObject(name);
        zone.Transform.Position = at;
        zone.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(2, 2, 2); });
        zone.AddComponent<ReportLog>();
        return zone;
    }

    /// <summary>
    /// The body is kinematic, so the carrier goes where the test puts its transform. The zone has
    /// no body of its own.
    /// </summary>
    private static GameObject Carrier(string name, Vector3 at)
    {
        var carrier = new GameObject(name);
        carrier.Transform.Position = at;
        carrier.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        carrier.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        carrier.AddComponent<ReportLog>();
        return carrier;
    }

    // Which of the two carriers was created first decides the order the physics world meets the pairs in.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Within_one_physics_step_every_exit_comes_before_any_enter(bool leaverFirst)
    {
        var zone = Zone("zone", Vector3.Zero);
        var away = new Vector3(10, 0, 0);
        GameObject leaver, comer;
        if (leaverFirst)
        {
            leaver = Carrier("leaver", Vector3.Zero);
            comer = Carrier("comer", away);
        }
        else
        {
            comer = Carrier("comer", away);
            leaver = Carrier("leaver", Vector3.Zero);
        }
        // The leaver also walks into a second zone in the same step it leaves the first.
        Zone("next", new Vector3(0, 0, 10));
        // This step produces the leaver's first enter. The logs are cleared afterwards so that
        // they hold only what the second step reports.
        _runtime.Step(0.02f);
        var log = zone.GetComponent<ReportLog>()!;
        log.Entries.Clear();
        leaver.GetComponent<ReportLog>()!.Entries.Clear();

        // Both moves happen before the same step, so the exit and the enter fall into one physics
        // step. A zone that serves one carrier must see the old one go before the new one arrives,
        // or it would still count as taken.
        leaver.Transform.Position = new Vector3(0, 0, 10);
        comer.Transform.Position = Vector3.Zero;
        _runtime.Step(0.02f);

        Assert.Equal(new[] { "exit:zone<-leaver", "enter:zone<-comer" }, log.Entries);
        Assert.Equal(new[] { "exit:leaver<-zone", "enter:leaver<-next" }, leaver.GetComponent<ReportLog>()!.Entries);
    }

    private sealed class WaitsFromUpdate : Behaviour
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// No frame has the number -1, so nothing starts until a test picks a frame.
        /// </summary>
        public int StartAtFrame = -1;

        protected override void Update()
        {
            // The equality holds in a single frame, so the routine is started once.
            if (Time.FrameCount == StartAtFrame) StartCoroutine(WaitAFrame());
        }

        private IEnumerator WaitAFrame()
        {
            Log.Add($"before@{Time.FrameCount}");
            yield return null;
            Log.Add($"after@{Time.FrameCount}");
            yield return null;
            Log.Add($"again@{Time.FrameCount}");
        }
    }

    [Fact]
    public void A_routine_that_yields_in_Update_resumes_in_the_next_frame_not_the_same_one()
    {
        var behaviour = new GameObject("waiter").AddComponent<WaitsFromUpdate>();
        _runtime.Step(1f / 60f);
        // Set to the coming frame, so the routine starts inside the next step's Update and the
        // expected frame numbers can be derived from it.
        behaviour.StartAtFrame = Time.FrameCount + 1;
        var frame = behaviour.StartAtFrame;

        _runtime.Step(1f / 60f);
        // The part up to the first yield has run within Update, and the rest must not follow in
        // the same frame.
        Assert.Equal(new[] { $"before@{frame}" }, behaviour.Log);
        _runtime.Step(1f / 60f);
        _runtime.Step(1f / 60f);
        Assert.Equal(new[] { $"before@{frame}", $"after@{frame + 1}", $"again@{frame + 2}" }, behaviour.Log);
    }

    public static TheoryData<string> WaysToSwitchOff => new() { "disable agent", "deactivate object", "destroy object" };

    [Theory]
    [MemberData(nameof(WaysToSwitchOff))]
    public void A_walking_agent_switched_off_stops_and_leaves_the_navigation_system(string how)
    {
        var navigation = _runtime.GetSystem<NavigationSystem>();
        navigation.Mesh.AddRegion(NavRegion.Rectangle(new Vector2(0, 0), new Vector2(20, 20)));
        var walker = new GameObject("walker");
        walker.Transform.Position = new Vector3(1, 0, 1);
        var agent = walker.AddComponent<NavMeshAgent>();
        agent.SetDestination(new Vector3(19, 0, 19));
        // A third of a second is far too short for the roughly 25 units of the diagonal, so the
        // agent is still walking when it is switched off. The two checks below confirm that, since
        // otherwise the final ones would pass without proving anything.
        for (var i = 0; i < 20; i++) _runtime.Step(1f / 60f);
        Assert.Equal(1, navigation.AgentCount);
        Assert.NotEqual(Vector3.Zero, agent.Velocity);

        switch (how)
        {
            case "disable agent": agent.Enabled = false; break;
            case "deactivate object": walker.SetActive(false); break;
            default: EngineObject.Destroy(walker); break;
        }
        // Destroy takes effect at the end of a frame, so the resting position is read only after
        // one more step. It stays readable on the destroyed object.
        _runtime.Step(1f / 60f);
        var stoppedAt = walker.Transform.Position;
        for (var i = 0; i < 20; i++) _runtime.Step(1f / 60f);

        Assert.Equal(0, navigation.AgentCount);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(stoppedAt, walker.Transform.Position);
    }
}
