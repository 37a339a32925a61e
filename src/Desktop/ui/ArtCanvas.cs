using System.Numerics;
using DrivingSchool.Platform.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DrivingSchool.Desktop.UI;

/// <summary>
/// A square drawing area for vector sprites. Art is written in unit coordinates (0,0 top-left to 1,1
/// bottom-right, y down) and every colour is multiplied by the image's tint, so white art takes the
/// image's colour and coloured art (signs) keeps its own unless tinted.
/// </summary>
public readonly struct ArtCanvas(Vector2 origin, float side, Color tint, FontBook fonts)
{
    public float Side => side;

    public Vector2 P(float x, float y) => origin + new Vector2(x, y) * side;

    public Color C(Color c) => new(
        (byte)(c.R * tint.R / 255), (byte)(c.G * tint.G / 255), (byte)(c.B * tint.B / 255), (byte)(c.A * tint.A / 255));

    public void Disc(float x, float y, float r, Color c) => RoundShapes.Disc(P(x, y), r * side, C(c));

    public void Ring(float x, float y, float inner, float outer, Color c, float from = 0, float to = 360)
    {
        if (to - from >= 360f) RoundShapes.Ring(P(x, y), inner * side, outer * side, C(c));
        else DrawRing(P(x, y), inner * side, outer * side, from, to, 48, C(c));
    }

    public void Rect(float x, float y, float w, float h, Color c) =>
        DrawRectangleRec(new Rectangle(P(x, y), w * side, h * side), C(c));

    /// <summary>A rounded rect; <paramref name="roundness"/> is the corner radius over half the shorter side, as in raylib.</summary>
    public void RoundRect(float x, float y, float w, float h, float roundness, Color c)
    {
        var at = P(x, y);
        RoundShapes.Rounded(new ScreenRect(at.X, at.Y, w * side, h * side), roundness * MathF.Min(w, h) * side / 2f, C(c));
    }

    public void Line(float x1, float y1, float x2, float y2, float thick, Color c) =>
        RoundShapes.Line(P(x1, y1), P(x2, y2), thick * side, C(c));

    /// <summary>A filled triangle in any winding (raylib drops triangles wound the other way).</summary>
    public void Tri(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, c) = (c, b);
        RoundShapes.Triangle(P(a.X, a.Y), P(b.X, b.Y), P(c.X, c.Y), C(color));
    }

    /// <summary>A filled convex polygon given in order around its edge.</summary>
    public void Convex(Color color, params ReadOnlySpan<Vector2> points)
    {
        for (var i = 1; i + 1 < points.Length; i++) Tri(points[0], points[i], points[i + 1], color);
    }

    /// <summary>A regular polygon; <paramref name="rotation"/> in degrees.</summary>
    public void Poly(float x, float y, int sides, float r, float rotation, Color c) =>
        DrawPoly(P(x, y), sides, r * side, rotation, C(c));

    public void Text(string text, float x, float y, float size, Color c, bool bold = true) =>
        fonts.DrawCentered(text, bold, P(x, y), size * side, C(c));

    /// <summary>An arrow head pointing along <paramref name="dir"/> with its tip at (x, y).</summary>
    public void ArrowHead(float x, float y, Vector2 dir, float length, float width, Color c)
    {
        dir = Vector2.Normalize(dir);
        var n = new Vector2(-dir.Y, dir.X);
        var tip = new Vector2(x, y);
        var back = tip - dir * length;
        Tri(tip, back + n * width / 2, back - n * width / 2, c);
    }
}
