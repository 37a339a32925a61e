using System.Numerics;
using DrivingSchool.Platform.Render;

namespace DrivingSchool.Game.Content.World;

/// <summary>
/// The paint of a give-way line on the minor road: two rows of short dashes across the lane at the zone's far edge,
/// where the driver waits, and a long triangle on the lane before it, its point towards the oncoming driver.
/// </summary>
internal static class GiveWayMarkings
{
    private const float Dash = 0.6f, DashGap = 0.3f, DashWidth = 0.3f, RowGap = 0.25f;

    /// <summary>The triangle's base across the lane, its length, and how far before the line its base lies (metres).</summary>
    private const float TriangleBase = 1.4f, TriangleLength = 3.2f, TriangleBefore = 2.2f, TriangleStroke = 0.18f;

    public static void Paint(MeshBuilder roads, Zone z)
    {
        var heading = Geometry.Yaw(z.Heading);
        var forward = new Vector3(MathF.Sin(heading), 0, MathF.Cos(heading));
        var side = new Vector3(forward.Z, 0, -forward.X);
        var line = Geometry.Ground(z.At) + forward * (z.Size[1] / 2);
        var lift = MeshBuilder.MarkingLift + 0.005f;
        var half = z.Size[0] / 2;
        for (var row = 0; row < 2; row++)
        {
            var c = line - forward * (DashWidth / 2 + row * (DashWidth + RowGap));
            for (var x = -half; x < half - 0.05f; x += Dash + DashGap)
            {
                var to = MathF.Min(x + Dash, half);
                roads.Strip(c + side * x, c + side * to, DashWidth, Roads.Paint, lift);
            }
        }
        var baseMid = line - forward * TriangleBefore;
        var apex = baseMid - forward * TriangleLength;
        var left = baseMid + side * (TriangleBase / 2);
        var right = baseMid - side * (TriangleBase / 2);
        roads.Strip(left, right, TriangleStroke, Roads.Paint, lift);
        roads.Strip(left, apex, TriangleStroke, Roads.Paint, lift);
        roads.Strip(right, apex, TriangleStroke, Roads.Paint, lift);
    }
}
