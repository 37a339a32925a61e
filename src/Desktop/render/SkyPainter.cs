using System.Numerics;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DrivingSchool.Desktop.Render;

/// <summary>
/// The sky behind the scene, painted in 2D before the 3D pass: a gradient that ends in the horizon colour exactly
/// on the horizon line, so fogged ground meets it without a seam. The colour at the top edge follows how high the
/// view reaches, so looking up shows deep blue and a chase camera sees mostly the pale band.
/// </summary>
internal static class SkyPainter
{
    /// <summary>Elevation above the horizon at which the sky reaches its top colour.</summary>
    private const float ZenithDegrees = 55f;

    /// <summary>Clears to the horizon colour and paints the gradient above the horizon with <paramref name="flat"/>
    /// (the sky shader; raylib's default where it failed to build), in each upright strip of the screen only down to
    /// <paramref name="bottoms"/> (0 the top, 1 the bottom): below that, houses stand in front of it.</summary>
    public static void Draw(CameraView view, RenderSettings settings, int width, int height, Shader flat, ReadOnlySpan<float> bottoms)
    {
        var horizon = ToColor(settings.SkyHorizon);
        var aspect = width / (float)height;
        var horizonY = view.HorizonScreenY(aspect) * height;
        // Clearing also resets depth for the 3D pass that follows.
        ClearBackground(horizon);
        if (view.Orthographic || horizonY <= 0f) return;

        var top = ToColor(Lerp(settings.SkyHorizon, settings.SkyTop, TopEdgeElevation(view) / ZenithDegrees));
        // Nothing is behind the sky, so it is written without blending.
        var shaded = IsShaderValid(flat);
        if (shaded) BeginShaderMode(flat);
        Rlgl.DisableColorBlend();
        SkyBand.Draw(width, height, (int)MathF.Ceiling(horizonY), top, horizon, bottoms);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (shaded) EndShaderMode();
    }

    /// <summary>Degrees above the horizon of the ray through the top edge of the view.</summary>
    private static float TopEdgeElevation(CameraView view)
    {
        var pitch = MathF.Asin(Math.Clamp(view.Forward.Y, -1f, 1f)) * 180f / MathF.PI;
        return pitch + view.FieldOfView / 2f;
    }

    private static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        byte Mix(byte x, byte y) => (byte)MathF.Round(x + (y - x) * t);
        return new Rgba(Mix(a.R, b.R), Mix(a.G, b.G), Mix(a.B, b.B), 255);
    }

    public static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    public static Vector3 ToVector(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);
}

/// <summary>
/// The sky's gradient band, from <c>top</c> at the top edge to <c>horizon</c> on the horizon line, painted in each
/// upright strip of the screen only as far down as the strip shows sky (<c>bottoms</c>, 0 the top, 1 the bottom;
/// one strip per entry): each strip's rectangle keeps the band's own colours, so the sky looks as one band would.
/// </summary>
public static class SkyBand
{
    public static void Draw(int width, int height, int band, Color top, Color horizon, ReadOnlySpan<float> bottoms)
    {
        if (band <= 0) return;
        var strips = bottoms.Length;
        if (strips == 0)
        {
            DrawRectangleGradientV(0, 0, width, band, top, horizon);
            return;
        }
        for (var s = 0; s < strips;)
        {
            // Neighbouring strips the sky reaches as far down in are one rectangle.
            var e = s + 1;
            while (e < strips && bottoms[e] == bottoms[s]) e++;
            var x0 = s * width / strips;
            var x1 = e * width / strips;
            // A pixel more than the strip needs, for the edge of the house below.
            var y = Math.Min(band, (int)MathF.Ceiling(bottoms[s] * height) + 1);
            if (y > 0 && x1 > x0) DrawRectangleGradientV(x0, 0, x1 - x0, y, top, y >= band ? horizon : Mix(top, horizon, y / (float)band));
            s = e;
        }
    }

    private static Color Mix(Color a, Color b, float t)
    {
        byte M(byte x, byte y) => (byte)MathF.Round(x + (y - x) * t);
        return new Color(M(a.R, b.R), M(a.G, b.G), M(a.B, b.B), (byte)255);
    }
}
