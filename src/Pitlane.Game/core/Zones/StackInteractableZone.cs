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
    private StackPresenter[]? _enteredStackList;
    private Routine? _waitRoutine;
    private bool _cycleCompleted;
    private int _completedFrame;

    public ITimer Timer => _timer;

    public virtual float InteracionTime => _interactionTime;

    /// <summary>True while a carrier is being served.</summary>
    public bool IsServing => _enteredStackList is not null;

    public abstract void InteractAction(StackPresenter otherStack);

    public abstract bool CanInteract(StackPresenter otherStack);

    protected override void OnValidate()
    {
        if (_interactionTime < 0.01f) _interactionTime = 0.01f;
        Require(_trigger, "_trigger");
    }

    protected override void OnEnable()
    {
        _trigger!.Enter += OnEnter;
        _trigger.Stay += OnStay;
        _trigger.Exit += OnExit;
        _timer.Completed += OnTimerCompleted;
    }

    protected override void OnDisable()
    {
        _trigger!.Enter -= OnEnter;
        _trigger.Stay -= OnStay;
        _trigger.Exit -= OnExit;
        _timer.Completed -= OnTimerCompleted;
        // Switched off with its object, the zone hears no leave any more: serve nobody rather than a
        // carrier that may have walked off by the time it is switched on again (one still inside is
        // reported again). Disabling only the component keeps the carrier.
        if (!GameObject.ActiveInHierarchy && _enteredStackList is { Length: > 0 } stacks) OnExit(stacks[0]);
    }

    protected override void Update()
    {
        // The trigger drops a destroyed carrier without a leave report; without this the zone would
        // keep serving a carrier that no longer exists and ignore everyone else for good.
        if (_enteredStackList is { Length: > 0 } stacks && stacks[0].IsDestroyed) OnExit(stacks[0]);
        _timer.Tick(Time.DeltaTime);
    }

    /// <summary>The carrier leaves: stop waiting, stop the timer, serve nobody.</summary>
    public void OnExit(StackPresenter otherStack)
    {
        if (_enteredStackList is null || Array.IndexOf(_enteredStackList, otherStack) < 0) return;
        StopWaiting();
        _timer.Stop();
        _enteredStackList = null;
    }

    private void OnEnter(StackPresenter otherStack)
    {
        if (_enteredStackList is not null) return;
        _enteredStackList = otherStack.GetComponents<StackPresenter>();
        var canInteract = CanInteract(otherStack);
        if (canInteract) _timer.Start(InteracionTime);
        StartServing(waitFirst: !canInteract);
    }

    private void OnStay(StackPresenter otherStack)
    {
        if (_enteredStackList is null) OnEnter(otherStack);
    }

    private void OnTimerCompleted()
    {
        var stacks = _enteredStackList;
        if (stacks is null) return;
        foreach (var stack in stacks)
            if (CanInteract(stack)) InteractAction(stack);
        // An interaction's listeners may have sent the carrier away.
        if (!ReferenceEquals(stacks, _enteredStackList)) return;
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
        _waitRoutine = StartCoroutine(Serve());
    }

    private void StopWaiting()
    {
        if (_waitRoutine is null) return;
        _waitRoutine.Stop();
        _waitRoutine = null;
    }

    /// <summary>
    /// One routine for the whole service rather than one per cycle, so serving allocates nothing: after
    /// each completed run it waits for the next frame, then until something can move, then starts the
    /// next run.
    /// </summary>
    private IEnumerator Serve()
    {
        while (true)
        {
            while (!_cycleCompleted) yield return null;
            _cycleCompleted = false;
            while (Time.FrameCount <= _completedFrame) yield return null;
            while (!CanInteractWithAny()) yield return null;
            _timer.Start(InteracionTime);
        }
    }

    private bool CanInteractWithAny()
    {
        var stacks = _enteredStackList;
        if (stacks is null) return false;
        foreach (var stack in stacks)
            if (CanInteract(stack)) return true;
        return false;
    }
}
