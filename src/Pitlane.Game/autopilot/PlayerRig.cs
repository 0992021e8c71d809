using System.Numerics;
using Pitlane.Engine;
using Tarvo.IdleGame;

namespace Pitlane.Game.Autopilot;

/// <summary>The player character's parts the autopilot reads: where it stands, what it carries, what cash it holds.</summary>
public sealed class PlayerRig
{
    private readonly int[] _carried = new int[32];

    private PlayerRig(GameObject body, StackPresenter stack, SoftCurrencyHolder cash, NavMeshAgent agent)
    {
        Body = body;
        Stack = stack;
        Cash = cash;
        Agent = agent;
    }

    public GameObject Body { get; }
    public StackPresenter Stack { get; }
    public SoftCurrencyHolder Cash { get; }
    public NavMeshAgent Agent { get; }

    public Vector3 Position => Body.Transform.Position;
    public bool IsFull => Stack.Count >= Stack.Capacity;
    public int FreeRoom => Math.Max(0, Stack.Capacity - Stack.Count);

    /// <summary>Finds the character that the stick moves, by its movement component; null when the scene has none.</summary>
    public static PlayerRig? Find(Runtime runtime)
    {
        var movement = runtime.FindObjectOfType<PlayerMovement>();
        if (movement is null) return null;
        var body = movement.GameObject;
        var stack = (StackPresenter?)body.GetComponent<PlayerStackPresenter>() ?? body.GetComponentInChildren<PlayerStackPresenter>();
        var cash = body.GetComponent<SoftCurrencyHolder>() ?? body.GetComponentInChildren<SoftCurrencyHolder>();
        var agent = body.GetComponent<NavMeshAgent>();
        if (stack is null || cash is null || agent is null) return null;
        return new PlayerRig(body, stack, cash, agent);
    }

    /// <summary>How many carried items are of <paramref name="layer"/>.</summary>
    public int Carried(int layer) => Count()[layer & 31];

    /// <summary>Carried items per layer (a buffer reused by the next call).</summary>
    public int[] Count()
    {
        Array.Clear(_carried);
        var data = Stack.Data;
        for (var i = 0; i < data.Count; i++) _carried[data[i].Layer & 31]++;
        return _carried;
    }
}
