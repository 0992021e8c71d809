/*
 * Runs the main menu in a headless host and checks the text animation of the tournament tutorial
 * frame by frame. The test switches the tutorial's object on, follows the text until it is whole,
 * then closes and reopens it partway through to see that typing starts over. Scenes have to be
 * registered before the menu is loaded, and time moves only through the host's run calls.
 */
using Pitlane.Desktop;
using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Pitlane.Desktop.Tests;

/// <summary>The menu's tournament tutorial types its text out each time it opens.</summary>
public sealed class MenuTutorialTypingTests
{
    [Fact]
    public void The_tournament_tutorial_types_itself_out_and_starts_over_when_opened_again()
    {
        var host = new HeadlessHost(preferences: new MemoryPreferences());
        host.Runtime.MakeCurrent();
        DesktopScenes.Register(host.Runtime);
        host.Runtime.LoadSceneNow(DesktopScenes.MainMenu);
        host.Run(2);
        // Inactive objects are included because the tutorial may still be closed here; Single
        // throws unless exactly one animation matches.
        var typing = host.Runtime.FindObjectsOfType<TextAnimation>(includeInactive: true)
            .Single(a => a.Transform.Parent?.Parent?.Name == "Tournament Tutorial" || a.GameObject.Name == "Tutorial Text");
        var text = typing.textComponent!;
        var tutorial = typing.GameObject.Transform.Parent!.Parent!.GameObject;
        const string full = "Pay 10 Kerit to join the weekly tournament. The top player wins 17000 sats.";

        tutorial.SetActive(true);
        host.Run(1);
        Assert.True(text.Value.Length <= 1, text.Value);
        var lengths = new List<int>();
        for (var i = 0; i < 60 * 5 && text.Value != full; i++)
        {
            host.Run(1);
            lengths.Add(text.Value.Length);
            Assert.StartsWith(text.Value, full, StringComparison.Ordinal);
        }
        Assert.Equal(full, text.Value);
        // Pairs each length with the next: 3, 3, 4 gives steps of 0 and 1 and passes, while a jump
        // of 2 or a shrinking text fails.
        Assert.All(lengths.Zip(lengths.Skip(1)), p => Assert.InRange(p.Second - p.First, 0, 1));

        // Closed halfway through the next time, and opened again: the whole text anew from its first letter.
        tutorial.SetActive(false);
        tutorial.SetActive(true);
        host.Run(20);
        // Proves the close below really interrupts the typing: of 75 characters, between 1 and 74
        // must show.
        Assert.InRange(text.Value.Length, 1, full.Length - 1);
        tutorial.SetActive(false);
        tutorial.SetActive(true);
        host.Run(1);
        Assert.True(text.Value.Length <= 1, text.Value);
        Assert.True(host.RunUntil(() => text.Value == full, 60 * 5), text.Value);
    }
}
