using Pitlane.Engine;

namespace Tarvo.IdleGame;

/// <summary>Unlocks a fresh copy of a template, built under the buy zone.</summary>
public class UnlockableReference : UnlockableObject
{
    internal Template? _template;

    /// <summary>The copy, whether the purchase was replayed, and the buy zone's key.</summary>
    public event Action<GameObject, bool, string>? Unlocked;

    public override GameObject Unlock(GameObject parent, bool onLoad, string guid)
    {
        var copy = parent.Runtime.Instantiate(_template!, parent: parent.Transform);
        Unlocked?.Invoke(copy, onLoad, guid);
        return copy;
    }

    protected override void OnValidate() => Require(_template, "_template");
}
