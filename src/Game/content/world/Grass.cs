using System.Numerics;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Content.World;

/// <summary>
/// The grass every level stands on, to the edge of the ground, with holes where its roads, junctions and pavements
/// lie on it. Under asphalt and paving the grass was never seen, yet a software rasteriser shaded it there first and
/// then the road over it: the whole ground was one flat square, and every pixel below the horizon paid for it.
/// The holes stop <see cref="Tuck"/> short of what covers them, so the grass still runs under every edge and no gap
/// can open where a road meets it. It is a few hundred flat triangles, drawn whole.
/// </summary>
internal static class Grass
{
    public static readonly Rgba Color = Rgba.Hex(0x7FB069);

    /// <summary>How far the grass reaches in under the edge of a road or pavement, metres.</summary>
    public const float Tuck = 0.3f;

    /// <summary>Rectangles [x0, x1] x [z0, z1] of the ground.</summary>
    internal readonly record struct Patch(float X0, float Z0, float X1, float Z1)
    {
        public bool Holds(float x, float z) => x > X0 && x < X1 && z > Z0 && z < Z1;
    }

    /// <summary>The grass of <paramref name="level"/>, whose roads laid these <paramref name="pavements"/>.</summary>
    public static Mesh Build(LevelFile level, IReadOnlyList<(Vector3 center, Vector3 size, float yaw)> pavements)
    {
        var grass = new MeshBuilder("grass");
        foreach (var p in Pieces(level, pavements))
            grass.Quad(new Vector3(p.X0, 0, p.Z0), new Vector3(p.X0, 0, p.Z1), new Vector3(p.X1, 0, p.Z1), new Vector3(p.X1, 0, p.Z0), Color);
        return grass.Build();
    }

    /// <summary>
    /// What the roads, junction plates and pavements of <paramref name="level"/> cover, as rectangles along the
    /// axes, each shrunk by <see cref="Tuck"/>. A road or pavement turned off the axes covers no rectangle and keeps
    /// the grass under it.
    /// </summary>
    internal static List<Patch> Covered(LevelFile level, IReadOnlyList<(Vector3 center, Vector3 size, float yaw)> pavements)
    {
        var covered = new List<Patch>();
        void Add(float cx, float cz, float halfX, float halfZ)
        {
            if (halfX > Tuck && halfZ > Tuck) covered.Add(new Patch(cx - halfX + Tuck, cz - halfZ + Tuck, cx + halfX - Tuck, cz + halfZ - Tuck));
        }
        foreach (var road in level.Roads)
        {
            var a = Geometry.Ground(road.From);
            var b = Geometry.Ground(road.To);
            var half = Roads.Width(road) / 2;
            if (MathF.Abs(a.X - b.X) < 1e-3f)
                Add(a.X, (a.Z + b.Z) / 2, half, MathF.Abs(b.Z - a.Z) / 2);
            else if (MathF.Abs(a.Z - b.Z) < 1e-3f)
                Add((a.X + b.X) / 2, a.Z, MathF.Abs(b.X - a.X) / 2, half);
        }
        foreach (var j in level.Junctions) Add(j.At[0], j.At[1], j.Size / 2, j.Size / 2);
        // A roundabout's ring and island together cover the square inside the ring's outer edge.
        foreach (var arc in level.Arcs.Where(a => Arcs.Whole(a) && level.Roundabouts.Any(r => r.At[0] == a.Centre[0] && r.At[1] == a.Centre[1])))
            Add(arc.Centre[0], arc.Centre[1], Arcs.Outer(arc) / MathF.Sqrt(2), Arcs.Outer(arc) / MathF.Sqrt(2));
        foreach (var (c, size, yaw) in pavements)
        {
            var quarter = yaw / (MathF.PI / 2);
            var turns = MathF.Round(quarter);
            if (MathF.Abs(quarter - turns) > 1e-4f) continue;
            var across = ((int)turns & 1) == 1;
            Add(c.X, c.Z, (across ? size.Z : size.X) / 2, (across ? size.X : size.Z) / 2);
        }
        // A house is a closed box down to the ground: the grass under it is never seen either.
        foreach (var b in level.Buildings)
        {
            var quarter = Geometry.Yaw(b.Heading) / (MathF.PI / 2);
            var turns = MathF.Round(quarter);
            if (MathF.Abs(quarter - turns) > 1e-4f) continue;
            var across = ((int)turns & 1) == 1;
            Add(b.At[0], b.At[1], (across ? b.Size[1] : b.Size[0]) / 2, (across ? b.Size[0] : b.Size[1]) / 2);
        }
        return covered;
    }

