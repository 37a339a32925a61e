using System.Numerics;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Tests.Content;

/// <summary>
/// Looks at a mesh the way the renderer shows it, without a GPU: parallel rays from the viewer, back faces culled
/// (as raylib does), the nearest front face wins. Screen axes are <c>right</c> and <c>up</c>; the viewer looks
/// along up × right, so the picture is never mirrored.
/// </summary>
internal sealed class MeshView
{
    private readonly Vector3 _centre;
    private readonly Vector3 _right;
    private readonly Vector3 _up;
    private readonly List<Face> _faces = new();

    // A triangle turned towards the viewer, on the screen, with its corners' distances along the view.
    private readonly record struct Face(Vector2 A, Vector2 B, Vector2 C, Vector3 Depth, Vector2 Min, Vector2 Max, Rgba Color);

    public MeshView(Mesh mesh, Vector3 centre, Vector3 right, Vector3 up)
    {
        _centre = centre;
        _right = Vector3.Normalize(right);
        _up = Vector3.Normalize(up);
        Forward = Vector3.Cross(_up, _right);
        var p = mesh.Positions;
        var idx = mesh.Indices;
        for (var i = 0; i < idx.Length; i += 3)
        {
            var (a, b, c) = (p[idx[i]], p[idx[i + 1]], p[idx[i + 2]]);
            // Back faces are culled: only faces wound counter-clockwise towards the viewer count. Faces seen
            // edge-on (the rims of plates) cover nothing.
            var n = Vector3.Cross(b - a, c - a);
            if (!(Vector3.Dot(n, Forward) < -1e-3f * n.Length())) continue;
            var (sa, sb, sc) = (Project(a), Project(b), Project(c));
            _faces.Add(new Face(sa, sb, sc, new Vector3(Vector3.Dot(a, Forward), Vector3.Dot(b, Forward), Vector3.Dot(c, Forward)),
                Vector2.Min(sa, Vector2.Min(sb, sc)), Vector2.Max(sa, Vector2.Max(sb, sc)), mesh.Colors[idx[i]]));
        }
    }

    public Vector3 Forward { get; }

    /// <summary>A driver looking along <paramref name="travel"/> at a point in front of them: up is up, right is their right.</summary>
    public static MeshView Ahead(Mesh mesh, Vector3 centre, Vector3 travel) =>
        new(mesh, centre, Vector3.Cross(travel, Vector3.UnitY), Vector3.UnitY);

    /// <summary>Looking straight down at the road, the top of the picture pointing along <paramref name="travel"/>.</summary>
    public static MeshView Down(Mesh mesh, Vector3 centre, Vector3 travel) =>
        new(mesh, centre, Vector3.Cross(travel, Vector3.UnitY), travel);

    /// <summary>Where a point lies on the screen, relative to the view's centre.</summary>
    public Vector2 Project(Vector3 p) => new(Vector3.Dot(p - _centre, _right), Vector3.Dot(p - _centre, _up));

    /// <summary>The colours of every front face a ray through screen point (x, y) meets, nearest first.</summary>
    public List<Rgba> Hits(float x, float y)
    {
        var q = new Vector2(x, y);
        var hits = new List<(float Depth, Rgba Color)>();
        foreach (var f in _faces)
        {
            if (q.X < f.Min.X || q.Y < f.Min.Y || q.X > f.Max.X || q.Y > f.Max.Y) continue;
            static float Edge(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
            var area = Edge(f.A, f.B, f.C);
            var u = Edge(q, f.B, f.C) / area;
            var v = Edge(q, f.C, f.A) / area;
            var w = 1f - u - v;
            if (u < 0 || v < 0 || w < 0) continue;
            hits.Add((u * f.Depth.X + v * f.Depth.Y + w * f.Depth.Z, f.Color));
        }
        return hits.OrderBy(hit => hit.Depth).Select(hit => hit.Color).ToList();
    }

    /// <summary>The colour seen through each cell of a grid over the screen rectangle, row 0 at the top; null where nothing is.</summary>
    public Rgba?[,] Picture(Vector2 min, Vector2 max, float cell)
    {
        var cols = (int)MathF.Ceiling((max.X - min.X) / cell);
        var rows = (int)MathF.Ceiling((max.Y - min.Y) / cell);
        var picture = new Rgba?[rows, cols];
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < cols; c++)
            {
                var hits = Hits(min.X + (c + 0.5f) * cell, max.Y - (r + 0.5f) * cell);
                picture[r, c] = hits.Count > 0 ? hits[0] : null;
            }
        }
        return picture;
    }
}

/// <summary>Reads block capitals and figures off a picture, the way a driver would.</summary>
internal static class GlyphReader
{
    // Each glyph sampled on a 3 × 5 grid: across through its left upright, its middle and its right upright;
    // down through its top bar, the gap below it, the middle bar, the lower gap and the bottom bar. The samples
    // stay clear of the corners, where a bar and an upright may leave a notch.
    private static readonly Dictionary<string, char> Letters = new()
    {
        ["###|#..|###|..#|###"] = 'S',
        ["###|.#.|.#.|.#.|.#."] = 'T',
        ["###|#.#|#.#|#.#|###"] = 'O',
        ["###|#.#|###|#..|#.."] = 'P',
    };

    private static readonly Dictionary<string, char> Figures = new()
    {
        ["###|#.#|#.#|#.#|###"] = '0',
        ["###|..#|###|..#|###"] = '3',
        ["#.#|#.#|###|..#|..#"] = '4',
        ["###|#..|###|..#|###"] = '5',
    };

    private static readonly float[] Across = { 0.15f, 0.5f, 0.85f };
    private static readonly float[] Down = { 0.04f, 0.25f, 0.5f, 0.75f, 0.96f };

    /// <summary>
    /// Splits the cells painted in <paramref name="ink"/> into glyphs at the empty columns between them, left to right,
    /// and names each by its shape as a letter or a figure ('?' for a shape it does not know, such as a glyph that
    /// something covers).
    /// </summary>
    public static string Read(Rgba?[,] picture, Rgba ink, bool figures = false)
    {
        var rows = picture.GetLength(0);
        var cols = picture.GetLength(1);
        bool Ink(int r, int c) => picture[r, c] == ink;
        var text = new System.Text.StringBuilder();
        var c0 = 0;
        while (c0 < cols)
        {
            if (!Enumerable.Range(0, rows).Any(r => Ink(r, c0)))
            {
                c0++;
                continue;
            }
            var c1 = c0;
            while (c1 + 1 < cols && Enumerable.Range(0, rows).Any(r => Ink(r, c1 + 1))) c1++;
            var inked = Enumerable.Range(0, rows).Where(r => Enumerable.Range(c0, c1 - c0 + 1).Any(c => Ink(r, c))).ToArray();
            int r0 = inked.Min(), r1 = inked.Max();
            var shape = string.Join("|", Down.Select(fy =>
                new string(Across.Select(fx => Ink(r0 + (int)MathF.Round(fy * (r1 - r0)), c0 + (int)MathF.Round(fx * (c1 - c0))) ? '#' : '.').ToArray())));
            text.Append((figures ? Figures : Letters).GetValueOrDefault(shape, '?'));
            c0 = c1 + 1;
        }
        return text.ToString();
    }
}
