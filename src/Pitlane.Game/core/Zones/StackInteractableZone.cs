using System.Collections;
using Pitlane.Engine;
using Tarvo.IdleGame.Model;

namespace Tarvo.IdleGame;

/// <summary>
/// A zone that moves items between a carrier's stacks and its own, one item per stack per cycle.
/// It serves one carrier at a time: when the carrier can be served the timer runs, and each time it
/// completes every stack of the carrier gets one interaction; in between (and whenever nothing can
/// move) a routine waits, checking once per frame, until something can. A second carrier is taken up
/// by its next stay report after the first has left.
/// </summary>
public abstract class StackInteractableZone : Behaviour
{
    internal Trigger<StackPresenter>? _trigger;
    internal float _interactionTime = 0.2f;

    private readonly Timer _timer = new();
    // The served carrier's stacks, kept in one of two lists: a cycle walking the old carrier's list
    // while a listener sends it away and the next one comes in finds its list unchanged.
    private List<StackPresenter> _enteredStacks = new(2);
    private List<StackPresenter> _spareStacks = new(2);
    private List<StackPresenter>? _walkedStacks;
    private bool _serving;
    private int _carrier;
    private Routine? _waitRoutine;
    private bool _cycleCompleted;
    private int _completedFrame;
    private readonly ServeRoutine _serve;

    // Made once: a car's zone is switched on and off for every customer.
    private readonly Action<StackPresenter> _onEnter;
    private readonly Action<StackPresenter> _onStay;
    private readonly Action<StackPresenter> _onExit;
    private readonly Action _onTimerCompleted;

    protected StackInteractableZone()
    {
        _serve = new ServeRoutine(this);
        _onEnter = OnEnter;
        _onStay = OnStay;
        _onExit = OnExit;
        _onTimerCompleted = OnTimerCompleted;
    }

    public ITimer Timer => _timer;

    public virtual float InteracionTime => _interactionTime;

    /// <summary>True while a carrier is being served.</summary>
    public bool IsServing => _serving;

    public abstract void InteractAction(StackPresenter otherStack);

    public abstract bool CanInteract(StackPresenter otherStack);

    protected override void OnValidate()
    {
        if (_interactionTime < 0.01f) _interactionTime = 0.01f;
        Require(_trigger, "_trigger");
    }

    // A car's zone (on a pooled copy) may serve its first carrier long after the pool built it.
    protected override void Awake() => ReserveCoroutine(ref _waitRoutine);

    protected override void OnEnable()
    {
        _trigger!.Enter += _onEnter;
        _trigger.Stay += _onStay;
        _trigger.Exit += _onExit;
        _timer.Completed += _onTimerCompleted;
    }

    protected override void OnDisable()
    {
        _trigger!.Enter -= _onEnter;
        _trigger.Stay -= _onStay;
        _trigger.Exit -= _onExit;
        _timer.Completed -= _onTimerCompleted;
        // Switched off with its object, the zone hears no leave any more: serve nobody rather than a
        // carrier that may have walked off by the time it is switched on again (one still inside is
        // reported again). Disabling only the component keeps the carrier.
        if (!GameObject.ActiveInHierarchy && _serving && _enteredStacks.Count > 0) OnExit(_enteredStacks[0]);
    }

    protected override void Update()
    {
        // The trigger drops a destroyed carrier without a leave report; without this the zone would
        // keep serving a carrier that no longer exists and ignore everyone else for good.
        if (_serving && _enteredStacks.Count > 0 && _enteredStacks[0].IsDestroyed) OnExit(_enteredStacks[0]);
        _timer.Tick(Time.DeltaTime);
    }

    /// <summary>The carrier leaves: stop waiting, stop the timer, serve nobody.</summary>
    public void OnExit(StackPresenter otherStack)
    {
        if (!_serving || !_enteredStacks.Contains(otherStack)) return;
        StopWaiting();
        _timer.Stop();
        _serving = false;
        _carrier++;
    }

    private void OnEnter(StackPresenter otherStack)
    {
        if (_serving) return;
        // The list a cycle is walking right now is left alone; the rare third one is new.
        var stacks = ReferenceEquals(_spareStacks, _walkedStacks) ? new List<StackPresenter>(2) : _spareStacks;
        _spareStacks = _enteredStacks;
        _enteredStacks = stacks;
        otherStack.GetComponents(stacks);
        _serving = true;
        _carrier++;
        var canInteract = CanInteract(otherStack);
        if (canInteract) _timer.Start(InteracionTime);
        StartServing(waitFirst: !canInteract);
    }

    private void OnStay(StackPresenter otherStack)
    {
        if (!_serving) OnEnter(otherStack);
    }

    private void OnTimerCompleted()
    {
        if (!_serving) return;
        var stacks = _enteredStacks;
        var carrier = _carrier;
        var walkedBefore = _walkedStacks;
        _walkedStacks = stacks;
        try
        {
            for (var i = 0; i < stacks.Count; i++)
                if (CanInteract(stacks[i])) InteractAction(stacks[i]);
        }
        finally
        {
            _walkedStacks = walkedBefore;
        }
        // An interaction's listeners may have sent the carrier away.
        if (carrier != _carrier) return;
        _cycleCompleted = true;
        _completedFrame = Time.FrameCount;
        // The routine stops when the zone's object is switched off mid-run; the next cycle restarts it.
        if (_waitRoutine is null || _waitRoutine.IsDone) StartServing(waitFirst: true);
    }

    private void StartServing(bool waitFirst)
    {
        StopWaiting();
        _cycleCompleted = waitFirst;
        _completedFrame = Time.FrameCount;
        StartCoroutine(Serve(), ref _waitRoutine);
    }

    private void StopWaiting() => _waitRoutine?.Stop();

    /// <summary>
    /// One routine for the whole service rather than one per cycle, so serving allocates nothing: after
    /// each completed run it waits for the next frame, then until something can move, then starts the
    /// next run.
    /// </summary>
    private IEnumerator Serve() => _serve.Begin();

    private bool CanInteractWithAny()
    {
        if (!_serving) return false;
        var stacks = _enteredStacks;
        for (var i = 0; i < stacks.Count; i++)
            if (CanInteract(stacks[i])) return true;
        return false;
    }

    /// <summary>
    /// <see cref="Serve"/> as a reusable enumerator, one per zone: a car's zone serves once per
    /// customer. A service restarted from a listener inside a step (the checks and the timer raise
    /// events) resets it; the old step then leaves the new state alone.
    /// </summary>
    private sealed class ServeRoutine(StackInteractableZone zone) : IEnumerator
    {
        private enum Step { AwaitCycle, AwaitNextFrame, AwaitInteraction }

        private Step _step;
        private int _run;

        public object? Current => null;

        public IEnumerator Begin()
        {
            _step = Step.AwaitCycle;
            _run++;
            return this;
        }

        public bool MoveNext()
        {
            var run = _run;
            while (true)
            {
                switch (_step)
                {
                    case Step.AwaitCycle:
                        if (!zone._cycleCompleted) return true;
                        zone._cycleCompleted = false;
                        _step = Step.AwaitNextFrame;
                        break;
                    case Step.AwaitNextFrame:
                        if (Time.FrameCount <= zone._completedFrame) return true;
                        _step = Step.AwaitInteraction;
                        break;
                    default:
                        if (!zone.CanInteractWithAny() || run != _run) return true;
                        zone._timer.Start(zone.InteracionTime);
                        if (run != _run) return true;
                        _step = Step.AwaitCycle;
                        break;
                }
            }
        }

        public void Reset() => throw new NotSupportedException();
    }
}
