using System.Numerics;
using DrivingSchool.Platform.Render;

namespace DrivingSchool.Game.Content.World;

/// <summary>
/// Curved roads: a stretch of a circle drawn as short straight pieces (asphalt, edge lines, the centre line of a
/// two-way arc, kerbs and pavements on both sides), merged into the roads' mesh like the straight roads, so it is cut
/// into the same cells. Where a straight road runs into an arc, the arc's kerb and outer line open for it and the
/// road's end is filled to the arc's middle; the straight road's pavements stop where the arc's begin.
/// </summary>
internal static class Arcs
{
    /// <summary>Degrees of the circle one piece spans.</summary>
    public const float Step = 5f;

    public static float Width(Arc a) => a.Lanes * Roads.LaneWidth * (a.OneWay ? 1 : 2);

    public static float Inner(Arc a) => a.Radius - Width(a) / 2;

    public static float Outer(Arc a) => a.Radius + Width(a) / 2;

    /// <summary>Whether the arc goes all the way round (a roundabout's ring).</summary>
    public static bool Whole(Arc a) => a.To - a.From >= 359.9f;

    /// <summary>The point at a bearing from the arc's centre (degrees, 0 toward +Z, 90 toward +X) and a distance from it, at height y.</summary>
    public static Vector3 At(Arc a, float bearing, float r, float y = 0f)
    {
        var (sin, cos) = MathF.SinCos(bearing * MathF.PI / 180f);
        return new Vector3(a.Centre[0] + sin * r, y, a.Centre[1] + cos * r);
    }

    public static void Build(MeshBuilder mesh, LevelFile level, List<(Vector3 center, Vector3 size, float yaw)> pavements)
    {
        foreach (var arc in level.Arcs) Build(mesh, arc, level, pavements);
    }

    private static void Build(MeshBuilder mesh, Arc arc, LevelFile level, List<(Vector3, Vector3, float)> pavements)
    {
        var span = arc.To - arc.From;
        if (span <= 0.1f) return;
        var pieces = Math.Max(1, (int)MathF.Ceiling(span / Step));
        var step = span / pieces;
        var inner = Inner(arc);
        var outer = Outer(arc);
        var mouths = Mouths(arc, level);
        // A roundabout's island is its inner edge, with kerbs of its own.
        var island = level.Roundabouts.Any(r => Same(r.At, arc.Centre) && MathF.Abs(r.Radius - arc.Radius) < 0.01f);
        for (var i = 0; i < pieces; i++)
        {
            var b0 = arc.From + i * step;
            var b1 = b0 + step;
            var mid = (b0 + b1) / 2;
            Band(mesh, arc, b0, b1, inner, outer, Roads.Asphalt, MeshBuilder.RoadLift);
            var open = Opens(mouths, mid, step, outer);
            if (!open) Band(mesh, arc, b0, b1, outer - 0.325f, outer - 0.175f, Roads.Paint, MeshBuilder.MarkingLift);
            if (!island || !arc.OneWay) Band(mesh, arc, b0, b1, inner + 0.175f, inner + 0.325f, Roads.Paint, MeshBuilder.MarkingLift);
            // Dashes every other piece: the centre line of a two-way arc, the lane lines of a wider one-way one.
            if (i % 2 == 0)
            {
                if (!arc.OneWay) Band(mesh, arc, b0, b1, arc.Radius - 0.09f, arc.Radius + 0.09f, Roads.CentrePaint, MeshBuilder.MarkingLift);
                var lanes = arc.OneWay ? arc.Lanes : 0;
                for (var lane = 1; lane < lanes; lane++)
                {
                    var r = inner + lane * Roads.LaneWidth;
                    Band(mesh, arc, b0, b1, r - 0.065f, r + 0.065f, Roads.Paint, MeshBuilder.MarkingLift);
                }
            }
            if (!arc.Kerbs) continue;
            if (!open) Kerb(mesh, arc, mid, step, outer + Roads.PavementWidth / 2, pavements);
            if (!island && !Opens(mouths, mid, step, inner)) Kerb(mesh, arc, mid, step, inner - Roads.PavementWidth / 2, pavements);
        }
        // The end of each road that runs in, filled to the arc's middle so no grass shows between it and the curve.
        foreach (var (bearing, half) in mouths)
        {
            var u = At(arc, bearing, 1) - At(arc, bearing, 0);
            var side = new Vector3(u.Z, 0, -u.X);
            var reach = MathF.Sqrt(MathF.Max(outer * outer - half * half, 0)) + 0.05f;
            var deep = MathF.Sqrt(MathF.Max(arc.Radius * arc.Radius - half * half, 0));
            var c = At(arc, 0, 0, MeshBuilder.RoadLift);
            Up(mesh, c + u * reach - side * half, c + u * reach + side * half, c + u * deep + side * half, c + u * deep - side * half, Roads.Asphalt);
        }
    }

    /// <summary>The straight roads that end on the arc's outer edge: each with its bearing from the centre and half its width.</summary>
    private static List<(float Bearing, float Half)> Mouths(Arc arc, LevelFile level)
    {
        var found = new List<(float, float)>();
        var c = new Vector2(arc.Centre[0], arc.Centre[1]);
        foreach (var road in level.Roads)
            foreach (var end in new[] { road.From, road.To })
            {
                var d = new Vector2(end[0], end[1]) - c;
                var r = d.Length();
                if (r < Inner(arc) - 0.5f || r > Outer(arc) + 1f) continue;
                var bearing = MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;
                if (!Within(arc, bearing)) continue;
                found.Add((bearing, Roads.Width(road) / 2));
            }
        return found;
    }

