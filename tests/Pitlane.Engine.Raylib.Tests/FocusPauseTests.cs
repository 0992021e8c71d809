/*
 * Checks when a game pauses for lost focus, and what the window's badge looks like. The pause rule
 * is stepped frame by frame from short strings. The badge is drawn by WindowIcon.Make and read
 * pixel by pixel, once at its default size and once at 256 against the shipped file. Raylib images
 * lie in native memory, so the tests unload them themselves, also when an assertion fails.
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
        // One instance goes through the whole row, because the rule depends on earlier frames. In
        // the second row, T+ gives it focus, the first F+ pauses and reports a change, the next F+
        // stays paused without one, and T+ resumes.
        var pause = new FocusPause();
        var steps = frames.Split(' ');
        var wants = expected.Split(' ');
        for (var i = 0; i < steps.Length; i++)
        {
            var changed = pause.Update(steps[i][0] == 'T', steps[i][1] == '+');
            // Reads as (wanted 'P') == Paused. "P!" therefore means paused with a change reported,
            // and "-!" running again with one.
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
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}

public class ShippedIconTests
{
    // The release archives carry the badge as a file (the .desktop entry's PNG, the .exe's icon):
    // it must be the window's own badge, pixel for pixel.
    [Fact]
    public void The_shipped_icon_file_is_the_window_badge_drawn_at_256_pixels()
    {
        var file = Path.Combine(RepoRoot(), "release", "icon", "pitlane.png");
        // Set to 1, the variable overwrites the shipped file with a new drawing. The comparison
        // below then runs on the file just written.
        if (Environment.GetEnvironmentVariable("PITLANE_WRITE_ICON") == "1")
        {
            var drawn = WindowIcon.Make(256);
            Assert.True(Raylib_cs.Raylib.ExportImage(drawn, file));
            Raylib_cs.Raylib.UnloadImage(drawn);
        }
        var shipped = Raylib_cs.Raylib.LoadImage(file);
        var badge = WindowIcon.Make(256);
        try
        {
            Assert.Equal((256, 256), (shipped.Width, shipped.Height));
            // Converts the loaded file in place, so both images are compared as 8-bit RGBA
            // whatever format the file was loaded in.
            Raylib_cs.Raylib.ImageFormat(ref shipped, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            // Counts the differences instead of stopping at the first, so the failure tells a
            // stray pixel from another drawing.
            var differing = 0;
            for (var y = 0; y < 256; y++)
            for (var x = 0; x < 256; x++)
            {
                var a = Raylib_cs.Raylib.GetImageColor(shipped, x, y);
                var b = Raylib_cs.Raylib.GetImageColor(badge, x, y);
                if (a.R != b.R || a.G != b.G || a.B != b.B || a.A != b.A) differing++;
            }
            Assert.True(differing == 0, $"{differing} pixels of {file} differ from the window's badge (PITLANE_WRITE_ICON=1 redraws it)");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(shipped);
            Raylib_cs.Raylib.UnloadImage(badge);
        }
    }

    /// <summary>
    /// Climbs from the test assembly's directory to the nearest one holding Pitlane.slnx. Above the
    /// file system's root Parent is null, which ends the loop and throws.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Pitlane.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("the repository root (Pitlane.slnx) is not above the test assembly");
    }
}
