/*
 * Drives agents frame by frame over a small two-room mesh and checks where they go, which areas
 * they touch and what they report. The constructor builds the mesh inside a runtime, Agent places
 * a walker on it, and Walk steps the runtime while collecting the area under the walker after
 * every frame. A test usually sets a destination, walks, then compares position, remaining
 * distance and path status. Game objects are made without naming a runtime, yet stepping _runtime
 * moves them, so the runtime has to exist before they do. Positions use x and z for the floor;
 * mesh rectangles give them as a Vector2.
 */
using System.Numerics;
using Pitlane.Engine;

namespace Pitlane.Engine.Tests.Navigation;

public class NavMeshAgentTests
{
    private const int Area0 = 1 << 0;
    /// <summary>
    /// Bit n of a mask admits area n, so area 3 is the value 8 and Area0 | Area3 is 9.
    /// </summary>
    private const int Area3 = 1 << 3;
    private readonly Runtime _runtime = new();
    private readonly NavMesh _mesh;
    private readonly NavRegion _bridge;

    /// <summary>
    /// Left room x 0..4 and right room x 6..10, both z 0..10, with nothing between them but two
    /// links: a top one at z 9..10 in area 0 and a middle one at z 4..6 in area 3. The order of the
    /// calls matters, because tests take the top link out as Regions[2]. From (2, 5) to (8, 5) the
    /// middle link gives 6 units, the top one about 4.47 + 2 + 4.47 = 10.9.
    /// </summary>
    public NavMeshAgentTests()
    {
        _mesh = _runtime.GetSystem<NavigationSystem>().Mesh;
        _mesh.AddRegion(NavRegion.Rectangle(new Vector2(0, 0), new Vector2(4, 10)));
        _mesh.AddRegion(NavRegion.Rectangle(new Vector2(6, 0), new Vector2(10, 10)));
        _mesh.AddRegion(NavRegion.Rectangle(new Vector2(4, 9), new Vector2(6, 10)));
        _bridge = _mesh.AddRegion(NavRegion.Rectangle(new Vector2(4, 4), new Vector2(6, 6), area: 3));
    }

    private NavMeshAgent Agent(Vector3 at, int mask)
    {
        var go = new GameObject("walker");
        // The position is set before the component is added, so the agent comes to life at the
        // given place; the mask follows only afterwards, as a change to a live agent.
        go.Transform.Position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.AreaMask = mask;
        return agent;
    }

    /// <summary>Steps frames until the agent stops or the time runs out; returns the areas it stood on.</summary>
    private HashSet<int> Walk(NavMeshAgent agent, float seconds, float dt = 1f / 60f, Func<bool>? until = null)
    {
        var areas = new HashSet<int>();
        for (var t = 0f; t < seconds; t += dt)
        {
            _runtime.Step(dt);
            // Read after the step, and before the until check, so the area of the final frame is
            // in the set too. An entry of -1 means the agent stood off the walkable mesh.
            areas.Add(_mesh.GetArea(agent.Transform.Position));
            if (until?.Invoke() == true) break;
        }
        return areas;
    }