    private static bool Within(Arc arc, float bearing)
    {
        if (Whole(arc)) return true;
        var b = ((bearing - arc.From) % 360 + 360) % 360;
        return b <= arc.To - arc.From;
    }

    /// <summary>Whether the piece round <paramref name="bearing"/> lies in the mouth of a road that runs in, at radius <paramref name="r"/>.</summary>
    private static bool Opens(List<(float Bearing, float Half)> mouths, float bearing, float step, float r)
    {
        foreach (var (b, half) in mouths)
        {
            var gap = MathF.Asin(Math.Clamp((half + 0.2f) / MathF.Max(r, 1f), 0, 1)) * 180f / MathF.PI;
            var off = MathF.Abs(((bearing - b) % 360 + 540) % 360 - 180);
            if (off < gap + step / 2) return true;
        }
        return false;
    }

    /// <summary>
    /// One piece of pavement round the arc: its top and its two kerb faces, the one toward the road and the far one
    /// (its ends meet the next piece's, and its underside lies on the ground: neither is ever seen).
    /// </summary>
    private static void Kerb(MeshBuilder mesh, Arc arc, float bearing, float step, float r, List<(Vector3, Vector3, float)> pavements)
    {
        var near = r - Roads.PavementWidth / 2;
        var far = r + Roads.PavementWidth / 2;
        var b0 = bearing - step / 2;
        var b1 = bearing + step / 2;
        var h = Roads.KerbHeight;
        Up(mesh, At(arc, b0, near, h), At(arc, b0, far, h), At(arc, b1, far, h), At(arc, b1, near, h), Roads.Pavement);
        var centre = At(arc, bearing, 0, h / 2);
        Wall(mesh, At(arc, b0, near), At(arc, b1, near), h, Roads.KerbStone, centre, inward: true);
        Wall(mesh, At(arc, b0, far), At(arc, b1, far), h, Roads.KerbStone, centre, inward: false);
        // Solid as a box along the piece's chord, as long as its far edge so that neighbours leave no gap.
        var length = 2 * far * MathF.Sin(step * MathF.PI / 360f);
        var (sin, cos) = MathF.SinCos(bearing * MathF.PI / 180f);
        pavements.Add((At(arc, bearing, r, h / 2), new Vector3(Roads.PavementWidth, h, length), MathF.Atan2(cos, -sin)));
    }

    /// <summary>An upright face from <paramref name="a"/> to <paramref name="b"/> on the ground, <paramref name="height"/> tall, facing toward <paramref name="centre"/> or away from it.</summary>
    public static void Wall(MeshBuilder mesh, Vector3 a, Vector3 b, float height, Platform.UI.Rgba color, Vector3 centre, bool inward)
    {
        var up = new Vector3(0, height, 0);
        var normal = Vector3.Cross(b - a, up);
        var toward = centre - (a + b) / 2;
        toward.Y = 0;
        if (Vector3.Dot(normal, toward) > 0 == inward) mesh.Quad(a, b, b + up, a + up, color);
        else mesh.Quad(b, a, a + up, b + up, color);
    }

    /// <summary>The arc's road as flat pieces seen from above, each the four corners [x, z] of one piece.</summary>
    public static IEnumerable<Vector2[]> Plan(Arc arc)
    {
        var span = arc.To - arc.From;
        if (span <= 0.1f) yield break;
        var pieces = Math.Max(1, (int)MathF.Ceiling(span / Step));
        var step = span / pieces;
        for (var i = 0; i < pieces; i++)
        {
            var b0 = arc.From + i * step;
            var b1 = b0 + step;
            yield return [Flat(At(arc, b0, Inner(arc))), Flat(At(arc, b0, Outer(arc))), Flat(At(arc, b1, Outer(arc))), Flat(At(arc, b1, Inner(arc)))];
        }
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    /// <summary>A band of the circle between two bearings and two radii, flat at height y.</summary>
    public static void Band(MeshBuilder mesh, Arc arc, float b0, float b1, float r0, float r1, Platform.UI.Rgba color, float y) =>
        Up(mesh, At(arc, b0, r0, y), At(arc, b0, r1, y), At(arc, b1, r1, y), At(arc, b1, r0, y), color);

    /// <summary>A flat quad facing up, whichever way round its corners are given.</summary>
    public static void Up(MeshBuilder mesh, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Platform.UI.Rgba color)
    {
        if (Vector3.Cross(b - a, c - a).Y >= 0) mesh.Quad(a, b, c, d, color);
        else mesh.Quad(d, c, b, a, color);
    }

    /// <summary>
    /// The parts of a straight road's stretches outside every arc's outer pavement: a road that runs into an arc
    /// stops its pavements where the arc's begin.
    /// </summary>
    public static List<(float, float)> Cut(List<(float, float)> open, Vector3 a, Vector3 dir, Arc[] arcs)
    {
        if (arcs.Length == 0) return open;
        foreach (var arc in arcs)
        {
            var c = new Vector3(arc.Centre[0], 0, arc.Centre[1]);
            var t = Vector3.Dot(c - a, dir);
            var lateral = (c - (a + dir * t)).Length();
            var reach = Outer(arc) + Roads.PavementWidth + 0.1f;
            if (lateral >= reach) continue;
            var half = MathF.Sqrt(reach * reach - lateral * lateral);
            var next = new List<(float, float)>();
            foreach (var (t0, t1) in open)
            {
                if (t - half > t0 + 0.5f) next.Add((t0, MathF.Min(t1, t - half)));
                if (t + half < t1 - 0.5f) next.Add((MathF.Max(t0, t + half), t1));
            }
            open = next;
        }
        return open;
    }

    private static bool Same(float[] p, float[] q) => MathF.Abs(p[0] - q[0]) < 0.01f && MathF.Abs(p[1] - q[1]) < 0.01f;
}
