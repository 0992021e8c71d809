using System.Numerics;

namespace Pitlane.Engine;

/// <summary>
/// The engine runtime: every object of the running program, the clocks, routines, scheduled calls,
/// subsystems and scenes. A host (the window, the headless runner, a test) creates one and calls
/// <see cref="Step"/> once per frame. One frame, in order:
/// <list type="number">
/// <item>input sampled, early systems (UI pointer routing);</item>
/// <item>zero or more 0.02 s physics steps, each: FixedUpdate, physics systems (step and trigger
///   reports), routines waiting for the physics step;</item>
/// <item>pending Starts (first active frame), then Update, then after-update systems (navigation);</item>
/// <item>work posted to the main thread (web answers), routines, scheduled calls by name, tweens;</item>
/// <item>LateUpdate, late systems, end-of-frame routines, destroys due this frame, a pending scene load.</item>
/// </list>
/// The host renders after Step returns.
/// </summary>
public sealed class Runtime
{
    [ThreadStatic] private static Runtime? _current;

    // In creation order. A destroyed object leaves a hole (null) at once, and the holes are closed
    // once they are a quarter of the list, so a destroy costs the same however many objects live.
    private readonly List<GameObject?> _objects = new(256);
    private int _holes;
    private readonly BehaviourList _updates = new(0);
    private readonly BehaviourList _lateUpdates = new(1);
    private readonly BehaviourList _fixedUpdates = new(2);
    private readonly List<Behaviour> _startQueue = new(64);
    private readonly List<Behaviour> _buildPending = new(64);
    private readonly List<EngineObject> _destroyNow = new(32);
    private readonly Stack<List<GameObject>> _deactivationLists = new();
    private readonly List<(EngineObject Obj, double At)> _destroyLater = new(32);
    private readonly Dictionary<Type, IFrameSystem> _systems = new();
    private readonly List<IFrameSystem>[] _phases;
    private readonly Dictionary<int, SceneDefinition> _scenes = new();

    /// <summary>Bumped whenever a component is added to or removed from any object of this runtime,
    /// so caches of what an object's components are (who hears trigger reports) know when to look again.</summary>
    internal int ComponentsVersion;
    private int _buildDepth;
    private int _buildStart;
    private int _nextCreationIndex;
    private int? _pendingScene;
    private bool _unloadingScene;
    private readonly Dictionary<Template, TemplatePool> _pools = new();

    public Runtime()
    {
        Time = new GameClock();
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Input = new InputState();
        _phases = new List<IFrameSystem>[Enum.GetValues<FramePhase>().Length];
        for (var i = 0; i < _phases.Length; i++) _phases[i] = new List<IFrameSystem>();
        MakeCurrent();
    }

    /// <summary>The runtime of this thread (the last one created or made current on it).</summary>
    public static Runtime Current => _current ?? throw new InvalidOperationException("no engine runtime is running on this thread");

    public static Runtime? CurrentOrNull => _current;

    public void MakeCurrent() => _current = this;

    public GameClock Time { get; }
    public RoutineScheduler Routines { get; }
    public InvokeScheduler Invokes { get; }
    public InputState Input { get; }

    /// <summary>Screen size in pixels (set by the host; the headless default is the portrait window).</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    /// <summary>The key-value store game code saves into (in memory until the host sets a file store).</summary>
    public IPreferences Preferences { get; set; } = new MemoryPreferences();

    /// <summary>Work for the main thread (web answers), run once per frame; set by the host.</summary>
    public Action? RunPostedWork { get; set; }

    public bool HasFocus { get; private set; } = true;
    public bool QuitRequested { get; private set; }

    public int ActiveSceneIndex { get; private set; } = -1;
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Raised after a scene has been built and its objects activated.</summary>
    public event Action<int>? SceneLoaded;

    public int ObjectCount => _objects.Count - _holes;

    /// <summary>
    /// Changes whenever the tree's shape changes in or around the UI (an object moved or reordered
    /// in, out of or inside a UI hierarchy) or a canvas is added to or removed from an object, so
    /// that what is derived from it (which canvases are roots) can be kept until then.
    /// </summary>
    internal int HierarchyVersion { get; private set; }

