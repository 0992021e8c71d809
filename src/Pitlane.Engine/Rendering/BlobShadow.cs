namespace Pitlane.Engine;

/// <summary>
/// One soft shadow disc on the floor under this object, for models made of several shapes (a
/// character, a car) whose parts would otherwise each drop a disc and darken where they overlap.
/// Parts under it should have <see cref="ShapeRenderer.CastShadows"/> off.
/// </summary>
public sealed class BlobShadow : Behaviour
{
    /// <summary>Disc diameter in metres along the object's X and Z axes.</summary>
    public System.Numerics.Vector2 Size { get; set; } = new(1f, 1f);

    /// <summary>Opacity of the disc's centre when the object stands on the floor.</summary>
    public float Opacity { get; set; } = 0.45f;

    protected override void OnEnable() => RenderRegistry.Of(this).Add(this);
    protected override void OnDisable() => RenderRegistry.Of(this).Remove(this);
}
