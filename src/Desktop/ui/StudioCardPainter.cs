using System.Numerics;
using DrivingSchool.Desktop.Session;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DrivingSchool.Desktop.UI;

/// <summary>
/// The studio card over the whole window while the intro video plays: black, the studio's mark (a kestrel
/// hovering in a ring) and its name, fading in on the black and out over the game.
/// </summary>
public sealed class StudioCardPainter(FontBook fonts)
{
    public const string StudioName = "Kestrel Games";

    private static readonly Color Rust = new(214, 112, 52, 255);
    private static readonly Color Wing = new(236, 150, 84, 255);

    /// <param name="title">The name to show; null or empty for the studio's own.</param>
    public void Draw(StudioCardFade fade, string? title, int width, int height)
    {
        var name = string.IsNullOrEmpty(title) ? StudioName : title;
        if (!fade.IsVisible) return;
        DrawRectangle(0, 0, width, height, new Color(0, 0, 0, (int)(255 * fade.Cover)));
        var a = fade.Content;
        if (a <= 0f) return;

        var side = MathF.Min(width, height) * 0.26f;
        var rise = (1f - a) * side * 0.06f;
        var origin = new Vector2(width / 2f - side / 2f, height * 0.44f - side / 2f + rise);
        var mark = new ArtCanvas(origin, side, new Color(255, 255, 255, (int)(255 * a)), fonts);
        Kestrel(mark, fade.ShownFor);

        var size = MathF.Max(18f, height * 0.065f);
        var textY = origin.Y + side + size * 0.9f;
        fonts.DrawCentered(name, true, new Vector2(width / 2f, textY), size, new Color(240, 236, 230, (int)(255 * a)));
        var lineW = fonts.MeasureWidth(name, true, size) * 0.5f;
        DrawRectangleRec(new Rectangle(width / 2f - lineW / 2, textY + size * 0.75f, lineW, MathF.Max(1f, size * 0.05f)),
            Rust.WithAlpha(a * 0.8f));
    }

    /// <summary>A kestrel hovering head-up, wings spread and swept, tail fanned, in a thin ring.</summary>
    private static void Kestrel(in ArtCanvas c, float t)
    {
        c.Ring(0.5f, 0.5f, 0.465f, 0.49f, Rust.WithAlpha(0.7f));
        // Hovering: the wings beat gently while the body stays still.
        var beat = MathF.Sin(t * 5f) * 0.025f;
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Vector2 M(float x, float y) => new(0.5f + s * x, y);
            c.Convex(Rust, M(0.03f, 0.43f), M(0.42f, 0.26f + beat), M(0.3f, 0.41f + beat / 2), M(0.06f, 0.56f));
            c.Convex(Wing, M(0.3f, 0.41f + beat / 2), M(0.42f, 0.26f + beat), M(0.36f, 0.4f + beat / 2));
        }
        c.Convex(Rust, new(0.5f, 0.32f), new(0.545f, 0.44f), new(0.53f, 0.62f), new(0.47f, 0.62f), new(0.455f, 0.44f));
        c.Convex(Wing, new(0.5f, 0.58f), new(0.575f, 0.78f), new(0.5f, 0.8f), new(0.425f, 0.78f));
        c.Disc(0.5f, 0.33f, 0.04f, Rust);
        c.Tri(new(0.485f, 0.3f), new(0.515f, 0.3f), new(0.5f, 0.265f), Wing);
    }
}
