using Pitlane.Engine;

namespace Tarvo.IdleGame;

/// <summary>
/// An earnings boost won outside the garage (a wheel prize on the menu): for its seconds of play in the
/// garage, every car served pays the boost's factor times its price. Kept in the preferences: what is
/// left runs on at the garage's next load, after a restart too. A boost won while another is left adds
/// its time, at the larger of the two factors.
/// </summary>
public static class EarningsBoost
{
    public const string SecondsKey = "EarningsBoostSeconds";
    public const string FactorKey = "EarningsBoostFactor";

    /// <summary>Adds a boost of <paramref name="seconds"/> at <paramref name="factor"/>, and saves.</summary>
    public static void Bank(IPreferences prefs, float seconds, float factor)
    {
        if (seconds <= 0f || factor <= 1f) return;
        var (left, running) = Read(prefs);
        prefs.SetFloat(SecondsKey, left + seconds);
        prefs.SetFloat(FactorKey, left > 0f ? MathF.Max(running, factor) : factor);
        prefs.Save();
    }

    /// <summary>The seconds of boost left and their factor; (0, 1) when none is left.</summary>
    public static (float Seconds, float Factor) Read(IPreferences prefs)
    {
        var seconds = prefs.GetFloat(SecondsKey, 0f);
        var factor = prefs.GetFloat(FactorKey, 1f);
        return seconds > 0f && factor > 1f && float.IsFinite(seconds) && float.IsFinite(factor) ? (seconds, factor) : (0f, 1f);
    }

    /// <summary>Keeps what is left (nothing: both keys go), saving only when <paramref name="save"/>.</summary>
    public static void Store(IPreferences prefs, float seconds, bool save)
    {
        if (seconds > 0f) prefs.SetFloat(SecondsKey, seconds);
        else
        {
            prefs.DeleteKey(SecondsKey);
            prefs.DeleteKey(FactorKey);
        }
        if (save) prefs.Save();
    }
}
