using System.Numerics;
using DrivingSchool.Platform.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DrivingSchool.Desktop.UI;

/// <summary>
/// Draws a <see cref="PlanView"/>: its background, then its shapes fitted into the rect the way the view itself fits
/// them (so pins placed on the map by the game land on the drawn roads), clipped to the rect.
/// </summary>
public static class PlanPainter
{
    public static void Draw(PlanView plan, ScreenRect rect, float k)
    {
        if (rect.Width <= 1 || rect.Height <= 1) return;
        DrawRectangleRec(ImagePainter.ToRect(rect), plan.Background.ToColor());
        UiDrawCount.Active?.Read();
        BeginScissorMode((int)MathF.Floor(rect.X), (int)MathF.Floor(rect.Y), (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));
        Span<Vector2> screen = stackalloc Vector2[64];
        foreach (var shape in plan.Shapes)
        {
            var points = shape.Points.Length <= screen.Length ? screen[..shape.Points.Length] : new Vector2[shape.Points.Length];
            for (var i = 0; i < points.Length; i++) points[i] = plan.ToScreen(shape.Points[i], rect);
            var color = shape.Color.ToColor();
            var width = MathF.Max(1f, shape.Width * k);
            switch (shape.Kind)
            {
                case PlanShapeKind.Fill:
                    for (var i = 1; i + 1 < points.Length; i++) Triangle(points[0], points[i], points[i + 1], color);
                    break;
                case PlanShapeKind.Outline:
                    for (var i = 0; i < points.Length; i++) RoundShapes.Line(points[i], points[(i + 1) % points.Length], width, color);
                    break;
                case PlanShapeKind.Line:
                    for (var i = 0; i + 1 < points.Length; i++) RoundShapes.Line(points[i], points[i + 1], width, color);
                    // Round joints, so a thick line bends without notches.
                    if (width > 2f)
                        for (var i = 0; i < points.Length; i++) RoundShapes.Disc(points[i], width / 2, color);
                    break;
            }
        }
        UiDrawCount.Active?.Read();
        EndScissorMode();
    }

    /// <summary>A filled triangle in either winding (raylib drops the other one).</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, c) = (c, b);
        RoundShapes.Triangle(a, b, c, color);
    }
}
