namespace Pitlane.Engine;

/// <summary>
/// A named builder of an object hierarchy (a prefab). <see cref="Runtime.Instantiate"/> builds a fresh
/// copy: the builder fills the new root object, and lifecycle calls run once the whole copy is built
/// and placed, so Awake already sees every reference and the final position.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> _build;

    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal void BuildInto(GameObject root) => _build(root);

    public override string ToString() => $"Template {Name}";
}
