/*
 * Pins down which trigger reports the physics step sends, to whom and in what order, while shapes
 * move, resize, switch off, get destroyed or gain and lose listeners. The fixture holds a trigger
 * box at the origin without a body and a solid sphere on a kinematic body ten units away, both
 * with a log. Tests change the scene, step the runtime and then compare the logs, so the number of
 * steps between two changes decides what is expected. A listened-to touch reads as an enter on its
 * first step and as a stay on later ones.
 */
using System.Numerics;
using Pitlane.Engine;

namespace Pitlane.Engine.Tests.Physics;

/// <summary>Writes every report it gets as "kind:self<-other".</summary>
internal sealed class ReportLog : Behaviour
{
    public List<string> Entries { get; } = new();

    protected override void OnTriggerEnter(Collider other) => Entries.Add($"enter:{Name}<-{other.Name}");
    protected override void OnTriggerStay(Collider other) => Entries.Add($"stay:{Name}<-{other.Name}");
    protected override void OnTriggerExit(Collider other) => Entries.Add($"exit:{Name}<-{other.Name}");
    protected override void OnCollisionEnter(Collider other) => Entries.Add($"collision:{Name}<-{other.Name}");

    /// <summary>
    /// Matches on the start of the entry, so a bare kind such as "stay" counts reports from
    /// whichever partner sent them.
    /// </summary>
    public int Count(string prefix) => Entries.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));
}

