/*
 * Tests the mesh on its own, without a runtime or frames: path search, area masks, carving,
 * clipped moves, edge margin and nearest-point sampling. Tests build a mesh from rectangles or a
 * polygon, query it, change a region or obstacle and query again, so every change must reach the
 * next query without a rebuild call. The caller owns the NavPath, and CalculatePath fills it anew
 * each time. Its bool result and path.Status say different things: a partial path still returns
 * true.
 */
using System.Numerics;
using Pitlane.Engine;

namespace Pitlane.Engine.Tests.Navigation;

public class NavMeshTests
{
    private const int Area0 = 1 << 0;
    private const int Area3 = 1 << 3;

    /// <summary>Two rooms (x 0..4 and 6..10) joined by a short bridge of area 3 (z 4..6) and a long way round of area 0 (z 9..10).</summary>
    internal static NavMesh TwoRooms(out NavRegion bridge)
    {
        var mesh = new NavMesh();
        mesh.AddRegion(NavRegion.Rectangle(new Vector2(0, 0), new Vector2(4, 10)));
        mesh.AddRegion(NavRegion.Rectangle(new Vector2(6, 0), new Vector2(10, 10)));
        mesh.AddRegion(NavRegion.Rectangle(new Vector2(4, 9), new Vector2(6, 10)));
        // The bridge is handed out because tests change its area later, which opens it to a mask
        // of area 0 alone.
        bridge = mesh.AddRegion(NavRegion.Rectangle(new Vector2(4, 4), new Vector2(6, 6), area: 3));
        return mesh;
    }

    private static void AssertWalkable(NavMesh mesh, NavPath path, int mask)
    {
        // Checks consecutive pairs of corners, so a path with fewer than two passes without a
        // single check; callers assert status, count or length too.
        for (var i = 1; i < path.Count; i++)
            Assert.True(mesh.LineOfSight(path[i - 1], path[i], mask), $"segment {i} leaves the allowed cells: {path[i - 1]} -> {path[i]}");
    }

