/*
 * Covers two window helpers: the rule that pauses the game when its window loses focus, and the
 * icon drawn for that window. The pause rule is fed one frame at a time from a short text script
 * and keeps its state between frames, so the order of the steps matters. The icon is checked by
 * its size, format and two sample pixels.
 */
using Pitlane.Engine.Raylib.Hosting;

namespace Pitlane.Engine.Raylib.Tests;

public class FocusPauseTests
{
    // Each step: focused this frame, pausing allowed, expected paused, expected change reported.
    [Theory]
    [InlineData("never focused (bare Xvfb): runs", "F+ F+ F+", "- - -")]
    [InlineData("focus lost after it was had: pauses, resumes on return", "T+ F+ F+ T+", "- P! P -!")]
    [InlineData("the player turned pausing off: runs in the background", "T- F- F-", "- - -")]
    [InlineData("pausing turned off while paused: resumes", "T+ F+ F-", "- P! -!")]
    public void The_game_stands_still_only_after_losing_a_focus_it_had(string why, string frames, string expected)
    {
        // Example: in "T+ F+ F+ T+" the second frame loses a focus it had, giving "P!", the third
        // stays paused without a change, "P", and the fourth resumes, "-!".
        var pause = new FocusPause();
        var steps = frames.Split(' ');
        var wants = expected.Split(' ');
        for (var i = 0; i < steps.Length; i++)
        {
            var changed = pause.Update(steps[i][0] == 'T', steps[i][1] == '+');
            // Reads from left to right: whether a P is wanted is compared with whether the game is
            // paused.
            Assert.True(wants[i][0] == 'P' == pause.Paused, $"{why}: frame {i} paused {pause.Paused}");
            Assert.True(wants[i].EndsWith('!') == changed, $"{why}: frame {i} change {changed}");
        }
    }
}

public class WindowIconTests
{
    [Fact]
    public void The_icon_is_a_round_badge_opaque_inside_and_clear_in_its_corners()
    {
        var image = WindowIcon.Make();
        try
        {
            Assert.Equal((WindowIcon.Size, WindowIcon.Size), (image.Width, image.Height));
            Assert.Equal(Raylib_cs.PixelFormat.UncompressedR8G8B8A8, image.Format);   // what the window manager takes
            var centre = Raylib_cs.Raylib.GetImageColor(image, WindowIcon.Size / 2, WindowIcon.Size / 2);
            var corner = Raylib_cs.Raylib.GetImageColor(image, 0, 0);
            Assert.Equal(255, centre.A);
            Assert.True(centre.R > 200 && centre.G > 150 && centre.B < 100, $"yellow hub, got {centre.R},{centre.G},{centre.B}");
            Assert.Equal(0, corner.A);
        }
        finally
        {
            // The image's pixels lie in native memory that the garbage collector does not free, so
            // they are released even when a check fails.
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
