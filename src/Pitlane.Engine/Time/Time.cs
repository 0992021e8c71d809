/*
 * Passes reads and writes on to the clock of Runtime.Current, looked up at every access, so a
 * change of runtime takes effect at the next read.
 */
namespace Pitlane.Engine;

/// <summary>The current runtime's clocks, for game code.</summary>
public static class Time
{
    private static GameClock Clock => Runtime.Current.Time;

    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float FixedDeltaTime => Clock.FixedDeltaTime;
    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
    /// <summary>
    /// Narrowed to float, which past 16384 seconds moves in steps of about 2 ms; NowPrecise skips
    /// the narrowing.
    /// </summary>
    public static float Now => (float)Clock.Time;
    public static double NowPrecise => Clock.Time;
    public static float UnscaledTime => (float)Clock.UnscaledTime;
    public static float RealtimeSinceStartup => (float)Clock.RealtimeSinceStartup;
    public static int FrameCount => Clock.FrameCount;
    public static float TimeSinceSceneLoad => (float)Clock.TimeSinceSceneLoad;
}