    [Fact]
    public void Agent_reaches_its_destination_within_stopping_distance_and_stops()
    {
        var agent = Agent(new Vector3(1, 0, 1), Area0);
        agent.StoppingDistance = 0.5f;
        var target = new Vector3(3, 0, 8);
        Assert.True(agent.SetDestination(target));
        Assert.True(agent.HasPath);
        Assert.False(agent.PathPending);
        // No frame has run yet: the path and its length must be ready as soon as SetDestination
        // returns. Here that is sqrt(2² + 7²), about 7.28.
        Assert.Equal(Vector3.Distance(new Vector3(1, 0, 1), target), agent.RemainingDistance, 3);

        var maxSpeed = 0f;
        // The until callback serves as a per-frame probe here; returning false lets the walk use
        // its full 3 seconds, enough for 7.28 units at a top speed near 3.5.
        Walk(agent, 3f, until: () =>
        {
            maxSpeed = MathF.Max(maxSpeed, agent.Velocity.Length());
            return false;
        });
        var d = Vector3.Distance(agent.Transform.Position, target);
        // The lower bound allows the agent to come to rest at most 0.05 inside the stopping
        // distance, so sliding on towards the target fails as well as stopping short.
        Assert.InRange(d, 0.45f, 0.5f + 1e-3f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.InRange(maxSpeed, 3.4f, 3.5f + 1e-4f);
        // Exact equality after another half second: an agent at rest may not creep or jitter.
        var rest = agent.Transform.Position;
        Walk(agent, 0.5f);
        Assert.Equal(rest, agent.Transform.Position);
    }

    [Fact]
    public void Agent_speeds_up_at_its_acceleration_and_faces_where_it_walks()
    {
        var agent = Agent(new Vector3(1, 0, 1), Area0);
        agent.Acceleration = 2f;
        agent.AngularSpeed = 90f;
        agent.SetDestination(new Vector3(3.5f, 0, 1)); // along +x; the agent faces +z at first
        _runtime.Step(0.1f);
        // One step of 0.1 s from rest: 2 units/s² gives a speed of 0.2, and 90 degrees/s gives a
        // turn of 9 degrees. Atan2(x, z) measures that turn from +z towards +x.
        Assert.Equal(0.2f, agent.Velocity.Length(), 3);
        Assert.Equal(9f, MathF.Atan2(agent.Transform.Forward.X, agent.Transform.Forward.Z) * Mathf.Rad2Deg, 1);
        // 81 degrees are left to turn, which takes 0.9 s at 90 degrees/s, so 1.2 s is enough to
        // face +x.
        Walk(agent, 1.2f);
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitX) > 0.999f);
    }

    [Fact]
    public void The_remaining_distance_follows_each_new_path_and_the_walk_along_it()
    {
        // Both paths go round by the top bridge: several corners, the agent at the first.
        var agent = Agent(new Vector3(2, 0, 5), Area0);
        float Expected(Vector3 to)
        {
            // Computed straight from the mesh at the agent's present position, so it has to be
            // called before the agent moves on. More than three corners guarantees bends whose
            // lengths must be summed, not just a straight line to the goal.
            var path = new NavPath();
            Assert.True(_mesh.CalculatePath(agent.Transform.Position, to, Area0, path));
            Assert.True(path.Count > 3);
            return path.Length();
        }
        foreach (var to in new[] { new Vector3(8, 0, 5), new Vector3(8, 0, 1) })
        {
            var expected = Expected(to);
            agent.SetDestination(to);
            Assert.Equal(expected, agent.RemainingDistance, 3);
            // Reading the distance a second time must not change it. The second round of the loop
            // also shows that a new destination replaces the length of the former path.
            Assert.Equal(expected, agent.RemainingDistance, 3);
        }
        // Passing corners, the distance only shrinks, down to nothing at the end.
        var last = agent.RemainingDistance;
        Walk(agent, 10f, until: () =>
        {
            var now = agent.RemainingDistance;
            // The 1e-4 leaves room for float rounding when the remaining legs are summed anew.
            Assert.True(now <= last + 1e-4f, $"remaining grew from {last} to {now}");
            last = now;
            return now < 1e-3f;
        });
        Assert.True(last < 1e-3f);
    }

    [Fact]
    public void Agent_will_not_walk_through_an_area_outside_its_mask_until_the_mask_allows_it()
    {
        var agent = Agent(new Vector3(2, 0, 5), Area0);
        agent.Speed = 6f;
        agent.SetDestination(new Vector3(8, 0, 5));
        // The set of areas proves the route, which the final position alone could not: both links
        // end in the same right room.
        var areas = Walk(agent, 6f, until: () => agent.RemainingDistance < 1e-3f);
        Assert.DoesNotContain(3, areas);
        Assert.Equal(8f, agent.Transform.Position.X, 2);

        agent.AreaMask = Area0 | Area3;
        agent.SetDestination(new Vector3(2, 0, 5));
        // With area 3 allowed the way back is the straight line from x = 8 to x = 2 across the
        // middle link, hence 6.
        Assert.Equal(6f, agent.RemainingDistance, 3);
        areas = Walk(agent, 4f, until: () => agent.RemainingDistance < 1e-3f);
        Assert.Contains(3, areas);
        Assert.Equal(2f, agent.Transform.Position.X, 2);
    }

    [Fact]
    public void Destination_only_reachable_through_a_forbidden_area_gives_a_partial_path_that_stops_at_its_edge()
    {
        _mesh.RemoveRegion(_mesh.Regions[2]); // no way round any more
        var agent = Agent(new Vector3(2, 0, 5), Area0);
        // SetDestination returns true for a partial path as well, so the status is what tells the
        // two apart.
        Assert.True(agent.SetDestination(new Vector3(8, 0, 5)));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        var areas = Walk(agent, 3f);
        Assert.DoesNotContain(3, areas);
        // The left room ends at x = 4; the agent must get within 0.4 of that edge and not pass it.
        Assert.InRange(agent.Transform.Position.X, 3.6f, 4f);
    }

    [Fact]
    public void Mask_change_mid_walk_replans_around_the_now_forbidden_area()
    {
        var agent = Agent(new Vector3(1, 0, 5), Area0 | Area3);
        agent.SetDestination(new Vector3(8, 0, 5));
        Walk(agent, 0.5f);
        // Half a second at no more than about 3.5 units/s covers at most 1.75, so x is 2.75 at the
        // furthest and the middle link is still ahead.
        Assert.True(agent.Transform.Position.X < 4f, "still in the left room");
        agent.AreaMask = Area0;
        Assert.True(agent.HasPath);
        // Checked without a step in between: the new mask has to show in the path at once. Even
        // from x = 2.75 the way round by the top is about 10.7, against 5.25 straight ahead.
        Assert.True(agent.RemainingDistance > 10f);
        var areas = Walk(agent, 8f, until: () => agent.RemainingDistance < 1e-3f);
        Assert.DoesNotContain(3, areas);
        Assert.Equal(8f, agent.Transform.Position.X, 2);
    }

    [Fact]
    public void Bought_room_and_opened_door_replan_a_waiting_agent()
    {
        _mesh.RemoveRegion(_mesh.Regions[2]);
        var door = new GameObject("door");
        door.Transform.Position = new Vector3(5, 0, 5);
        var obstacle = door.AddComponent<NavMeshObstacle>();
        // Centred on (5, 5), it covers z 4..6, the full width of the middle link, and so leaves no
        // gap beside it.
        obstacle.Size = new Vector3(0.5f, 2f, 2f);
        var agent = Agent(new Vector3(2, 0, 5), Area0);
        agent.SetDestination(new Vector3(8, 0, 5));
        Walk(agent, 2f);
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);

        _bridge.Area = 0;   // the bridge now belongs to the mask, the door still blocks it
        Walk(agent, 0.5f);
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        // No new destination is set, so the waiting agent has to notice the opening by itself. It
        // must do so within the first step, since a remaining distance still near zero would end
        // the walk there and fail the position check.
        door.SetActive(false);
        Walk(agent, 4f, until: () => agent.RemainingDistance < 1e-3f);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.Equal(8f, agent.Transform.Position.X, 2);
    }

    [Fact]
    public void Obstacle_dropped_across_the_path_mid_walk_is_walked_around()
    {
        var agent = Agent(new Vector3(1, 0, 1), Area0);
        agent.SetDestination(new Vector3(1, 0, 9));
        // At most 1.75 units are walked, to z = 2.75, so the crate lands ahead of the agent and
        // not on top of it. It leaves a gap at x 3..4.
        Walk(agent, 0.5f);
        var crate = new GameObject("crate");
        crate.Transform.Position = new Vector3(1.5f, 0, 5);
        crate.AddComponent<NavMeshObstacle>().Size = new Vector3(3f, 1f, 1f); // x 0..3, z 4.5..5.5
        var areas = Walk(agent, 6f, until: () => agent.RemainingDistance < 1e-3f);
        Assert.DoesNotContain(-1, areas);
        Assert.Equal(9f, agent.Transform.Position.Z, 2);
    }

    [Fact]
    public void Move_and_a_destination_one_unit_ahead_each_frame_stay_on_the_mesh()
    {
        // The touch-stick control: every frame the destination is one unit ahead of the character.
        var agent = Agent(new Vector3(2, 0, 2), Area0);
        for (var i = 0; i < 120; i++)
        {
            // The left edge at x = 0 is reached well within these 2 seconds; from then on the
            // destination lies off the mesh and the agent must hold at the edge.
            agent.SetDestination(agent.Transform.Position + new Vector3(-1, 0, 0));
            _runtime.Step(1f / 60f);
        }
        Assert.Equal(0f, agent.Transform.Position.X, 1);
        Assert.True(_mesh.IsWalkable(agent.Transform.Position, Area0));

        agent.SetDestination(agent.Transform.Position); // stick released
        _runtime.Step(1f / 60f);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        // Move acts at once, without a step, and is cut off at the room's lower edge: z = 2 - 5
        // would be -3, but the agent ends at 0.
        agent.Move(new Vector3(0, 0, -5));
        Assert.Equal(0f, agent.Transform.Position.Z, 2);
    }

    [Fact]
    public void Warp_and_enable_put_the_agent_on_the_mesh_and_reset_its_path()
    {
        var agent = Agent(new Vector3(5, 0, 2), Area0); // starts in the gap between the rooms
        Assert.True(agent.IsOnNavMesh);
        agent.SetDestination(new Vector3(8, 0, 8));
        Assert.True(agent.Warp(new Vector3(20, 0, 20)));
        Assert.False(agent.HasPath);
        // The nearest walkable point to (20, 20) is the outer corner of the right room, and the
        // path set before the warp is gone.
        Assert.Equal(new Vector3(10, 0, 10), agent.Transform.Position, new Vector3Tolerance(0.01f));
        agent.SetDestination(new Vector3(8, 0, 8));
        agent.ResetPath();
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Fact]
    public void Stopped_agent_keeps_its_path_and_time_scale_slows_it()
    {
        var agent = Agent(new Vector3(1, 0, 1), Area0);
        agent.SetDestination(new Vector3(1, 0, 9));
        agent.IsStopped = true;
        Walk(agent, 0.5f);
        // Exact equality, since a stopped agent may not move at all; the path surviving is what
        // lets it go on later without a new SetDestination.
        Assert.Equal(1f, agent.Transform.Position.Z);
        Assert.True(agent.HasPath);
        agent.IsStopped = false;
        // Step still receives its normal dt, so it is the scale alone that holds the agent in
        // place.
        _runtime.Time.TimeScale = 0f;
        Walk(agent, 0.5f);
        Assert.Equal(1f, agent.Transform.Position.Z);
        _runtime.Time.TimeScale = 1f;
        Walk(agent, 0.5f);
        Assert.True(agent.Transform.Position.Z > 1.5f);
    }

    /// <summary>
    /// Lets Assert.Equal compare by distance. Two points within the tolerance count as equal and so
    /// need equal hash codes, which a constant guarantees.
    /// </summary>
    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
