using DrivingSchool.Platform.UI;

namespace DrivingSchool.Desktop.UI;

/// <summary>One textured quad of a nine-slice: its screen rect and the mask texels it shows (u1 &lt; u0 is a mirror).</summary>
public readonly record struct SliceQuad(float X0, float Y0, float X1, float Y1, float U0, float V0, float U1, float V1);

/// <summary>
/// The picture behind the UI's rounded shapes, worked out on the CPU: the top-left quarter of an anti-aliased disc
/// or ring, and how a rounded rect, its outline, a disc or a ring is cut into at most nine quads that show that
/// quarter (mirrored for the other corners, and stretched from its middle line for the straight edges). A few quads
/// from one texture replace the dozens of thin triangles of a tessellated corner, which a software rasteriser pays
/// for one by one, and they come with soft edges where the window has no multisampling.
/// </summary>
public static class RoundMask
{
    /// <summary>
    /// Side of the mask of a quarter of outer radius <paramref name="radius"/>: one texel past the circle's centre,
    /// mirroring the one before it, so a straight edge sampled on the centre line has exactly the edge's profile.
    /// </summary>
    public static int Side(int radius) => radius + 1;

    /// <summary>
    /// Fills <paramref name="alpha"/> (Side x Side, rows top to bottom) with the coverage of the top-left quarter of a
    /// disc of <paramref name="radius"/> texels centred at (radius, radius), minus a hole of <paramref name="inner"/>
    /// (0 for a solid disc). Coverage ramps over one texel across each edge.
    /// </summary>
    public static void Fill(Span<byte> alpha, int radius, float inner)
    {
        var side = Side(radius);
        if (alpha.Length < side * side) throw new ArgumentException($"The mask needs {side * side} texels.", nameof(alpha));
        for (var y = 0; y < side; y++)
        for (var x = 0; x < side; x++)
        {
            var dx = x + 0.5f - radius;
            var dy = y + 0.5f - radius;
            var d = MathF.Sqrt(dx * dx + dy * dy);
            var a = Math.Clamp(radius - d + 0.5f, 0f, 1f);
            if (inner > 0f) a *= Math.Clamp(d - inner + 0.5f, 0f, 1f);
            alpha[y * side + x] = (byte)MathF.Round(a * 255f);
        }
    }

    /// <summary>
    /// The quads of a filled rounded rect with corner <paramref name="radius"/> (clamped to half the shorter side),
    /// showing a mask of outer radius <paramref name="maskRadius"/>. Returns how many were written (empty ones are left out).
    /// </summary>
    public static int Rounded(ScreenRect rect, float radius, int maskRadius, Span<SliceQuad> quads) =>
        Slices(rect, Math.Clamp(radius, 0f, MathF.Min(rect.Width, rect.Height) / 2f), maskRadius, withCentre: true, quads);

