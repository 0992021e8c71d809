/*
 * Checks the routes FloorPlanner finds over a 10 by 10 floor centred on the origin. Hazards are
 * areas it prefers to avoid but may cross, while a mesh obstacle blocks the way and leaves a
 * partial path. The tests pass the same list to successive Plan calls, so each call has to replace
 * the corners of the one before.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Game.Autopilot;

namespace Pitlane.Game.Tests.Autopilot;

public class FloorPlannerTests
{
    private static (FloorPlanner Planner, NavMesh Mesh) Floor()
    {
        var mesh = new NavMesh();
        mesh.AddRegion(NavRegion.Rectangle(new Vector2(-5f, -5f), new Vector2(5f, 5f)));
        return (new FloorPlanner(mesh), mesh);
    }

    /// <summary>
    /// Samples every leg at steps of a hundredth of its length, 0.08 apart on an 8 unit leg. The
    /// comparisons are strict, so running along the edge does not count as touching. The Y of the
    /// bounds is the floor's Z.
    /// </summary>
    private static bool Touches(List<Vector3> corners, Vector2 min, Vector2 max)
    {
        for (var i = 1; i < corners.Count; i++)
        for (var t = 0f; t <= 1f; t += 0.01f)
        {
            var p = Vector3.Lerp(corners[i - 1], corners[i], t);
            if (p.X > min.X && p.X < max.X && p.Z > min.Y && p.Z < max.Y) return true;
        }
        return false;
    }

    [Fact]
    public void A_pad_on_the_straight_line_is_walked_round_and_a_strip_with_no_way_round_is_crossed()
    {
        var (planner, _) = Floor();
        var path = new List<Vector3>();
        var pad = (new Vector2(-1f, -1f), new Vector2(1f, 1f));
        planner.SetHazards([pad]);

        Assert.True(planner.Plan(new Vector3(0f, 0f, -4f), new Vector3(0f, 0f, 4f), NavMesh.AllAreas, path, out var complete));
        Assert.True(complete);
        Assert.Equal(new Vector3(0f, 0f, 4f), path[^1]);
        Assert.False(Touches(path, pad.Item1, pad.Item2), string.Join(" ", path));
        Assert.True(path.Count >= 3, "a detour needs a corner");

        // The strip reaches from x -6 to 6 and the floor only from -5 to 5, so there is no gap at
        // either end.
        var strip = (new Vector2(-6f, -0.5f), new Vector2(6f, 0.5f));
        planner.SetHazards([strip]);
        Assert.True(planner.Plan(new Vector3(0f, 0f, -4f), new Vector3(0f, 0f, 4f), NavMesh.AllAreas, path, out complete));
        Assert.True(complete);
        Assert.Equal(2, path.Count);   // straight across: no cheaper way exists
    }

    [Fact]
    public void A_goal_behind_a_wall_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        var (planner, mesh) = Floor();
        // Covers the full width and z from 0.75 to 1.25, cutting the floor in two. It is added
        // after the planner was made, which must still take it into account.
        mesh.AddObstacle(new NavObstacleShape { Center = new Vector3(0f, 0f, 1f), Size = new Vector2(10f, 0.5f) });
        var path = new List<Vector3>();

        // Plan returns true for a partial path as well; only the out value tells whether the goal
        // was reached.
        Assert.True(planner.Plan(new Vector3(0f, 0f, -4f), new Vector3(2f, 0f, 4f), NavMesh.AllAreas, path, out var complete));
        Assert.False(complete);
        Assert.InRange(path[^1].Z, -1f, 0.8f);   // up against the wall's near side
        Assert.InRange(path[^1].X, 1f, 3f);

        // A goal inside the wall (a note still in the air over it): the way ends on the floor beside it.
        Assert.True(planner.Plan(new Vector3(0f, 0f, -4f), new Vector3(2f, 0f, 1f), NavMesh.AllAreas, path, out complete));
        Assert.True(mesh.IsWalkable(path[^1]), $"ends at {path[^1]}");
        // The goal lies on the wall's centre line, 0.25 from either face, so the path has to stop
        // about that far away or slightly more.
        Assert.InRange(Vector3.Distance(path[^1], new Vector3(2f, 0f, 1f)), 0.2f, 1f);
    }
}
