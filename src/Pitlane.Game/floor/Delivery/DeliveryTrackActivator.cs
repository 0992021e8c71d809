using Pitlane.Engine;
using Tarvo.IdleGame;

namespace Assets.Source.Delivery;

/// <summary>Brings the truck into play when the shop zone it belongs to is bought.</summary>
public class DeliveryTrackActivator : Behaviour
{
    internal UnlockableShopZone? _unlockableShopZone;
    internal DeliveryTruck? _deliveryTruck;

    protected override void OnValidate()
    {
        Require(_unlockableShopZone, "_unlockableShopZone");
        Require(_deliveryTruck, "_deliveryTruck");
    }

    protected override void OnEnable()
    {
        _unlockableShopZone!.Unlocked += ActivateTruck;
        // A shop whose purchase replayed before this listener was in place still gets its truck.
        if (_unlockableShopZone.IsPurchased) ActivateTruck();
    }

    protected override void OnDisable() => _unlockableShopZone!.Unlocked -= ActivateTruck;

    private void ActivateTruck() => _deliveryTruck!.GameObject.SetActive(true);
}
