using System.Numerics;
using Pitlane.Engine;
using Pitlane.Game.Tests.Stacks;
using Tarvo.IdleGame;

namespace Pitlane.Game.Tests.Zones;

/// <summary>Zones with real trigger volumes and carriers with kinematic bodies, stepped at 60 fps.</summary>
internal sealed class ZoneScene
{
    public static readonly Vector3 Outside = new(50, 0, 0);

    public readonly StackScene Stacks = new();

    /// <summary>A carrier body outside every zone with one carried stack per capacity given.</summary>
    public GameObject Carrier(params int[] capacities) => Carrier(capacities, -1);

    public GameObject Carrier(int[] capacities, int mask)
    {
        var carrier = new GameObject("carrier");
        carrier.Transform.Position = Outside;
        carrier.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f));
        carrier.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        foreach (var capacity in capacities)
            Stacks.Stack<PlayerStackPresenter, BoxStackView>(capacity, mask, owner: carrier, position: Outside);
        return carrier;
    }

    /// <summary>A zone of kind T on a 2 m trigger box at <paramref name="position"/>.</summary>
    public T Zone<T>(Vector3 position, Action<T>? configure = null) where T : StackInteractableZone, new()
    {
        var zone = new GameObject(typeof(T).Name);
        zone.Transform.Position = position;
        zone.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f));
        var trigger = zone.AddComponent<StackPresenterTrigger>();
        return zone.AddComponent<T>(z =>
        {
            z._trigger = trigger;
            configure?.Invoke(z);
        });
    }

    public static void Move(GameObject carrier, Vector3 position) => carrier.Transform.Position = position;

    public void Run(int frames) => Stacks.Run(frames);

    public bool RunUntil(Func<bool> condition, int maxFrames) => Stacks.Host.RunUntil(condition, maxFrames, StackScene.Frame);

    public static PlayerStackPresenter[] StacksOf(GameObject carrier) => carrier.GetComponents<PlayerStackPresenter>();
}
