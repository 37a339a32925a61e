using DrivingSchool.Desktop.UI;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Tests.Desktop;

/// <summary>
/// The UI's rounded shapes are a few quads showing a corner mask. These tests put the quads and the mask together on
/// the CPU, as the GPU would with bilinear sampling, and compare every pixel with the shape itself.
/// </summary>
public class RoundMaskTests
{
    // rect, corner radius, outline thickness (0: the fill)
    public static TheoryData<ScreenRect, float, float> Shapes() => new()
    {
        { new ScreenRect(20, 14, 120, 48), 12f, 0f },          // a button
        { new ScreenRect(20.4f, 14.6f, 90, 30), 15f, 0f },     // a pill, off the pixel grid
        { new ScreenRect(10, 10, 40, 40), 20f, 0f },           // a disc
        { new ScreenRect(20, 14, 120, 48), 12f, 2f },          // a button's outline
        { new ScreenRect(30, 30, 60, 24), 30f, 3.5f },         // a radius past half the height is clamped, as raylib does
        { new ScreenRect(40, 40, 20, 20), 10f, 6f },           // a ring
        { new ScreenRect(24, 24, 150, 56), 28f, 2f },          // the outline of a HUD pill
        { new ScreenRect(20, 20, 84, 84), 42f, 2.5f },         // the outline of a round button
        { new ScreenRect(20.3f, 30.7f, 70, 120), 9f, 2.5f },   // a tall box's outline, off the pixel grid
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_quads_and_mask_cover_each_pixel_as_the_shape_does(ScreenRect rect, float radius, float thickness)
    {
        var r = Math.Clamp(radius, 0f, MathF.Min(rect.Width, rect.Height) / 2f);
        var outer = r + thickness;
        var maskRadius = (int)MathF.Round(outer);
        var alpha = new byte[RoundMask.Side(maskRadius) * RoundMask.Side(maskRadius)];
        RoundMask.Fill(alpha, maskRadius, thickness > 0 ? maskRadius - thickness * maskRadius / outer : 0f);
        var quads = new SliceQuad[RoundMask.MaxOutlineQuads];
        var n = thickness > 0
            ? RoundMask.Outline(rect, radius, thickness, maskRadius, quads)
            : RoundMask.Rounded(rect, radius, maskRadius, quads);

        // Pixels are judged where the rasteriser runs: their centres inside the shape's outer rect. (The soft edge
        // reaches half a pixel past it, which the quads leave undrawn, as any polygon edge does.)
        var bounds = new ScreenRect(rect.X - thickness, rect.Y - thickness, rect.Width + 2 * thickness, rect.Height + 2 * thickness);
        var worst = 0f;
        var where = "";
        for (var py = 0; py < 200; py++)
        for (var px = 0; px < 200; px++)
        {
            float x = px + 0.5f, y = py + 0.5f;
            if (x < bounds.X || x >= bounds.X + bounds.Width || y < bounds.Y || y >= bounds.Y + bounds.Height) continue;
            var drawn = 0f;
            for (var i = 0; i < n; i++)
            {
                var q = quads[i];
                if (x < q.X0 || x >= q.X1 || y < q.Y0 || y >= q.Y1) continue;
                var u = q.U0 + (q.U1 - q.U0) * (x - q.X0) / (q.X1 - q.X0);
                var v = q.V0 + (q.V1 - q.V0) * (y - q.Y0) / (q.Y1 - q.Y0);
                drawn = Bilinear(alpha, RoundMask.Side(maskRadius), u, v);
            }
            var truth = thickness > 0
                ? Math.Clamp(Coverage(rect, r, thickness, x, y) - Coverage(rect, r, 0f, x, y), 0f, 1f)
                : Coverage(rect, r, 0f, x, y);
            var error = MathF.Abs(drawn - truth);
            if (error > worst) (worst, where) = (error, $"pixel ({px}, {py}): drawn {drawn:0.00}, the shape covers {truth:0.00}");
        }
        // Edges are ramped over one pixel in both, so they agree closely; a mirrored corner or a strip sampled off
        // the centre line is off by the whole pixel.
        Assert.True(worst < 0.35f, where);
    }

    [Fact]
    public void Nothing_is_drawn_inside_an_outline_and_empty_strips_are_left_out()
    {
        var quads = new SliceQuad[RoundMask.MaxOutlineQuads];
        // Four straight edges, and each corner in three bands round the hole.
        Assert.Equal(16, RoundMask.Outline(new ScreenRect(0, 0, 100, 40), 10f, 2f, 12, quads));
        // A disc has no straight edges: its four corners are all there is.
        Assert.Equal(4, RoundMask.Rounded(new ScreenRect(0, 0, 30, 30), 15f, 15, quads));
        Assert.Equal(4, RoundMask.Outline(new ScreenRect(50, 50, 0, 0), 0f, 8f, 8, quads));
        Assert.Equal(12, RoundMask.Outline(new ScreenRect(30, 30, 40, 40), 20f, 4f, 24, quads));
        // A pill's outline: straight edges no deeper than the ring's band (thickness and soft edge), not a corner
        // deep, and corners that leave out most of the hole, not the panel's rim a second time.
        var n = RoundMask.Outline(new ScreenRect(0, 0, 300, 56), 28f, 2f, 30, quads);
        var area = 0f;
        for (var i = 0; i < n; i++) area += (quads[i].X1 - quads[i].X0) * (quads[i].Y1 - quads[i].Y0);
        Assert.InRange(area, 2 * (300 - 56) * 4f, 2 * (300 - 56) * 4f + 4 * 0.5f * 30f * 30f);
    }

    /// <summary>A bar's fill cut at its edge: from the left, from the bottom, through a corner, and past the bar.</summary>
    public static TheoryData<ScreenRect> Clips() => new()
    {
        new ScreenRect(20, 14, 47, 48),
        new ScreenRect(20, 40, 120, 22),
        new ScreenRect(20, 14, 9, 48),
        new ScreenRect(0, 0, 200, 200),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void A_cut_fill_shows_the_pixels_a_clip_shows_sampled_as_before(ScreenRect clip)
    {
        var quads = new SliceQuad[RoundMask.MaxOutlineQuads];
        var n = RoundMask.Rounded(new ScreenRect(20, 14, 120, 48), 12f, 12, quads);
        var cut = Enumerable.Range(0, n).Select(i => RoundMask.Cut(quads[i], clip)).OfType<SliceQuad>().ToArray();
        for (var py = 0; py < 80; py++)
        for (var px = 0; px < 160; px++)
        {
            float x = px + 0.5f, y = py + 0.5f;
            var whole = Sample(quads.AsSpan(0, n), x, y);
            var drawn = Sample(cut, x, y);
            var inClip = clip.Contains(new System.Numerics.Vector2(x, y));
            if (!inClip || whole == null) Assert.Null(drawn);
            else
            {
                Assert.NotNull(drawn);
                Assert.Equal(whole.Value.U, drawn.Value.U, 3);
                Assert.Equal(whole.Value.V, drawn.Value.V, 3);
            }
        }
    }

    /// <summary>The mask coordinates a pixel centre samples, or null where no quad covers it.</summary>
    private static (float U, float V)? Sample(ReadOnlySpan<SliceQuad> quads, float x, float y)
    {
        foreach (var q in quads)
        {
            if (x < q.X0 || x >= q.X1 || y < q.Y0 || y >= q.Y1) continue;
            return (q.U0 + (q.U1 - q.U0) * (x - q.X0) / (q.X1 - q.X0), q.V0 + (q.V1 - q.V0) * (y - q.Y0) / (q.Y1 - q.Y0));
        }
        return null;
    }

    /// <summary>How much of the pixel centred at (x, y) a rounded rect grown by <paramref name="grow"/> covers, ramped over one pixel.</summary>
    private static float Coverage(ScreenRect rect, float radius, float grow, float x, float y)
    {
        var cx = rect.X + rect.Width / 2f;
        var cy = rect.Y + rect.Height / 2f;
        var hx = rect.Width / 2f - radius;
        var hy = rect.Height / 2f - radius;
        var qx = MathF.Max(MathF.Abs(x - cx) - hx, 0f);
        var qy = MathF.Max(MathF.Abs(y - cy) - hy, 0f);
        var d = MathF.Sqrt(qx * qx + qy * qy);
        return Math.Clamp(radius + grow - d + 0.5f, 0f, 1f);
    }

    private static float Bilinear(byte[] alpha, int side, float u, float v)
    {
        float At(int x, int y) => x < 0 || y < 0 || x >= side || y >= side ? 0f : alpha[y * side + x] / 255f;
        var fx = u - 0.5f;
        var fy = v - 0.5f;
        var ix = (int)MathF.Floor(fx);
        var iy = (int)MathF.Floor(fy);
        var tx = fx - ix;
        var ty = fy - iy;
        return (At(ix, iy) * (1 - tx) + At(ix + 1, iy) * tx) * (1 - ty) + (At(ix, iy + 1) * (1 - tx) + At(ix + 1, iy + 1) * tx) * ty;
    }
}
