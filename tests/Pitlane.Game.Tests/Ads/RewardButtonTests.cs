/*
 * Drives a RewardButton through the frames of a headless host and checks what it pays, what its
 * texts show and what it leaves of the allowance. Two kinds of time run apart here: video time
 * passes by stepping the host, while the cooldown and the day move only when a test assigns the
 * Clock. AddButton joins the button to the fixture's ad manager and that clock, and PressAndWatch
 * presses it and runs long enough for a whole video. The restart cases first spend rewards through
 * a bare RewardAllowance, then build the button on the same preferences.
 */
using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Pitlane.Game.Tests.Ads;

public sealed class RewardButtonTests
{
    private static readonly DateTime Noon = new(2027, 1, 3, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Has to be a reference type: the button's time delegate and the test share this one object,
    /// so assigning Now changes what the button reads next.
    /// </summary>
    private sealed class Clock
    {
        public DateTime Now = Noon;
    }

    /// <summary>
    /// The defaults are behind the expected texts: 300 s gives "5:00" and three a day gives "3 LEFT
    /// TODAY".
    /// </summary>
    private static (RewardButton Button, Text Caption, Text Note) AddButton(AdFixture f, Clock clock, int cooldown = 300, int perDay = 3)
    {
        RewardButton button = null!;
        Text caption = null!, note = null!;
        f.Host.Build(_ =>
        {
            var canvas = new GameObject("Reward Canvas");
            canvas.AddComponent<Canvas>();
            var rect = UIElements.CreateElement("Reward Button", canvas.Transform);
            var control = rect.GameObject.AddComponent<Button>();
            caption = UIElements.CreateElement("Caption", rect.Transform).GameObject.AddComponent<Text>();
            note = UIElements.CreateElement("Note", rect.Transform).GameObject.AddComponent<Text>();
            button = canvas.AddComponent<RewardButton>(r =>
            {
                r._manager = f.Manager;
                r._button = control;
                r._caption = caption;
                r._note = note;
                r._cooldownSeconds = cooldown;
                r._perDay = perDay;
                r._utcNow = () => clock.Now;
            });
        });
        // Callers compare the captions as soon as this returns, so one frame runs first.
        f.Host.Step(AdFixture.Frame);
        return (button, caption, note);
    }

    /// <summary>Presses the button and lets the video play out; true when the press was let through.</summary>
    private static bool PressAndWatch(AdFixture f, RewardButton button)
    {
        // Lets the button see a clock the caller has just moved; without this frame it could still
        // be in its old waiting state.
        f.Host.Step(AdFixture.Frame);
        // Read before the press, because a paid video starts the cooldown and would turn the
        // answer to false.
        var through = button.Button.IsInteractable();
        button.Button.Press();
        // The whole length of a video plus a second of slack. It runs after a refused press too,
        // so a video that started anyway would have time to pay and be noticed.
        f.RunFor(AdOverlay.StartSeconds + f.Decisions.Seconds + AdOverlay.AutoCloseSeconds + 1);
        return through;
    }

    [Fact]
    public void A_watched_video_pays_then_the_button_waits_its_cooldown_showing_the_time_left_and_pays_again_after_it()
    {
        using var f = new AdFixture();
        var clock = new Clock();
        var (button, caption, note) = AddButton(f, clock);
        Assert.Equal(("+250 AD", "3 LEFT TODAY"), (caption.Value, note.Value));

        Assert.True(PressAndWatch(f, button));
        Assert.Equal(250, f.Cash.Value);
        Assert.Equal(("AD IN 5:00", "2 LEFT TODAY"), (caption.Value, note.Value));
        // A press during the wait shows nothing and pays nothing.
        Assert.False(PressAndWatch(f, button));
        Assert.Equal(250, f.Cash.Value);

        // Half a second is left of the 300, and the caption must round it up to 0:01 rather than
        // show 0:00 while the button still waits.
        clock.Now = Noon.AddSeconds(299.5);
        f.Host.Step(AdFixture.Frame);
        Assert.Equal("AD IN 0:01", caption.Value);
        clock.Now = Noon.AddSeconds(300);
        Assert.True(PressAndWatch(f, button));
        Assert.Equal(500, f.Cash.Value);
    }

    [Fact]
    public void A_press_whose_video_is_closed_early_costs_nothing_of_the_allowance()
    {
        using var f = new AdFixture();
        var (button, _, note) = AddButton(f, new Clock());
        button.Button.Press();
        f.RunFor(AdOverlay.StartSeconds + 1);
        f.Overlay.Close();
        f.RunFor(1);
        // Ready is checked beside the count: an unfinished video must not start the cooldown
        // either.
        Assert.Equal((0, true, "3 LEFT TODAY"), (f.Cash.Value, button.Allowance.Ready, note.Value));
    }

    /// <summary>
    /// Worked from the 300 s cooldown: after 60 s, 240 remain, hence 4:00. After 600 s the cooldown
    /// is over but all three are used, so the caption has no time. Noon plus 12 hours is exactly
    /// midnight, which already counts as the new day. An hour back would leave 3900 s if it were
    /// not capped at 300.
    /// </summary>
    public static TheoryData<int, double, bool, int, string> Restarts => new()
    {
        // videos paid at noon, seconds later the game starts again, ready, left today, caption
        { 1, 60, false, 2, "AD IN 4:00" },
        { 1, 300, true, 2, "+250 AD" },
        { 3, 600, false, 0, "AD" },
        { 3, 12 * 3600, true, 3, "+250 AD" },   // past midnight UTC: a new day's count
        { 1, -3600, false, 2, "AD IN 5:00" },   // a clock set back waits one cooldown, not more
    };

    [Theory]
    [MemberData(nameof(Restarts))]
    public void The_cooldown_and_the_days_count_survive_a_restart(int paid, double later, bool ready, int left, string caption)
    {
        var store = new MemoryPreferences();
        var clock = new Clock();
        // The five minutes and the limit of three must match AddButton's defaults, or the button
        // would read the store by other rules.
        var before = new RewardAllowance(store, TimeSpan.FromMinutes(5), 3, () => clock.Now);
        for (var i = 0; i < paid; i++) before.Use();

        clock.Now = Noon.AddSeconds(later);
        // Only the store and the clock are handed on, so whatever the button knows of the earlier
        // uses was read from the preferences.
        using var f = new AdFixture(store: store);
        var (button, shown, _) = AddButton(f, clock);
        Assert.Equal((ready, left, caption), (button.Allowance.Ready, button.Allowance.LeftToday, shown.Value));
    }
}
