using System.Numerics;
using DrivingSchool.Platform.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Image = DrivingSchool.Platform.UI.Image;

namespace DrivingSchool.Desktop.UI;

/// <summary>
/// Draws images: a rounded rectangle (corner radius in reference units) with an optional outline, or the
/// named picture instead of the rectangle. The fill amount cuts horizontal fills from the left, vertical
/// fills from the bottom, and radial fills clockwise from the top as a pie, or as a ring when the image has
/// an outline; a radial fill with a picture is a ring gauge with the picture in its middle.
/// </summary>
public sealed class ImagePainter(SpriteArt sprites, FontBook fonts)
{
    /// <summary>Draws <paramref name="image"/> in <paramref name="color"/>; its outline takes that colour's alpha
    /// unless <paramref name="outlineAlpha"/> (0..1) says otherwise.</summary>
    public void Draw(Image image, ScreenRect rect, Vector2 pixelsPerUnit, Color color, float? outlineAlpha = null)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A == 0) return;
        var fill = image.FillMethod == FillMethod.None ? 1f : image.FillAmount;
        if (fill <= 0f && image.Outline == null) return;
        var k = MathF.Min(pixelsPerUnit.X, pixelsPerUnit.Y);

        if (image.FillMethod == FillMethod.Radial360)
        {
            if (image.Sprite is { } centre) DrawGauge(centre, rect, color, fill);
            else DrawRadial(image, rect, color, fill);
            return;
        }

        var clipped = image.FillMethod is FillMethod.Horizontal or FillMethod.Vertical && fill < 1f;
        if (clipped && fill > 0f && image.Sprite == null && RoundShapes.Rounded(rect, image.CornerRadius * k, color, ClipOf(rect, image.FillMethod, fill)))
        {
            // A plain bar's fill is cut in its own quads: the same pixels as the clip below, without sending the batch.
        }
        else
        {
            if (clipped && fill > 0f) BeginClip(rect, image.FillMethod, fill);
            if (fill > 0f)
            {
                if (image.Sprite is { } sprite) sprites.Draw(sprite, rect, color, fonts);
                else DrawRounded(rect, image.CornerRadius * k, color);
            }
            if (clipped && fill > 0f) UiDrawCount.Active?.Read();
            if (clipped && fill > 0f) EndScissorMode();
        }

        if (image.Outline is { } outline && image.Sprite == null)
            DrawOutline(rect, image.CornerRadius * k, MathF.Max(1f, 2f * k), outline.ToColor().WithAlpha(outlineAlpha ?? color.A / 255f));
    }

    public static void DrawRounded(ScreenRect rect, float radius, Color color) => RoundShapes.Rounded(rect, radius, color);

    /// <summary>A plain square-cornered rect.</summary>
    public void DrawPlain(ScreenRect rect, Color color) => RoundShapes.Rounded(rect, 0f, color);

    /// <summary>A rounded outline goes round the outside of the rect; a square one is drawn inside its edge.</summary>
    public static void DrawOutline(ScreenRect rect, float radius, float thickness, Color color)
    {
        if (radius <= 0f || MathF.Min(rect.Width, rect.Height) <= 0f) DrawRectangleLinesEx(ToRect(rect), thickness, color);
        else RoundShapes.Outline(rect, radius, thickness, color);
    }

    public static Rectangle ToRect(ScreenRect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>The whole pixels a fill shows: from the left for a horizontal fill, from the bottom for a vertical one.</summary>
    private static ScreenRect ClipOf(ScreenRect rect, FillMethod method, float fill)
    {
        if (method == FillMethod.Horizontal)
            return new ScreenRect(MathF.Floor(rect.X), MathF.Floor(rect.Y), MathF.Ceiling(rect.Width * fill), MathF.Ceiling(rect.Height));
        var h = rect.Height * fill;
        return new ScreenRect(MathF.Floor(rect.X), MathF.Floor(rect.Y + rect.Height - h), MathF.Ceiling(rect.Width), MathF.Ceiling(h));
    }

    private static void BeginClip(ScreenRect rect, FillMethod method, float fill)
    {
        UiDrawCount.Active?.Read();
        var clip = ClipOf(rect, method, fill);
        BeginScissorMode((int)clip.X, (int)clip.Y, (int)clip.Width, (int)clip.Height);
    }

    /// <summary>A ring gauge: a faint track, the fill in the image's colour, and the named picture in the middle.</summary>
    private void DrawGauge(string sprite, ScreenRect rect, Color color, float fill)
    {
        var center = rect.Center;
        var radius = MathF.Min(rect.Width, rect.Height) / 2f;
        var thickness = MathF.Max(radius * 0.16f, 2f);
        RoundShapes.Disc(center, radius, new Color(0, 0, 0, (int)(90 * color.A / 255f)));
        RoundShapes.Ring(center, radius - thickness, radius, new Color(255, 255, 255, (int)(60 * color.A / 255f)));
        if (fill > 0f) DrawRing(center, radius - thickness, radius, -90f, -90f + 360f * fill, Math.Max(8, (int)(64 * fill)), color);
        var side = (radius - thickness) * 2f * 0.62f;
        sprites.Draw(sprite, new ScreenRect(center.X - side / 2, center.Y - side / 2, side, side),
            new Color((byte)255, (byte)255, (byte)255, color.A), fonts);
    }

    private static void DrawRadial(Image image, ScreenRect rect, Color color, float fill)
    {
        var center = rect.Center;
        var radius = MathF.Min(rect.Width, rect.Height) / 2f;
        // Angles in raylib run clockwise on screen from the right; -90 is straight up.
        var end = -90f + 360f * fill;
        var segments = Math.Max(8, (int)(64 * fill));
        if (image.Outline is { } outline)
        {
            var thickness = MathF.Max(radius * 0.22f, 2f);
            RoundShapes.Ring(center, radius - thickness, radius, outline.ToColor().WithAlpha(color.A / 255f * 0.5f));
            if (fill > 0f) DrawRing(center, radius - thickness, radius, -90f, end, segments, color);
        }
        else if (fill > 0f)
        {
            DrawCircleSector(center, radius, -90f, end, segments, color);
        }
    }
}
