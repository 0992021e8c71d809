namespace Pitlane.Engine;

/// <summary>
/// A part of a <see cref="GameObject"/>. Plain components (the transform) have no lifecycle; everything
/// with behaviour derives from <see cref="Behaviour"/>.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject GameObject
    {
        get => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
        internal set => _gameObject = value;
    }

    public Transform Transform => GameObject.Transform;

    /// <summary>Tells the runtime the UI's hit test may read something new (no-op before the component is added).</summary>
    private protected void UIChanged() => _gameObject?.Runtime.UIChanged();

    public override string Name { get => GameObject.Name; set => GameObject.Name = value; }

    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    public void GetComponents<T>(List<T> results) where T : class => GameObject.GetComponents(results);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Called once when the component is added to its object, before any lifecycle call.</summary>
    internal virtual void Attach(GameObject owner) => GameObject = owner;

    /// <summary>Called once when the component alone is destroyed and taken off its object.</summary>
    internal virtual void Detached() { }
}
