using Assets.Source.AI.StatesMachine;
using Pitlane.Engine;

namespace Pitlane.Game.Tests.Assistants;

/// <summary>The order of a transit: the current state is left before the next is entered, and a transit into the same state enters it again.</summary>
public sealed class StateMachineTransitTests
{
    private sealed class LoggedState : State
    {
        internal List<string> Log = null!;

        protected override void OnEnable() => Log.Add("enter " + GameObject.Name);

        protected override void OnDisable() => Log.Add("leave " + GameObject.Name);
    }

    /// <summary>A transition the test fires by hand; it logs when its state's sequence switches it on.</summary>
    private sealed class Switch : Transition
    {
        internal List<string> Log = null!;

        protected override void OnEnabled() => Log.Add("listen " + GameObject.Name);

        public void Fire() => Transit();
    }

    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = [];

    /// <summary>States a and b; a's one transition goes to <paramref name="fromA"/>, b's back to a.</summary>
    private (Switch A, Switch B) Build(string fromA)
    {
        Switch a = null!, b = null!;
        _host.Build(_ =>
        {
            var stateA = new GameObject("a").AddComponent<LoggedState>(s => { s.Log = _log; s.Enabled = false; });
            var stateB = new GameObject("b").AddComponent<LoggedState>(s => { s.Log = _log; s.Enabled = false; });
            a = stateA.GameObject.AddComponent<Switch>(t => { t.Log = _log; t.Enabled = false; t._targetState = fromA == "a" ? stateA : stateB; });
            b = stateB.GameObject.AddComponent<Switch>(t => { t.Log = _log; t.Enabled = false; t._targetState = stateA; });
            var seqA = stateA.GameObject.AddComponent<TransitionSequence>(q => { q.Enabled = false; q._transitions = [a]; });
            var seqB = stateB.GameObject.AddComponent<TransitionSequence>(q => { q.Enabled = false; q._transitions = [b]; });
            stateA._sequence = seqA;
            stateB._sequence = seqB;
            new GameObject("machine").AddComponent<StateMachine>(m => { m._firstState = stateA; m._transitionSequences = [seqA, seqB]; });
        });
        for (var i = 0; i < 90; i++) _host.Step(); // past the machine's start-up second
        Assert.Equal(["enter a", "listen a"], _log.Where(l => !l.StartsWith("leave", StringComparison.Ordinal)).TakeLast(2));
        _log.Clear();
        return (a, b);
    }

    [Fact]
    public void A_transit_leaves_the_current_state_before_it_enters_the_next()
    {
        var (a, b) = Build(fromA: "b");

        a.Fire();
        Assert.Equal(["leave a", "enter b", "listen b"], _log);

        _log.Clear();
        b.Fire();
        Assert.Equal(["leave b", "enter a", "listen a"], _log);
    }

    [Fact]
    public void A_transit_into_the_same_state_leaves_and_enters_it_again_every_time()
    {
        var (a, _) = Build(fromA: "a");

        a.Fire();
        Assert.Equal(["leave a", "enter a", "listen a"], _log);

        _log.Clear();
        a.Fire();
        Assert.Equal(["leave a", "enter a", "listen a"], _log);
    }
}
