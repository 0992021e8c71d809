using System.Collections;

namespace Pitlane.Engine;

/// <summary>
/// A component with a lifecycle. Calls, in the order they come:
/// <list type="bullet">
/// <item><c>Awake</c> — once, when the object is first active in hierarchy (at creation if active;
///   for objects built by a scene or template, after the whole build so references are set).</item>
/// <item><c>OnEnable</c> — each time it becomes enabled and active in hierarchy.</item>
/// <item><c>Start</c> — once, right before its first <c>Update</c> (the first active frame).</item>
/// <item><c>FixedUpdate</c> — once per 0.02 s physics step, before the step; trigger reports after it.</item>
/// <item><c>Update</c>, then <c>LateUpdate</c> after every Update of the frame.</item>
/// <item><c>OnDisable</c> — when it stops being enabled and active; <c>OnDestroy</c> — when destroyed
///   (only if it was awoken).</item>
/// <item><c>OnReuse</c> — only on copies from a <see cref="TemplatePool"/>: each time a copy that was
///   put back is handed out again, before its <c>OnEnable</c> (Awake and Start do not run again).</item>
/// <item><c>OnPutBack</c> — only on pooled copies: each time the copy goes back to its pool, after its
///   <c>OnDisable</c> and with its routines, scheduled calls and tweens stopped.</item>
/// </list>
/// Routines started here stop when the object becomes inactive or is destroyed; disabling just the
/// behaviour does not stop them. Exceptions thrown by a callback are logged and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool Live;                 // enabled and active in hierarchy, OnEnable has run
    internal bool StartQueued;
    internal bool InBuild;              // added inside a build scope, lifecycle deferred
    internal bool Finishing;            // destroy callbacks started
    internal readonly int[] ListSlots = { -1, -1, -1 };
    internal List<Routine>? Routines;
    internal BehaviourTypeInfo TypeInfo = null!;

    /// <summary>Enabled behaviours on active objects receive calls.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed) return;
            GameObject.Runtime.OnBehaviourEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => Live;

    internal override void Attach(GameObject owner)
    {
        base.Attach(owner);
        TypeInfo = BehaviourTypeInfo.Of(GetType());
    }

    /// <summary>Called once as the behaviour is destroyed, whether or not it ever woke.</summary>
    internal virtual void Finished() { }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>A pooled copy is handed out again: set back what Awake or Start set up for one life.</summary>
    protected virtual void OnReuse() { }

    /// <summary>A pooled copy goes back to its pool: let go of what this life held, so the copy rests holding nothing.</summary>
    protected virtual void OnPutBack() { }

    /// <summary>Authoring checks; report a missing reference with <see cref="Require"/>.</summary>
    protected virtual void OnValidate() { }

    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collider other) { }

    /// <summary>The application window gained (true) or lost (false) focus.</summary>
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    // The runtime and the physics world call the lifecycle through these, so overrides everywhere
    // are plain `protected override`.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnReuse() => OnReuse();
    internal void CallOnPutBack() => OnPutBack();
    internal void CallOnValidate() => OnValidate();
    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallOnTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallOnCollisionEnter(Collider other) => OnCollisionEnter(other);
    internal void CallOnApplicationFocus(bool hasFocus) => OnApplicationFocus(hasFocus);
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnApplicationQuit() => OnApplicationQuit();

    /// <summary>Throws the authoring error for a missing reference: a null-reference error named after the field.</summary>
    protected static void Require(object? value, string fieldName)
    {
        if (value is null || value is EngineObject { IsDestroyed: true }) throw new NullReferenceException(fieldName);
    }

    // ---- routines ----------------------------------------------------------------------------

    /// <summary>Starts a routine; it runs to its first yield at once.</summary>
    public Routine StartCoroutine(IEnumerator routine) => GameObject.Runtime.Routines.Start(this, routine);

    /// <summary>
    /// Starts a routine and keeps its handle in <paramref name="slot"/>. When the routine there has
    /// ended, its handle is started afresh instead of making a new one, so a component that restarts
    /// a routine again and again allocates no handle. (One that ended in the current pass is still
    /// listed: the slot then takes a handle another slot gave up that way, and gives up its own.) The
    /// slot must be this component's own: anyone else holding that handle would see a later run.
    /// </summary>
    public Routine StartCoroutine(IEnumerator routine, ref Routine? slot) =>
        slot = GameObject.Runtime.Routines.Start(this, routine, slot);

    /// <summary>
    /// Makes the handle <see cref="StartCoroutine(IEnumerator, ref Routine?)"/> will reuse, ended,
    /// in <paramref name="slot"/>, and the room to list it as running, so its first start allocates
    /// nothing either. For objects built ahead of play (a pool's copies) whose first use comes mid-game.
    /// </summary>
    protected void ReserveCoroutine(ref Routine? slot)
    {
        slot ??= Routine.Ended(this);
        Routines ??= new List<Routine>(RoutineListCapacity);
    }

    internal const int RoutineListCapacity = 2;

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopAllCoroutines()
    {
        if (Routines is null) return;
        for (var i = Routines.Count - 1; i >= 0; i--) Routines[i].Stop();
        Routines.Clear();
    }

    // ---- scheduled calls -------------------------------------------------------------------------

    /// <summary>Runs <paramref name="call"/> after a delay in game seconds, unless cancelled through the
    /// handle or <see cref="CancelInvoke()"/>, or this behaviour is destroyed first.</summary>
    public ScheduledCall Schedule(Action call, float delay) => GameObject.Runtime.Invokes.Schedule(call, delay, 0f, this);

    /// <summary>Runs <paramref name="call"/> after a delay, then every <paramref name="repeatRate"/> game seconds.</summary>
    public ScheduledCall ScheduleRepeating(Action call, float delay, float repeatRate) =>
        GameObject.Runtime.Invokes.Schedule(call, delay, repeatRate, this);

    // By name: the same calls, the method looked up by its name.

    /// <summary>Calls the parameterless method of that name after a delay in game seconds.</summary>
    public void Invoke(string methodName, float delay) => GameObject.Runtime.Invokes.Schedule(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        GameObject.Runtime.Invokes.Schedule(this, methodName, delay, repeatRate);

    /// <summary>Cancels every call this behaviour scheduled, typed or by name.</summary>
    public void CancelInvoke() => GameObject.Runtime.Invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => GameObject.Runtime.Invokes.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => GameObject.Runtime.Invokes.IsScheduled(this, methodName);
    /// <summary>Whether any call this behaviour scheduled, typed or by name, is still to run.</summary>
    public bool IsInvoking() => GameObject.Runtime.Invokes.IsScheduled(this, null);
}
