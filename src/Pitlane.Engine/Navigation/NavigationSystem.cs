namespace Pitlane.Engine;

/// <summary>
/// The runtime's navigation: one <see cref="NavMesh"/> and every live agent, region and obstacle.
/// Each frame, after the behaviours' Update, regions and obstacles that moved update the mesh and
/// agents advance by the frame's scaled time, in the order they were enabled. Loading a scene drops
/// the regions and obstacles that code added to the mesh directly.
/// </summary>
public sealed class NavigationSystem : IFrameSystem
{
    private readonly List<NavMeshAgent> _agents = new(16);
    private readonly List<NavMeshObstacle> _obstacles = new(8);
    private readonly List<NavMeshRegion> _regions = new(8);

    public FramePhase Phase => FramePhase.AfterUpdate;

    public NavMesh Mesh { get; } = new();

    public int AgentCount => _agents.Count;

    internal void Add(NavMeshAgent agent)
    {
        if (!_agents.Contains(agent)) _agents.Add(agent);
    }

    internal void Remove(NavMeshAgent agent) => _agents.Remove(agent);

    internal void Add(NavMeshObstacle obstacle)
    {
        if (!_obstacles.Contains(obstacle)) _obstacles.Add(obstacle);
    }

    internal void Remove(NavMeshObstacle obstacle) => _obstacles.Remove(obstacle);

    internal void Add(NavMeshRegion region)
    {
        if (!_regions.Contains(region)) _regions.Add(region);
    }

    internal void Remove(NavMeshRegion region) => _regions.Remove(region);

    /// <summary>Regions and obstacles added from code belong to the scene that added them.</summary>
    public void OnSceneUnloaded() => Mesh.ClearUnowned();

    public void Tick(float deltaTime, float unscaledDeltaTime)
    {
        for (var i = 0; i < _regions.Count; i++) _regions[i].SyncPlacement();
        for (var i = 0; i < _obstacles.Count; i++) _obstacles[i].SyncFootprint();
        for (var i = 0; i < _agents.Count; i++) _agents[i].Advance(deltaTime);
    }
}
