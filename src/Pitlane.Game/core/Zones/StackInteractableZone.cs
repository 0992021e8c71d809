using System.Collections;
using Pitlane.Engine;
using Tarvo.IdleGame.Model;
using ITimer = Tarvo.IdleGame.Model.ITimer;
using Timer = Tarvo.IdleGame.Model.Timer;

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
    }

    protected override void Update() => _timer.Tick(Time.DeltaTime);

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
        if (CanInteract(otherStack)) _timer.Start(InteracionTime);
        else StartWaiting();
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
        if (ReferenceEquals(stacks, _enteredStackList)) StartWaiting();
    }

    private void StartWaiting()
    {
        StopWaiting();
        _waitRoutine = StartCoroutine(WaitUntilCanInteract());
    }

    private void StopWaiting()
    {
        if (_waitRoutine is null) return;
        _waitRoutine.Stop();
        _waitRoutine = null;
    }

    private IEnumerator WaitUntilCanInteract()
    {
        yield return null;
        while (!CanInteractWithAny()) yield return null;
        _waitRoutine = null;
        _timer.Start(InteracionTime);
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
