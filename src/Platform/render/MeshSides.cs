using System.Numerics;
using System.Runtime.CompilerServices;

namespace DrivingSchool.Platform.Render;

/// <summary>
/// A mesh without the faces the camera is behind. Most of a town's faces stand square to the streets: walls facing
/// east, west, north or south, roofs and pavements facing up. A face turned away from the camera is never drawn,
/// yet a software rasteriser shades its corners on the main thread before it finds that out, and a street's far
/// walls and the backs of its houses are half of what it sends. A face square to an axis is turned away from every
/// camera on the far side of its plane, so a mesh's faces of one such kind are all turned away from a camera beyond
/// the plane that lies furthest out among them: then the mesh is drawn without them, as a smaller mesh of its own
/// (made the first time that camera side is met, and kept). The picture is the same: only faces the camera is behind
/// are left out. Faces turned any other way are always kept.
/// </summary>
public sealed class MeshSides
{
    // The six kinds of face square to an axis: +x, -x, +y, -y, +z, -z (the bit of each in a cut's mask).
    private const int Kinds = 6;

    private static readonly ConditionalWeakTable<Mesh, MeshSides> Known = new();

    /// <summary>How far a face's corners may be off its plane and still count as square to the axis, metres.</summary>
    private const float Flat = 1e-4f;

    /// <summary>How far beyond the last plane of a kind the camera must be for its faces to be left out, metres.</summary>
    private const float Margin = 0.01f;

    private readonly Mesh _mesh;
    private readonly byte[] _kind;
    // For each kind the plane furthest out among its faces: a camera at or behind it sees none of them.
    private readonly float[] _plane = new float[Kinds];
    private readonly bool[] _has = new bool[Kinds];
    private readonly Mesh?[] _cuts = new Mesh?[1 << Kinds];

    private MeshSides(Mesh mesh)
    {
        _mesh = mesh;
        var indices = mesh.Indices;
        var p = mesh.Positions;
        _kind = new byte[indices.Length / 3];
        for (var k = 0; k < Kinds; k++) _plane[k] = k % 2 == 0 ? float.MaxValue : float.MinValue;
        for (var t = 0; t < _kind.Length; t++)
        {
            var (a, b, c) = (p[indices[3 * t]], p[indices[3 * t + 1]], p[indices[3 * t + 2]]);
            var kind = KindOf(a, b, c);
            _kind[t] = (byte)kind;
            if (kind >= Kinds) continue;
            _has[kind] = true;
            var axis = kind / 2;
            var (lo, hi) = (MathF.Min(Axis(a, axis), MathF.Min(Axis(b, axis), Axis(c, axis))), MathF.Max(Axis(a, axis), MathF.Max(Axis(b, axis), Axis(c, axis))));
            // A face facing +axis is seen only from beyond its plane: the lowest plane is the last one seen. A face
            // off the axis by a rounding (a house turned a quarter) counts from a hand further out.
            _plane[kind] = kind % 2 == 0 ? MathF.Min(_plane[kind], lo - Margin) : MathF.Max(_plane[kind], hi + Margin);
        }
    }

    /// <summary>The sides of <paramref name="mesh"/>, worked out once and kept with it.</summary>
    public static MeshSides Of(Mesh mesh) => Known.GetValue(mesh, static m => new MeshSides(m));

    /// <summary>
    /// The mesh to draw for a camera at <paramref name="camera"/>, in the mesh's own coordinates: the mesh itself, or
    /// a cut of it without the kinds of face all turned away from there.
    /// </summary>
    public Mesh For(Vector3 camera)
    {
        var mask = Mask(camera);
        if (mask == 0) return _mesh;
        return _cuts[mask] ??= Cut(mask);
    }

    /// <summary>The kinds of face a camera at <paramref name="camera"/> is behind every one of, as bits.</summary>
    public int Mask(Vector3 camera)
    {
        var mask = 0;
        for (var k = 0; k < Kinds; k++)
        {
            if (!_has[k]) continue;
            var at = Axis(camera, k / 2);
            if (k % 2 == 0 ? at <= _plane[k] : at >= _plane[k]) mask |= 1 << k;
        }
        return mask;
    }

    private Mesh Cut(int mask)
    {
        var indices = _mesh.Indices;
        var kept = new List<int>(indices.Length);
        var remap = new Dictionary<int, int>();
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<UI.Rgba>();
        for (var t = 0; t < _kind.Length; t++)
        {
            var kind = _kind[t];
            if (kind < Kinds && (mask & (1 << kind)) != 0) continue;
            for (var corner = 0; corner < 3; corner++)
            {
                var v = indices[3 * t + corner];
                if (!remap.TryGetValue(v, out var local))
                {
                    local = positions.Count;
                    remap[v] = local;
                    positions.Add(_mesh.Positions[v]);
                    normals.Add(_mesh.Normals[v]);
                    colors.Add(_mesh.Colors[v]);
                }
                kept.Add(local);
            }
        }
        return new Mesh(_mesh.Name, [.. positions], [.. normals], [.. colors], [.. kept]) { Whole = _mesh };
    }

    /// <summary>Which of the six kinds a triangle is (its three corners on one plane square to an axis, facing along
    /// it or against it), or <see cref="Kinds"/> for any other.</summary>
    private static int KindOf(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        for (var axis = 0; axis < 3; axis++)
        {
            var (pa, pb, pc) = (Axis(a, axis), Axis(b, axis), Axis(c, axis));
            if (MathF.Abs(pa - pb) > Flat || MathF.Abs(pa - pc) > Flat) continue;
            var along = Axis(n, axis);
            if (along == 0f) return Kinds;
            return 2 * axis + (along > 0 ? 0 : 1);
        }
        return Kinds;
    }

    private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
