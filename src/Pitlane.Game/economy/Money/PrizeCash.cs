using Pitlane.Engine;

namespace Tarvo.IdleGame;

/// <summary>
/// Garage cash won outside the garage (a wheel prize on the menu), kept in the preferences until the
/// garage next loads and takes it into the player's cash, once.
/// </summary>
public static class PrizeCash
{
    public const string Key = "PrizeCash";

    /// <summary>Adds <paramref name="amount"/> to the cash waiting for the garage, and saves.</summary>
    public static void Bank(IPreferences prefs, int amount)
    {
        if (amount <= 0) return;
        prefs.SetInt(Key, (int)Math.Min(int.MaxValue, (long)prefs.GetInt(Key, 0) + amount));
        prefs.Save();
    }

    /// <summary>The cash waiting for the garage, now taken: the key is gone (and saved) before the caller pays it.</summary>
    public static int Take(IPreferences prefs)
    {
        var amount = prefs.GetInt(Key, 0);
        if (!prefs.HasKey(Key)) return 0;
        prefs.DeleteKey(Key);
        prefs.Save();
        return Math.Max(0, amount);
    }
}