    /// <summary>
    /// Changes whenever something the UI's hit test reads may have changed: besides the above, a UI
    /// object's activity, a behaviour on one starting or stopping, a component added to or removed
    /// from one, or a UI element's layout (see <see cref="Transform.IsUIElement"/>). Coarse on purpose:
    /// a change it missed would leave the pointer on a stale element, one too many only costs a hit test.
    /// </summary>
    internal int UIVersion { get; private set; }

    internal void HierarchyChanged()
    {
        HierarchyVersion++;
        UIVersion++;
    }

    internal void UIChanged() => UIVersion++;

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    internal List<Camera> Cameras { get; } = new(2);

    // ---- frame --------------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds (capped at 1/3 s for game time).</summary>
    public void Step(float deltaTime)
    {
        MakeCurrent();
        Time.BeginFrame(deltaTime);
        Input.BeginFrame(Time.UnscaledDeltaTime);
        TickPhase(FramePhase.EarlyFrame, Time.DeltaTime, Time.UnscaledDeltaTime);

        while (Time.TryBeginFixedStep())
        {
            var fdt = Time.FixedDeltaTime;
            RunPass<FixedUpdateCall>(_fixedUpdates);
            TickPhase(FramePhase.Physics, fdt, fdt);
            // Routines waiting for the step belong to it: their frame time is the step's too.
            Routines.StepFixed();
            Time.EndFixedStep();
            _fixedUpdates.Compact();
        }

        RunPendingStarts();
        var dt = Time.DeltaTime;
        var udt = Time.UnscaledDeltaTime;
        RunPass<UpdateCall>(_updates);
        _updates.Compact();
        TickPhase(FramePhase.AfterUpdate, dt, udt);

        RunPostedWork?.Invoke();
        Routines.StepFrame();
        Invokes.Step();
        TickPhase(FramePhase.Tweens, dt, udt);

        RunPass<LateUpdateCall>(_lateUpdates);
        _lateUpdates.Compact();
        TickPhase(FramePhase.LateFrame, dt, udt);
        Routines.StepEndOfFrame();

        RunDestroys();
        if (_pendingScene is { } scene)
        {
            _pendingScene = null;
            LoadSceneNow(scene);
        }
    }

