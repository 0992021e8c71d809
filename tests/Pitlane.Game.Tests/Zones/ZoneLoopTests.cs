/*
 * Checks the service loop shared by the zones that make, take, hand out or destroy stack items
 * while a carrier stands in their volume. A test builds a zone, moves a carrier in, runs an exact
 * number of frames and compares stacks, timer events and IsServing. One service cycle is a timer
 * run plus one frame, so frame counts are written in multiples of Cycle with a few spare frames
 * for the physics step that notices the carrier. Many cases break the service off midway, by
 * leaving, destroying or switching off, and check that nothing moves afterwards and that no second
 * run is left behind.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Game.Tests.Stacks;
using Tarvo.IdleGame;
using Tarvo.IdleGame.Model;

namespace Pitlane.Game.Tests.Zones;

public sealed class ZoneLoopTests : IDisposable
{
    /// <summary>
    /// Item layers. A stack's mask holds one bit per layer, so 1 &lt;&lt; A admits items of layer A
    /// and refuses those of layer B.
    /// </summary>
    private const int A = 1, B = 2;

    // Frames per cycle of a 0.2 s zone at 60 fps: 13 ticks (twelve of 1/60 s leave a hair above zero
    // in single precision), then the frame in which the waiting routine restarts the timer.
    private const int Cycle = 14;
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so no case sees another's scene, and
    /// Dispose checks the errors of just that one.
    /// </summary>
    private readonly ZoneScene _scene = new();

    // What a zone's callbacks throw is only logged by the engine; every case here must run clean.
    public void Dispose() => Assert.Empty(_scene.Stacks.Errors);

    /// <summary>
    /// The default time of 0.2 s is the one Cycle is worked out for; a test that passes another
    /// time needs its own frame count.
    /// </summary>
    private ObjectProducerZone Producer(Vector3 position, int layer = A, float interactionTime = 0.2f) =>
        _scene.Zone<ObjectProducerZone>(position, z =>
        {
            z._template = StackScene.Items[layer];
            z._interactionTime = interactionTime;
        });

    /// <summary>
    /// No interaction time is set here, yet the tests count this zone's work in Cycle, so they
    /// depend on its default being 0.2 s as well.
    /// </summary>
    private ObjectConsumerZone Consumer(Vector3 position, StackPresenter selfStack) =>
        _scene.Zone<ObjectConsumerZone>(position, z => z._selfStack = selfStack);

    /// <summary>
    /// Returns a live list: the handler goes on adding frame numbers after the return. Call it
    /// before running the frames to be measured, and clear the list to measure afresh. Any text
    /// other than "started" records completions.
    /// </summary>
    private static List<int> Frames(ITimer timer, string which)
    {
        var frames = new List<int>();
        Action record = () => frames.Add(Time.FrameCount);
        if (which == "started") timer.Started += record;
        else timer.Completed += record;
        return frames;
    }

    /// <summary>
    /// The layers are added in the order given, so the first one is the oldest item in the stack.
    /// </summary>
    private void Fill(StackPresenter stack, params int[] layers)
    {
        foreach (var layer in layers) stack.AddToStack(_scene.Stacks.Item(layer, stack.Transform.Position));
    }

    /// <summary>
    /// The cycle is the ticks needed plus one frame for the restart: 0.5 s takes 30 ticks and gives
    /// 31, and 0.01 s is over in one tick and gives 2.
    /// </summary>
    [Theory]
    [InlineData(0.2f, Cycle)]
    [InlineData(0.5f, 31)]
    [InlineData(0.01f, 2)]
    public void A_producer_cycles_the_timer_plus_one_frame_at_60_fps(float interactionTime, int framesPerCycle)
    {
        var zone = Producer(Vector3.Zero, interactionTime: interactionTime);
        var carrier = _scene.Carrier(100);
        var completions = Frames(zone.Timer, "completed");
        ZoneScene.Move(carrier, Vector3.Zero);
        // The 20 extra frames cover the time until the carrier is noticed. That delay cannot upset
        // the result, as only the gaps between completions are compared.
        _scene.Run(framesPerCycle * 4 + 20);

        Assert.True(completions.Count >= 4);
        var gaps = completions.Zip(completions.Skip(1), (a, b) => b - a).ToArray();
        Assert.All(gaps, g => Assert.Equal(framesPerCycle, g));
        // The stack holds 100, far more than the completions that fit in this run, so each
        // completion must have added one item.
        Assert.Equal(completions.Count, ZoneScene.StacksOf(carrier)[0].Count);
    }

    /// <summary>
    /// The carrier has stacks for 2 and 5 items, plus one that refuses the producer's layer. After
    /// four cycles they hold 2, 4 and 0, as the first was full after two.
    /// </summary>
    [Fact]
    public void A_producer_gives_one_item_per_cycle_to_every_stack_that_takes_it()
    {
        var zone = Producer(Vector3.Zero);
        var carrier = _scene.Carrier(2, 5);
        var refusing = _scene.Stacks.Stack<PlayerStackPresenter, BoxStackView>(5, mask: 1 << B, owner: carrier, position: ZoneScene.Outside);
        var completions = Frames(zone.Timer, "completed");
        ZoneScene.Move(carrier, Vector3.Zero);
        _scene.Run(Cycle * 4 + 2);

        var stacks = ZoneScene.StacksOf(carrier);
        Assert.Equal(4, completions.Count);
        Assert.Equal([2, 4, 0], stacks.Select(s => s.Count));
        // Confirms that the refusing stack is the third, so the 0 above is its count.
        Assert.Same(refusing, stacks[2]);
        // Room left only in the second stack: the zone keeps cycling for it.
        _scene.Run(Cycle);
        Assert.Equal([2, 5, 0], stacks.Select(s => s.Count));
        // Now nothing fits: the zone waits without running its timer.
        _scene.Run(60);
        // Still five completions: four from the first stretch and the one that filled the second
        // stack.
        Assert.Equal(5, completions.Count);
        Assert.Equal(0f, zone.Timer.TimeLeft);
    }

    [Fact]
    public void A_consumer_takes_the_oldest_matching_item_first()
    {
        var own = _scene.Stacks.Box(5, mask: 1 << A, position: new Vector3(0, 0, 3));
        Consumer(Vector3.Zero, own);
        var carrier = _scene.Carrier(5);
        var stack = ZoneScene.StacksOf(carrier)[0];
        Fill(stack, A, B, A);
        // A copy is taken because the zone changes the stack's own list as it works.
        var items = stack.Data.ToArray();
        // Lets the filled items land before the carrier is moved.
        _scene.Run(12);

        ZoneScene.Move(carrier, Vector3.Zero);
        _scene.Run(Cycle + 1);
        Assert.Equal([items[0]], own.Data);
        Assert.Equal([items[1], items[2]], stack.Data);
        // The second cycle has to step over the B item at the front and take the A behind it. The
        // B is then left for good, as the zone's stack does not admit it.
        _scene.Run(Cycle);
        Assert.Equal([items[0], items[2]], own.Data);
        Assert.Equal([items[1]], stack.Data);
        _scene.Run(60);
        Assert.Equal([items[1]], stack.Data);
    }

    [Fact]
    public void A_consumer_with_nothing_to_take_waits_and_starts_within_a_frame_of_a_match()
    {
        var own = _scene.Stacks.Box(5, mask: 1 << A, position: new Vector3(0, 0, 3));
        var consumer = Consumer(Vector3.Zero, own);
        var starts = Frames(consumer.Timer, "started");
        var addingStarted = 0;
        consumer.AddingStarted += () => addingStarted++;
        var carrier = _scene.Carrier(5);
        var stack = ZoneScene.StacksOf(carrier)[0];
        Fill(stack, B);
        ZoneScene.Move(carrier, Vector3.Zero);
        // Thirty frames would hold two full cycles, so an empty list shows that the timer was
        // never started, not merely unfinished.
        _scene.Run(30);
        Assert.Empty(starts);
        Assert.Equal(0, addingStarted);

        Fill(stack, A); // as an overlapping producer would
        var added = Time.FrameCount;
        _scene.Run(2);
        Assert.Single(starts);
        // The waiting zone looks for a match frame by frame, so the run begins in the frame of the
        // new item or the one after. The carrier does not have to leave and come back.
        Assert.InRange(starts[0] - added, 0, 1);
        Assert.True(addingStarted >= 1);
        _scene.Run(Cycle + 1);
        Assert.Equal(1, own.Count);
    }

    [Fact]
    public void A_full_consumer_holds_the_carrier_until_its_stack_loses_an_item()
    {
        var own = _scene.Stacks.Box(1, mask: 1 << A, position: new Vector3(0, 0, 3));
        var consumer = Consumer(Vector3.Zero, own);
        var carrier = _scene.Carrier(5);
        var stack = ZoneScene.StacksOf(carrier)[0];
        Fill(stack, A, A);
        ZoneScene.Move(carrier, Vector3.Zero);
        _scene.Run(Cycle + 1);
        Assert.Equal(1, own.Count);
        // The zone's stack holds one item and is now full. Over four cycles' worth of frames pass
        // with the carrier still inside, and its second item must stay where it is.
        _scene.Run(60);
        Assert.Equal(1, stack.Count);
        Assert.False(consumer.CanInteract(stack));
        Assert.Equal(0f, consumer.Timer.TimeLeft);

        // Making room is all it takes to resume: the carrier has not moved, and one cycle later
        // its last item is in the zone.
        own.RemoveAt(0);
        _scene.Run(Cycle + 1);
        Assert.Equal(0, stack.Count);
        Assert.Equal(1, own.Count);
    }

    [Fact]
    public void Leaving_mid_cycle_stops_the_timer_and_moves_nothing()
    {
        var zone = Producer(Vector3.Zero);
        var carrier = _scene.Carrier(5);
        var events = new List<string>();
        zone.Timer.Stopped += () => events.Add("stopped");
        zone.Timer.Completed += () => events.Add("completed");
        ZoneScene.Move(carrier, Vector3.Zero);
        // Six frames is well short of the 14 in a cycle, so the carrier leaves while the first run
        // is still going. One stop and no completion must follow.
        _scene.Run(6);
        ZoneScene.Move(carrier, ZoneScene.Outside);
        _scene.Run(40);
        Assert.Equal(["stopped"], events);
        Assert.Equal(0, ZoneScene.StacksOf(carrier)[0].Count);
        Assert.False(zone.IsServing);
    }

    [Fact]
    public void A_second_carrier_waits_until_the_first_leaves_then_is_served_on_its_next_stay()
    {
        Producer(Vector3.Zero);
        var first = _scene.Carrier(50);
        var second = _scene.Carrier(50);
        ZoneScene.Move(first, Vector3.Zero);
        _scene.Run(3);
        // Half a unit off the centre is still inside the volume, so both carriers are present but
        // only the first is served.
        ZoneScene.Move(second, new Vector3(0.5f, 0, 0));
        _scene.Run(Cycle * 3);
        var firstStack = ZoneScene.StacksOf(first)[0];
        var secondStack = ZoneScene.StacksOf(second)[0];
        Assert.Equal(3, firstStack.Count);
        Assert.Equal(0, secondStack.Count);

        ZoneScene.Move(first, ZoneScene.Outside);
        // Three cycles and a few frames to be noticed give the second carrier the same three
        // items, while the first keeps what it had.
        _scene.Run(Cycle * 3 + 3);
        Assert.Equal(3, firstStack.Count);
        Assert.Equal(3, secondStack.Count);
    }

    [Fact]
    public void Carriers_taken_up_in_the_frame_the_last_one_left_are_served_on_the_usual_cycle()
    {
        var zone = Producer(Vector3.Zero);
        var first = _scene.Carrier(50);
        var second = _scene.Carrier(50);
        ZoneScene.Move(first, Vector3.Zero);
        ZoneScene.Move(second, new Vector3(0.5f, 0, 0));
        _scene.Run(Cycle * 2 + 3);
        var completions = Frames(zone.Timer, "completed");
        var starts = Frames(zone.Timer, "started");

        // Twice over, the carrier being served walks off and the one still inside is taken up by the
        // same physics step: the service restarts on the zone's other routine handle, then on the first again.
        for (var round = 0; round < 2; round++)
        {
            var leaving = round == 0 ? first : second;
            var staying = round == 0 ? second : first;
            ZoneScene.Move(leaving, ZoneScene.Outside);
            _scene.Run(3); // a physics step comes within two frames
            Assert.True(zone.IsServing);
            // The staying carrier may already hold items from earlier service, so only the
            // increase is compared.
            var before = ZoneScene.StacksOf(staying)[0].Count;
            // Empties the lists that the handlers still write to, so that the gap across the
            // handover is not measured.
            completions.Clear();
            starts.Clear();
            _scene.Run(Cycle * 3 + 2);
            // One item per completed run, each run started a cycle after the last: no run started twice.
            Assert.InRange(completions.Count, 3, 4);
            Assert.Equal(completions.Count, ZoneScene.StacksOf(staying)[0].Count - before);
            Assert.All(completions.Zip(completions.Skip(1), (x, y) => y - x), g => Assert.Equal(Cycle, g));
            Assert.All(starts.Zip(starts.Skip(1), (x, y) => y - x), g => Assert.Equal(Cycle, g));
            // The carrier that left comes back to wait inside, so the next round again has someone
            // to take over when the other one leaves.
            ZoneScene.Move(leaving, new Vector3(0.5f, 0, 0));
            _scene.Run(2);
        }
    }

    [Fact]
    public void Switching_the_carrier_shape_off_ends_its_service()
    {
        var zone = Producer(Vector3.Zero);
        var carrier = _scene.Carrier(50);
        ZoneScene.Move(carrier, Vector3.Zero);
        _scene.Run(20);
        // The count is noted while service is under way. The 60 frames after the shape goes off
        // would be enough for four more items.
        var served = ZoneScene.StacksOf(carrier)[0].Count;
        carrier.GetComponent<Collider>()!.Enabled = false;
        _scene.Run(60);
        Assert.False(zone.IsServing);
        Assert.Equal(served, ZoneScene.StacksOf(carrier)[0].Count);
    }

    [Fact]
    public void Switching_the_zone_trigger_off_reports_the_carrier_leaving_and_idles_the_zone()
    {
        var zone = Producer(Vector3.Zero);
        var stopped = 0;
        zone.Timer.Stopped += () => stopped++;
        var carrier = _scene.Carrier(50);
        ZoneScene.Move(carrier, Vector3.Zero);
        // Eighteen frames finish one run and get into the second, so there is a run for Disable to
        // stop.
        _scene.Run(Cycle + 4);
        Assert.True(zone.IsServing);

        zone.GetComponent<StackPresenterTrigger>()!.Disable();
        // The exit is reported inside Disable, so the zone must be idle before another frame runs.
        // A completed run raises no stop, which is why the count is exactly 1.
        Assert.False(zone.IsServing);
        Assert.Equal(1, stopped);
        var served = ZoneScene.StacksOf(carrier)[0].Count;
        _scene.Run(Cycle * 2);
        Assert.Equal(served, ZoneScene.StacksOf(carrier)[0].Count);
    }

    [Fact]
    public void Disabling_only_the_zone_component_stops_listening_but_keeps_its_carrier()
    {
        var zone = Producer(Vector3.Zero);
        var carrier = _scene.Carrier(50);
        ZoneScene.Move(carrier, Vector3.Zero);
        _scene.Run(Cycle + 4);
        // Only the component goes off. The object and its trigger stay on, so the exit is still
        // raised, but the zone is no longer subscribed. It keeps its carrier, yet hands out
        // nothing while disabled.
        zone.Enabled = false;
        var served = ZoneScene.StacksOf(carrier)[0].Count;
        ZoneScene.Move(carrier, ZoneScene.Outside);
        _scene.Run(Cycle * 2);
        Assert.True(zone.IsServing); // the leave report went unheard
        Assert.Equal(served, ZoneScene.StacksOf(carrier)[0].Count);
    }

    /// <summary>
    /// The zone's stack is empty, so nothing is transferred and the text stays "0/5": the fade
    /// follows the carrier's presence alone. It is complete after 65 frames and still part way
    /// after 30.
    /// </summary>
    [Fact]
    public void The_stack_counter_fades_in_while_a_carrier_stands_in_its_trigger()
    {
        var own = _scene.Stacks.Box(5, position: new Vector3(0, 0, 3));
        var zone = _scene.Zone<ObjectTransferZone>(Vector3.Zero, z => z._selfStack = own);
        var counterObject = new GameObject("counter");
        var group = counterObject.AddComponent<Pitlane.Engine.UI.CanvasGroup>();
        var text = counterObject.AddComponent<Pitlane.Engine.UI.Text>();
        counterObject.AddComponent<StackCountView>(v =>
        {
            v._stackPresenter = own;
            v._trigger = zone.GetComponent<StackPresenterTrigger>();
            v._canvasGroup = group;
            v._text = text;
        });
        var carrier = _scene.Carrier(5);
        _scene.Run(2);
        Assert.Equal(0f, group.Alpha);
        ZoneScene.Move(carrier, Vector3.Zero);
        _scene.Run(65);
        Assert.Equal(1f, group.Alpha);
        ZoneScene.Move(carrier, ZoneScene.Outside);
        _scene.Run(30);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        _scene.Run(35);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal("0/5", text.Value);
    }

    [Fact]
    public void A_carrier_destroyed_while_served_frees_the_zone_for_the_next()
    {
        var zone = Producer(Vector3.Zero);
        var stopped = 0;
        zone.Timer.Stopped += () => stopped++;
        var doomed = _scene.Carrier(50);
        ZoneScene.Move(doomed, Vector3.Zero);
        _scene.Run(Cycle + 4);
        // The trigger drops a destroyed carrier without an exit report, so the zone has to notice
        // the loss by itself, stop its running timer once and be free for the next carrier.
        EngineObject.Destroy(doomed);
        _scene.Run(2);
        Assert.False(zone.IsServing);
        Assert.Equal(1, stopped);

        var next = _scene.Carrier(50);
        ZoneScene.Move(next, Vector3.Zero);
        _scene.Run(Cycle + 2);
        Assert.Equal(1, ZoneScene.StacksOf(next)[0].Count);
    }

    [Fact]
    public void A_listener_that_sends_the_carrier_away_mid_cycle_ends_the_service_cleanly()
    {
        var own = _scene.Stacks.Box(5, position: new Vector3(0, 0, 3));
        var zone = _scene.Zone<ObjectTransferZone>(Vector3.Zero, z => z._selfStack = own);
        var trigger = zone.GetComponent<StackPresenterTrigger>()!;
        // The listener switches the trigger off from inside the transfer, so the exit reaches the
        // zone while its own cycle is still being carried out. The second item must then stay in
        // the zone's stack.
        zone.Transfered += trigger.Disable; // the way a truck shuts its doors on the last part
        Fill(own, A, A);
        var carrier = _scene.Carrier(5);
        ZoneScene.Move(carrier, Vector3.Zero);
        _scene.Run(Cycle * 3);
        Assert.Equal(1, ZoneScene.StacksOf(carrier)[0].Count);
        Assert.False(zone.IsServing);
        Assert.Equal(0f, zone.Timer.TimeLeft);

        // Serving again starts exactly one run: nothing of the ended service is left waiting.
        zone.Transfered -= trigger.Disable;
        var starts = Frames(zone.Timer, "started");
        trigger.Enable();
        // Twelve frames is less than one cycle, so a single service can start only once in that
        // time. A second start would mean that a routine of the ended service was still alive.
        _scene.Run(Cycle - 2);
        Assert.Single(starts);
    }

    [Fact]
    public void A_zone_switched_off_and_on_mid_run_goes_on_serving()
    {
        var zone = Producer(Vector3.Zero);
        var carrier = _scene.Carrier(50);
        var stack = ZoneScene.StacksOf(carrier)[0];
        ZoneScene.Move(carrier, Vector3.Zero);
        // Twenty frames give one item and leave the second run under way when the zone goes off.
        _scene.Run(Cycle + 6);
        Assert.Equal(1, stack.Count);
        zone.GameObject.SetActive(false);
        _scene.Run(30);
        zone.GameObject.SetActive(true);
        // Three cycles after the return bring three more items, 4 in all; the 30 frames spent
        // switched off add none.
        _scene.Run(Cycle * 3);
        Assert.Equal(4, stack.Count);
    }

    // The volume on the zone's object (it goes off with the zone) or on an object of its own that stays on.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_carrier_that_walks_off_while_the_zone_is_switched_off_is_not_served_from_afar(bool volumeApart)
    {
        var zone = Producer(Vector3.Zero);
        // Moves the zone onto a trigger that lives on another object. The zone is disabled around
        // the change so that it lets go of the old trigger and listens to the new one, and its own
        // collider goes off so that only the new volume counts.
        if (volumeApart)
        {
            var volume = new GameObject("volume");
            volume.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f));
            var trigger = volume.AddComponent<StackPresenterTrigger>();
            zone.Enabled = false;
            zone._trigger = trigger;
            zone.Enabled = true;
            zone.GetComponent<Collider>()!.Enabled = false;
        }
        var carrier = _scene.Carrier(50);
        var stack = ZoneScene.StacksOf(carrier)[0];
        ZoneScene.Move(carrier, Vector3.Zero);
        _scene.Run(Cycle + 6);
        Assert.Equal(1, stack.Count);
        zone.GameObject.SetActive(false);
        // The carrier leaves while the zone cannot hear it. On coming back the zone has to find
        // out that the carrier is gone, and not resume the run it had begun for it.
        ZoneScene.Move(carrier, ZoneScene.Outside);
        _scene.Run(10);
        zone.GameObject.SetActive(true);
        _scene.Run(Cycle * 3);

        Assert.Equal(1, stack.Count);
        Assert.False(zone.IsServing);
        Assert.Equal(0f, zone.Timer.TimeLeft);
    }

    [Fact]
    public void A_transfer_zone_hands_out_its_oldest_item_the_carrier_can_take()
    {
        var own = _scene.Stacks.Box(5, position: new Vector3(0, 0, 3));
        var zone = _scene.Zone<ObjectTransferZone>(Vector3.Zero, z => z._selfStack = own);
        var transfers = 0;
        zone.Transfered += () => transfers++;
        Fill(own, B, A, A);
        var items = own.Data.ToArray();
        // This carrier's one stack takes only layer A, so the B item, though the oldest, has to be
        // passed over.
        var picky = ZoneScene.StacksOf(_scene.Carrier([5], 1 << A))[0];
        ZoneScene.Move(picky.GameObject, Vector3.Zero);
        _scene.Run(Cycle + 1);
        Assert.Equal([items[1]], picky.Data);
        Assert.Equal(1, transfers);
        // Count follows what is left in the zone's stack: three items less the one handed out.
        Assert.Equal(2, zone.Count);
        // Three cycles would be enough for three items, but only one more A is left, so the
        // transfers end at 2 and the B stays.
        _scene.Run(Cycle * 3);
        Assert.Equal([items[1], items[2]], picky.Data);
        Assert.Equal([items[0]], own.Data);
        Assert.Equal(2, transfers);
    }

    /// <summary>
    /// The trash zone takes items in two stages. The item leaves the stack and its parent at once,
    /// but its object lives on until the flight is over, at most 62 frames later. The B item is not
    /// in the zone's layers and stays with the carrier.
    /// </summary>
    [Fact]
    public void A_trash_zone_flies_the_oldest_item_of_its_layers_away_and_destroys_it()
    {
        var zone = _scene.Zone<TrashZone>(new Vector3(0, 0, 0), z => z._layers = new StackableLayerMask(1 << A));
        var carrier = _scene.Carrier(5);
        var stack = ZoneScene.StacksOf(carrier)[0];
        Fill(stack, B, A, A);
        var items = stack.Data.ToArray();
        ZoneScene.Move(carrier, new Vector3(0.5f, 0, 0));
        _scene.Run(Cycle + 1);
        Assert.Equal([items[0], items[2]], stack.Data);
        Assert.Null(items[1].View.Parent);
        Assert.False(items[1].View.GameObject.IsDestroyed);
        _scene.Run(62);
        Assert.True(items[1].View.GameObject.IsDestroyed);
        _scene.Run(40);
        Assert.Equal([items[0]], stack.Data);
    }

    public static TheoryData<string> MisusedZones => new() { "consumer", "transfer", "trash" };

    /// <summary>
    /// Calls InteractAction directly, without running a frame, to check its precondition:
    /// CanInteract has to be true first. Without a match it must throw before it touches either
    /// stack.
    /// </summary>
    [Theory]
    [MemberData(nameof(MisusedZones))]
    public void Interacting_without_a_match_raises_and_moves_nothing(string kind)
    {
        var own = _scene.Stacks.Box(5, mask: 1 << A, position: new Vector3(0, 0, 3));
        var carrier = _scene.Carrier(5);
        var stack = ZoneScene.StacksOf(carrier)[0];
        Fill(stack, B);
        // Each kind lacks a match for its own reason: the consumer's stack refuses B, the transfer
        // zone has nothing to hand out, and the trash zone takes only A.
        StackInteractableZone zone = kind switch
        {
            "consumer" => Consumer(Vector3.Zero, own),
            "transfer" => _scene.Zone<ObjectTransferZone>(Vector3.Zero, z => z._selfStack = own),
            _ => _scene.Zone<TrashZone>(Vector3.Zero, z => z._layers = new StackableLayerMask(1 << A)),
        };
        Assert.False(zone.CanInteract(stack));
        var error = Assert.Throws<InvalidOperationException>(() => zone.InteractAction(stack));
        if (kind == "trash") Assert.Equal("Can't remove object from stack", error.Message);
        Assert.Equal(1, stack.Count);
        Assert.Equal(0, own.Count);
    }
}
