using Pitlane.Engine;

namespace Tarvo.IdleGame;

/// <summary>
/// Marks the player's body for the player-only triggers and every <c>Trigger&lt;PlayerCollision&gt;</c>,
/// and picks up the banknotes it touches: the piece's value is credited (and so saved) at once, then
/// the piece flies into the player. Sits next to the body's collision shape and its cash holder.
/// </summary>
public class PlayerCollision : Behaviour
{
    private SoftCurrencyHolder? _ballance;

    public event Action? MoneyCollected;

    protected override void Awake() => _ballance = GetComponent<SoftCurrencyHolder>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.GetComponent<Money>() is { } money) Collect(money);
    }

    /// <summary>Takes a piece as a touch does: credited (and saved) at once, then it flies to the player.</summary>
    public void Collect(Money money)
    {
        // A body with two shapes hears one piece twice.
        if (money.IsCollected) return;
        // Looked up again when missing: the holder may have been added after this component woke.
        _ballance ??= GetComponent<SoftCurrencyHolder>();
        // A switched-off holder could not keep the cash; the piece stays on the floor for later.
        if (_ballance is not { IsActiveAndEnabled: true } ballance) return;
        if (money.Amount > 0) ballance.Add(money.Amount);
        money.OnCollected(Transform);
        MoneyCollected?.Invoke();
    }
}
