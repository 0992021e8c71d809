using Pitlane.Engine;

namespace Tarvo.IdleGame;

/// <summary>What a buy zone unlocks when its price is paid.</summary>
public abstract class UnlockableObject : Behaviour
{
    internal int _levelNumber;

    /// <summary>The game level the target belongs to.</summary>
    public int LevelNumber => _levelNumber;

    /// <summary>
    /// Performs the unlock and returns the object that now stands for the unlocked thing.
    /// <paramref name="parent"/> is the buy zone's object, <paramref name="onLoad"/> tells a replayed
    /// purchase from a new one, <paramref name="guid"/> is the buy zone's key.
    /// </summary>
    public abstract GameObject Unlock(GameObject parent, bool onLoad, string guid);
}
