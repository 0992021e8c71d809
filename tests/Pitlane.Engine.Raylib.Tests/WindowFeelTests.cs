/*
 * Runs a real window for eight frames and changes display settings from inside the loop. A probe
 * component records the window flags in each Update and then calls back with the frame number,
 * which is where the test makes its changes. After the run the recorded frames show when each
 * change arrived, and the captured log lines show what was said about sound.
 */
using Pitlane.Engine.Audio;
using Pitlane.Engine.Raylib.Hosting;
using Raylib_cs;

namespace Pitlane.Engine.Raylib.Tests;

/// <summary>Reads the window's own state each frame, from inside the frame loop.</summary>
internal sealed class WindowProbe : Behaviour
{
    public readonly List<(int Frame, bool VSync, bool Borderless)> Seen = new();
    public Action<int>? OnFrame;

    protected override void Update()
    {
        var frame = Time.FrameCount;
        Seen.Add((frame, Raylib_cs.Raylib.IsWindowState(ConfigFlags.VSyncHint), Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)));
        // Called after recording, so a change made here can first show in the next frame's entry.
        OnFrame?.Invoke(frame);
    }
}

[Collection(WindowCollection.Name)]
public class WindowFeelTests
{
    [SkippableFact]
    public void The_players_display_choices_reach_the_window_on_the_next_frame_and_silence_is_said_once()
    {
        // Has to come before the window opens, as it may start the display the window connects to.
        TestDisplay.Require();
        var runtime = new Runtime();
        var display = runtime.GetSystem<DisplaySettings>();
        display.VSync = false;
        WindowProbe? probe = null;
        var lines = new List<string>();
        void Heard(LogEntry e)
        {
            // The lock keeps the list intact if entries are logged from more than one thread.
            if (e.Message.StartsWith("audio:", StringComparison.Ordinal)) lock (lines) lines.Add(e.Message);
        }
        Log.Logged += Heard;
        WindowRunResult result;
        try
        {
            result = RaylibWindow.Run(runtime, new WindowOptions { Frames = 8, VSync = false, Audio = false, FixedDeltaTime = 1f / 60f }, r =>
            {
                probe = new GameObject("probe").AddComponent<WindowProbe>();
                probe.OnFrame = frame =>
                {
                    if (frame == 3)
                    {
                        display.VSync = true;
                        display.Fullscreen = true;
                    }
                    if (frame == 6) display.Fullscreen = false;
                };
            });
        }
        finally
        {
            // Log.Logged is static, so a handler left behind would go on collecting lines from
            // other tests.
            Log.Logged -= Heard;
        }
        Assert.Equal(8, result.Frames);
        // Throws if a frame number was recorded twice, so this also shows that the probe updated
        // at most once a frame.
        var seen = probe!.Seen.ToDictionary(s => s.Frame);
        var first = seen.Keys.Min();
        Assert.False(seen[first].VSync);
        Assert.False(seen[first].Borderless);
        Assert.True(seen[4].VSync && seen[4].Borderless, "applied before the next frame's step");
        Assert.False(seen[7].Borderless);

        Assert.Contains("silent", Assert.Single(lines));
        Assert.IsType<SilentAudioDevice>(runtime.GetSystem<AudioSystem>().Device);
    }
}