    private void TickPhase(FramePhase phase, float dt, float udt)
    {
        var list = _phases[(int)phase];
        for (var i = 0; i < list.Count; i++)
        {
            try
            {
                list[i].Tick(dt, udt);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, list[i].GetType().Name);
            }
        }
    }

    private interface IPassCall
    {
        void Invoke(Behaviour b);
    }

    private struct FixedUpdateCall : IPassCall
    {
        public readonly void Invoke(Behaviour b) => b.CallFixedUpdate();
    }

    private struct UpdateCall : IPassCall
    {
        public readonly void Invoke(Behaviour b) => b.CallUpdate();
    }

    private struct LateUpdateCall : IPassCall
    {
        public readonly void Invoke(Behaviour b) => b.CallLateUpdate();
    }

    /// <summary>
    /// One pass of a frame callback over the behaviours enabled when it begins: one switched off and
    /// on again mid-pass is appended and waits for the next pass instead of being called twice. The
    /// loop is entered once and only re-entered after a behaviour threw (logged, the pass goes on
    /// after it), so a call costs no delegate or handler of its own.
    /// </summary>
    private static void RunPass<TCall>(BehaviourList list) where TCall : struct, IPassCall
    {
        var n = list.Count;
        var i = 0;
        Behaviour? current = null;
        while (i < n)
        {
            try
            {
                for (; i < n; i++)
                {
                    var b = list[i];
                    if (b is not { Started: true, Live: true }) continue;
                    current = b;
                    default(TCall).Invoke(b);
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{current!.GetType().Name} on '{current.GameObject.Name}'");
                i++;
            }
        }
    }

    private static void Call(Behaviour b, Action<Behaviour> callback)
    {
        try
        {
            callback(b);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{b.GetType().Name} on '{b.GameObject.Name}'");
        }
    }

    private void RunPendingStarts()
    {
        // Starts may enable further behaviours; those start in this same pass.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            b.StartQueued = false;
            if (b.IsDestroyed || !b.Live || b.Started) continue;
            b.Started = true;
            Call(b, static x => x.CallStart());
        }
        _startQueue.Clear();
    }

    // ---- systems ------------------------------------------------------------------------------

    /// <summary>The runtime's instance of a subsystem, created and registered on first use.</summary>
    public T GetSystem<T>() where T : class, IFrameSystem, new()
    {
        if (_systems.TryGetValue(typeof(T), out var s)) return (T)s;
        var system = new T();
        AddSystem(system);
        return system;
    }

    public bool TryGetSystem<T>(out T system) where T : class, IFrameSystem
    {
        var found = _systems.TryGetValue(typeof(T), out var s);
        system = (T)s!;
        return found;
    }

    public void AddSystem(IFrameSystem system)
    {
        if (!_systems.TryAdd(system.GetType(), system))
            throw new InvalidOperationException($"{system.GetType().Name} is already registered");
        _phases[(int)system.Phase].Add(system);
    }

    // ---- objects and lifecycle ----------------------------------------------------------------

    /// <summary>
    /// Defers Awake/OnEnable of everything created inside the scope until the outermost scope ends, so
    /// a builder can set references before any lifecycle call. Scenes and templates build inside one.
    /// </summary>
    public BuildScope BeginBuild()
    {
        if (_buildDepth++ == 0) _buildStart = _buildPending.Count;
        return new BuildScope(this);
    }

    public readonly struct BuildScope(Runtime runtime) : IDisposable
    {
        public void Dispose() => runtime.EndBuild();
    }

    public bool IsBuilding => _buildDepth > 0;

    private void EndBuild()
    {
        if (--_buildDepth > 0) return;
        // A callback of this pass may build again (an Awake instantiating a template). That build
        // starts past this pass's entries and activates only its own before it returns, so the
        // copy is awake when Instantiate returns and this pass goes on in order afterwards.
        var start = _buildStart;
        for (var i = start; i < _buildPending.Count; i++)
        {
            var b = _buildPending[i];
            b.InBuild = false;
            if (!b.IsDestroyed && b.GameObject.ActiveInHierarchy) Activate(b);
        }
        _buildPending.RemoveRange(start, _buildPending.Count - start);
    }

    internal void Register(GameObject go)
    {
        go.CreationIndex = _nextCreationIndex++;
        go.ListIndex = _objects.Count;
        _objects.Add(go);
    }

    internal void OnBehaviourAdded(Behaviour b)
    {
        if (IsBuilding)
        {
            b.InBuild = true;
            _buildPending.Add(b);
            return;
        }
        if (b.GameObject.ActiveInHierarchy) Activate(b);
    }

    private void Activate(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            Call(b, static x => x.CallAwake());
            if (b.IsDestroyed) return;
        }
        if (b.Enabled && b.GameObject.ActiveInHierarchy && !b.Live) Enable(b);
    }

    private void Enable(Behaviour b)
    {
        b.Live = true;
        if (b.GameObject.Transform.IsUIElement) UIVersion++;
        if (b.TypeInfo.HasUpdate) _updates.Add(b);
        if (b.TypeInfo.HasLateUpdate) _lateUpdates.Add(b);
        if (b.TypeInfo.HasFixedUpdate) _fixedUpdates.Add(b);
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }
        Call(b, static x => x.CallOnEnable());
    }

    private void Disable(Behaviour b)
    {
        if (!b.Live) return;
        b.Live = false;
        if (b.GameObject.Transform.IsUIElement) UIVersion++;
        _updates.Remove(b);
        _lateUpdates.Remove(b);
        _fixedUpdates.Remove(b);
        Call(b, static x => x.CallOnDisable());
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b.Enabled)
        {
            if (b.Awoken && !b.InBuild && b.GameObject.ActiveInHierarchy && !b.Live) Enable(b);
        }
        else
        {
            Disable(b);
        }
    }

    internal void ActivateTree(GameObject root)
    {
        SetActiveFlags(root);
        RunActivation(root);
    }

    private static void SetActiveFlags(GameObject go)
    {
        go.SetActiveInHierarchyFlag(true);
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i].GameObject;
            if (c.ActiveSelf && !c.ActiveInHierarchy) SetActiveFlags(c);
        }
    }

    private void RunActivation(GameObject go)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Behaviour { InBuild: false, IsDestroyed: false } b) Activate(b);
            if (!go.ActiveInHierarchy) return; // a callback switched it off again
            i = IndexAfterCallback(comps, c, i);
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) RunActivation(children[i].GameObject);
    }

    /// <summary>
    /// Where a walk over an object's components stands after a callback of <paramref name="c"/>,
    /// which may have removed components (itself included), so the next one is not skipped.
    /// </summary>
    private static int IndexAfterCallback(IReadOnlyList<Component> comps, Component c, int i)
    {
        if (i < comps.Count && ReferenceEquals(comps[i], c)) return i;
        for (var k = 0; k < comps.Count; k++)
            if (ReferenceEquals(comps[k], c)) return k;
        return i - 1;
    }

    internal void DeactivateTree(GameObject root)
    {
        // Lists are reused (a deactivation may start another from OnDisable), so switching objects
        // off and destroying them allocates nothing once warm.
        var affected = _deactivationLists.Count > 0 ? _deactivationLists.Pop() : new List<GameObject>(16);
        try
        {
            CollectActive(root, affected);
            for (var k = 0; k < affected.Count; k++) affected[k].SetActiveInHierarchyFlag(false);
            for (var k = 0; k < affected.Count; k++)
            {
                var go = affected[k];
                var comps = go.Components;
                for (var i = 0; i < comps.Count; i++)
                {
                    // An OnDisable that switched the object back on has already settled the rest.
                    if (go.ActiveInHierarchy) break;
                    var c = comps[i];
                    if (c is not Behaviour b) continue;
                    b.StopAllCoroutines();
                    Disable(b);
                    i = IndexAfterCallback(comps, c, i);
                }
            }
        }
        finally
        {
            affected.Clear();
            _deactivationLists.Push(affected);
        }
    }

    private static void CollectActive(GameObject go, List<GameObject> into)
    {
        if (!go.ActiveInHierarchy) return;
        into.Add(go);
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) CollectActive(children[i].GameObject, into);
    }

    // ---- destroying ---------------------------------------------------------------------------

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (obj is Transform) throw new InvalidOperationException("a transform can't be destroyed; destroy its object");
        if (delay <= 0f) _destroyNow.Add(obj);
        else _destroyLater.Add((obj, Time.Time + delay));
    }

    private void RunDestroys()
    {
        if (_destroyLater.Count > 0)
        {
            var now = Time.Time + 1e-9;
            for (var i = 0; i < _destroyLater.Count; i++)
            {
                if (_destroyLater[i].At > now) continue;
                _destroyNow.Add(_destroyLater[i].Obj);
                _destroyLater.RemoveAt(i--);
            }
        }
        // OnDestroy may destroy more; those go in the same pass.
        for (var i = 0; i < _destroyNow.Count; i++)
        {
            switch (_destroyNow[i])
            {
                case GameObject go: DestroyObjectNow(go); break;
                case Component c: DestroyComponentNow(c); break;
            }
        }
        _destroyNow.Clear();
        if (_holes > 0 && _holes * 4 >= _objects.Count) CloseHoles();
    }

    private void Unlist(GameObject go)
    {
        if (go.ListIndex < 0) return;
        _objects[go.ListIndex] = null;
        go.ListIndex = -1;
        _holes++;
    }

    private void CloseHoles()
    {
        var write = 0;
        for (var read = 0; read < _objects.Count; read++)
        {
            var go = _objects[read];
            if (go is null) continue;
            go.ListIndex = write;
            _objects[write++] = go;
        }
        _objects.RemoveRange(write, _objects.Count - write);
        _holes = 0;
    }

    internal void DestroyObjectNow(GameObject go)
    {
        if (go.IsDestroyed || go.Destroying) return;
        if (go.PoolState is { } pooled && !_unloadingScene && TryPutBack(go, pooled)) return;
        if (go.ActiveInHierarchy) DeactivateTree(go);
        go.Transform.Parent?.RemoveChildForDestroy(go.Transform);
        DestroyRecursive(go);
    }

    private void DestroyRecursive(GameObject go)
    {
        // An OnDestroy may destroy a sibling or an ancestor at once, which walks (part of) this
        // tree again and shifts the child lists: what is done or under way is skipped, not destroyed twice.
        if (go.IsDestroyed || go.Destroying) return;
        go.Destroying = true;
        var children = go.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (i >= children.Count) continue;
            DestroyRecursive(children[i].GameObject);
        }
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b)
            {
                // An OnDisable that switched the object back on left it live; it must not stay in the frame lists.
                Disable(b);
                FinishBehaviour(b);
            }
            comps[i].IsDestroyed = true;
        }
        go.IsDestroyed = true;
        Unlist(go);
    }

    private void FinishBehaviour(Behaviour b)
    {
        if (b.Finishing) return; // its OnDestroy destroyed it (or its object) once more
        b.Finishing = true;
        b.Finished();
        b.StopAllCoroutines();
        Invokes.Cancel(b, null);
        if (!b.Awoken) return;
        Call(b, static x => x.CallOnDestroy());
        // OnDestroy runs before the behaviour counts as destroyed, so what it started ends here.
        b.StopAllCoroutines();
        Invokes.Cancel(b, null);
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Transform) throw new InvalidOperationException("a transform can't be destroyed; destroy its object");
        if (c is Behaviour b)
        {
            Disable(b);
            FinishBehaviour(b);
        }
        c.IsDestroyed = true;
        c.GameObject.RemoveComponentInstance(c);
        if (c.GameObject.Transform.IsUIElement) UIVersion++;
        c.Detached();
    }

    // ---- pools --------------------------------------------------------------------------------

    /// <summary>This runtime's pool of copies of <paramref name="template"/> (emptied by scene loads).</summary>
    public TemplatePool Pool(Template template)
    {
        if (_pools.TryGetValue(template, out var pool)) return pool;
        pool = new TemplatePool(this, template);
        _pools.Add(template, pool);
        return pool;
    }

    /// <summary>A copy from the pool of <paramref name="template"/>; destroying it puts it back.</summary>
    public GameObject InstantiatePooled(Template template, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) =>
        Pool(template).Get(position, rotation, parent);

    /// <summary>Puts a pooled copy back at once, as destroying it would at the end of the frame.</summary>
    internal void PutBack(GameObject copy)
    {
        if (copy.PoolState is { } pooled) TryPutBack(copy, pooled);
    }

    /// <summary>Puts a pooled copy back (see <see cref="TemplatePool"/>); false when it must be destroyed for good.</summary>
    private bool TryPutBack(GameObject root, PooledCopy state)
    {
        // Switched off first: OnDisable and the stopped routines see the copy as it was used.
        if (root.ActiveSelf) root.SetActive(false);
        if (root.IsDestroyed || root.Destroying) return true; // an OnDisable destroyed it meanwhile
        if (root.Transform.Parent is not null) root.Transform.SetParent(null, false);

        var nodes = state.Nodes;
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            if (node.Object.IsDestroyed || node.Object.Components.Count != node.ComponentCount)
                return DestroyForGood(root);
            // What others parented under the copy (an item in its stack) is not part of the copy.
            var children = node.Object.Transform.Children;
            for (var c = children.Count - 1; c >= 0; c--)
            {
                if (c >= children.Count) continue;
                var child = children[c].GameObject;
                if (!ReferenceEquals(child.PoolMember, state)) DestroyObjectNow(child);
            }
            // ...and a copy whose own part was moved elsewhere cannot be set back.
            if (i > 0 && node.Object.Transform.Parent?.GameObject.PoolMember != state) return DestroyForGood(root);
        }

        var tweens = GetSystem<TweenRunner>();
        foreach (var (b, _) in state.Behaviours)
        {
            b.StopAllCoroutines();
            Invokes.Cancel(b, null);
            tweens.Kill(b, false);
        }
        for (var i = 0; i < nodes.Count; i++)
        {
            var go = nodes[i].Object;
            tweens.Kill(go.Transform, false);
            go.IsDestroyed = true;
            Unlist(go);
            var comps = go.Components;
            for (var c = 0; c < comps.Count; c++) comps[c].IsDestroyed = true;
        }
        // Flagged destroyed, the copy takes no callbacks while it is set back as built.
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            var go = node.Object;
            go.Name = node.Name;
            go.Tag = node.Tag;
            go.Transform.LocalPosition = node.Position;
            go.Transform.LocalRotation = node.Rotation;
            go.Transform.LocalScale = node.Scale;
            if (i > 0) go.SetActive(node.Active);
        }
        foreach (var (b, enabled) in state.Behaviours) b.Enabled = enabled;

        // A delayed destroy still pending would otherwise hit the copy in its next life.
        for (var i = _destroyLater.Count - 1; i >= 0; i--)
        {
            var target = _destroyLater[i].Obj switch
            {
                GameObject go => go,
                Component c => c.GameObject,
                _ => null,
            };
            if (target is not null && ReferenceEquals(target.PoolMember, state)) _destroyLater.RemoveAt(i);
        }
        foreach (var (b, _) in state.Behaviours) Call(b, static x => x.CallOnPutBack());
        state.Resting = true;
        state.Pool.Add(root);
        return true;
    }

    private bool DestroyForGood(GameObject root)
    {
        root.PoolState = null;
        DestroyObjectNow(root);
        return true;
    }

    /// <summary>Hands a put-back copy out again: placed, told <c>OnReuse</c>, then switched on (OnEnable).</summary>
    internal void Reuse(GameObject root, PooledCopy state, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var nodes = state.Nodes;
        for (var i = 0; i < nodes.Count; i++)
        {
            var go = nodes[i].Object;
            go.IsDestroyed = false;
            var comps = go.Components;
            for (var c = 0; c < comps.Count; c++) comps[c].IsDestroyed = false;
            Register(go);
        }
        state.Resting = false;
        if (parent is not null) root.Transform.SetParent(parent, false);
        if (position is { } p) root.Transform.Position = p;
        if (rotation is { } r) root.Transform.Rotation = r;
        foreach (var (b, _) in state.Behaviours) Call(b, static x => x.CallOnReuse());
        root.SetActive(nodes[0].Active);
    }

    // ---- templates and finding ----

    // ---- templates and finding ----------------------------------------------------------------

    /// <summary>Builds a fresh copy of a template, placed at a world position and rotation under a parent.</summary>
    public GameObject Instantiate(Template template, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        using (BeginBuild())
        {
            var go = new GameObject(this, template.Name, parent);
            template.BuildInto(go);
            if (position is { } p) go.Transform.Position = p;
            if (rotation is { } r) go.Transform.Rotation = r;
            return go;
        }
    }

    public T Instantiate<T>(Template template, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
        where T : class
    {
        var go = Instantiate(template, position, rotation, parent);
        return go.GetComponent<T>() ?? throw new InvalidOperationException($"template '{template.Name}' has no {typeof(T).Name}");
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (go is null || (!includeInactive && !go.ActiveInHierarchy)) continue;
            var comps = go.Components;
            for (var c = 0; c < comps.Count; c++)
                if (comps[c] is T t && !comps[c].IsDestroyed) list.Add(t);
        }
        return list.ToArray();
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (var i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (go is null || (!includeInactive && !go.ActiveInHierarchy)) continue;
            var comps = go.Components;
            for (var c = 0; c < comps.Count; c++)
                if (comps[c] is T t && !comps[c].IsDestroyed) return t;
        }
        return null;
    }

    public GameObject? FindObject(string name)
    {
        for (var i = 0; i < _objects.Count; i++)
            if (_objects[i] is { ActiveInHierarchy: true } go && go.Name == name) return go;
        return null;
    }

    /// <summary>Root objects in creation order.</summary>
    public IEnumerable<GameObject> RootObjects
    {
        get
        {
            for (var i = 0; i < _objects.Count; i++)
                if (_objects[i] is { } go && go.Transform.Parent is null) yield return go;
        }
    }

    // ---- scenes -------------------------------------------------------------------------------

    private sealed record SceneDefinition(string Name, Action<Runtime> Build);

    public void RegisterScene(int buildIndex, string name, Action<Runtime> build) =>
        _scenes[buildIndex] = new SceneDefinition(name, build);

    public bool HasScene(int buildIndex) => _scenes.ContainsKey(buildIndex);

    public IReadOnlyCollection<int> SceneIndices => _scenes.Keys;

    /// <summary>Loads a scene at the end of the current frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!_scenes.ContainsKey(buildIndex))
        {
            Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not registered");
            return;
        }
        _pendingScene = buildIndex;
    }

    /// <summary>Replaces every object not kept across loads with a freshly built scene, now.</summary>
    public void LoadSceneNow(int buildIndex)
    {
        MakeCurrent();
        if (!_scenes.TryGetValue(buildIndex, out var scene))
        {
            Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not registered");
            return;
        }
        // Pooled copies go with the scene that made their templates.
        _unloadingScene = true;
        try
        {
            foreach (var go in _objects.ToArray())
                if (go is { IsDestroyed: false } && go.Transform.Parent is null && !go.KeepOnSceneLoad) DestroyObjectNow(go);
        }
        finally
        {
            _unloadingScene = false;
        }
        foreach (var pool in _pools.Values) pool.Clear();
        _pools.Clear();
        CloseHoles();
        _destroyLater.RemoveAll(static d => d.Obj.IsDestroyed);
        foreach (var list in _phases)
            foreach (var s in list) s.OnSceneUnloaded();

        ActiveSceneIndex = buildIndex;
        ActiveSceneName = scene.Name;
        Time.MarkSceneLoaded();
        using (BeginBuild()) scene.Build(this);
        foreach (var error in ValidateScene())
            Log.Error($"Scene '{scene.Name}': {error.Component.GetType().Name} on '{error.Component.Name}' is missing {error.Error.Message}");
        SceneLoaded?.Invoke(buildIndex);
    }

    public readonly record struct ValidationError(Behaviour Component, Exception Error);

    /// <summary>Runs every behaviour's authoring checks (active or not) and returns what failed.</summary>
    public List<ValidationError> ValidateScene()
    {
        var errors = new List<ValidationError>();
        foreach (var go in _objects.ToArray())
        {
            if (go is null || go.IsDestroyed) continue;
            foreach (var c in go.Components)
            {
                if (c is not Behaviour b || b.IsDestroyed) continue;
                try
                {
                    b.CallOnValidate();
                }
                catch (Exception ex)
                {
                    errors.Add(new ValidationError(b, ex));
                }
            }
        }
        return errors;
    }

    // ---- application --------------------------------------------------------------------------

    /// <summary>The window gained or lost focus: tells every live behaviour.</summary>
    public void SetApplicationFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus) return;
        HasFocus = hasFocus;
        MakeCurrent();
        foreach (var b in LiveBehaviours())
        {
            Call(b, x => x.CallOnApplicationFocus(hasFocus));
            Call(b, x => x.CallOnApplicationPause(!hasFocus));
        }
    }

    /// <summary>Asks the host to end the program after this frame; tells every live behaviour.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        foreach (var b in LiveBehaviours()) Call(b, static x => x.CallOnApplicationQuit());
    }

    private List<Behaviour> LiveBehaviours()
    {
        var list = new List<Behaviour>();
        for (var i = 0; i < _objects.Count; i++)
        {
            if (_objects[i] is not { ActiveInHierarchy: true } go) continue;
            foreach (var c in go.Components)
                if (c is Behaviour { Live: true } b) list.Add(b);
        }
        return list;
    }
}
