/*
 * Builds simple solids and a soft-edged disc as indexed triangle lists that raylib can draw. Each
 * static shape method fills a fresh builder: it adds vertices, keeps the indices AddVertex returns
 * or the running VertexCount, and joins them with AddTriangle. Upload then copies the lists into
 * native buffers and sends them to the GPU, so it needs a live GL context, while the shape methods
 * themselves need none. Faces are wound counter-clockwise seen from their visible side.
 */
using System.Numerics;
using Raylib_cs;

namespace Pitlane.Engine.Raylib.Rendering;

/// <summary>Collects triangles on the managed side and uploads them as one raylib mesh (for shapes raylib has no generator for).</summary>
internal sealed class MeshBuilder
{
    /// <summary>
    /// Positions, normals and colours run in step: entry i of each describes vertex i, and only
    /// AddVertex appends to them.
    /// </summary>
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Raylib_cs.Color> _colors = new();
    private readonly List<ushort> _indices = new();

    public int VertexCount => _positions.Count;

    internal IReadOnlyList<Vector3> Positions => _positions;
    internal IReadOnlyList<Vector3> Normals => _normals;
    internal IReadOnlyList<ushort> Indices => _indices;

    public int AddVertex(Vector3 position, Vector3 normal, Raylib_cs.Color? color = null)
    {
        // At most 65535 vertices are accepted, so the highest index is 65534 and fits a ushort.
        if (_positions.Count >= ushort.MaxValue) throw new InvalidOperationException("mesh too large for 16-bit indices");
        _positions.Add(position);
        _normals.Add(normal);
        _colors.Add(color ?? Raylib_cs.Color.White);
        return _positions.Count - 1;
    }

