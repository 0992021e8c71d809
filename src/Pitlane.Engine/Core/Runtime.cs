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
/// <item>work posted to the main thread (web answers), routines, scheduled calls (typed or by name), tweens;</item>
/// <item>LateUpdate, late systems, end-of-frame routines, destroys due this frame, a pending scene load.</item>
/// </list>
/// The host renders after Step returns.
/// </summary>
public sealed partial class Runtime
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
        Services = new ServiceRegistry(this);
        Services.Register<IPreferences>(new MemoryPreferences());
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

    /// <summary>This runtime's services, one per type (see <see cref="ServiceRegistry"/> for the contract).</summary>
    public ServiceRegistry Services { get; }

    public GameClock Time { get; }
    public RoutineScheduler Routines { get; }
    public InvokeScheduler Invokes { get; }
    public InputState Input { get; }

    /// <summary>Screen size in pixels (set by the host; the headless default is the portrait window).</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    /// <summary>The key-value store game code saves into (in memory until the host sets a file store):
    /// the <see cref="IPreferences"/> service.</summary>
    public IPreferences Preferences
    {
        get => Services.Get<IPreferences>();
        set => Services.Replace(value);
    }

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
}
