namespace Pitlane.Engine;

/// <summary>
/// The live (enabled and active) renderables of a runtime, kept as they enable and disable so a
/// renderer can walk them every frame without searching the scene or allocating.
/// </summary>
public sealed class RenderRegistry : IFrameSystem
{
    private readonly List<ShapeRenderer> _shapes = new(256);
    private readonly List<WorldLabel> _labels = new();
    private readonly List<BlobShadow> _shadows = new();
    private readonly List<DirectionalLight> _lights = new(1);
    private readonly List<ParticleSystem> _particleSystems = new();
    private readonly List<TrailEmitter> _trails = new();

    public FramePhase Phase => FramePhase.LateFrame;

    public void Tick(float deltaTime, float unscaledDeltaTime)
    {
    }

    public IReadOnlyList<ShapeRenderer> Shapes => _shapes;
    public IReadOnlyList<WorldLabel> Labels => _labels;
    public IReadOnlyList<BlobShadow> BlobShadows => _shadows;
    public IReadOnlyList<DirectionalLight> Lights => _lights;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems;
    public IReadOnlyList<TrailEmitter> Trails => _trails;

    internal static RenderRegistry Of(Component c) => c.GameObject.Runtime.GetSystem<RenderRegistry>();

    // Room for every shape renderer in being, live or resting in a pool, so a pool's copies going
    // live for the first time mid-game do not grow the list.
    private int _shapesMade;

    internal void Made(ShapeRenderer shape)
    {
        _shapesMade++;
        if (_shapes.Capacity < _shapesMade) _shapes.EnsureCapacity(_shapesMade);
    }

    internal void Unmade(ShapeRenderer shape)
    {
        if (_shapesMade > 0) _shapesMade--;
    }

    // Shapes are many and come and go with whole scenes: each knows its slot, so leaving is O(1).
    internal void Add(ShapeRenderer shape)
    {
        if (shape.RegistryIndex >= 0) return;
        shape.RegistryIndex = _shapes.Count;
        _shapes.Add(shape);
    }

    internal void Remove(ShapeRenderer shape)
    {
        var i = shape.RegistryIndex;
        if (i < 0 || i >= _shapes.Count || _shapes[i] != shape) return;
        var last = _shapes[^1];
        _shapes[i] = last;
        last.RegistryIndex = i;
        _shapes.RemoveAt(_shapes.Count - 1);
        shape.RegistryIndex = -1;
    }

    internal void Add(WorldLabel label) => _labels.Add(label);
    internal void Remove(WorldLabel label) => _labels.Remove(label);
    internal void Add(BlobShadow shadow) => _shadows.Add(shadow);
    internal void Remove(BlobShadow shadow) => _shadows.Remove(shadow);
    internal void Add(DirectionalLight light) => _lights.Add(light);
    internal void Remove(DirectionalLight light) => _lights.Remove(light);
    internal void Add(ParticleSystem system) => _particleSystems.Add(system);
    internal void Remove(ParticleSystem system) => _particleSystems.Remove(system);
    internal void Add(TrailEmitter trail) => _trails.Add(trail);
    internal void Remove(TrailEmitter trail) => _trails.Remove(trail);
}
