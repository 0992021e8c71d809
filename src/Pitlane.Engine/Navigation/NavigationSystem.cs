namespace Pitlane.Engine;

/// <summary>
/// The runtime's navigation: one <see cref="NavMesh"/> and every live agent and obstacle. Each frame,
/// after the behaviours' Update, obstacles that moved update their footprint and agents advance by
/// the frame's scaled time, in the order they were enabled.
/// </summary>
public sealed class NavigationSystem : IFrameSystem
{
    private readonly List<NavMeshAgent> _agents = new(16);
    private readonly List<NavMeshObstacle> _obstacles = new(8);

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

    public void Tick(float deltaTime, float unscaledDeltaTime)
    {
        for (var i = 0; i < _obstacles.Count; i++) _obstacles[i].SyncFootprint();
        for (var i = 0; i < _agents.Count; i++) _agents[i].Advance(deltaTime);
    }
}
