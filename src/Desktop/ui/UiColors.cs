using DrivingSchool.Platform.UI;
using Raylib_cs;

namespace DrivingSchool.Desktop.UI;

/// <summary>Colour conversions and the state tints every widget shares.</summary>
public static class UiColors
{
    public static Color ToColor(this Rgba c) => new(c.R, c.G, c.B, c.A);

    public static Color WithAlpha(this Color c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * alpha, 0, 255));

    public static Color Lerp(Color a, Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));

    /// <summary>
    /// A widget's colour in its current state: lighter under the pointer, darker while pressed, a faded grey when
    /// it cannot be used. Plain images (no selectable) keep their colour.
    /// </summary>
    public static Color StateTint(Color c, Selectable? s)
    {
        if (s == null) return c;
        if (!s.CanInteract)
        {
            var grey = (byte)(c.R * 0.3f + c.G * 0.59f + c.B * 0.11f);
            return Lerp(c, new Color(grey, grey, grey, c.A), 0.75f).WithAlpha(0.55f);
        }
        if (s.IsPressed) return new Color((byte)(c.R * 0.78f), (byte)(c.G * 0.78f), (byte)(c.B * 0.78f), c.A);
        if (s.IsHovered) return Lerp(c, new Color((byte)255, (byte)255, (byte)255, c.A), 0.16f);
        return c;
    }
}
