/*
 * Checks how a command line becomes a DesktopOptions value, by handing argument arrays straight to
 * DesktopOptions.Parse without starting a process. An accepted line returns the options and leaves
 * the out error null; a refused one returns null and puts a reason in it. The tests cover the
 * plain flags, the autopilot's flags, the frame count each mode falls back to, and the lines that
 * must be refused. They share no state, so they can run in any order.
 */
using Pitlane.Desktop;

namespace Pitlane.Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void Every_flag_is_read_and_settings_are_passed_on_untouched()
    {
        var o = DesktopOptions.Parse(new[]
        {
            "--scene", "2", "--frames", "90", "--screenshot", "out/shot.png", "--data-dir", "/tmp/d",
            "--Window:Width=800", "--Server:Url", "http://localhost:5000", "--bench", "--report-loaded", "--report-startup",
        }, out var error)!;
        // Checked before the properties, so a refused line fails here with its reason shown
        // instead of throwing on a null o.
        Assert.Null(error);
        Assert.Equal(2, o.Scene);
        Assert.Equal(90, o.Frames);
        Assert.Equal("out/shot.png", o.Screenshot);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.True(o.Bench);
        Assert.True(o.ReportLoaded);
        Assert.True(o.ReportStartup);
        Assert.False(o.Headless);
        // Both spellings survive in their order: the joined one stays a single entry, the split
        // one stays two. The address after --Server:Url is therefore taken as that key's value and
        // not refused as a stray word.
        Assert.Equal(new[] { "--Window:Width=800", "--Server:Url", "http://localhost:5000" }, o.SettingArgs);
    }

    [Fact]
    public void The_autopilot_flags_are_read_with_their_defaults()
    {
        var o = DesktopOptions.Parse(new[] { "--headless", "--scene", "1", "--autopilot", "--minutes", "7.5", "--report", "out" }, out var error)!;
        Assert.Null(error);
        Assert.True(o.Autopilot);
        Assert.Equal(7.5, o.Minutes);
        Assert.Equal("out", o.Report);
        Assert.False(o.NoHire);
        Assert.False(o.Videos);
        Assert.False(o.Verbose);

        var plain = DesktopOptions.Parse(new[] { "--headless", "--autopilot", "--no-hire", "--videos", "--verbose" }, out _)!;
        Assert.Equal(DesktopOptions.DefaultAutopilotMinutes, plain.Minutes);
        Assert.Null(plain.Report);
        Assert.True(plain.NoHire);
        Assert.True(plain.Videos);
        Assert.True(plain.Verbose);
        // Without --scene the autopilot plays the garage, not the menu (which has no player to steer).
        Assert.Equal(DesktopScenes.Garage, plain.Scene);
        Assert.False(plain.AllLevels);
        Assert.True(DesktopOptions.Parse(new[] { "--headless", "--autopilot", "--all-levels" }, out _)!.AllLevels);
    }

    /// <summary>
    /// A frame count of 0 means no limit. An explicit --frames beats the default of the mode, as
    /// the last case shows with 5.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 0)]                                   // the window, until closed
    [InlineData(new[] { "--headless" }, DesktopOptions.DefaultHeadlessFrames)]
    [InlineData(new[] { "--screenshot", "a.png" }, 120)]
    [InlineData(new[] { "--bench" }, DesktopOptions.DefaultBenchFrames)]
    [InlineData(new[] { "--headless", "--frames", "5" }, 5)]
    public void Frames_default_by_mode(string[] args, int frames)
    {
        Assert.Equal(frames, DesktopOptions.Parse(args, out _)!.EffectiveFrames);
    }

    /// <summary>
    /// The cases cover missing values, numbers out of range, unknown words and flags that
    /// contradict each other. "--scene --headless" shows that a flag is not swallowed as the value
    /// before it, and NaN needs its own case because each ordered comparison with it is false.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--scene", "-1")]
    [InlineData("--scene", "--headless")]
    [InlineData("--screenshot")]
    [InlineData("--data-dir")]
    [InlineData("--fullscreen")]
    [InlineData("stray")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--autopilot")]                                      // the autopilot plays headless
    [InlineData("--headless", "--autopilot", "--minutes", "0")]
    [InlineData("--headless", "--autopilot", "--minutes", "NaN")]
    [InlineData("--headless", "--autopilot", "--report")]
    [InlineData("--headless", "--report", "out")]                    // a report without the autopilot
    [InlineData("--headless", "--no-hire")]
    [InlineData("--headless", "--videos")]                          // videos are the autopilot's
    [InlineData("--headless", "--all-levels")]                       // every level, but of the autopilot
    [InlineData("--headless", "--autopilot", "--scene", "0")]        // the menu has no player to steer
    [InlineData("--headless", "--autopilot", "--scene", "11")]
    [InlineData("--headless", "--autopilot", "--all-levels", "--level", "mine.json")]
    public void Bad_arguments_are_refused_with_a_reason(params string[] args)
    {
        Assert.Null(DesktopOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }
}
