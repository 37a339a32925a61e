using System.Numerics;

namespace DrivingSchool.Game.Content;

/// <summary>
/// The picture on the school sign: two children walking, the taller one ahead, inside a red-edged triangle. The sign
/// by the road and its picture in the pop-up are drawn from these same strokes, so the two never tell different
/// things. Coordinates are those of the pop-up's square picture (0,0 top-left to 1,1 bottom-right, y down).
/// </summary>
public static class SchoolSignPicture
{
    /// <summary>A round head: centre and radius.</summary>
    public readonly record struct Dot(Vector2 Centre, float Radius);

    /// <summary>A limb or a body: a straight stroke of some thickness.</summary>
    public readonly record struct Stroke(Vector2 From, Vector2 To, float Thickness);

    /// <summary>The outer (red) and inner (white) triangles, apex first.</summary>
    public static readonly Vector2[] Outer = [new(0.5f, 0.04f), new(0.98f, 0.9f), new(0.02f, 0.9f)];
    public static readonly Vector2[] Inner = [new(0.5f, 0.2f), new(0.84f, 0.82f), new(0.16f, 0.82f)];

    /// <summary>The middle of both triangles: where the sign's plate is centred.</summary>
    public static Vector2 Centre => (Outer[0] + Outer[1] + Outer[2]) / 3f;

    /// <summary>From the middle to the outer triangle's apex: the plate's radius in the picture's units.</summary>
    public static float Radius => Vector2.Distance(Centre, Outer[0]);

    public static IReadOnlyList<Dot> Heads { get; }
    public static IReadOnlyList<Stroke> Strokes { get; }

    static SchoolSignPicture()
    {
        var heads = new List<Dot>();
        var strokes = new List<Stroke>();
        Child(heads, strokes, 0.43f, 0.46f, 1f);
        Child(heads, strokes, 0.59f, 0.53f, 0.8f);
        Heads = heads;
        Strokes = strokes;
    }

    private static void Child(List<Dot> heads, List<Stroke> strokes, float x, float top, float s)
    {
        heads.Add(new Dot(new(x, top), 0.045f * s));
        void Line(float x1, float y1, float x2, float y2, float thick) => strokes.Add(new Stroke(new(x1, y1), new(x2, y2), thick));
        Line(x, top + 0.05f * s, x, top + 0.2f * s, 0.055f * s);
        Line(x, top + 0.19f * s, x - 0.06f * s, top + 0.3f * s, 0.04f * s);
        Line(x, top + 0.19f * s, x + 0.06f * s, top + 0.3f * s, 0.04f * s);
        Line(x, top + 0.08f * s, x - 0.06f * s, top + 0.16f * s, 0.035f * s);
        Line(x, top + 0.08f * s, x + 0.06f * s, top + 0.15f * s, 0.035f * s);
    }

    /// <summary>Whether a point of the picture is inked (on a head or a stroke).</summary>
    public static bool IsInk(Vector2 p)
    {
        foreach (var h in Heads)
            if (Vector2.Distance(p, h.Centre) <= h.Radius) return true;
        foreach (var s in Strokes)
        {
            var d = s.To - s.From;
            var t = Math.Clamp(Vector2.Dot(p - s.From, d) / d.LengthSquared(), 0f, 1f);
            if (Vector2.Distance(p, s.From + t * d) <= s.Thickness / 2) return true;
        }
        return false;
    }
}
