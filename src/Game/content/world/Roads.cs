using System.Numerics;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Content.World;

/// <summary>
/// Roads as the driver sees them: asphalt, lane markings, kerbs and pavements, with junction plates where
/// roads meet. Pavements stop short of junctions so that crossing roads stay open.
/// </summary>
internal static class Roads
{
    public const float LaneWidth = 3.5f;
    public const float PavementWidth = 2.6f;
    public const float KerbHeight = 0.12f;

    public static readonly Rgba Asphalt = Rgba.Hex(0x4A4F57);
    public static readonly Rgba JunctionAsphalt = Rgba.Hex(0x474C54);
    public static readonly Rgba Paint = Rgba.Hex(0xF2F2EE);
    public static readonly Rgba CentrePaint = Rgba.Hex(0xF4C430);
    public static readonly Rgba Pavement = Rgba.Hex(0xB9B4AA);
    public static readonly Rgba KerbStone = Rgba.Hex(0xD8D4CC);

    /// <summary>
    /// Lanes counts one direction, so a two-way road with Lanes 1 is 7 m wide and a one-way road
    /// with Lanes 1 is 3.5 m.
    /// </summary>
    public static float Width(Road r) => r.Lanes * LaneWidth * (r.OneWay ? 1 : 2);

    public static void Build(MeshBuilder mesh, LevelFile level, List<(Vector3 center, Vector3 size, float yaw)> pavements)
    {
        foreach (var road in level.Roads) BuildRoad(mesh, road, level.Junctions, level.Arcs, pavements);
        Arcs.Build(mesh, level, pavements);
        foreach (var j in level.Junctions)
        {
            var c = Geometry.Ground(j.At, 0.055f);
            mesh.Plane(new Vector2(j.Size, j.Size), JunctionAsphalt, MeshBuilder.At(c));
        }
    }

    private static void BuildRoad(MeshBuilder mesh, Road road, Junction[] junctions, Arc[] arcs, List<(Vector3, Vector3, float)> pavements)
    {
        var a = Geometry.Ground(road.From);
        var b = Geometry.Ground(road.To);
        var length = Vector3.Distance(a, b);
        if (length < 0.1f) return;
        var dir = (b - a) / length;
        var side = new Vector3(dir.Z, 0, -dir.X); // the driver's right, going from → to
        var width = Width(road);
        mesh.Strip(a, b, width, Asphalt, MeshBuilder.RoadLift);

        // Markings: edge lines, lane dividers, and the centre line of a two-way road.
        var half = width / 2;
        Line(mesh, a, b, side * (half - 0.25f), 0.15f, dashed: false);
        Line(mesh, a, b, -side * (half - 0.25f), 0.15f, dashed: false);
        if (!road.OneWay)
        {
            // Solid where it must not be crossed; long dashes where the car may pass on the other side.
            var line = road.CentreLine ?? (road.Lanes == 1 ? "dashed" : "solid");
            Line(mesh, a, b, Vector3.Zero, 0.18f, dashed: line != "solid", CentrePaint, dash: line == "overtaking" ? OvertakingDash : Dash);
            if (road.Lanes == 2)
            {
                Line(mesh, a, b, side * LaneWidth, 0.13f, dashed: true);
                Line(mesh, a, b, -side * LaneWidth, 0.13f, dashed: true);
            }
        }
        else
        {
            for (var lane = 1; lane < road.Lanes; lane++) Line(mesh, a, b, side * (-half + lane * LaneWidth), 0.13f, dashed: true);
        }

        if (!road.Kerbs) return;
        foreach (var (t0, t1) in Arcs.Cut(OpenStretches(a, dir, length, width, junctions), a, dir, arcs))
        {
            var p0 = a + dir * t0;
            var p1 = a + dir * t1;
            foreach (var s in new[] { 1f, -1f })
            {
                var offset = side * s * (half + PavementWidth / 2);
                var from = p0 + offset;
                var to = p1 + offset;
                var mid = (from + to) / 2 + new Vector3(0, KerbHeight / 2, 0);
                var len = t1 - t0;
                var yaw = MathF.Atan2(dir.X, dir.Z);
                mesh.Box(new Vector3(PavementWidth, KerbHeight, len), new FaceColors(Pavement, Pavement, KerbStone, KerbStone, KerbStone, KerbStone), MeshBuilder.At(mid, yaw));
                pavements.Add((mid, new Vector3(PavementWidth, KerbHeight, len), yaw));
            }
        }
    }

    /// <summary>A dash of a broken line, and of the centre line along an overtaking stretch, metres (one every <see cref="DashEvery"/>).</summary>
    public const float Dash = 3f, OvertakingDash = 6f, DashEvery = 9f;

    private static void Line(MeshBuilder mesh, Vector3 a, Vector3 b, Vector3 offset, float width, bool dashed, Rgba? color = null, float dash = Dash)
    {
        var paint = color ?? Paint;
        if (!dashed)
        {
            mesh.Strip(a + offset, b + offset, width, paint, MeshBuilder.MarkingLift);
            return;
        }
        var length = Vector3.Distance(a, b);
        var dir = (b - a) / length;
        for (var t = 1.5f; t + dash < length; t += DashEvery)
            mesh.Strip(a + offset + dir * t, a + offset + dir * (t + dash), width, paint, MeshBuilder.MarkingLift);
    }

    /// <summary>Parts of the road, by distance from its start, that are not inside a junction.</summary>
    public static List<(float, float)> OpenStretches(Vector3 a, Vector3 dir, float length, float roadWidth, Junction[] junctions)
    {
        var cuts = new List<(float from, float to)>();
        foreach (var j in junctions)
        {
            var c = Geometry.Ground(j.At);
            // Distance along the road to the point nearest the junction, which needs a unit dir;
            // it may be negative or exceed the length.
            var t = Vector3.Dot(c - a, dir);
            var lateral = (c - (a + dir * t)).Length();
            var half = j.Size / 2;
            if (lateral > half + roadWidth / 2 + PavementWidth) continue;
            // Widened by a pavement's width at both ends: size 10 at 50 m cuts 42.4 to 57.6.
            cuts.Add((t - half - PavementWidth, t + half + PavementWidth));
        }
        // Ordered by start, which the single sweep below relies on.
        cuts.Sort();
        var open = new List<(float, float)>();
        var start = 0f;
        foreach (var (from, to) in cuts)
        {
            // A junction past the road's end (a road that stops short of it) leaves nothing to cut.
            var end = Math.Min(from, length);
            if (end > start + 0.5f) open.Add((start, end));
            // Never moves back, so overlapping cuts merge and one behind the road's start changes
            // nothing.
            start = Math.Max(start, to);
        }
        if (length > start + 0.5f) open.Add((start, length));
        return open;
    }
}
