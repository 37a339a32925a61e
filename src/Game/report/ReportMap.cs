/*
 * Rebuilds a report's plan from scratch: level data, scored events and the driven path become flat
 * shapes on the PlanView, added from the ground up so that the path comes last. While adding them,
 * Fill also gathers the points that must stay in view, and their bounding box plus a margin
 * becomes the plan's Min and Max. Shapes and extent share the level's ground coordinates, so
 * nothing is scaled here.
 */
using System.Numerics;
using DrivingSchool.Game.Content;
using DrivingSchool.Game.Content.World;
using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Report;

/// <summary>
/// Draws a lesson's plan for its report from the level's own data: grass, buildings, roads and junctions, parked
/// cars, the finish bay, the rule zones where something was scored (green for a gain, red for a penalty) and the
/// path the car drove.
/// </summary>
public static class ReportMap
{
    public static readonly Rgba Grass = Rgba.Hex(0x2F4A33);
    public static readonly Rgba Building = Rgba.Hex(0x7D7466);
    public static readonly Rgba Road = Rgba.Hex(0x59606B);
    public static readonly Rgba SolidLine = Rgba.Hex(0xF4C430);
    public static readonly Rgba ParkedCar = Rgba.Hex(0xA7B0BA);
    public static readonly Rgba Bay = Rgba.Hex(0x2EC27E);
    public static readonly Rgba PathColor = Rgba.Hex(0x6FC3FF);
    public static readonly Rgba GainZone = Rgba.Hex(0x2EC27E, 90);
    public static readonly Rgba PenaltyZone = Rgba.Hex(0xE5484D, 110);

    private const float Margin = 8f;

