using System.Numerics;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Platform.Render;

/// <summary>
/// Triangle geometry with a colour per vertex. Levels merge their static scenery into a few big meshes so the
/// renderer uploads them once and draws them in a handful of calls.
/// </summary>
public sealed class Mesh
{
    private static int _nextId;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Rgba[] colors, int[] indices)
    {
        if (positions.Length != normals.Length || positions.Length != colors.Length)
            throw new ArgumentException("Positions, normals and colours must have the same length.");
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must come in triangles.");
        Name = name;
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        Id = Interlocked.Increment(ref _nextId);
        Bounds = BoundsOf(positions);
    }

    /// <summary>Unique per mesh; the renderer caches uploaded meshes by it.</summary>
    public int Id { get; }
    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Rgba[] Colors { get; }
    public int[] Indices { get; }
    public (Vector3 Min, Vector3 Max) Bounds { get; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>The mesh this one was cut from, leaving out faces a camera cannot see (see <see cref="MeshSides"/>); null for a whole mesh.</summary>
    public Mesh? Whole { get; init; }

    private static (Vector3, Vector3) BoundsOf(Vector3[] p)
    {
        if (p.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = p[0];
        var max = p[0];
        foreach (var v in p)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return (min, max);
    }
}
