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
    /// (the sky shader; raylib's default where it failed to build).</summary>
    public static void Draw(CameraView view, RenderSettings settings, int width, int height, Shader flat)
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
        DrawRectangleGradientV(0, 0, width, (int)MathF.Ceiling(horizonY), top, horizon);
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
