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
        var pause = new FocusPause();
        var steps = frames.Split(' ');
        var wants = expected.Split(' ');
        for (var i = 0; i < steps.Length; i++)
        {
            var changed = pause.Update(steps[i][0] == 'T', steps[i][1] == '+');
            Assert.True(wants[i][0] == 'P' == pause.Paused, $"{why}: frame {i} paused {pause.Paused}");
            Assert.True(wants[i].EndsWith('!') == changed, $"{why}: frame {i} change {changed}");
        }
    }
}
