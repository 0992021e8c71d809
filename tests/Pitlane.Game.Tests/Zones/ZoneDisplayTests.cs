/*
 * Checks the two displays that belong to a zone: a ring that fills as a timer runs, and a text
 * that shows a stack's count and capacity. The tests build the views on bare objects, tick timers
 * or change stacks by hand, and read the image fill, the group's alpha or the text. Running the
 * scene moves fades and item flights forward, while a hand-made timer moves only when a test ticks
 * it.
 */
using Tarvo.IdleGame.Model;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Game.Tests.Stacks;
using Tarvo.IdleGame;

namespace Pitlane.Game.Tests.Zones;

/// <summary>The timer ring and the stack counter, driven directly (no carrier walks in).</summary>
public sealed class ZoneDisplayTests
{
    private readonly StackScene _scene = new();

    private static TimerView Ring(GameObject owner, out CanvasGroup group, out Image image)
    {
        var ringObject = new GameObject("ring", owner.Transform);
        // The copies g and i are needed because a lambda cannot capture out parameters.
        var g = group = ringObject.AddComponent<CanvasGroup>();
        var i = image = ringObject.AddComponent<Image>(img => img.Type = ImageType.Filled);
        return ringObject.AddComponent<TimerView>(v =>
        {
            v._timerCanvasGroup = g;
            v._timerImage = i;
        });
    }

    [Fact]
    public void The_ring_fades_in_fills_with_the_run_and_fades_out_empty_when_stopped()
    {
        var ring = Ring(new GameObject("zone"), out var group, out var image);
        var timer = new Timer();
        ring.Init(timer);
        Assert.Equal(0f, group.Alpha);

        timer.Start(1f);
        // Each pass runs one scene frame for the fade and one tick for the timer, so both cover
        // the same half second: 30 ticks of 1/60 s fill half of a 1 s run.
        for (var frame = 0; frame < 30; frame++)
        {
            _scene.Run(1);
            timer.Tick(StackScene.Frame);
        }
        Assert.Equal(1f, group.Alpha);   // faded in over 0.5 s
        Assert.Equal(0.5f, image.FillAmount, 3);

        timer.Stop();
        Assert.Equal(0f, image.FillAmount);
        // The fill drops to empty at once, but the fade takes time: 15 frames in it is still part
        // way, and after 35 it is done.
        _scene.Run(15);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        _scene.Run(20);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void The_ring_follows_the_latest_timer_only_and_rests_while_disabled()
    {
        var ring = Ring(new GameObject("zone"), out _, out var image);
        // The odd starting fill acts as a marker: while it reads 0.9, no timer event has reached
        // the image.
        image.FillAmount = 0.9f;
        var first = new Timer();
        var second = new Timer();
        ring.Init(first);
        // The second Init has to drop the first timer, or its start, tick and stop below would
        // overwrite the marker.
        ring.Init(second);
        first.Start(1f);
        first.Tick(0.5f);
        first.Stop();
        Assert.Equal(0.9f, image.FillAmount);
        second.Start(1f);
        second.Tick(0.25f);
        Assert.Equal(0.25f, image.FillAmount, 3);

        ring.Enabled = false;
        // This tick goes unseen, but the next one after enabling shows 0.75 and not 0.5, because
        // the fill is worked out from the timer's own state and not added up from events.
        second.Tick(0.25f);
        Assert.Equal(0.25f, image.FillAmount, 3);
        ring.Enabled = true;
        second.Tick(0.25f);
        Assert.Equal(0.75f, image.FillAmount, 3);
        second.Tick(1f);
        Assert.Equal(0f, image.FillAmount); // completed
    }

    /// <summary>
    /// Init on a disabled ring must remember the timer without listening to it yet. The first
    /// quarter leaves the marker alone, and the tick after enabling shows both quarters, 0.5.
    /// </summary>
    [Fact]
    public void A_ring_given_its_timer_while_disabled_listens_only_while_enabled()
    {
        var ring = Ring(new GameObject("zone"), out _, out var image);
        image.FillAmount = 0.9f;
        ring.Enabled = false;
        var timer = new Timer();
        ring.Init(timer);
        timer.Start(1f);
        timer.Tick(0.25f);
        Assert.Equal(0.9f, image.FillAmount);

        ring.Enabled = true;
        timer.Tick(0.25f);
        Assert.Equal(0.5f, image.FillAmount, 3);
        ring.Enabled = false;
        timer.Tick(0.25f);
        Assert.Equal(0.5f, image.FillAmount, 3);
    }

    [Fact]
    public void A_zone_time_view_shows_its_zone_timer_from_its_first_frame()
    {
        var zoneObject = new GameObject("zone");
        var trigger = zoneObject.AddComponent<StackPresenterTrigger>();
        var zone = zoneObject.AddComponent<ObjectProducerZone>(z =>
        {
            z._trigger = trigger;
            z._template = StackScene.Items[1];
        });
        var ring = Ring(zoneObject, out _, out _);
        zoneObject.AddComponent<StackInteractableTimeView>(v =>
        {
            v._stackInteractableZone = zone;
            v._timerView = ring;
        });
        // The view hands over the zone's timer in its first frame, not when it is added, so the
        // ring has none before the Run.
        Assert.Null(ring.ShownTimer);
        _scene.Run(1);
        Assert.Same(zone.Timer, ring.ShownTimer);
    }

    [Fact]
    public void The_counter_writes_count_and_capacity_and_catches_capacity_changes_at_the_next_change()
    {
        var stack = _scene.Box(5);
        var counterObject = new GameObject("counter");
        var trigger = counterObject.AddComponent<StackPresenterTrigger>();
        var group = counterObject.AddComponent<CanvasGroup>();
        var text = counterObject.AddComponent<Text>();
        counterObject.AddComponent<StackCountView>(v =>
        {
            v._stackPresenter = stack;
            v._trigger = trigger;
            v._canvasGroup = group;
            v._text = text;
        });
        _scene.Run(1);
        Assert.Equal("0/5", text.Value);
        Assert.Equal(0f, group.Alpha);

        stack.AddToStack(_scene.Item(1));
        Assert.Equal("0/5", text.Value); // counts landings
        // Twelve frames are enough for the item's flight to end, and only then does the count go
        // up.
        _scene.Run(12);
        Assert.Equal("1/5", text.Value);

        // A capacity change alone does not rewrite the text. The removal that follows does, at
        // once, and brings in the new 8 along with the count.
        stack.ChangeCapacity(8);
        Assert.Equal("1/5", text.Value);
        stack.RemoveAt(0);
        Assert.Equal("0/8", text.Value);
    }
}
