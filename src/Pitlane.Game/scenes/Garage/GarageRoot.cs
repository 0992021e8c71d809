using Pitlane.Engine;

namespace Pitlane.Game.Scenes.Garage;

/// <summary>
/// Carries the pieces of the garage built into the scene, so tools that load the garage by its build
/// index (the autopilot, tests) find them: <c>runtime.FindObjectOfType&lt;GarageRoot&gt;()!.Garage</c>.
/// </summary>
public sealed class GarageRoot : Behaviour
{
    public Garage Garage { get; internal set; } = null!;
}
