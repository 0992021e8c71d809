using Pitlane.Engine;

namespace Tarvo.IdleGame;

/// <summary>In the garage: on its first frame, the prize cash waiting from the menu goes into the player's cash, once.</summary>
public sealed class PrizeCashDelivery : Behaviour
{
    public SoftCurrencyHolder? _cash;

    /// <summary>What this load delivered (0 when nothing was waiting).</summary>
    public int Delivered { get; private set; }

    protected override void Start()
    {
        if (_cash is null) return;
        Delivered = PrizeCash.Take(GameObject.Runtime.Preferences);
        if (Delivered > 0) _cash.Add(Delivered);
    }
}
