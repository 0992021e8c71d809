/*
 * Checks how trigger volumes turn physics contacts into enter, stay and exit reports, and how they
 * keep their list of who is inside. The constructor puts a 2-unit volume in the scene and logs its
 * reports by carrier name. Tests move carriers in and out, run a few frames so that physics steps
 * happen, and then read the log and EnteredCount. The last test builds a separate volume for the
 * trigger that reacts to the player alone.
 */
using System.Numerics;
using Pitlane.Engine;
using Tarvo.IdleGame;

namespace Pitlane.Game.Tests.Zones;

public sealed class TriggerTests
{
    private readonly ZoneScene _scene = new();
    private readonly StackPresenterTrigger _trigger;
    private readonly List<string> _events = new();

    public TriggerTests()
    {
        var zone = new GameObject("zone");
        // The collider is added before the trigger component, and nothing here marks it as a
        // trigger; the first test checks that it has become one.
        zone.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f));
        _trigger = zone.AddComponent<StackPresenterTrigger>();
        _trigger.Enter += p => _events.Add($"enter {p.Name}");
        _trigger.Stay += p => _events.Add($"stay {p.Name}");
        _trigger.Exit += p => _events.Add($"exit {p.Name}");
    }

    private GameObject Carrier(string name)
    {
        var carrier = _scene.Carrier(1);
        // The name is what the log shows, so tests with two carriers can tell their reports apart.
        carrier.Name = name;
        return carrier;
    }

    private int Count(string prefix) => _events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    [Fact]
    public void A_carrier_walking_through_is_reported_entering_staying_and_leaving()
    {
        var carrier = Carrier("a");
        // This body stays inside the volume for the whole test but has no stack, so it must never
        // show up in the log.
        var shapeOnly = new GameObject("shape without a stack");
        shapeOnly.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f));
        shapeOnly.AddComponent<Rigidbody>(b => b.IsKinematic = true);

        _scene.Run(2);
        ZoneScene.Move(carrier, Vector3.Zero);
        _scene.Run(6); // 0.1 s: five physics steps
        ZoneScene.Move(carrier, ZoneScene.Outside);
        _scene.Run(3);

        Assert.True(_trigger.GetComponent<Collider>()!.IsTrigger);
        Assert.Equal("enter a", _events[0]);
        Assert.Equal("exit a", _events[^1]);
        // The count is a range because it depends on how the 0.02 s physics steps fall among the
        // 1/60 s frames.
        Assert.InRange(Count("stay"), 4, 5);
        Assert.Equal(0, _trigger.EnteredCount);
        Assert.DoesNotContain(_events, e => e.Contains("without"));
    }

    /// <summary>
    /// Each case names a way for a carrier to vanish without walking out, with the log it should
    /// leave once the stay reports are filtered out.
    /// </summary>
    public static TheoryData<string, string> SweepCases => new()
    {
        { "shape off", "enter a|exit a" },        // reported as leaving
        { "object off", "enter a|exit a" },
        { "destroyed", "enter a" },               // dropped without a report
    };

    [Theory]
    [MemberData(nameof(SweepCases))]
    public void Shapes_switched_off_inside_are_swept(string how, string expected)
    {
        var carrier = Carrier("a");
        ZoneScene.Move(carrier, Vector3.Zero);
        _scene.Run(3);
        switch (how)
        {
            case "shape off": carrier.GetComponent<Collider>()!.Enabled = false; break;
            case "object off": carrier.SetActive(false); break;
            default: EngineObject.Destroy(carrier); break;
        }
        _scene.Run(3);
        // Stay reports are left out because their number depends on the physics timing, not on the
        // behaviour under test.
        Assert.Equal(expected, string.Join("|", _events.Where(e => !e.StartsWith("stay", StringComparison.Ordinal))));
        Assert.Equal(0, _trigger.EnteredCount);
    }

    [Fact]
    public void Disable_reports_everyone_inside_as_leaving_in_entry_order()
    {
        var a = Carrier("a");
        var b = Carrier("b");
        ZoneScene.Move(a, Vector3.Zero);
        // Frames run between the two moves so that a is surely inside before b, which makes the
        // expected order certain.
        _scene.Run(3);
        ZoneScene.Move(b, Vector3.Zero);
        _scene.Run(3);
        _events.Clear();

        // The exits are raised inside this call. No frame runs before the checks, so they cannot
        // come from a later physics step.
        _trigger.Disable();
        Assert.Equal(["exit a", "exit b"], _events);
        Assert.Equal(0, _trigger.EnteredCount);
        _scene.Run(3);
        Assert.Equal(2, _events.Count); // the volume is off: no more reports

        _trigger.Enable();
        _scene.Run(3);
        // Skip(2) drops the two exits from above. Both carriers never moved, yet they are reported
        // as entering again once the volume is back on.
        Assert.Equal(["enter a", "enter b"], _events.Skip(2).Where(e => e.StartsWith("enter", StringComparison.Ordinal)));
    }

    // The physics world forgets what was inside a volume whose object is switched off and reports it
    // entering again when the object comes back; the list must not keep the old entry beside the new one.
    [Theory]
    [InlineData(true, "enter a|exit a|enter a|exit a")]   // still inside when switched back on
    [InlineData(false, "enter a|exit a")]                // walked off while the volume was off
    public void A_volume_switched_off_with_its_object_reports_everyone_leaving(bool staysInside, string expected)
    {
        var carrier = Carrier("a");
        ZoneScene.Move(carrier, Vector3.Zero);
        _scene.Run(3);
        _trigger.GameObject.SetActive(false);
        // The list is emptied at the moment of switching off, before any physics step runs.
        Assert.Equal(0, _trigger.EnteredCount);
        // A carrier moved away now must cause no second enter or exit when the volume returns,
        // since its exit was already reported.
        if (!staysInside) ZoneScene.Move(carrier, ZoneScene.Outside);
        _scene.Run(3);
        _trigger.GameObject.SetActive(true);
        _scene.Run(3);
        Assert.Equal(staysInside ? 1 : 0, _trigger.EnteredCount);
        ZoneScene.Move(carrier, ZoneScene.Outside);
        _scene.Run(3);

        Assert.Equal(expected, string.Join("|", _events.Where(e => !e.StartsWith("stay", StringComparison.Ordinal))));
        Assert.Equal(0, _trigger.EnteredCount);
    }

    [Fact]
    public void The_player_trigger_notices_only_the_player()
    {
        var zone = new GameObject("player zone");
        // The zone stands 10 units away from the volume made in the constructor, so the two do not
        // overlap.
        zone.Transform.Position = new Vector3(0, 0, 10);
        zone.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f));
        var trigger = zone.AddComponent<Trigger>();
        var events = new List<string>();
        trigger.Enter += () => events.Add("enter");
        trigger.Stay += () => events.Add("stay");
        trigger.Exit += () => events.Add("exit");

        var assistant = Carrier("assistant");
        var player = Carrier("player");
        // This component is the only difference between the two carriers, so it is what the
        // trigger goes by. The assistant stays inside while the player comes and goes, and the
        // exit is still reported.
        player.AddComponent<PlayerCollision>();

        ZoneScene.Move(assistant, new Vector3(0, 0, 10));
        _scene.Run(3);
        Assert.Empty(events);
        ZoneScene.Move(player, new Vector3(0, 0, 10));
        _scene.Run(3);
        ZoneScene.Move(player, ZoneScene.Outside);
        _scene.Run(2);
        Assert.Equal("enter", events[0]);
        Assert.Contains("stay", events);
        Assert.Equal("exit", events[^1]);
    }
}
