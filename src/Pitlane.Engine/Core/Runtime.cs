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

    private readonly List<GameObject> _objects = new(256);
    private readonly BehaviourList _updates = new(0);
    private readonly BehaviourList _lateUpdates = new(1);
    private readonly BehaviourList _fixedUpdates = new(2);
    private readonly List<Behaviour> _startQueue = new(64);
    private readonly List<Behaviour> _buildPending = new(64);
    private readonly List<EngineObject> _destroyNow = new(32);
    private readonly List<(EngineObject Obj, double At)> _destroyLater = new(32);
    private readonly Dictionary<Type, IFrameSystem> _systems = new();
    private readonly List<IFrameSystem>[] _phases;
    private readonly Dictionary<int, SceneDefinition> _scenes = new();
    private int _buildDepth;
    private int _nextCreationIndex;
    private int? _pendingScene;
    private bool _objectsDirty;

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

    public int ObjectCount => _objects.Count;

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
            for (var i = 0; i < _fixedUpdates.Count; i++)
            {
                var b = _fixedUpdates[i];
                if (b is { Started: true, Live: true }) Call(b, static x => x.CallFixedUpdate());
            }
            TickPhase(FramePhase.Physics, fdt, fdt);
            Time.EndFixedStep();
            Routines.StepFixed();
            _fixedUpdates.Compact();
        }

        RunPendingStarts();
        var dt = Time.DeltaTime;
        var udt = Time.UnscaledDeltaTime;
        for (var i = 0; i < _updates.Count; i++)
        {
            var b = _updates[i];
            if (b is { Started: true, Live: true }) Call(b, static x => x.CallUpdate());
        }
        _updates.Compact();
        TickPhase(FramePhase.AfterUpdate, dt, udt);

        RunPostedWork?.Invoke();
        Routines.StepFrame();
        Invokes.Step();
        TickPhase(FramePhase.Tweens, dt, udt);

        for (var i = 0; i < _lateUpdates.Count; i++)
        {
            var b = _lateUpdates[i];
            if (b is { Started: true, Live: true }) Call(b, static x => x.CallLateUpdate());
        }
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
        _buildDepth++;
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
        // Objects built and enabled during this pass may create more (an Awake instantiating a template).
        for (var i = 0; i < _buildPending.Count; i++)
        {
            var b = _buildPending[i];
            b.InBuild = false;
            if (!b.IsDestroyed && b.GameObject.ActiveInHierarchy) Activate(b);
        }
        _buildPending.Clear();
    }

    internal void Register(GameObject go)
    {
        go.CreationIndex = _nextCreationIndex++;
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
            if (comps[i] is Behaviour { InBuild: false, IsDestroyed: false } b) Activate(b);
            if (!go.ActiveInHierarchy) return; // a callback switched it off again
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) RunActivation(children[i].GameObject);
    }

    internal void DeactivateTree(GameObject root)
    {
        var affected = new List<GameObject>();
        CollectActive(root, affected);
        foreach (var go in affected) go.SetActiveInHierarchyFlag(false);
        foreach (var go in affected)
        {
            var comps = go.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Behaviour b) continue;
                b.StopAllCoroutines();
                Disable(b);
            }
        }
    }

    private static void CollectActive(GameObject go, List<GameObject> into)
    {
        if (!go.ActiveInHierarchy) return;
        into.Add(go);
        foreach (var c in go.Transform.Children) CollectActive(c.GameObject, into);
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
        if (_objectsDirty)
        {
            _objects.RemoveAll(static o => o.IsDestroyed);
            _objectsDirty = false;
        }
    }

    internal void DestroyObjectNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (go.ActiveInHierarchy) DeactivateTree(go);
        go.Transform.Parent?.RemoveChildForDestroy(go.Transform);
        DestroyRecursive(go);
        _objectsDirty = true;
    }

    private void DestroyRecursive(GameObject go)
    {
        var children = go.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--) DestroyRecursive(children[i].GameObject);
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b) FinishBehaviour(b);
            comps[i].IsDestroyed = true;
        }
        go.IsDestroyed = true;
    }

    private void FinishBehaviour(Behaviour b)
    {
        b.StopAllCoroutines();
        Invokes.Cancel(b, null);
        if (b.Awoken) Call(b, static x => x.CallOnDestroy());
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
    }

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
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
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
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            var comps = go.Components;
            for (var c = 0; c < comps.Count; c++)
                if (comps[c] is T t && !comps[c].IsDestroyed) return t;
        }
        return null;
    }

    public GameObject? FindObject(string name)
    {
        foreach (var go in _objects)
            if (!go.IsDestroyed && go.ActiveInHierarchy && go.Name == name) return go;
        return null;
    }

    /// <summary>Root objects in creation order.</summary>
    public IEnumerable<GameObject> RootObjects
    {
        get
        {
            foreach (var go in _objects)
                if (!go.IsDestroyed && go.Transform.Parent is null) yield return go;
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
        foreach (var go in _objects.ToArray())
            if (!go.IsDestroyed && go.Transform.Parent is null && !go.KeepOnSceneLoad) DestroyObjectNow(go);
        _objects.RemoveAll(static o => o.IsDestroyed);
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
            if (go.IsDestroyed) continue;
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
        foreach (var go in _objects)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            foreach (var c in go.Components)
                if (c is Behaviour { Live: true } b) list.Add(b);
        }
        return list;
    }
}
