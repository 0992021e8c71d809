using System.Numerics;

namespace Pitlane.Engine;

/// <summary>
/// A mesh made in code (flat-shaded triangles), fitted into the unit box (−0.5…0.5 on each axis) so a
/// <see cref="ShapeRenderer"/> scales, culls and shadows it as it does its unit box. The triangles wind
/// counter-clockwise seen from outside. Immutable once made; renderers upload it once and share it.
/// </summary>
public sealed class ModelMesh
{
    private static int _lastId;
    // Every mesh made so far, weakly, in the order made: a renderer uploads the new ones before it draws.
    private static readonly List<WeakReference<ModelMesh>> MadeSoFar = [];

    public ModelMesh(Vector3[] positions, Vector3[] normals, ushort[] indices)
    {
        if (positions.Length != normals.Length) throw new ArgumentException("one normal per position");
        if (indices.Length % 3 != 0) throw new ArgumentException("indices come in threes");
        Positions = positions;
        Normals = normals;
        Indices = indices;
        Id = Interlocked.Increment(ref _lastId);
        lock (MadeSoFar) MadeSoFar.Add(new WeakReference<ModelMesh>(this));
    }

    /// <summary>How many meshes have been made in this process.</summary>
    public static int MadeCount
    {
        get { lock (MadeSoFar) return MadeSoFar.Count; }
    }

    /// <summary>The <paramref name="index"/>th mesh made, or null when nothing holds it any more.</summary>
    public static ModelMesh? MadeAt(int index)
    {
        lock (MadeSoFar) return MadeSoFar[index].TryGetTarget(out var mesh) ? mesh : null;
    }

    /// <summary>Unique per mesh, so draws of one mesh can be grouped.</summary>
    public int Id { get; }

    public IReadOnlyList<Vector3> Positions { get; }
    public IReadOnlyList<Vector3> Normals { get; }
    public IReadOnlyList<ushort> Indices { get; }
}
