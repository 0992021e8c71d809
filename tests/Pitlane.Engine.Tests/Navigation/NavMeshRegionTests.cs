/*
 * Checks that region components keep the navigation mesh in step with their game objects as these
 * are switched, moved, retagged with another area or destroyed by a scene load. Floor builds an
 * object with a region, and the tests then probe single points with GetArea, where -1 means no
 * region covers the point.
 */
using System.Numerics;
using Pitlane.Engine;

namespace Pitlane.Engine.Tests.Navigation;

public class NavMeshRegionTests
{
    private readonly Runtime _runtime = new();
    private NavMesh Mesh => _runtime.GetSystem<NavigationSystem>().Mesh;

    private static NavMeshRegion Floor(string name, Vector3 at, Vector2 size, int area = 0)
    {
        var go = new GameObject(name);
        // The rectangle is centred on the object: size 4 by 4 at (6, 2) covers x 4..8 and z 0..4.
        // Size and Area are set after the component is added, so a live region must take them
        // over.
        go.Transform.Position = at;
        var region = go.AddComponent<NavMeshRegion>();
        region.Size = size;
        region.Area = area;
        return region;
    }

    [Fact]
    public void Region_component_follows_activation_area_and_placement()
    {
        Floor("hall", new Vector3(2, 0, 2), new Vector2(4, 4));
        var room = Floor("room", new Vector3(6, 0, 2), new Vector2(4, 4), area: 4);
        room.GameObject.SetActive(false);
        var probe = new Vector3(7, 0, 2);
        Assert.Equal(-1, Mesh.GetArea(probe));

        room.GameObject.SetActive(true); // the room is bought
        Assert.Equal(4, Mesh.GetArea(probe));
        room.Area = 1;
        Assert.Equal(1, Mesh.GetArea(probe));

        room.Transform.Position = new Vector3(6, 0, 10);
        // A new position is looked for after one step, while activation and area changes above are
        // checked without one.
        _runtime.Step(1f / 60f);
        Assert.Equal(-1, Mesh.GetArea(probe));
        Assert.Equal(1, Mesh.GetArea(new Vector3(7, 0, 10)));
    }

    [Fact]
    public void Scene_load_drops_code_regions_and_those_of_destroyed_objects_only()
    {
        _runtime.RegisterScene(0, "first", rt =>
        {
            Mesh.AddRegion(NavRegion.Rectangle(new Vector2(0, 0), new Vector2(2, 2)));
            Floor("scene floor", new Vector3(5, 0, 1), new Vector2(2, 2));
        });
        _runtime.RegisterScene(1, "second", _ => { });
        _runtime.LoadSceneNow(0);
        var kept = Floor("kept", new Vector3(9, 0, 1), new Vector2(2, 2));
        // Kept was made after scene 0 had loaded and would go with it on the next load without
        // this call.
        GameObject.DontDestroyOnLoad(kept.GameObject);
        Assert.Equal(3, Mesh.Regions.Count);

        _runtime.LoadSceneNow(1);
        Assert.Equal(-1, Mesh.GetArea(new Vector3(1, 0, 1)));
        Assert.Equal(-1, Mesh.GetArea(new Vector3(5, 0, 1)));
        Assert.Equal(0, Mesh.GetArea(new Vector3(9, 0, 1)));
    }
}
