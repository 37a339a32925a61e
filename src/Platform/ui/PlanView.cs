using System.Numerics;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Platform.UI;

public enum PlanShapeKind
{
    /// <summary>A filled convex polygon.</summary>
    Fill,

    /// <summary>The closed edge of a polygon.</summary>
    Outline,

    /// <summary>An open line through the points.</summary>
    Line,
}

/// <summary>
/// One shape of a plan: points on the ground as (x, z) in metres, its colour, and for outlines and lines their
/// width in reference units (so a line keeps its weight whatever the plan's scale).
/// </summary>
public readonly record struct PlanShape(PlanShapeKind Kind, Vector2[] Points, Rgba Color, float Width = 2f);

/// <summary>
/// A map drawn inside its rect: a stretch of ground seen from straight above, its shapes given in metres and fitted
/// into the rect with their proportions kept. Ground +z runs up the rect and +x to the left, as the world looks from
/// above, so a left turn on the road is a left turn on the map. Widgets placed on the map (pins) use
/// <see cref="Fraction"/> to find their point; the desktop draws the shapes with the same fit.
/// </summary>
public sealed class PlanView : Component
{
    /// <summary>The ground shown: the corner with the smallest x and z, and the one with the largest.</summary>
    public Vector2 Min { get; set; }

    public Vector2 Max { get; set; } = new(100, 100);

    public Rgba Background { get; set; } = Rgba.Hex(0x203024);

    /// <summary>Back to front.</summary>
    public List<PlanShape> Shapes { get; } = new();

    /// <summary>Ground metres per unit of the rect's size when the ground is fitted into a rect of <paramref name="size"/>.</summary>
    public float Scale(Vector2 size)
    {
        var extent = Vector2.Max(Max - Min, new Vector2(1e-3f));
        return MathF.Min(size.X / extent.X, size.Y / extent.Y);
    }

    /// <summary>Where the ground point falls in a rect of <paramref name="size"/>, as fractions of it (0, 0 top-left).</summary>
    public Vector2 Fraction(Vector2 ground, Vector2 size)
    {
        var k = Scale(size);
        var mid = (Min + Max) / 2;
        var x = size.X / 2 - (ground.X - mid.X) * k;
        var y = size.Y / 2 - (ground.Y - mid.Y) * k;
        return new Vector2(size.X <= 0 ? 0.5f : x / size.X, size.Y <= 0 ? 0.5f : y / size.Y);
    }

    /// <summary>The screen point of a ground point in the drawn rect.</summary>
    public Vector2 ToScreen(Vector2 ground, ScreenRect rect)
    {
        var f = Fraction(ground, new Vector2(rect.Width, rect.Height));
        return new Vector2(rect.X + f.X * rect.Width, rect.Y + f.Y * rect.Height);
    }

    /// <summary>The ground point under a screen point of the drawn rect.</summary>
    public Vector2 ToGround(Vector2 screen, ScreenRect rect)
    {
        var size = new Vector2(rect.Width, rect.Height);
        var k = Scale(size);
        var mid = (Min + Max) / 2;
        return new Vector2(mid.X - (screen.X - rect.X - size.X / 2) / k, mid.Y - (screen.Y - rect.Y - size.Y / 2) / k);
    }
}
