using DrivingSchool.Platform.UI;
using Raylib_cs;

namespace DrivingSchool.Desktop.UI;

/// <summary>
/// Two translucent layers that always stack, drawn as one: a plain square-cornered shade (a dialog's dimmer) and the
/// panel that lies on it. The shade is drawn around the panel, not under it, and the panel in the colour and alpha the
/// two make together, which over any background is the same picture, with each pixel there drawn once instead of twice.
/// The shade stays under the panel's rounded corners (a few pixels each), where it is drawn twice as before.
/// </summary>
public static class StackedLayers
{
    /// <summary>
    /// The one layer that looks as <paramref name="top"/> blended over <paramref name="below"/> does, over whatever
    /// lies beneath them both (the usual source-over blend, straight alpha).
    /// </summary>
    public static Color Over(Color top, Color below)
    {
        var at = top.A / 255f;
        var ab = below.A / 255f;
        var a = at + ab * (1 - at);
        if (a <= 0f) return new Color(0, 0, 0, 0);
        byte Channel(byte t, byte b) => (byte)Math.Clamp(MathF.Round((t * at + b * ab * (1 - at)) / a), 0, 255);
        return new Color(Channel(top.R, below.R), Channel(top.G, below.G), Channel(top.B, below.B), (byte)Math.Clamp(MathF.Round(a * 255f), 0, 255));
    }

    /// <summary>
    /// Pieces that cover <paramref name="outer"/> except <paramref name="hole"/> (which lies inside it), keeping the
    /// hole's corner squares of <paramref name="radius"/> pixels, which its rounded corners do not fill: up to eight.
    /// </summary>
    public static int Around(ScreenRect outer, ScreenRect hole, float radius, Span<ScreenRect> pieces)
    {
        var n = 0;
        void Add(float x, float y, float w, float h, Span<ScreenRect> into)
        {
            if (w > 0 && h > 0) into[n++] = new ScreenRect(x, y, w, h);
        }
        var holeBottom = hole.Y + hole.Height;
        var holeRight = hole.X + hole.Width;
        Add(outer.X, outer.Y, outer.Width, hole.Y - outer.Y, pieces);
        Add(outer.X, holeBottom, outer.Width, outer.Y + outer.Height - holeBottom, pieces);
        Add(outer.X, hole.Y, hole.X - outer.X, hole.Height, pieces);
        Add(holeRight, hole.Y, outer.X + outer.Width - holeRight, hole.Height, pieces);
        var r = Math.Clamp(radius, 0f, MathF.Min(hole.Width, hole.Height) / 2f);
        if (r > 0)
        {
            Add(hole.X, hole.Y, r, r, pieces);
            Add(holeRight - r, hole.Y, r, r, pieces);
            Add(hole.X, holeBottom - r, r, r, pieces);
            Add(holeRight - r, holeBottom - r, r, r, pieces);
        }
        return n;
    }

    /// <summary>Whether <paramref name="inner"/> lies wholly inside <paramref name="outer"/>.</summary>
    public static bool Inside(ScreenRect inner, ScreenRect outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.Width <= outer.X + outer.Width &&
        inner.Y + inner.Height <= outer.Y + outer.Height;
}
