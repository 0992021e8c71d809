using System.Numerics;
using Pitlane.Engine;

namespace Tarvo.IdleGame;

/// <summary>
/// An item template: builds item objects that carry a <see cref="StackableObjectPresenter"/> of one
/// layer. The layer is known without building a copy, so a zone can ask whether a carrier could take
/// the item before it makes one.
/// </summary>
public sealed class StackableObjectTemplate
{
    public StackableObjectTemplate(string name, int layer, Vector3 rotateValues, Action<GameObject> buildVisual)
    {
        Layer = layer;
        RotateValues = rotateValues;
        Template = new Template(name, root =>
        {
            buildVisual(root);
            root.AddComponent<StackableObjectPresenter>(p =>
            {
                p._layer = layer;
                p._rotateValues = rotateValues;
            });
        });
    }

    /// <summary>An item drawn as one primitive shape.</summary>
    public StackableObjectTemplate(string name, int layer, Vector3 rotateValues, PrimitiveShape shape, Color color, Vector3 size)
        : this(name, layer, rotateValues, root => root.AddComponent<ShapeRenderer>(r =>
        {
            r.Shape = shape;
            r.Color = color;
            r.Size = size;
        }))
    {
    }

    public Template Template { get; }
    public int Layer { get; }
    public Vector3 RotateValues { get; }
    public string Name => Template.Name;

    /// <summary>A fresh copy at a world position, unrotated.</summary>
    public StackableObjectPresenter Instantiate(Vector3 position, Transform? parent = null) =>
        GameObject.InstantiatePooled(Template, position, Quaternion.Identity, parent).GetComponent<StackableObjectPresenter>()!;
}
