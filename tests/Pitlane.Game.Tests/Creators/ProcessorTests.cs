/*
 * Tests a processor that turns items from an input stack into parts on an output stack of limited
 * capacity. The constructor builds both stacks, the transfer zone and an inactive processor
 * object; a test then calls Processor to add the component and activates the object when it is
 * ready. Deliver feeds the input and TakeOne empties the output through the zone, which makes room
 * for a waiting input to be converted. Both run enough frames for items to land, so the counts can
 * be checked straight afterwards.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Game.Tests.Stacks;
using Tarvo.IdleGame;
using Tarvo.IdleGame.Model;

namespace Pitlane.Game.Tests.Creators;

public sealed class ProcessorTests
{
    /// <summary>
    /// These are layer numbers, while the stacks take bit masks made from them. The mask 1 &lt;&lt;
    /// Raw is 2, the same number as the layer Part, so mixing up the two would pick the wrong kind
    /// without an error from the compiler.
    /// </summary>
    private const int Raw = 1, Part = 2;
    private readonly StackScene _scene = new();
    private readonly StackPresenter _input;
    private readonly StackPresenter _output;
    private readonly ObjectTransferZone _transferZone;
    private readonly GameObject _processorObject;

    public ProcessorTests()
    {
        // The input holds 10 and the output 3, so in these tests it is the output that fills up
        // and holds conversion back.
        _input = _scene.Box(10, 1 << Raw, position: new Vector3(-3, 0, 0));
        _output = _scene.Box(3, 1 << Part, position: new Vector3(3, 0, 0));
        var zoneObject = new GameObject("output zone");
        var trigger = zoneObject.AddComponent<StackPresenterTrigger>();
        _transferZone = zoneObject.AddComponent<ObjectTransferZone>(z =>
        {
            z._trigger = trigger;
            z._selfStack = _output;
        });
        _processorObject = new GameObject("processor");
        // Kept inactive so that a test can add components and subscribe to events before anything
        // is enabled; the first enabling would otherwise be missed.
        _processorObject.SetActive(false);
    }

    /// <summary>
    /// Adds the component but leaves the object inactive, so each test must activate it before
    /// delivering. Call it once per test, as every call adds another processor to the same object.
    /// </summary>
    private ObjectProcessor Processor(int creatingItemCount = 1, int outputCapacity = 3)
    {
        _output.ChangeCapacity(outputCapacity);
        var outStorage = new GameObject("spawn point", _processorObject.Transform).Transform;
        return _processorObject.AddComponent<ObjectProcessor>(p =>
        {
            p.StackPresenter = _input;
            p.Template = StackScene.Items[Part];
            p.CreatingItemCount = creatingItemCount;
            p._outStack = _output;
            p._objectTransferZone = _transferZone;
            p._outStorage = outStorage;
            p._timeBetweenSpawnItem = 1f;
        });
    }

    /// <summary>
    /// Returns the items in delivery order, so a test can tell by index which were converted and
    /// which still wait.
    /// </summary>
    private StackableObject[] Deliver(int count)
    {
        var items = new StackableObject[count];
        for (var i = 0; i < count; i++)
        {
            // Built afresh rather than taken from the pool: each delivered item is then an object of its
            // own, whose life ends with it (a pooled one would come back as the next delivery).
            items[i] = _scene.Host.Runtime.Instantiate(StackScene.Items[Raw].Template, new Vector3(-6, 0, 0))
                .GetComponent<StackableObjectPresenter>()!.Stackable;
            _input.AddToStack(items[i]);
            _scene.Run(12); // lands, and so converts, before the next arrives
        }
        return items;
    }

    private StackPresenter Carrier() => _scene.Box(50, position: new Vector3(0, 0, 5));

    /// <summary>What a carrier standing in the transfer zone gets each cycle.</summary>
    private void TakeOne(StackPresenter carrier)
    {
        // Checked first so that a zone refusing the carrier fails here. The frames afterwards let
        // the part reach the carrier and a waiting input refill the freed place.
        Assert.True(_transferZone.CanInteract(carrier));
        _transferZone.InteractAction(carrier);
        _scene.Run(12);
    }

    /// <summary>Live output-kind items anywhere in the scene: a surplus item would be left over here.</summary>
    private static int LiveParts() => GameObject.FindObjectsOfType<StackableObjectPresenter>().Count(p => p.Layer == Part);

    /// <summary>The delivered item's life is over (it was built for that delivery alone).</summary>
    private static bool Ended(StackableObject item) => item.View.GameObject.IsDestroyed;

    [Fact]
    public void A_machines_moving_part_works_while_the_processor_makes_parts_and_rests_once_it_stops()
    {
        // With room for a single part, one input gives exactly one working spell and the output is
        // full afterwards.
        var processor = Processor(outputCapacity: 1);
        var ram = new GameObject("Ram", _processorObject.Transform).Transform;
        ram.LocalPosition = new Vector3(0f, 2f, 0f);
        var motion = _processorObject.AddComponent<MachineMotion>(m =>
        {
            m._output = _output;
            m._workTime = 1f;
            m._part = ram;
            m._kind = MachineMotion.Press;
            m._stroke = 0.4f;
            m._rate = 1.5f;
        });
        _processorObject.SetActive(true);
        _scene.Run(30);
        Assert.Equal(2f, ram.LocalPosition.Y); // nothing to make: at rest

        // One part made: the ram strokes for about a second (within its stroke), then comes to rest.
        var low = 2f;
        // Added directly because Deliver would run 12 frames itself, and the ram's movement in
        // them would not be measured.
        _input.AddToStack(_scene.Host.Runtime.Instantiate(StackScene.Items[Raw].Template, new Vector3(-6, 0, 0))
            .GetComponent<StackableObjectPresenter>()!.Stackable);
        for (var i = 0; i < 60; i++)
        {
            _scene.Run(1);
            // The lowest point is kept over all 60 frames, since the ram may be anywhere in its
            // stroke when the loop ends.
            low = MathF.Min(low, ram.LocalPosition.Y);
        }
        Assert.Equal(1, _output.Count);
        Assert.True(low < 2f - 0.2f, $"the ram came down only to {low}");
        // From a rest height of 2 a stroke of 0.4 reaches down to 1.6, with a thousandth allowed
        // for rounding. The check before it demands more than half the stroke, so a slight tremble
        // does not pass as work.
        Assert.InRange(low, 2f - 0.4f - 1e-3f, 2f);
        _scene.Run(120);
        Assert.Equal(0f, motion.Running);
        Assert.Equal(2f, ram.LocalPosition.Y, 1e-3f);
    }

    [Fact]
    public void Five_inputs_into_an_output_of_three_leave_two_waiting_and_each_take_converts_the_newest()
    {
        // Traced with an output of three: deliveries 0 to 2 are converted at once, while 3 and 4
        // wait. The first take converts 4 and the second converts 3; the third finds no input
        // left, so the output drops to 2.
        var processor = Processor();
        _processorObject.SetActive(true);
        var delivered = Deliver(5);

        Assert.Equal(3, _output.Count);
        Assert.Equal([delivered[3], delivered[4]], _input.Data);
        Assert.True(Ended(delivered[0]));
        // Full refers to the output: the input holds only 2 of its 10 here.
        Assert.True(processor.IStackIsFull);
        Assert.Equal(3, processor.CreatedItemsCount);

        var carrier = Carrier();
        TakeOne(carrier);
        Assert.Equal([delivered[3]], _input.Data); // the newest waiting input went first
        Assert.True(Ended(delivered[4]));
        Assert.Equal(3, _output.Count);

        TakeOne(carrier);
        TakeOne(carrier);
        Assert.Empty(_input.Data);
        Assert.Equal(2, _output.Count);
        Assert.Equal(3, carrier.Count);
        Assert.All(carrier.Data, s => Assert.Equal(Part, s.Layer));
        Assert.False(processor.IStackIsFull);
    }

    public static TheoryData<int, int, int, int, int> CreationCases => new()
    {
        // creating count, output capacity, inputs delivered, outputs made, inputs left
        { 2, 5, 2, 4, 0 },
        { 2, 3, 2, 3, 0 }, // the second conversion has room for one: it makes one
        { 4, 3, 1, 3, 0 },
        { 3, 3, 2, 3, 1 }, // the output filled by the first: the second input waits
    };

    /// <summary>
    /// A conversion uses up one whole input even when it makes fewer parts than the creating count.
    /// With a count of 2 and room for 3, the first input makes two parts and the second only one,
    /// leaving no input.
    /// </summary>
    [Theory]
    [MemberData(nameof(CreationCases))]
    public void A_conversion_makes_at_most_what_the_output_has_room_for(int creatingItemCount, int outputCapacity, int inputs, int outputs, int inputsLeft)
    {
        Processor(creatingItemCount, outputCapacity);
        _processorObject.SetActive(true);
        Deliver(inputs);
        Assert.Equal(outputs, _output.Count);
        Assert.Equal(inputsLeft, _input.Count);
        // Counted over the whole scene as well as in the output, so parts created beyond the room
        // and left lying elsewhere are caught.
        Assert.Equal(outputs, LiveParts());
        Assert.Empty(_scene.Errors);
    }

    [Fact]
    public void Enabling_announces_the_output_kind_every_time()
    {
        // The processor's own Enabled is an event that hides the Enabled switch of Behaviour,
        // which is why the switch is reached through a cast below.
        var processor = Processor();
        var announced = new List<int>();
        processor.Enabled += announced.Add;
        Assert.False(processor.IsEnabled);

        _processorObject.SetActive(true);
        ((Behaviour)processor).Enabled = false;
        // Still true after switching off: IsEnabled tells that the processor has been enabled
        // before, not that it is enabled now.
        Assert.True(processor.IsEnabled);
        ((Behaviour)processor).Enabled = true;

        // What is announced is the mask, 4 for layer 2, once for the activation and once for
        // switching back on.
        Assert.Equal([1 << Part, 1 << Part], announced);
        Assert.Equal(1 << Part, processor.StackableTypeValue);
        Assert.Same(_output, processor.OutStack);
    }

    [Fact]
    public void A_disabled_processor_converts_nothing()
    {
        // Activated first and then switched off, so this covers a processor that was already
        // running and has to stop reacting to landings.
        var processor = Processor();
        _processorObject.SetActive(true);
        ((Behaviour)processor).Enabled = false;
        Deliver(2);
        Assert.Equal(2, _input.Count);
        Assert.Equal(0, _output.Count);
    }

    [Fact]
    public void An_input_still_flying_when_a_take_consumes_it_is_converted_once()
    {
        Processor();
        _processorObject.SetActive(true);
        // The first three fill the output, so the fourth is the one left waiting.
        var waiting = Deliver(4)[3];
        var flying = _scene.Item(Raw, new Vector3(-6, 0, 0));
        _input.AddToStack(flying);
        // Two frames are fewer than the 12 allowed for a landing, so the item is still on its way
        // when the take comes.
        _scene.Run(2);

        // The take converts the newest input, the one in flight, whose landing is reported as it leaves.
        var carrier = Carrier();
        TakeOne(carrier);
        Assert.Equal(1, carrier.Count);
        Assert.Equal(3, _output.Count);
        Assert.Equal([waiting], _input.Data);
        Assert.True(flying.View.GameObject.IsDestroyed);
        // Three on the output and one with the carrier; a fifth would mean that the flying input
        // was converted twice.
        Assert.Equal(4, LiveParts());
        // The older input must stay untouched, still attached to the input stack's container.
        Assert.Same(_input.View!.Container, waiting.View.Parent);
        Assert.Empty(_scene.Errors);
    }

    [Fact]
    public void The_timer_runs_for_the_ring_and_rests_while_the_output_is_full()
    {
        // The timer starts on activation and again after each conversion that leaves room: 1, then
        // 3 after two deliveries. The third part fills the output, so the count stays at 3.
        var processor = Processor();
        var starts = 0;
        processor.ITimer.Started += () => starts++;
        _processorObject.SetActive(true);
        _scene.Run(1);
        Assert.Equal(1, starts); // first active frame
        Deliver(2);
        Assert.Equal(3, starts);
        Deliver(1);
        Assert.Equal(3, starts); // the output is full now: no restart
        // No input is waiting at this point, so it is the freed place that starts the timer again
        // and not a new conversion. Only a lower bound is checked, which leaves open how often it
        // restarts during the frames that follow.
        TakeOne(Carrier());
        Assert.True(starts >= 4);
    }

    /// <summary>
    /// The result is the smaller of the request and the room left: 8 - 6 leaves 2 of the 5 asked
    /// for, 8 - 3 leaves exactly 5, and a full creator gives 0.
    /// </summary>
    [Theory]
    [InlineData(8, 6, 5, 2)]
    [InlineData(8, 0, 5, 5)]
    [InlineData(8, 3, 5, 5)]
    [InlineData(8, 8, 1, 0)]
    public void CalculateCreatedItemsCount_caps_at_the_stack_capacity(int capacity, int itemsCount, int count, int expected)
    {
        var creator = new GameObject("creator").AddComponent<CountingCreator>(c => c.StackPresenter = _scene.Box(capacity));
        // Raises only the creator's own ItemsCount; the box stays empty, so the room is worked out
        // from that count and not from the stack's contents.
        creator.CreateItems(itemsCount, creator.Transform);
        Assert.Equal(expected, creator.CalculateCreatedItemsCount(count));
    }

    /// <summary>
    /// Counts items without making any, so the calculation in the base class can be tested without
    /// templates, flights or frames.
    /// </summary>
    private sealed class CountingCreator : ItemCreator
    {
        public override void CreateItems(int count, Transform transmittingObject) => ItemsCount += count;
    }
}