public class TriggerReportTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so runtime, objects and logs start fresh. As
    /// a field initializer this also runs before the constructor makes its objects.
    /// </summary>
    private readonly Runtime _runtime = new();
    private readonly GameObject _zone;
    private readonly GameObject _carrier;
    private readonly ReportLog _zoneLog;
    private readonly ReportLog _carrierLog;
    private readonly BoxCollider _zoneShape;
    private readonly SphereCollider _carrierShape;

    public TriggerReportTests()
    {
        _zone = new GameObject("zone");
        _zoneShape = _zone.AddComponent<BoxCollider>();
        _zoneShape.IsTrigger = true;
        _zoneShape.Size = new Vector3(2, 2, 2);
        _zoneLog = _zone.AddComponent<ReportLog>();

        _carrier = new GameObject("carrier");
        // The sphere's near edge is at 9.5 and the zone ends at 1, so the two do not touch until a
        // test moves or resizes something.
        _carrier.Transform.Position = new Vector3(10, 0, 0);
        _carrierShape = _carrier.AddComponent<SphereCollider>();
        _carrierShape.Radius = 0.5f;
        _carrier.AddComponent<Rigidbody>().IsKinematic = true;
        _carrierLog = _carrier.AddComponent<ReportLog>();
    }

    /// <summary>
    /// A frame of 0.02 holds one physics step (a frame of 0.1 gives five stays below), so the
    /// argument can be read as a count of physics steps.
    /// </summary>
    private void StepPhysics(int steps = 1)
    {
        for (var i = 0; i < steps; i++) _runtime.Step(0.02f);
    }

    /// <summary>
    /// Both moves just set a position; the reports they cause come with the next StepPhysics.
    /// </summary>
    private void MoveIn() => _carrier.Transform.Position = Vector3.Zero;
    private void MoveOut() => _carrier.Transform.Position = new Vector3(10, 0, 0);

    /// <summary>
    /// The first step runs while the two are apart and leaves no entry. Three steps inside give an
    /// enter and two stays, and of the two steps outside the first gives the exit and the second
    /// nothing.
    /// </summary>
    [Fact]
    public void Enter_then_stays_then_exit_reach_both_objects_in_order()
    {
        StepPhysics();
        MoveIn();
        StepPhysics(3);
        MoveOut();
        StepPhysics(2);

        Assert.Equal(new[] { "enter:zone<-carrier", "stay:zone<-carrier", "stay:zone<-carrier", "exit:zone<-carrier" }, _zoneLog.Entries);
        Assert.Equal(new[] { "enter:carrier<-zone", "stay:carrier<-zone", "stay:carrier<-zone", "exit:carrier<-zone" }, _carrierLog.Entries);
    }

    /// <summary>
    /// A frame can hold several physics steps or none: 0.1 gives five stays, 0.01 falls short of
    /// one step, and 0.05 gives two with 0.01 left over.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 5)]
    [InlineData(0.01f, 0)]
    [InlineData(0.05f, 2)]
    public void Stay_is_reported_once_per_physics_step(float frameTime, int expectedStays)
    {
        MoveIn();
        StepPhysics(); // enter
        _runtime.Step(frameTime);
        Assert.Equal(expectedStays, _zoneLog.Count("stay"));
        Assert.Equal(expectedStays, _carrierLog.Count("stay"));
    }

    // Destroy takes effect at the end of the next frame, after that frame's physics step (one more stay).
    [Theory]
    [InlineData("disable shape", 1)]
    [InlineData("deactivate object", 1)]
    [InlineData("destroy object", 2)]
    [InlineData("destroy shape", 2)]
    [InlineData("destroy object now", 1)]
    public void Switching_a_shape_off_sends_no_exit(string how, int stays)
    {
        MoveIn();
        // These two steps leave one enter and one stay, so an expected count of 1 means that
        // nothing more was heard after the switch.
        StepPhysics(2);
        switch (how)
        {
            case "disable shape": _carrierShape.Enabled = false; break;
            case "deactivate object": _carrier.SetActive(false); break;
            case "destroy object": EngineObject.Destroy(_carrier); break;
            case "destroy shape": EngineObject.Destroy(_carrierShape); break;
            case "destroy object now": EngineObject.DestroyImmediate(_carrier); break;
        }
        StepPhysics(3);
        Assert.Equal(0, _zoneLog.Count("exit"));
        Assert.Equal(stays, _zoneLog.Count("stay"));
        // The pair has to be forgotten as well as silent; a pair kept here would show that the
        // world still tracks a shape that is gone.
        Assert.Equal(0, _runtime.GetSystem<PhysicsWorld>().PairCount);
    }

    /// <summary>
    /// The second touch must read as an enter although no exit came before it, so a log can hold
    /// two enters in a row for the same partner without an exit between them.
    /// </summary>
    [Theory]
    [InlineData("disable shape")]
    [InlineData("deactivate object")]
    [InlineData("disable zone within one frame")]
    public void Switching_back_on_gives_a_fresh_enter(string how)
    {
        MoveIn();
        StepPhysics(2);
        switch (how)
        {
            case "disable shape":
                _carrierShape.Enabled = false;
                StepPhysics();
                _carrierShape.Enabled = true;
                break;
            case "deactivate object":
                _carrier.SetActive(false);
                StepPhysics();
                _carrier.SetActive(true);
                break;
            // Stands for "disable zone within one frame". No step runs while the shape is off, so
            // looking at its state during a step is not enough to notice the change.
            default:
                // Off and on between two steps: still a new stint, not a continued stay.
                _zoneShape.Enabled = false;
                _zoneShape.Enabled = true;
                break;
        }
        StepPhysics();
        Assert.Equal(new[] { "enter:zone<-carrier", "stay:zone<-carrier", "enter:zone<-carrier" }, _zoneLog.Entries);
        Assert.Equal(0, _carrierLog.Count("exit"));
    }

    /// <summary>
    /// Being switched off silences just that behaviour: the pair itself lives on, and the zone
    /// still gets its enter and its stay.
    /// </summary>
    [Fact]
    public void Disabled_behaviour_gets_nothing_but_the_other_side_does()
    {
        _carrierLog.Enabled = false;
        MoveIn();
        StepPhysics(2);
        Assert.Empty(_carrierLog.Entries);
        Assert.Equal(2, _zoneLog.Entries.Count);
    }

    [Fact]
    public void Pairs_without_a_body_do_not_report()
    {
        // DestroyImmediate takes the body away before the next step, whereas Destroy would leave
        // it in place for one more. The zone has no body either, so the overlapping pair has none
        // at all.
        EngineObject.DestroyImmediate(_carrier.GetComponent<Rigidbody>());
        MoveIn();
        StepPhysics(2);
        Assert.Empty(_zoneLog.Entries);

        // Adding a body later makes the pair count.
        _carrier.AddComponent<Rigidbody>().IsKinematic = true;
        StepPhysics();
        Assert.Equal(new[] { "enter:zone<-carrier" }, _zoneLog.Entries);
    }

    /// <summary>
    /// ReportLog also writes collision entries, so the empty log rules out a collision report as
    /// well as the trigger kinds.
    /// </summary>
    [Fact]
    public void Two_solid_shapes_do_not_report_trigger_events()
    {
        _zoneShape.IsTrigger = false;
        MoveIn();
        StepPhysics(2);
        Assert.Empty(_zoneLog.Entries); // kinematic vs static solid: nothing
    }

    /// <summary>
    /// The body and the log sit on the root, the shape on the child. The root hears the report
    /// under its own name, while the zone is told of the collider that touched it, so its entry
    /// names the child.
    /// </summary>
    [Fact]
    public void Body_on_parent_receives_reports_of_its_child_shape()
    {
        var root = new GameObject("root");
        root.Transform.Position = new Vector3(0, 0, 30);
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var rootLog = root.AddComponent<ReportLog>();
        var child = new GameObject("child", root.Transform);
        child.AddComponent<SphereCollider>();
        StepPhysics();
        root.Transform.Position = Vector3.Zero;
        StepPhysics();
        Assert.Equal(new[] { "enter:root<-zone" }, rootLog.Entries);
        Assert.Contains("enter:zone<-child", _zoneLog.Entries);
    }

    // Who hears a shape's reports is remembered between steps; any change to the component lists
    // of the shape's object or its body's object must show on the next step.
    [Fact]
    public void Listeners_added_removed_or_swapped_during_an_overlap_are_heard_from_the_next_step()
    {
        var root = new GameObject("root");
        root.AddComponent<Rigidbody>().IsKinematic = true;
        // With the child at the origin and the carrier moved in, the zone has two partners, so
        // each step gives a zone listener two entries.
        new GameObject("child", root.Transform).AddComponent<SphereCollider>();
        MoveIn();
        StepPhysics();

        // The pairs are already running and had listeners, so the late ones join with a stay and
        // get no enter.
        var zoneLate = _zone.AddComponent<ReportLog>();
        var rootLate = root.AddComponent<ReportLog>();
        StepPhysics();
        // Sorted before comparing, because the order of the two partners within a step is not what
        // this test fixes.
        Assert.Equal(new[] { "stay:zone<-carrier", "stay:zone<-child" }, zoneLate.Entries.Order());
        Assert.Equal(new[] { "stay:root<-zone" }, rootLate.Entries);

        // Same number of components, one of them a different one.
        EngineObject.DestroyImmediate(_zoneLog);
        // One log goes and one comes, so the zone's component count is unchanged. A remembered
        // listener list that was checked by count alone would keep the destroyed log and miss this
        // one.
        var zoneSwapped = _zone.AddComponent<ReportLog>();
        EngineObject.DestroyImmediate(rootLate);
        StepPhysics();
        Assert.Equal(4, _zoneLog.Entries.Count); // two enters and two stays, nothing after its destroy
        Assert.Equal(new[] { "stay:zone<-carrier", "stay:zone<-child" }, zoneSwapped.Entries.Order());
        Assert.Equal(4, zoneLate.Entries.Count);
        Assert.Single(rootLate.Entries);
    }

    /// <summary>
    /// While neither side has a listener the touch does not count as begun: after three silent
    /// steps the new log starts with an enter, not a stay. Compare the late listeners in the test
    /// above, which join a pair that was already being reported.
    /// </summary>
    [Fact]
    public void Two_overlapping_triggers_nobody_listens_to_are_heard_from_the_step_after_a_listener_joins()
    {
        // Resting banknotes: kinematic trigger pieces lying on each other, with no callbacks on either.
        GameObject Piece(string name)
        {
            var go = new GameObject(name);
            go.Transform.Position = new Vector3(0f, 0f, 20f);
            go.AddComponent<BoxCollider>().IsTrigger = true;
            go.AddComponent<Rigidbody>().IsKinematic = true;
            return go;
        }
        var a = Piece("a");
        var b = Piece("b");
        StepPhysics(3);

        var log = a.AddComponent<ReportLog>();
        StepPhysics(2);
        Assert.Equal(new[] { "enter:a<-b", "stay:a<-b" }, log.Entries);

        // Once heard, the pair also has to end properly. Moving b five units along x separates the
        // boxes, and a gets its exit.
        b.Transform.Position = new Vector3(5f, 0f, 20f);
        StepPhysics();
        Assert.Equal("exit:a<-b", log.Entries[^1]);
    }

    /// <summary>
    /// Same rule as for two bodies, but here the side that gains the listener has no body: three
    /// unheard steps, then an enter and a stay.
    /// </summary>
    [Fact]
    public void A_zone_nobody_listens_to_is_heard_from_the_step_after_it_gets_a_listener()
    {
        var zone = new GameObject("quiet zone");
        zone.Transform.Position = new Vector3(0f, 0f, 30f);
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        var piece = new GameObject("piece");
        piece.Transform.Position = new Vector3(0f, 0f, 30f);
        piece.AddComponent<BoxCollider>().IsTrigger = true;
        piece.AddComponent<Rigidbody>().IsKinematic = true;
        StepPhysics(3);

        var log = zone.AddComponent<ReportLog>();
        StepPhysics(2);
        Assert.Equal(new[] { "enter:quiet zone<-piece", "stay:quiet zone<-piece" }, log.Entries);
    }

    // Neither shape moves: only its size changes, and the pair must end all the same. The carrier sits
    // off the zone's corner, so its box still overlaps the zone's after it shrinks.
    [Theory]
    [InlineData("the zone shrinks")]
    [InlineData("the carrier shrinks")]
    public void A_resting_pair_ends_when_one_shape_shrinks_away_from_the_other(string change)
    {
        // The zone's corner is at (1, 1), 0.3 away on both axes, so the distance is 0.42 and the
        // sphere of radius 0.5 touches it.
        _carrier.Transform.Position = new Vector3(1.3f, 1.3f, 0);
        StepPhysics(3);
        Assert.Equal(new[] { "enter:zone<-carrier", "stay:zone<-carrier", "stay:zone<-carrier" }, _zoneLog.Entries);

        // The corner draws back to 0.85, making the distance 0.64, more than the radius of 0.5.
        // The sphere's box still starts at 0.8, so comparing boxes alone would keep the pair.
        if (change == "the zone shrinks") _zoneShape.Size = new Vector3(1.7f, 1.7f, 2);
        else _carrierShape.Radius = 0.35f;
        StepPhysics(2);
        Assert.Equal("exit:zone<-carrier", _zoneLog.Entries[^1]);
        // Two steps ran after the change; the exit belongs to the first and must not be repeated
        // by the second.
        Assert.Equal(1, _zoneLog.Count("exit"));
    }

    // The zone here carries a body: a resting pair of two shapes with bodies is not tested again while both stay as they are.
    [Fact]
    public void A_resting_pair_of_two_bodies_ends_when_one_shrinks()
    {
        // With this body neither side is static, which is the one difference from the carrier case
        // of the test above; the distances are the same.
        _zone.AddComponent<Rigidbody>().IsKinematic = true;
        _carrier.Transform.Position = new Vector3(1.3f, 1.3f, 0);
        StepPhysics(3);
        Assert.Equal(new[] { "enter:zone<-carrier", "stay:zone<-carrier", "stay:zone<-carrier" }, _zoneLog.Entries);

        _carrierShape.Radius = 0.35f;
        StepPhysics(2);
        Assert.Equal("exit:zone<-carrier", _zoneLog.Entries[^1]);
        Assert.Equal(1, _zoneLog.Count("exit"));
    }

    // Shapes that overtake each other change their places in the sweep; each later move must still be
    // met where the shape now is, whichever of them moves.
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void A_shape_that_changed_places_with_others_is_met_where_it_moved(int mover)
    {
        var runners = new GameObject[5];
        for (var i = 0; i < runners.Length; i++)
        {
            runners[i] = new GameObject($"runner {i}");
            // Spheres of radius 0.3 placed 1 apart do not touch, and they are solid, so the
            // runners cause no trigger reports among themselves.
            runners[i].Transform.Position = new Vector3(20 + i, 0, 0);
            runners[i].AddComponent<SphereCollider>().Radius = 0.3f;
            runners[i].AddComponent<Rigidbody>().IsKinematic = true;
        }
        StepPhysics();
        // Reverse their order along x, one step at a time.
        for (var i = 0; i < runners.Length; i++)
        {
            // Runner 0 goes to 30, past the four others, and runner 4 ends at 26. Their order
            // along x is then 4, 3, 2, 1, 0, so the movers 0, 2 and 4 start from the far end, the
            // middle and the near end.
            runners[i].Transform.Position = new Vector3(30 - i, 0, 0);
            StepPhysics();
        }
        Assert.Empty(_zoneLog.Entries);

        runners[mover].Transform.Position = Vector3.Zero;
        StepPhysics();
        Assert.Equal(new[] { $"enter:zone<-runner {mover}" }, _zoneLog.Entries);
    }

    // Bounds cached from a look taken between steps must not hide the move from the step.
    [Theory]
    [InlineData("zone")]
    [InlineData("carrier")]
    [InlineData("carrier's child shape")]
    public void A_shape_moved_and_looked_at_between_steps_is_met_where_it_now_is(string moved)
    {
        // The child shape of the third case hangs from this object, not from _carrier. It waits at
        // x = -10, clear of the zone in its place at the origin.
        var body = new GameObject("body");
        body.Transform.Position = new Vector3(-10, 0, 0);
        body.AddComponent<Rigidbody>().IsKinematic = true;
        var child = new GameObject("child", body.Transform);
        var childShape = child.AddComponent<SphereCollider>();
        childShape.Radius = 0.5f;
        StepPhysics(2);

        Collider shape;
        switch (moved)
        {
            // Here the zone goes to the resting carrier at x = 10, so the expected partner is the
            // carrier just as when the carrier moves in.
            case "zone": _zone.Transform.Position = new Vector3(10, 0, 0); shape = _zoneShape; break;
            case "carrier": MoveIn(); shape = _carrierShape; break;
            // Moves the child alone, to the origin in world space; the parent that holds the body
            // stays at x = -10.
            default: child.Transform.Position = Vector3.Zero; shape = childShape; break;
        }
        // The read is the point of the test: it asks for the bounds after the move and before the
        // step. Dropping it as unused would leave an ordinary move.
        _ = shape.Bounds;
        StepPhysics();
        var other = moved == "carrier's child shape" ? "child" : "carrier";
        Assert.Equal(new[] { $"enter:zone<-{other}" }, _zoneLog.Entries);
    }

    [Fact]
    public void A_resting_body_whose_shape_grows_into_a_zone_enters()
    {
        // The sphere reaches in to 1.5 and the zone ends at 1. With radius 1.5 it reaches 0.5 and
        // overlaps, though neither transform has changed.
        _carrier.Transform.Position = new Vector3(2f, 0, 0);
        StepPhysics(2);
        Assert.Empty(_zoneLog.Entries);
        _carrierShape.Radius = 1.5f;
        StepPhysics();
        Assert.Equal(new[] { "enter:zone<-carrier" }, _zoneLog.Entries);
    }

    [Fact]
    public void A_body_moved_past_others_along_x_meets_what_it_lands_on()
    {
        ReportLog Body(string name, Vector3 at)
        {
            var go = new GameObject(name);
            go.Transform.Position = at;
            go.AddComponent<SphereCollider>().IsTrigger = true;
            go.AddComponent<Rigidbody>().IsKinematic = true;
            return go.AddComponent<ReportLog>();
        }
        var target = Body("target", new Vector3(0, 0, 40));
        // Lies 10 units off in z and touches neither of the others. It is there so that the mover,
        // going from x = 20 to 0.2, passes another body along x.
        Body("between", new Vector3(10, 0, 50));
        var mover = Body("mover", new Vector3(20, 0, 40));
        StepPhysics(2);
        mover.Transform.Position = new Vector3(0.2f, 0, 40);
        StepPhysics();
        Assert.Equal(new[] { "enter:target<-mover" }, target.Entries);
    }

    [Fact]
    public void A_listening_body_moved_past_a_piece_nobody_listens_to_hears_it()
    {
        var piece = new GameObject("piece");
        piece.Transform.Position = new Vector3(5, 0, 40);
        piece.AddComponent<SphereCollider>().IsTrigger = true;
        piece.AddComponent<Rigidbody>().IsKinematic = true;
        var listener = new GameObject("listener");
        listener.Transform.Position = new Vector3(0, 0, 40);
        listener.AddComponent<SphereCollider>().IsTrigger = true;
        listener.AddComponent<Rigidbody>().IsKinematic = true;
        var log = listener.AddComponent<ReportLog>();
        StepPhysics(2);
        // Going from 0 to 5.2 puts the listener just beyond the piece at 5, so the two swap their
        // order along x in the same step in which they first touch.
        listener.Transform.Position = new Vector3(5.2f, 0, 40);
        StepPhysics();
        Assert.Equal(new[] { "enter:listener<-piece" }, log.Entries);
    }

    /// <summary>
    /// Mirrors the earlier test of two unheard pieces with the listener on the piece made second,
    /// so a touch must be picked up whichever side gains the log.
    /// </summary>
    [Fact]
    public void Of_two_overlapping_pieces_nobody_listens_to_the_second_one_is_heard_once_it_gets_a_listener()
    {
        GameObject Piece(string name)
        {
            var go = new GameObject(name);
            go.Transform.Position = new Vector3(0f, 0f, 20f);
            go.AddComponent<BoxCollider>().IsTrigger = true;
            go.AddComponent<Rigidbody>().IsKinematic = true;
            return go;
        }
        Piece("a");
        var b = Piece("b");
        StepPhysics(3);
        var log = b.AddComponent<ReportLog>();
        StepPhysics();
        Assert.Equal(new[] { "enter:b<-a" }, log.Entries);
    }

    [Fact]
    public void A_body_arriving_in_a_zone_enters_while_one_resting_there_stays()
    {
        MoveIn();
        StepPhysics(2);
        var late = new GameObject("late");
        // No position is set, so it starts at the origin inside the zone. It is solid like the
        // carrier it overlaps, so those two do not report to each other.
        late.AddComponent<SphereCollider>().Radius = 0.5f;
        late.AddComponent<Rigidbody>().IsKinematic = true;
        StepPhysics(2);
        // Enters before stays within a step.
        Assert.Equal(new[] { "enter:zone<-carrier", "stay:zone<-carrier", "enter:zone<-late", "stay:zone<-carrier", "stay:zone<-carrier", "stay:zone<-late" }, _zoneLog.Entries);
    }

    /// <summary>
    /// Who listens on the second side has to be looked up when that side is told. A list drawn up
    /// before the first report went out would miss the log that AddLogOnEnter adds during the same
    /// step.
    /// </summary>
    [Fact]
    public void A_listener_added_by_an_earlier_report_of_the_step_hears_the_later_ones()
    {
        // The zone moves with a body and lies first along x, so it is told first.
        _zone.AddComponent<Rigidbody>().IsKinematic = true;
        var piece = new GameObject("piece");
        piece.AddComponent<SphereCollider>().IsTrigger = true;
        piece.AddComponent<Rigidbody>().IsKinematic = true;
        var adder = _zone.AddComponent<AddLogOnEnter>();
        adder.Target = piece;
        StepPhysics();
        Assert.Equal(new[] { "enter:piece<-zone" }, piece.GetComponent<ReportLog>()!.Entries);
    }

    private sealed class AddLogOnEnter : Behaviour
    {
        public GameObject? Target;
        protected override void OnTriggerEnter(Collider other)
        {
            // The check for an existing log keeps the target at one ReportLog if it enters again;
            // a second one would be added beside the first.
            if (other.GameObject == Target && Target.GetComponent<ReportLog>() is null) Target.AddComponent<ReportLog>();
        }
    }

    /// <summary>
    /// The enter gives "first", "second" and the stay gives them again. The shared list makes the
    /// order between the two behaviours visible, which separate logs could not.
    /// </summary>
    [Fact]
    public void Behaviours_of_one_object_hear_a_report_in_component_order()
    {
        var heard = new List<string>();
        _zone.AddComponent<NamedListener>().Init("first", heard);
        _zone.AddComponent<NamedListener>().Init("second", heard);
        MoveIn();
        StepPhysics(2);
        Assert.Equal(new[] { "first", "second", "first", "second" }, heard);
    }

    private sealed class NamedListener : Behaviour
    {
        private string _label = "";
        /// <summary>
        /// A private list until Init replaces it; a report arriving before Init would be written
        /// where no test looks, so call Init before stepping.
        /// </summary>
        private List<string> _heard = new();

        public void Init(string label, List<string> heard)
        {
            _label = label;
            _heard = heard;
        }

        protected override void OnTriggerEnter(Collider other) => _heard.Add(_label);
        protected override void OnTriggerStay(Collider other) => _heard.Add(_label);
    }

    [Fact]
    public void Shape_switched_off_by_an_earlier_report_gets_no_later_report_this_step()
    {
        var second = new GameObject("second");
        var secondShape = second.AddComponent<BoxCollider>();
        secondShape.IsTrigger = true;
        var secondLog = second.AddComponent<ReportLog>();
        // Just _zone carries the switch, so a total of one enter also needs _zone to be told
        // before second; the other way round both would have logged one. _zoneLog was added
        // earlier and hears the enter ahead of the switch.
        _zone.AddComponent<SwitchOffOnEnter>().Target = _carrierShape;
        MoveIn();
        StepPhysics(2);
        // Whichever zone reported first switched the carrier's shape off; the other one heard nothing.
        Assert.Equal(1, _zoneLog.Count("enter") + secondLog.Count("enter"));
        Assert.Equal(0, _zoneLog.Count("stay") + secondLog.Count("stay"));
    }

    private sealed class SwitchOffOnEnter : Behaviour
    {
        public Collider? Target;
        protected override void OnTriggerEnter(Collider other)
        {
            if (Target is not null) Target.Enabled = false;
        }
    }

    // A resting body reuses what it touched last step; any change on the static side must still count.
    [Theory]
    [InlineData("moved away")]
    [InlineData("shrunk")]
    [InlineData("turned solid")]
    [InlineData("switched off")]
    public void Resting_body_hears_an_exit_when_the_zone_changes_around_it(string how)
    {
        // Three steps leave an enter and two stays in the carrier's log, so the counts at the end
        // prove that nothing but a possible exit was added.
        MoveIn();
        StepPhysics(3);
        switch (how)
        {
            case "moved away": _zone.Transform.Position = new Vector3(-10, 0, 0); break;
            // Shrinking alone would leave the tiny box inside the sphere. Moving its centre to y =
            // 1.5 puts its lower face at 1.45, clear of the radius of 0.5.
            case "shrunk": _zoneShape.Size = new Vector3(0.1f, 0.1f, 0.1f); _zoneShape.Center = new Vector3(0, 1.5f, 0); break;
            case "turned solid": _zoneShape.IsTrigger = false; break;
            default: _zoneShape.Enabled = false; break;
        }
        StepPhysics(2);
        // An exit is due when the shapes come apart. A pair that stops counting while they still
        // overlap, by turning solid or being switched off, ends without one.
        var expectExit = how is "moved away" or "shrunk";
        Assert.Equal(expectExit ? 1 : 0, _carrierLog.Count("exit"));
        Assert.Equal(2, _carrierLog.Count("stay"));
        Assert.Equal(1, _carrierLog.Count("enter"));
    }

    [Fact]
    public void Resting_body_hears_an_enter_from_a_zone_that_arrives_or_returns()
    {
        MoveIn();
        StepPhysics(2);
        var second = new GameObject("second");
        var shape = second.AddComponent<BoxCollider>();
        shape.IsTrigger = true;
        second.AddComponent<ReportLog>();
        _zone.Transform.Position = new Vector3(-10, 0, 0);
        StepPhysics();
        _zone.Transform.Position = Vector3.Zero;
        StepPhysics();

        // Two entries per pair of steps: enter and stay from the zone, then its exit followed by
        // the enter from second, then the returning zone's enter followed by the stay from second.
        // Within a step exits come first, then enters, then stays.
        Assert.Equal(new[] { "enter:carrier<-zone", "stay:carrier<-zone", "exit:carrier<-zone", "enter:carrier<-second", "enter:carrier<-zone", "stay:carrier<-second" },
            _carrierLog.Entries);
    }

    [Fact]
    public void Rotated_trigger_box_uses_its_orientation()
    {
        _zone.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        // (1.2, 0, 1.2) lies inside the axis-aligned box's bounds but outside the turned box.
        _carrier.Transform.Position = new Vector3(1.2f, 0, 1.2f);
        _carrierShape.Radius = 0.1f;
        StepPhysics();
        Assert.Empty(_zoneLog.Entries);
        // Along x the turned box reaches sqrt(2).
        _carrier.Transform.Position = new Vector3(1.35f, 0, 0);
        StepPhysics();
        Assert.Equal(new[] { "enter:zone<-carrier" }, _zoneLog.Entries);
    }

    /// <summary>
    /// The same position, rotation and uneven scale are given once on the object itself and once
    /// through a parent, and the resulting world shapes are compared directly. No step is needed.
    /// </summary>
    [Fact]
    public void Root_and_child_placements_of_the_same_shape_agree()
    {
        var rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, -0.2f);
        var root = new GameObject("root");
        root.Transform.Position = new Vector3(1, 2, 3);
        root.Transform.Rotation = rotation;
        root.Transform.LocalScale = new Vector3(2, 1, 3);
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.Rotation = rotation;
        parent.Transform.LocalScale = new Vector3(2, 1, 3);
        var child = new GameObject("child", parent.Transform);

        foreach (var (a, b) in new (Collider, Collider)[]
                 {
                     (root.AddComponent<BoxCollider>(), child.AddComponent<BoxCollider>()),
                     (root.AddComponent<CapsuleCollider>(), child.AddComponent<CapsuleCollider>()),
                     (root.AddComponent<SphereCollider>(), child.AddComponent<SphereCollider>()),
                 })
        {
            switch (a)
            {
                // The centres are moved off zero so that rotation and scale act on them too; with
                // a centre of zero, an error in either would not show in the position.
                case BoxCollider box: box.Center = new Vector3(0.5f, 0, 1); ((BoxCollider)b).Center = box.Center; break;
                case CapsuleCollider cap: cap.Center = new Vector3(0, 1, 0); cap.Direction = CapsuleDirection.Z; ((CapsuleCollider)b).Center = cap.Center; ((CapsuleCollider)b).Direction = CapsuleDirection.Z; break;
                case SphereCollider sphere: sphere.Center = new Vector3(1, 0, 0); ((SphereCollider)b).Center = sphere.Center; break;
            }
            var sa = a.WorldShape;
            var sb = b.WorldShape;
            Assert.True(Vector3.Distance(sa.Center, sb.Center) < 1e-4f, $"{a.GetType().Name}: {sa.Center} vs {sb.Center}");
            Assert.True(Vector3.Distance(sa.A, sb.A) < 1e-4f && Vector3.Distance(sa.B, sb.B) < 1e-4f);
            Assert.True(Vector3.Distance(sa.HalfExtents, sb.HalfExtents) < 1e-4f && MathF.Abs(sa.Radius - sb.Radius) < 1e-4f);
            Assert.True(Vector3.Distance(sa.AxisX, sb.AxisX) < 1e-4f);
        }
    }

    [Fact]
    public void Scaled_parent_grows_the_shape()
    {
        // The scale is set on the zone's own transform: its half width along x grows from 1 to 3,
        // and the carrier's sphere reaches in to 2.7. Without the scale there would be a gap of
        // 1.7.
        _zone.Transform.LocalScale = new Vector3(3, 1, 1);
        _carrier.Transform.Position = new Vector3(3.2f, 0, 0);
        StepPhysics();
        Assert.Equal(new[] { "enter:zone<-carrier" }, _zoneLog.Entries);
    }
}