    public static void Fill(PlanView plan, LevelFile level, LessonReport report)
    {
        plan.Shapes.Clear();
        plan.Background = Grass;
        // Only points added to this list decide the extent. Signals, centre lines, crossings,
        // parked cars and scored zones are drawn without widening it.
        var points = new List<Vector2>();

        foreach (var b in level.Buildings)
        {
            var corners = new ZoneOutline(At(b.At), new Vector2(b.Size[0], b.Size[1]), Geometry.Yaw(b.Heading)).Corners();
            plan.Shapes.Add(new PlanShape(PlanShapeKind.Fill, corners, Building));
            points.AddRange(corners);
        }
        foreach (var r in level.Roads)
        {
            var a = At(r.From);
            var b = At(r.To);
            var length = Vector2.Distance(a, b);
            // A road this short has no usable direction, and a zero length would turn the division
            // below into NaN.
            if (length < 0.1f) continue;
            var dir = (b - a) / length;
            // The rectangle's length lies along its second axis, so the yaw is measured from +Y
            // towards +X, hence X before Y in Atan2. A road from (0, 0) to (10, 0) has its centre
            // at (5, 0) and a yaw of a quarter turn.
            var corners = new ZoneOutline((a + b) / 2, new Vector2(Roads.Width(r), length), MathF.Atan2(dir.X, dir.Y)).Corners();
            plan.Shapes.Add(new PlanShape(PlanShapeKind.Fill, corners, Road));
            points.AddRange(corners);
        }
        foreach (var arc in level.Arcs)
            foreach (var corners in Arcs.Plan(arc))
            {
                plan.Shapes.Add(new PlanShape(PlanShapeKind.Fill, corners, Road));
                points.AddRange(corners);
            }
        foreach (var j in level.Junctions)
        {
            var corners = new ZoneOutline(At(j.At), new Vector2(j.Size, j.Size), 0).Corners();
            plan.Shapes.Add(new PlanShape(PlanShapeKind.Fill, corners, Road));
            points.AddRange(corners);
        }
        // The signal heads: each stop line across its lane, and a dark square where its pole stands.
        foreach (var light in level.Lights)
        {
            var yaw = Geometry.Yaw(light.Heading);
            plan.Shapes.Add(new PlanShape(PlanShapeKind.Fill, new ZoneOutline(At(light.At), new Vector2(light.Width, 0.6f), yaw).Corners(), Rgba.White));
            var pole = RoadFeatures.Beside(light.At, light.Heading, SignalHeads.PoleRight, SignalHeads.PoleAhead);
            plan.Shapes.Add(new PlanShape(PlanShapeKind.Fill, new ZoneOutline(At(pole), new Vector2(1.2f, 1.2f), yaw).Corners(), SignalHeads.Housing));
        }
        // A centre line the lesson marks solid, one not to cross, along its road.
        foreach (var r in level.Roads)
            if (r.CentreLine == "solid" && !r.OneWay)
                plan.Shapes.Add(new PlanShape(PlanShapeKind.Line, [At(r.From), At(r.To)], SolidLine, 1.5f));
        foreach (var c in level.Crossings)
            foreach (var s in PedestrianArt.StripeCentres(c))
                plan.Shapes.Add(new PlanShape(PlanShapeKind.Fill,
                    new ZoneOutline(new Vector2(s.X, s.Z), new Vector2(PedestrianArt.StripeWidth, c.Depth), Geometry.Yaw(c.Heading)).Corners(), Rgba.White));
        foreach (var p in level.ParkedCars)
            plan.Shapes.Add(new PlanShape(PlanShapeKind.Fill, new ZoneOutline(At(p.At), new Vector2(1.8f, 4.1f), Geometry.Yaw(p.Heading)).Corners(), ParkedCar));

        var bay = new ZoneOutline(At(level.Finish.At), new Vector2(level.Finish.Size[0], level.Finish.Size[1]), Geometry.Yaw(level.Finish.Heading)).Corners();
        plan.Shapes.Add(new PlanShape(PlanShapeKind.Fill, bay, Bay));
        plan.Shapes.Add(new PlanShape(PlanShapeKind.Outline, bay, Rgba.White, 1.5f));
        points.AddRange(bay);

        // The zones that mattered: each once, coloured by what it last gave.
        var zones = new Dictionary<ZoneOutline, bool>();
        // Later events overwrite earlier ones for the same zone, so a gain followed by a penalty
        // leaves it red. Events without a zone colour nothing.
        foreach (var e in report.Events)
            if (e.Zone is { } z) zones[z] = e.IsGain;
        foreach (var (zone, gain) in zones)
        {
            var corners = zone.Corners();
            plan.Shapes.Add(new PlanShape(PlanShapeKind.Fill, corners, gain ? GainZone : PenaltyZone));
            // The outline reuses the fill's colour at a higher alpha, so the edge stands out while
            // the fill lets the road show through.
            plan.Shapes.Add(new PlanShape(PlanShapeKind.Outline, corners, (gain ? GainZone : PenaltyZone).WithAlpha(230), 1.5f));
        }

        // A line needs two points; a shorter path is left out of both the drawing and the extent.
        if (report.Path.Count > 1)
        {
            var path = report.Path.ToArray();
            // The wide dark line goes in before the narrower bright one, leaving a border of 1.25
            // on each side of the path.
            plan.Shapes.Add(new PlanShape(PlanShapeKind.Line, path, Rgba.Hex(0x10203A), 6f));
            plan.Shapes.Add(new PlanShape(PlanShapeKind.Line, path, PathColor, 3.5f));
            points.AddRange(path);
        }
        // Event positions count even when no path is drawn or the event has no zone.
        points.AddRange(report.Events.Select(e => e.Position));

        // Aggregate without a seed throws on an empty list, so a single origin point stands in.
        if (points.Count == 0) points.Add(Vector2.Zero);
        // Min and Max work on each axis separately: points (0, 5) and (10, -2) give a minimum of
        // (-8, -10) and a maximum of (18, 13).
        var min = points.Aggregate(Vector2.Min) - new Vector2(Margin);
        var max = points.Aggregate(Vector2.Max) + new Vector2(Margin);
        plan.Min = min;
        plan.Max = max;
    }

    /// <summary>
    /// Needs at least two numbers; any further ones are ignored.
    /// </summary>
    private static Vector2 At(float[] p) => new(p[0], p[1]);
}
