namespace Pitlane.Engine;

public enum PrimitiveShape { Box, Cylinder, Sphere, Cone, Capsule, Plane }

/// <summary>
/// Draws a primitive shape of unit size (1 m box, 1 m diameter sphere/cylinder/capsule of height 2,
/// 1 m plane) scaled by the transform, in a colour. Material slots let game code recolour parts of a
/// multi-shape model by index (a car's body, a dirty coat) without knowing which renderer draws it.
/// </summary>
public sealed class ShapeRenderer : Behaviour
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;
    public Color Color { get; set; } = Color.White;

    /// <summary>A mesh made in code drawn in place of the primitive, scaled, culled and shadowed as the unit box is.</summary>
    public ModelMesh? Mesh { get; set; }

    /// <summary>Named material slot this renderer belongs to (e.g. "Body", "Dirt"); empty for none.</summary>
    public string MaterialSlot { get; set; } = "";

    public bool CastShadows { get; set; } = true;

    /// <summary>Local offset and scale of the shape relative to the object.</summary>
    public System.Numerics.Vector3 Offset { get; set; }
    public System.Numerics.Vector3 Size { get; set; } = System.Numerics.Vector3.One;

    internal int RegistryIndex { get; set; } = -1;

    internal override void Attach(GameObject owner)
    {
        base.Attach(owner);
        RenderRegistry.Of(this).Made(this);
    }

    internal override void Finished() => RenderRegistry.Of(this).Unmade(this);

    protected override void OnEnable() => RenderRegistry.Of(this).Add(this);
    protected override void OnDisable() => RenderRegistry.Of(this).Remove(this);
}
