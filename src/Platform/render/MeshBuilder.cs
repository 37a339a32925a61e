using System.Numerics;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Platform.Render;

/// <summary>
/// Collects flat-shaded, vertex-coloured faces and turns them into one <see cref="Mesh"/>. Levels put all of their
/// static scenery through one builder, so the renderer draws a street in a handful of calls; vehicles build their
/// body the same way.
/// <para>
/// Conventions: every face is wound counter-clockwise seen from its front (the side its normal points to), and each
/// face gets its own vertices and normal, which gives the faceted low-poly look. Solids (box, taper, cylinder, cone,
/// plate) are centred on their local origin like the physics shapes of the same size; flat pieces (plane, disc) lie
/// in the local XZ plane at y = 0 facing +Y. Every shape takes an optional <c>transform</c> (System.Numerics order:
/// <c>scale * rotation * translation</c>) that places it in the mesh; mirroring transforms are allowed.
/// </para>
/// </summary>
public sealed partial class MeshBuilder
{
    /// <summary>Height above the ground plane at which road surfaces sit, so they never flicker against it.</summary>
    public const float RoadLift = 0.02f;

    /// <summary>Height of paint on a road (lines, arrows, crossings): above <see cref="RoadLift"/> by a margin that still holds far away.</summary>
    public const float MarkingLift = 0.045f;

    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Rgba> _colors = new();
    private readonly List<int> _indices = new();
    private readonly Vector3[] _scratch = new Vector3[64];

    public MeshBuilder(string name = "mesh") => Name = name;

    /// <summary>The name given to the built meshes (shown in logs and the renderer's statistics).</summary>
    public string Name { get; set; }

    public int VertexCount => _positions.Count;
    public int TriangleCount => _indices.Count / 3;

    /// <summary>A placement on flat ground: turned by <paramref name="yawRadians"/> about +Y, then moved to <paramref name="position"/>.</summary>
    public static Matrix4x4 At(Vector3 position, float yawRadians = 0f) =>
        Matrix4x4.CreateRotationY(yawRadians) * Matrix4x4.CreateTranslation(position);

    /// <summary>One triangle, counter-clockwise seen from its front.</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Rgba color, Matrix4x4? transform = null)
    {
        _scratch[0] = a;
        _scratch[1] = b;
        _scratch[2] = c;
        AddFace(_scratch.AsSpan(0, 3), color, transform);
        return this;
    }

    /// <summary>A flat four-cornered face, corners counter-clockwise seen from its front.</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba color, Matrix4x4? transform = null)
    {
        _scratch[0] = a;
        _scratch[1] = b;
        _scratch[2] = c;
        _scratch[3] = d;
        AddFace(_scratch.AsSpan(0, 4), color, transform);
        return this;
    }

    /// <summary>
    /// Copies another mesh in, placed by <paramref name="transform"/>. Its normals are carried over (turned with
    /// the mesh), so smooth meshes stay smooth.
    /// </summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4? transform = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var m = transform ?? Matrix4x4.Identity;
        var normalMatrix = NormalMatrix(m);
        var flip = m.GetDeterminant() < 0f;
        var start = _positions.Count;
        for (var i = 0; i < mesh.Positions.Length; i++)
        {
            _positions.Add(Vector3.Transform(mesh.Positions[i], m));
            _normals.Add(SafeNormalize(Vector3.TransformNormal(mesh.Normals[i], normalMatrix)));
            _colors.Add(mesh.Colors[i]);
        }
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            _indices.Add(start + mesh.Indices[i]);
            _indices.Add(start + mesh.Indices[flip ? i + 2 : i + 1]);
            _indices.Add(start + mesh.Indices[flip ? i + 1 : i + 2]);
        }
        return this;
    }

    /// <summary>Makes a mesh of everything added so far. The builder keeps its contents, so it can go on and build again.</summary>
    public Mesh Build() =>
        new(Name, _positions.ToArray(), _normals.ToArray(), _colors.ToArray(), _indices.ToArray());

    /// <summary>Forgets everything added, to build the next mesh with the same builder.</summary>
    public MeshBuilder Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _colors.Clear();
        _indices.Clear();
        return this;
    }

    /// <summary>
    /// Adds a convex planar polygon (given counter-clockwise from its front) as a triangle fan with one normal.
    /// Degenerate faces, such as the top of a roof's taper, are dropped.
    /// </summary>
    private void AddFace(ReadOnlySpan<Vector3> corners, Rgba color, Matrix4x4? transform)
    {
        var n = corners.Length;
        Span<Vector3> p = n <= 16 ? stackalloc Vector3[n] : new Vector3[n];
        var flip = false;
        if (transform is { } m)
        {
            flip = m.GetDeterminant() < 0f;
            for (var i = 0; i < n; i++) p[flip ? n - 1 - i : i] = Vector3.Transform(corners[i], m);
        }
        else
        {
            corners.CopyTo(p);
        }

        // Newell's method: robust for polygons whose first corners happen to coincide.
        var normal = Vector3.Zero;
        for (var i = 0; i < n; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % n];
            normal += new Vector3((a.Y - b.Y) * (a.Z + b.Z), (a.Z - b.Z) * (a.X + b.X), (a.X - b.X) * (a.Y + b.Y));
        }
        var length = normal.Length();
        if (length < 1e-9f) return;
        normal /= length;

        var start = _positions.Count;
        for (var i = 0; i < n; i++)
        {
            _positions.Add(p[i]);
            _normals.Add(normal);
            _colors.Add(color);
        }
        for (var i = 1; i < n - 1; i++)
        {
            var area = Vector3.Cross(p[i] - p[0], p[i + 1] - p[0]).LengthSquared();
            if (area < 1e-14f) continue;
            _indices.Add(start);
            _indices.Add(start + i);
            _indices.Add(start + i + 1);
        }
    }

    private static Matrix4x4 NormalMatrix(Matrix4x4 m)
    {
        m.Translation = Vector3.Zero;
        return Matrix4x4.Invert(m, out var inverse) ? Matrix4x4.Transpose(inverse) : m;
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        var l = v.Length();
        return l > 1e-12f ? v / l : Vector3.UnitY;
    }
}
