using Pitlane.Engine;

namespace Assets.Source.Spots;

/// <summary>Runs the wash bay's water while its platform moves.</summary>
public class WaterControl : Behaviour
{
    internal ParticleSystem[] _waterParticles = [];
    internal PlatformMover? _platformMover;

    protected override void OnValidate() => Require(_platformMover, "_platformMover");

    protected override void OnEnable()
    {
        _platformMover!.StartMove += OnStartMove;
        _platformMover.EndPointReached += OnEndPointReached;
    }

    protected override void OnDisable()
    {
        _platformMover!.StartMove -= OnStartMove;
        _platformMover.EndPointReached -= OnEndPointReached;
    }

    private void OnStartMove()
    {
        foreach (var water in _waterParticles) water.Play();
    }

    // Stops emitting; drops already in the air fall on.
    private void OnEndPointReached()
    {
        foreach (var water in _waterParticles) water.Stop();
    }
}
