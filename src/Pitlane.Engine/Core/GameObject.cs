namespace Pitlane.Engine;

/// <summary>
/// A node of the scene: a name, a tag, a <see cref="Transform"/>, an active flag and an ordered list of
/// components. It is active in hierarchy when it and every ancestor are active; only then do its
/// behaviours receive calls.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(Runtime.Current, name, parent)
    {
    }

    public GameObject(Runtime runtime, string name, Transform? parent = null)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        runtime.Register(this);
        if (parent is not null) Transform.SetParent(parent, false);
        else ActiveInHierarchy = true;
    }

    public Runtime Runtime { get; }
    public Transform Transform { get; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }

    /// <summary>Survives scene loads (set through <see cref="DontDestroyOnLoad"/> on a root object).</summary>
    public bool KeepOnSceneLoad { get; private set; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; private set; }

    internal IReadOnlyList<Component> Components => _components;
    internal int CreationIndex { get; set; }

    /// <summary>Where the runtime lists the object (-1 once destroyed or put back in its pool).</summary>
    internal int ListIndex { get; set; } = -1;
    internal bool ActivationPending { get; set; }

    /// <summary>The pooled copy this object is part of (its root carries <see cref="PoolState"/>).</summary>
    internal PooledCopy? PoolMember { get; set; }

    /// <summary>Set on the root of a copy handed out by a <see cref="TemplatePool"/>.</summary>
    internal PooledCopy? PoolState { get; set; }

    /// <summary>Its destroy callbacks are running (it counts as destroyed once they are done).</summary>
    internal bool Destroying { get; set; }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    internal void OnParentChanged() => RefreshActiveInHierarchy();

    private void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var now = _activeSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
        if (now == ActiveInHierarchy) return;
        if (now) Runtime.ActivateTree(this);
        else Runtime.DeactivateTree(this);
    }

    /// <summary>Sets the cached flag; the runtime walks the tree and runs the callbacks.</summary>
    internal void SetActiveInHierarchyFlag(bool value)
    {
        if (ActiveInHierarchy == value) return;
        ActiveInHierarchy = value;
        if (Transform.IsUIElement) Runtime.UIChanged();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AddComponentInstance(component);
        return component;
    }

    /// <summary>Adds a component and configures it before any of its lifecycle calls run.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var component = new T();
        using (Runtime.BeginBuild())
        {
            AddComponentInstance(component);
            configure(component);
        }
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        var component = (Component)Activator.CreateInstance(type)!;
        AddComponentInstance(component);
        return component;
    }

    private void AddComponentInstance(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"can't add a component to destroyed object '{Name}'");
        component.Attach(this);
        _components.Add(component);
        Runtime.ComponentsVersion++;
        if (Transform.IsUIElement) Runtime.UIChanged();
        if (component is Behaviour b) Runtime.OnBehaviourAdded(b);
    }

    internal void RemoveComponentInstance(Component component)
    {
        if (_components.Remove(component)) Runtime.ComponentsVersion++;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        // Counted first: the array is the only allocation (none when nothing matches).
        var n = 0;
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T && !_components[i].IsDestroyed) n++;
        if (n == 0) return [];
        var found = new T[n];
        n = 0;
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) found[n++] = t;
        return found;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the components of type T: the form that allocates nothing.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // Index loops: a foreach over the read-only children list would allocate an enumerator per object.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every live component of a type in the current runtime (active objects only unless asked).</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        Runtime.Current.FindObjectsOfType<T>(includeInactive);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        Runtime.Current.FindObjectOfType<T>(includeInactive);

    public static GameObject? Find(string name) => Runtime.Current.FindObject(name);

    public static GameObject Instantiate(Template template, System.Numerics.Vector3? position = null,
        System.Numerics.Quaternion? rotation = null, Transform? parent = null) =>
        Runtime.Current.Instantiate(template, position, rotation, parent);

    /// <summary>A copy from the current runtime's pool of <paramref name="template"/>; destroying it puts it back.</summary>
    public static GameObject InstantiatePooled(Template template, System.Numerics.Vector3? position = null,
        System.Numerics.Quaternion? rotation = null, Transform? parent = null) =>
        Runtime.Current.Pool(template).Get(position, rotation, parent);

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        if (obj.Transform.Parent is not null) obj.Transform.SetParent(null, true);
        obj.KeepOnSceneLoad = true;
    }
}
