using System.Numerics;
using System.Runtime.CompilerServices;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Platform.Render;

/// <summary>
/// Cuts a merged mesh that spreads over the ground (a level's town, roads, props) into square cells, so the
/// renderer can skip the cells that are off screen, past the draw distance or out of sight from the street the camera
/// is in (see <see cref="CellVisibility"/>), and draw the rest near to far. A software rasteriser pays for every
/// vertex, triangle and fragment submitted, seen or not: a street's roads and props drawn whole, however few their
/// triangles, were submitted from end to end of the town and drawn late, though they hold the nearest pixels. Each
/// triangle goes to the cell of its centre, with its own copy of the vertices it uses, so every tile is a complete
/// small mesh. The cells are the world's: cell (i, j) runs from i * <see cref="CellSize"/> to (i + 1) * CellSize in
/// the mesh's x and z, the same squares for every mesh built in level coordinates. A mesh no wider than about a cell
/// (a car, a sign), or one with only a few triangles in each of its cells, is left whole. The cut is made once per
/// mesh and kept.
/// </summary>
public static class MeshTiles
{
    /// <summary>Side of a cell in the mesh's own units (metres for level meshes).</summary>
    public const float CellSize = 48f;

    private static readonly ConditionalWeakTable<Mesh, Mesh[]> Cut = new();

    /// <summary>
    /// A mesh whose cells would hold fewer triangles than this on average is drawn whole: its draw calls would cost
    /// more than the triangles they leave out (the distant hills, a few huge cones over many cells; the hedge).
    /// </summary>
    public const int MinTileTriangles = 12;

    /// <summary>The tiles of <paramref name="mesh"/>, or null when it is drawn whole.</summary>
    public static Mesh[]? Of(Mesh mesh)
    {
        if (mesh.TriangleCount == 0) return null;
        var (min, max) = mesh.Bounds;
        if (max.X - min.X <= CellSize * 1.5f && max.Z - min.Z <= CellSize * 1.5f) return null;
        var tiles = Cut.GetValue(mesh, static m =>
        {
            var split = Split(m, CellSize);
            return m.TriangleCount < split.Length * MinTileTriangles ? [] : split;
        });
        return tiles.Length == 0 ? null : tiles;
    }

    /// <summary>Splits by the cell of each triangle's centre; empty cells give no tile.</summary>
    public static Mesh[] Split(Mesh mesh, float cellSize)
    {
        var cells = new Dictionary<(int, int), List<int>>();
        var indices = mesh.Indices;
        var positions = mesh.Positions;
        for (var t = 0; t < indices.Length; t += 3)
        {
            var centre = (positions[indices[t]] + positions[indices[t + 1]] + positions[indices[t + 2]]) / 3f;
            var key = ((int)MathF.Floor(centre.X / cellSize), (int)MathF.Floor(centre.Z / cellSize));
            if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<int>();
            list.Add(t);
        }

        var tiles = new List<Mesh>(cells.Count);
        foreach (var ((cx, cz), triangles) in cells.OrderBy(c => c.Key.Item2).ThenBy(c => c.Key.Item1))
        {
            var remap = new Dictionary<int, int>();
            var p = new List<Vector3>();
            var n = new List<Vector3>();
            var c = new List<Rgba>();
            var idx = new int[triangles.Count * 3];
            var k = 0;
            foreach (var t in triangles)
            for (var corner = 0; corner < 3; corner++)
            {
                var v = indices[t + corner];
                if (!remap.TryGetValue(v, out var local))
                {
                    local = p.Count;
                    remap[v] = local;
                    p.Add(positions[v]);
                    n.Add(mesh.Normals[v]);
                    c.Add(mesh.Colors[v]);
                }
                idx[k++] = local;
            }
            tiles.Add(new Mesh($"{mesh.Name} [{cx},{cz}]", p.ToArray(), n.ToArray(), c.ToArray(), idx));
        }
        return tiles.ToArray();
    }
}
