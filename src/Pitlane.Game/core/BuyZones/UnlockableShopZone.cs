using Pitlane.Engine;

namespace Tarvo.IdleGame;

/// <summary>Unlocks a shop or factory: switches its root on and remembers the purchase.</summary>
public class UnlockableShopZone : UnlockableObject
{
    internal GameObject? _shopAndFactoryRoot;

    public bool IsPurchased { get; protected set; }

    public event Action? Unlocked;

    public override GameObject Unlock(GameObject parent, bool onLoad, string guid)
    {
        _shopAndFactoryRoot!.SetActive(true);
        IsPurchased = true;
        Unlocked?.Invoke();
        return _shopAndFactoryRoot;
    }

    protected override void OnValidate() => Require(_shopAndFactoryRoot, "_shopAndFactoryRoot");
}
