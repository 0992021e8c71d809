namespace Pitlane.Bench;

/// <summary>The whole engine at once: 2,000 empty behaviours, 500 trigger shapes and 10 walking agents.</summary>
public sealed class EngineBench : IBenchmark
{
    public string Name => "engine";
    public string Description => "2,000 empty behaviours + 500 trigger shapes + 10 walking agents in one scene: µs and bytes per frame";

    public int Run(string[] args) => new PhysicsBench(2000).Run(args);
}