    /// <summary>
    /// The quads of an outline <paramref name="thickness"/> wide drawn outside <paramref name="rect"/>, round at its
    /// inner edge with <paramref name="radius"/> (clamped as for the fill), from a ring mask: what raylib's
    /// DrawRectangleRoundedLinesEx draws. A rect of no size at a point gives a ring of inner radius
    /// <paramref name="radius"/>.
    /// </summary>
    public static int Outline(ScreenRect rect, float radius, float thickness, int maskRadius, Span<SliceQuad> quads)
    {
        var inner = Math.Clamp(radius, 0f, MathF.Min(rect.Width, rect.Height) / 2f);
        var outer = new ScreenRect(rect.X - thickness, rect.Y - thickness, rect.Width + 2 * thickness, rect.Height + 2 * thickness);
        Span<SliceQuad> slices = stackalloc SliceQuad[9];
        var count = Slices(outer, inner + thickness, maskRadius, withCentre: false, slices);
        // The straight edges' quads are a corner deep, yet the ring shows only in their outer band, the outline's
        // thickness and its soft edge: each is cut to that band, which a rasteriser then shades instead of the
        // panel's whole rim under it (on a rounded pill, almost the whole panel a second time). A corner's quad holds
        // the quarter of the hole as well: it is cut in bands that each leave out the hole's part they lie across.
        var band = thickness + EdgeBand;
        var reach = inner + thickness;
        var (left, top) = (outer.X + reach, outer.Y + reach);
        var (right, bottom) = (outer.X + outer.Width - reach, outer.Y + outer.Height - reach);
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            var q = slices[i];
            var across = q.X0 >= left - 1e-3f && q.X1 <= right + 1e-3f;
            var down = q.Y0 >= top - 1e-3f && q.Y1 <= bottom + 1e-3f;
            if (across == down)
            {
                n = Corner(q, inner, quads, n);
                continue;
            }
            ScreenRect keep;
            if (across) keep = q.Y0 <= outer.Y + 1e-3f ? new ScreenRect(q.X0, q.Y0, q.X1 - q.X0, band) : new ScreenRect(q.X0, q.Y1 - band, q.X1 - q.X0, band);
            else keep = q.X0 <= outer.X + 1e-3f ? new ScreenRect(q.X0, q.Y0, band, q.Y1 - q.Y0) : new ScreenRect(q.X1 - band, q.Y0, band, q.Y1 - q.Y0);
            if (Cut(q, keep) is { } cut) quads[n++] = cut;
        }
        return n;
    }

    /// <summary>The most quads an outline is cut into: four straight edges and three bands at each corner.</summary>
    public const int MaxOutlineQuads = 16;

    /// <summary>
    /// A corner's quad of an outline round a hole of <paramref name="inner"/> pixels, in bands across the distance
    /// from the hole's centre (the quad's corner nearest the shape's middle): a band keeps only what lies outside the
    /// hole all along it, with a pixel to spare. The outermost band, past the hole, is whole.
    /// </summary>
    private static int Corner(SliceQuad q, float inner, Span<SliceQuad> quads, int n)
    {
        var size = MathF.Min(q.X1 - q.X0, q.Y1 - q.Y0);
        // Where the hole's centre is: the corner of the quad towards the middle of the shape (its texels at the mask's centre).
        var centreRight = q.U1 > q.U0;
        var centreBelow = q.V1 > q.V0;
        var cx = centreRight ? q.X1 : q.X0;
        var cy = centreBelow ? q.Y1 : q.Y0;
        Span<float> edges = [0f, 0.5f * inner, 0.8f * inner, MathF.Max(0.8f * inner, size)];
        for (var b = 0; b < 3; b++)
        {
            var (d0, d1) = (edges[b], edges[b + 1]);
            if (d1 - d0 <= 1e-3f) continue;
            // Outside the hole all along the band from this far across; the outermost band keeps the whole width.
            var clear = b == 2 || d1 >= inner ? 0f : MathF.Max(0f, MathF.Sqrt(inner * inner - d1 * d1) - 1f);
            var rows = centreBelow ? new ScreenRect(q.X0, cy - d1, q.X1 - q.X0, d1 - d0) : new ScreenRect(q.X0, cy + d0, q.X1 - q.X0, d1 - d0);
            var keep = centreRight
                ? new ScreenRect(q.X0, rows.Y, MathF.Max(0f, cx - clear - q.X0), rows.Height)
                : new ScreenRect(q.X0 + clear, rows.Y, MathF.Max(0f, q.X1 - q.X0 - clear), rows.Height);
            if (Cut(q, keep) is { } cut) quads[n++] = cut;
        }
        return n;
    }

    /// <summary>How far past its thickness an outline's ring shows, pixels: its soft edge and a pixel to spare.</summary>
    private const float EdgeBand = 2f;

    private static int Slices(ScreenRect rect, float radius, int maskRadius, bool withCentre, Span<SliceQuad> quads)
    {
        if (quads.Length < 9) throw new ArgumentException("A nine-slice needs room for nine quads.", nameof(quads));
        Span<float> xs = [rect.X, rect.X + radius, rect.X + rect.Width - radius, rect.X + rect.Width];
        Span<float> ys = [rect.Y, rect.Y + radius, rect.Y + rect.Height - radius, rect.Y + rect.Height];
        // Left corner, straight middle (the mask's centre line), right corner mirrored; the same down the rows.
        Span<float> t = [0f, maskRadius, maskRadius, 0f];
        var n = 0;
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 3; col++)
        {
            if (!withCentre && row == 1 && col == 1) continue;
            if (xs[col + 1] - xs[col] <= 0f || ys[row + 1] - ys[row] <= 0f) continue;
            quads[n++] = new SliceQuad(xs[col], ys[row], xs[col + 1], ys[row + 1], t[col], t[row], t[col + 1], t[row + 1]);
        }
        return n;
    }

    /// <summary>A quad cut to a rect, its texture coordinates interpolated along; null when nothing is left.</summary>
    public static SliceQuad? Cut(SliceQuad q, ScreenRect clip)
    {
        float x0 = MathF.Max(q.X0, clip.X), x1 = MathF.Min(q.X1, clip.X + clip.Width);
        float y0 = MathF.Max(q.Y0, clip.Y), y1 = MathF.Min(q.Y1, clip.Y + clip.Height);
        if (x1 <= x0 || y1 <= y0) return null;
        float U(float x) => q.U0 + (q.U1 - q.U0) * (x - q.X0) / (q.X1 - q.X0);
        float V(float y) => q.V0 + (q.V1 - q.V0) * (y - q.Y0) / (q.Y1 - q.Y0);
        return new SliceQuad(x0, y0, x1, y1, U(x0), V(y0), U(x1), V(y1));
    }
}
