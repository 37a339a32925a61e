using System.Numerics;
using DrivingSchool.Platform.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DrivingSchool.Desktop.UI;

/// <summary>
/// Full-screen backdrops behind the menus and the loading screen: a deep gradient of the image's colour with a
/// road running away to a faint horizon, so the screens feel like the game and not like a form.
/// </summary>
internal static class BackdropArt
{
    public static void Register(SpriteArt art)
    {
        art.Register("art:menu-bg", (ScreenRect r, Color c) => Road(r, c, 1f));
        art.Register("art:loading-bg", (ScreenRect r, Color c) => Road(r, c, 0.55f));
        art.Register("gauge:parking", ParkingSign);
    }

    private static Color Shade(Color c, float f) =>
        new((byte)Math.Clamp(c.R * f, 0, 255), (byte)Math.Clamp(c.G * f, 0, 255), (byte)Math.Clamp(c.B * f, 0, 255), c.A);

    private static Color Toward(Color c, Color to, float t) => UiColors.Lerp(c, to with { A = c.A }, t);

    /// <param name="strength">How strongly the road stands out from the gradient.</param>
    private static void Road(ScreenRect r, Color c, float strength)
    {
        var light = new Color(255, 255, 255, 255);
        var top = Shade(c, 0.7f);
        var horizonY = r.Y + r.Height * 0.6f;
        var glow = Toward(c, new Color(90, 120, 190, 255), 0.35f * strength);
        var width = (int)MathF.Ceiling(r.Width);
        DrawRectangleGradientV((int)r.X, (int)r.Y, width, (int)MathF.Ceiling(horizonY - r.Y), top, glow);
        DrawRectangleGradientV((int)r.X, (int)horizonY, width, (int)MathF.Ceiling(r.Y + r.Height - horizonY),
            Shade(glow, 0.8f), Shade(c, 0.8f));

        var cx = r.X + r.Width / 2;
        var bottom = r.Y + r.Height;
        var asphalt = Toward(c, new Color(0, 0, 0, 255), 0.35f * strength);
        FillQuad(new(cx - r.Width * 0.02f, horizonY), new(cx + r.Width * 0.02f, horizonY),
            new(cx + r.Width * 0.42f, bottom), new(cx - r.Width * 0.42f, bottom), asphalt);

        // Kerb lines and centre dashes, shrinking toward the horizon.
        var edge = light.WithAlpha(0.16f * strength * c.A / 255f);
        RoundShapes.Line(new(cx - r.Width * 0.02f, horizonY), new(cx - r.Width * 0.42f, bottom), MathF.Max(1f, r.Width * 0.004f), edge);
        RoundShapes.Line(new(cx + r.Width * 0.02f, horizonY), new(cx + r.Width * 0.42f, bottom), MathF.Max(1f, r.Width * 0.004f), edge);
        var dash = light.WithAlpha(0.22f * strength * c.A / 255f);
        for (var i = 0; i < 7; i++)
        {
            float T(float d) => MathF.Pow(d, 2.2f);
            var a = T((i + 0.15f) / 7f);
            var b = T((i + 0.6f) / 7f);
            var ya = horizonY + (bottom - horizonY) * a;
            var yb = horizonY + (bottom - horizonY) * b;
            var wa = r.Width * 0.004f * (0.3f + 4f * a);
            var wb = r.Width * 0.004f * (0.3f + 4f * b);
            FillQuad(new(cx - wa, ya), new(cx + wa, ya), new(cx + wb, yb), new(cx - wb, yb), dash);
        }
        // A soft haze on the horizon hides the seam between sky and ground.
        var haze = (int)(r.Height * 0.03f);
        DrawRectangleGradientV((int)r.X, (int)horizonY - haze, width, haze, glow.WithAlpha(0f), Shade(glow, 1.1f).WithAlpha(0.7f));
        DrawRectangleGradientV((int)r.X, (int)horizonY, width, haze, Shade(glow, 1.1f).WithAlpha(0.7f), glow.WithAlpha(0f));
    }

    /// <summary>The parking sign in a gauge: a white P on blue.</summary>
    private static void ParkingSign(in ArtCanvas c)
    {
        c.RoundRect(0.05f, 0.05f, 0.9f, 0.9f, 0.3f, SignArt.White);
        c.RoundRect(0.1f, 0.1f, 0.8f, 0.8f, 0.3f, SignArt.Blue);
        c.Text("P", 0.5f, 0.52f, 0.7f, SignArt.White);
    }

    /// <summary>A filled quadrilateral in screen space, whichever way round its corners are given.</summary>
    internal static void FillQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        Tri(a, b, c, color);
        Tri(a, c, d, color);
    }

    private static void Tri(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, c) = (c, b);
        RoundShapes.Triangle(a, b, c, color);
    }
}