    [Fact]
    public void Path_goes_around_an_obstacle_with_few_corners()
    {
        var mesh = new NavMesh();
        mesh.AddRegion(NavRegion.Rectangle(new Vector2(0, 0), new Vector2(10, 10)));
        // The wall covers x 4.5..5.5 and z 0..8. It stands on the lower edge of the floor, so the
        // one way past it is the gap at z 8..10.
        mesh.AddObstacle(new NavObstacleShape { Center = new Vector3(5, 0, 4), Size = new Vector2(1, 8) });
        var path = new NavPath();

        Assert.True(mesh.CalculatePath(new Vector3(2, 0, 2), new Vector3(8, 0, 2), NavMesh.AllAreas, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        AssertWalkable(mesh, path, NavMesh.AllAreas);
        Assert.Contains(path.Corners.ToArray(), c => c.Z > 8f);
        Assert.InRange(path.Count, 3, 5); // pulled taut: start, one or two corners past the wall's end, goal
        Assert.Equal(new Vector3(8, 0, 2), path[path.Count - 1]);
        // Around the wall end at z=8: roughly 2 * sqrt(3² + 6²) ≈ 13.4.
        Assert.InRange(path.Length(), 13f, 14.5f);
    }

    [Fact]
    public void Path_respects_the_area_mask()
    {
        var mesh = TwoRooms(out _);
        var path = new NavPath();
        var from = new Vector3(2, 0, 5);
        var to = new Vector3(8, 0, 5);

        Assert.True(mesh.CalculatePath(from, to, Area0, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        AssertWalkable(mesh, path, Area0);
        // Up to z = 9, across 2 units and down again: about 4.47 + 2 + 4.47 = 10.9.
        Assert.True(path.Length() > 10f, "without area 3 the way round is long");

        Assert.True(mesh.CalculatePath(from, to, Area0 | Area3, path));
        // The same path object is used again, so corners of the longer route must not linger: just
        // start and goal remain, 6 apart.
        Assert.Equal(2, path.Count);
        Assert.Equal(6f, path.Length(), 3);
    }

    [Fact]
    public void Region_area_change_and_removal_take_effect_on_the_next_query()
    {
        var mesh = new NavMesh();
        mesh.AddRegion(NavRegion.Rectangle(new Vector2(0, 0), new Vector2(4, 4)));
        var room = mesh.AddRegion(NavRegion.Rectangle(new Vector2(4, 0), new Vector2(8, 4), area: 5));
        var path = new NavPath();
        // True although the goal is out of reach: area 5 is not in the mask, and the path ends
        // inside the first region, before x = 4.
        Assert.True(mesh.CalculatePath(new Vector3(1, 0, 2), new Vector3(7, 0, 2), Area0, path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        Assert.True(path[path.Count - 1].X < 4f);

        room.Area = 0; // the room is bought
        Assert.True(mesh.CalculatePath(new Vector3(1, 0, 2), new Vector3(7, 0, 2), Area0, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);

        mesh.RemoveRegion(room);
        Assert.Equal(-1, mesh.GetArea(new Vector3(7, 0, 2)));
        // The goal now lies 3 units from the nearest floor at x = 4. With a sample distance of 1
        // nothing is found to aim for, so the call fails instead of giving a partial path.
        Assert.False(mesh.CalculatePath(new Vector3(1, 0, 2), new Vector3(7, 0, 2), Area0, path, sampleDistance: 1f));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
    }

    [Fact]
    public void Carving_obstacle_closes_and_opens_a_doorway()
    {
        var mesh = TwoRooms(out var bridge);
        bridge.Area = 0;
        // Covers x 4.75..5.25 and z 4..6, the whole width of the bridge, which forces the way
        // round.
        var door = mesh.AddObstacle(new NavObstacleShape { Center = new Vector3(5, 0, 5), Size = new Vector2(0.5f, 2f) });
        var path = new NavPath();
        mesh.CalculatePath(new Vector3(2, 0, 5), new Vector3(8, 0, 5), Area0, path);
        Assert.True(path.Length() > 10f);

        // Turning carving off reopens the cells while the obstacle stays registered.
        door.Carving = false;
        mesh.CalculatePath(new Vector3(2, 0, 5), new Vector3(8, 0, 5), Area0, path);
        Assert.Equal(6f, path.Length(), 3);
    }

    [Fact]
    public void Polygon_region_and_turned_obstacle_cover_the_right_cells()
    {
        var mesh = new NavMesh();
        // A right triangle that holds points with x + z below 10: (1, 8) gives 9 and is inside,
        // (8, 8) gives 16 and is not.
        mesh.AddRegion(NavRegion.Polygon(new[] { new Vector2(0, 0), new Vector2(10, 0), new Vector2(0, 10) }, area: 2));
        // Turned by 45 degrees the bar runs along x + z = 4, reaching 1 unit to both sides of (2,
        // 2) and 0.1 across. The point (1.6, 2.4) is 0.57 along it, whereas (1.6, 1.6) is 0.57
        // across. A bar turned the other way would swap those results.
        mesh.AddObstacle(new NavObstacleShape { Center = new Vector3(2, 0, 2), Size = new Vector2(2, 0.2f), YawDegrees = 45f });
        Assert.Equal(2, mesh.GetArea(new Vector3(1, 0, 8)));
        Assert.Equal(-1, mesh.GetArea(new Vector3(8, 0, 8)));     // beyond the hypotenuse
        Assert.Equal(-1, mesh.GetArea(new Vector3(1.6f, 0, 2.4f))); // on the turned bar's diagonal
        Assert.Equal(2, mesh.GetArea(new Vector3(2.6f, 0, 2.6f)));  // off the bar, beside it
        Assert.Equal(2, mesh.GetArea(new Vector3(1.6f, 0, 1.6f)));  // inside the bar's bounds, off the bar
    }

    [Theory]
    [InlineData(-3f, 0f, 0f, 5f)]      // straight into the left edge: stops on it
    [InlineData(-3f, 0f, 1f, 6f)]      // diagonally: slides along the edge
    [InlineData(0f, 0f, 20f, 10f)]     // far beyond the top edge in one call
    [InlineData(2f, 0f, 0f, 5f)]       // free move
    public void Move_stops_at_the_walkable_edge(float dx, float dy, float dz, float expectedZ)
    {
        var mesh = new NavMesh();
        mesh.AddRegion(NavRegion.Rectangle(new Vector2(0, 0), new Vector2(10, 10)));
        var from = new Vector3(1, 0.5f, 5);
        var to = mesh.Move(from, new Vector3(dx, dy, dz));
        // The rows keep the other axis free: with dx = -3, x would be -2 and is clamped to 0,
        // while z still gets its full change.
        Assert.Equal(Math.Clamp(1f + dx, 0f, 10f), to.X, 2);
        Assert.Equal(expectedZ, to.Z, 2);
        // The floor is flat to the mesh; a move keeps the height it was given exactly.
        Assert.Equal(0.5f, to.Y);
        // The resting point on the border must itself count as walkable, or the next move would
        // start off the mesh.
        Assert.True(mesh.IsWalkable(to));
    }

    [Fact]
    public void Move_does_not_enter_areas_outside_the_mask()
    {
        var mesh = TwoRooms(out _);
        // The full move would end at x = 5.5, inside the bridge. Without area 3 it is cut at the
        // room's edge, x = 4.
        var to = mesh.Move(new Vector3(3.5f, 0, 5), new Vector3(2, 0, 0), Area0);
        Assert.Equal(4f, to.X, 2);
        Assert.Equal(3, mesh.GetArea(mesh.Move(new Vector3(3.5f, 0, 5), new Vector3(2, 0, 0), Area0 | Area3)));
    }

    [Fact]
    public void Edge_margin_keeps_clear_of_walls_and_carved_obstacles_but_not_of_other_areas()
    {
        var mesh = new NavMesh { EdgeMargin = 0.5f };
        mesh.AddRegion(NavRegion.Rectangle(new Vector2(0, 0), new Vector2(10, 10)));
        // Overlaps the first region on x 5..10, and the region added later decides the area there.
        // Their shared border is no wall, so the margin must not eat into it.
        mesh.AddRegion(NavRegion.Rectangle(new Vector2(5, 0), new Vector2(10, 10), area: 2));
        // Covers x 2..3 and z 4.5..5.5, so with the margin of 0.5 points up to z = 6 above it are
        // closed.
        mesh.AddObstacle(new NavObstacleShape { Center = new Vector3(2.5f, 0, 5), Size = new Vector2(1, 1) });

        Assert.Equal(-1, mesh.GetArea(new Vector3(0.3f, 0, 5)));
        Assert.Equal(0, mesh.GetArea(new Vector3(0.6f, 0, 5)));
        Assert.Equal(-1, mesh.GetArea(new Vector3(9.6f, 0, 9.6f)));  // corner
        Assert.Equal(-1, mesh.GetArea(new Vector3(2.5f, 0, 5.8f)));  // 0.3 from the obstacle
        Assert.Equal(0, mesh.GetArea(new Vector3(2.5f, 0, 6.1f)));   // 0.6 from it
        Assert.Equal(0, mesh.GetArea(new Vector3(4.9f, 0, 5)));      // beside area 2: not eroded
        Assert.Equal(2, mesh.GetArea(new Vector3(5.1f, 0, 5)));

        // Moves run into the margin, not the region's own edge: the stop is at z = 0.5 instead of
        // 0.
        var stop = mesh.Move(new Vector3(5, 0, 5), new Vector3(0, 0, -10));
        Assert.Equal(0.5f, stop.Z, 2);
    }

    [Fact]
    public void Sample_position_finds_the_nearest_allowed_point()
    {
        var mesh = TwoRooms(out _);
        // The point hangs 3 above the gap, 1 unit from either room. Distance is measured on the
        // floor plane: with height counted it would be about 3.16, beyond the radius of 2.
        Assert.True(mesh.SamplePosition(new Vector3(5, 3, 2), out var hit, 2f, Area0));
        Assert.Equal(1f, hit.Distance, 2);
        Assert.Equal(0, hit.Area);
        Assert.Equal(0f, hit.Position.Y);
        Assert.False(mesh.SamplePosition(new Vector3(5, 0, 2), out _, 0.5f, Area0));
        // A point already on an allowed cell is returned as it is, at distance 0, even with a
        // small radius.
        Assert.True(mesh.SamplePosition(new Vector3(5, 0, 5), out hit, 0.1f, Area3));
        Assert.Equal(0f, hit.Distance);
        // An infinite radius is valid and must still end with the nearest point, here the corner
        // at (0, 0).
        Assert.True(mesh.SamplePosition(new Vector3(-50, 0, -50), out hit, float.PositiveInfinity, Area0));
        Assert.Equal(0f, hit.Position.X, 2);
    }
}