    /// <summary>
    /// Takes indices returned by AddVertex of the same builder, which is what keeps the ushort
    /// casts lossless; their order decides which side is visible.
    /// </summary>
    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    /// <summary>
    /// The returned mesh holds native arrays and GPU buffers that the garbage collector doesn't
    /// track, so the caller must unload it through raylib. Colours given to AddVertex reach the
    /// mesh only when withColors is true. The builder is left unchanged.
    /// </summary>
    public unsafe Mesh Upload(bool withColors)
    {
        var mesh = new Mesh(_positions.Count, _indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        if (withColors) mesh.AllocColors();
        for (var i = 0; i < _positions.Count; i++)
        {
            mesh.Vertices[i * 3] = _positions[i].X;
            mesh.Vertices[i * 3 + 1] = _positions[i].Y;
            mesh.Vertices[i * 3 + 2] = _positions[i].Z;
            mesh.Normals[i * 3] = _normals[i].X;
            mesh.Normals[i * 3 + 1] = _normals[i].Y;
            mesh.Normals[i * 3 + 2] = _normals[i].Z;
            mesh.TexCoords[i * 2] = 0f;
            mesh.TexCoords[i * 2 + 1] = 0f;
            if (withColors)
            {
                mesh.Colors[i * 4] = _colors[i].R;
                mesh.Colors[i * 4 + 1] = _colors[i].G;
                mesh.Colors[i * 4 + 2] = _colors[i].B;
                mesh.Colors[i * 4 + 3] = _colors[i].A;
            }
        }
        for (var i = 0; i < _indices.Count; i++) mesh.Indices[i] = _indices[i];
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>A capsule of radius 0.5 and total height 2, centred on the origin, axis along Y.</summary>
    public static MeshBuilder Capsule(int slices = 14, int capRings = 4)
    {
        var b = new MeshBuilder();
        const float r = 0.5f, half = 0.5f;
        // Rings from the bottom pole to the top pole; the two equator rings are duplicated at ±half.
        var rings = new List<(float Y, float Radius, float NormalY, float NormalR)>();
        // The angle runs from -90 to 0 degrees: with 4 cap rings, i = 2 gives -45 degrees, so y =
        // -0.5 - 0.354 = -0.854 and the radius is 0.354.
        for (var i = 0; i <= capRings; i++)
        {
            var a = -MathF.PI / 2f + MathF.PI / 2f * i / capRings;
            rings.Add((-half + MathF.Sin(a) * r, MathF.Cos(a) * r, MathF.Sin(a), MathF.Cos(a)));
        }
        // Starts at angle 0 again, so the straight side is simply the band between the two equal
        // rings at y = -0.5 and y = 0.5.
        for (var i = 0; i <= capRings; i++)
        {
            var a = MathF.PI / 2f * i / capRings;
            rings.Add((half + MathF.Sin(a) * r, MathF.Cos(a) * r, MathF.Sin(a), MathF.Cos(a)));
        }
        var start = new int[rings.Count];
        for (var ring = 0; ring < rings.Count; ring++)
        {
            start[ring] = b.VertexCount;
            var (y, rad, ny, nr) = rings[ring];
            // Runs to slices inclusive: the last vertex repeats the first one's position, so s + 1
            // below needs no wrap-around. The defaults give 10 rings of 15 vertices, 150 in all.
            for (var s = 0; s <= slices; s++)
            {
                var t = MathF.PI * 2f * s / slices;
                var dir = new Vector3(MathF.Cos(t), 0f, MathF.Sin(t));
                b.AddVertex(new Vector3(dir.X * rad, y, dir.Z * rad), Vector3.Normalize(new Vector3(dir.X * nr, ny, dir.Z * nr) + new Vector3(0, 1e-6f, 0)));
            }
        }
        for (var ring = 0; ring < rings.Count - 1; ring++)
        {
            for (var s = 0; s < slices; s++)
            {
                int a0 = start[ring] + s, a1 = a0 + 1, b0 = start[ring + 1] + s, b1 = b0 + 1;
                // Counter-clockwise seen from outside (raylib culls clockwise faces).
                b.AddTriangle(a0, b1, a1);
                b.AddTriangle(a0, b0, b1);
            }
        }
        return b;
    }

    /// <summary>A sphere of radius 0.5 centred on the origin (indexed, so shared vertices are shaded once).</summary>
    public static MeshBuilder Sphere(int rings = 8, int slices = 14)
    {
        var b = new MeshBuilder();
        var start = new int[rings + 1];
        for (var ring = 0; ring <= rings; ring++)
        {
            start[ring] = b.VertexCount;
            var a = -MathF.PI / 2f + MathF.PI * ring / rings;
            for (var s = 0; s <= slices; s++)
            {
                var t = MathF.PI * 2f * s / slices;
                var n = new Vector3(MathF.Cos(a) * MathF.Cos(t), MathF.Sin(a), MathF.Cos(a) * MathF.Sin(t));
                b.AddVertex(n * 0.5f, n);
            }
        }
        for (var ring = 0; ring < rings; ring++)
        {
            for (var s = 0; s < slices; s++)
            {
                int a0 = start[ring] + s, a1 = a0 + 1, b0 = start[ring + 1] + s, b1 = b0 + 1;
                // At the bottom pole a0 and a1 coincide, which would make this triangle empty; the
                // next line skips the matching one at the top pole, where b0 and b1 meet. The
                // defaults leave 8 * 14 * 2 - 28 = 196 triangles.
                if (ring > 0) b.AddTriangle(a0, b1, a1);
                if (ring < rings - 1) b.AddTriangle(a0, b0, b1);
            }
        }
        return b;
    }

    /// <summary>A cylinder of radius 0.5 and height 2 centred on the origin, with flat caps; one stack, as few triangles as smooth sides allow.</summary>
    public static MeshBuilder Cylinder(int slices = 14)
    {
        var b = new MeshBuilder();
        // Here h is half the height, so the sides run from y = -1 to y = 1; in Cone, h is the full
        // height.
        const float r = 0.5f, h = 1f;
        var ring = new int[slices + 1, 2];
        for (var s = 0; s <= slices; s++)
        {
            var t = MathF.PI * 2f * s / slices;
            var dir = new Vector3(MathF.Cos(t), 0f, MathF.Sin(t));
            ring[s, 0] = b.AddVertex(dir * r + new Vector3(0, -h, 0), dir);
            ring[s, 1] = b.AddVertex(dir * r + new Vector3(0, h, 0), dir);
        }
        for (var s = 0; s < slices; s++)
        {
            b.AddTriangle(ring[s, 0], ring[s + 1, 1], ring[s + 1, 0]);
            b.AddTriangle(ring[s, 0], ring[s, 1], ring[s + 1, 1]);
        }
        // The caps add their own rim vertices instead of reusing the side's, since side normals
        // point outward and cap normals straight up or down; that keeps the edge sharp.
        Cap(b, slices, r, h, up: true);
        Cap(b, slices, r, -h, up: false);
        return b;
    }

    /// <summary>A cone of base radius 0.5 and height 1 centred on the origin, tip up, with a flat base.</summary>
    public static MeshBuilder Cone(int slices = 16)
    {
        var b = new MeshBuilder();
        const float r = 0.5f, h = 1f;
        // The side rises by h while moving inward by r, so (1, r / h) is perpendicular to it:
        // (-0.5, 1) dot (1, 0.5) = 0.
        var slope = r / h; // normal tilt of the side
        for (var s = 0; s < slices; s++)
        {
            float t0 = MathF.PI * 2f * s / slices, t1 = MathF.PI * 2f * (s + 1) / slices, tm = (t0 + t1) / 2f;
            Vector3 D(float t) => new(MathF.Cos(t), 0f, MathF.Sin(t));
            Vector3 N(float t) => Vector3.Normalize(D(t) + new Vector3(0, slope, 0));
            var a = b.AddVertex(D(t0) * r + new Vector3(0, -h / 2, 0), N(t0));
            var c = b.AddVertex(D(t1) * r + new Vector3(0, -h / 2, 0), N(t1));
            // The tip is added once per slice, as no single normal suits the whole side there;
            // each copy uses its slice's middle angle.
            var tip = b.AddVertex(new Vector3(0, h / 2, 0), N(tm));
            b.AddTriangle(a, tip, c);
        }
        Cap(b, slices, r, -h / 2, up: false);
        return b;
    }

    private static void Cap(MeshBuilder b, int slices, float r, float y, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        var centre = b.AddVertex(new Vector3(0, y, 0), n);
        var first = b.VertexCount;
        for (var s = 0; s < slices; s++)
        {
            var t = MathF.PI * 2f * s / slices;
            b.AddVertex(new Vector3(MathF.Cos(t) * r, y, MathF.Sin(t) * r), n);
        }
        for (var s = 0; s < slices; s++)
        {
            int i0 = first + s, i1 = first + (s + 1) % slices;
            // Angles run from +X towards +Z, which is clockwise seen from above, so the upward cap
            // takes the rim pair in reverse.
            if (up) b.AddTriangle(centre, i1, i0);
            else b.AddTriangle(centre, i0, i1);
        }
    }

    /// <summary>A flat disc of radius 0.5 in the XZ plane facing up, opaque in the middle and fading to clear at the rim.</summary>
    public static MeshBuilder SoftDisc(int slices = 24, float solidFraction = 0.55f)
    {
        var b = new MeshBuilder();
        var solid = new Raylib_cs.Color(255, 255, 255, 255);
        var clear = new Raylib_cs.Color(255, 255, 255, 0);
        var centre = b.AddVertex(Vector3.Zero, Vector3.UnitY, solid);
        var inner = new int[slices];
        var outer = new int[slices];
        for (var s = 0; s < slices; s++)
        {
            var t = MathF.PI * 2f * s / slices;
            var dir = new Vector3(MathF.Cos(t), 0f, MathF.Sin(t));
            // The fade lives in the vertex alpha, interpolated from the inner ring (radius 0.275
            // by default) to the rim at 0.5, so it needs Upload with withColors true and a shader
            // that reads vertex colours.
            inner[s] = b.AddVertex(dir * (0.5f * solidFraction), Vector3.UnitY, solid);
            outer[s] = b.AddVertex(dir * 0.5f, Vector3.UnitY, clear);
        }
        for (var s = 0; s < slices; s++)
        {
            var n = (s + 1) % slices;
            b.AddTriangle(centre, inner[n], inner[s]);
            b.AddTriangle(inner[s], inner[n], outer[n]);
            b.AddTriangle(inner[s], outer[n], outer[s]);
        }
        return b;
    }
}