    /// <summary>
    /// The grass as rectangles that share no area: four wide ones round the box of everything that covers the
    /// ground, and inside that box the ground cut along every edge of what covers it, with the covered pieces left
    /// out and neighbours joined along a row, and down a column where rows match. Cut lines run across the box
    /// only: run out to the ground's edge, each would leave a strip of grass hundreds of metres long and a few wide,
    /// which the camera sees edge on, and a software rasteriser shades every 4×4 block such a sliver touches.
    /// </summary>
    internal static List<Patch> Pieces(LevelFile level, IReadOnlyList<(Vector3 center, Vector3 size, float yaw)> pavements)
    {
        var covered = Covered(level, pavements);
        var edge = TownEdge.GroundHalfSize;
        if (covered.Count == 0) return [new Patch(-edge, -edge, edge, edge)];
        float C(float v) => Math.Clamp(v, -edge, edge);
        var box = new Patch(C(covered.Min(c => c.X0)), C(covered.Min(c => c.Z0)), C(covered.Max(c => c.X1)), C(covered.Max(c => c.Z1)));
        var pieces = new List<Patch>();
        void Frame(float x0, float z0, float x1, float z1)
        {
            if (x1 - x0 > 1e-4f && z1 - z0 > 1e-4f) pieces.Add(new Patch(x0, z0, x1, z1));
        }
        Frame(-edge, -edge, edge, box.Z0);
        Frame(-edge, box.Z1, edge, edge);
        Frame(-edge, box.Z0, box.X0, box.Z1);
        Frame(box.X1, box.Z0, edge, box.Z1);

        var xs = new SortedSet<float> { box.X0, box.X1 };
        var zs = new SortedSet<float> { box.Z0, box.Z1 };
        foreach (var c in covered)
        {
            xs.Add(C(c.X0));
            xs.Add(C(c.X1));
            zs.Add(C(c.Z0));
            zs.Add(C(c.Z1));
        }
        var x = xs.ToArray();
        var z = zs.ToArray();

        // Open cells of the cut, joined along each row, and a row's runs with the same ones of the row below.
        var open = new bool[x.Length - 1, z.Length - 1];
        for (var i = 0; i + 1 < x.Length; i++)
        for (var j = 0; j + 1 < z.Length; j++)
        {
            var cx = (x[i] + x[i + 1]) / 2;
            var cz = (z[j] + z[j + 1]) / 2;
            open[i, j] = x[i + 1] - x[i] > 1e-4f && z[j + 1] - z[j] > 1e-4f && !covered.Any(c => c.Holds(cx, cz));
        }

        var runs = new Dictionary<(int From, int To), int>(); // a run of the row below, by its columns, to its piece
        for (var j = 0; j + 1 < z.Length; j++)
        {
            var next = new Dictionary<(int, int), int>();
            for (var i = 0; i + 1 < x.Length;)
            {
                if (!open[i, j])
                {
                    i++;
                    continue;
                }
                var from = i;
                do i++;
                while (i + 1 < x.Length && open[i, j]);
                var key = (from, i);
                if (runs.TryGetValue(key, out var below))
                {
                    pieces[below] = pieces[below] with { Z1 = z[j + 1] };
                    next[key] = below;
                }
                else
                {
                    pieces.Add(new Patch(x[from], z[j], x[i], z[j + 1]));
                    next[key] = pieces.Count - 1;
                }
            }
            runs = next;
        }
        return pieces;
    }
}
