namespace DrivingSchool.Tests.Desktop;

/// <summary>
/// The arithmetic behind the picture benchmarks' figures: the cost per car or per copy of the town is a
/// least-squares slope, the same-picture check counts matching pixels, and the visible triangles are the
/// different colours of an ID picture.
/// </summary>
public class PictureMathTests
{
    /// <summary>Points, and the slope, intercept and R² worked out by hand.</summary>
    public static TheoryData<double[], double[], double, double, double> Lines => new()
    {
        // On a line: explained in full.
        { new[] { 3.0, 12, 24 }, new[] { 2.0, 2.36, 2.84 }, 0.04, 1.88, 1.0 },
        // Off a line: x̄ = 2, ȳ = 2; Sxy = 3, Sxx = 2, slope 1.5, intercept -1; residuals (0.5, -1, 0.5): 1.5 of Syy 6.
        { new[] { 1.0, 2, 3 }, new[] { 1.0, 1, 4 }, 1.5, -1.0, 0.75 },
        // Falling, unevenly spaced.
        { new[] { 0.0, 1, 4 }, new[] { 10.0, 8, 2 }, -2.0, 10.0, 1.0 },
        // Flat and met exactly.
        { new[] { 1.0, 3, 5 }, new[] { 7.0, 7, 7 }, 0.0, 7.0, 1.0 },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void The_fitted_line_is_the_least_squares_one(double[] x, double[] y, double slope, double intercept, double r2)
    {
        var fit = PictureMath.LeastSquares(x, y);
        Assert.Equal(slope, fit.Slope, 9);
        Assert.Equal(intercept, fit.Intercept, 9);
        Assert.Equal(r2, fit.RSquared, 9);
    }

    [Theory]
    [InlineData(new[] { 2.0, 2.0 })]
    [InlineData(new[] { 5.0 })]
    public void A_line_needs_two_different_x(double[] x) =>
        Assert.Throws<ArgumentException>(() => PictureMath.LeastSquares(x, x.Select(v => v * 2).ToArray()));

    /// <summary>One pixel against a grey one: the change in R, G, B and A, and whether it is still the same pixel.</summary>
    public static TheoryData<int[], bool> PixelChanges => new()
    {
        { new[] { 0, 0, 0, 0 }, true },
        { new[] { 8, -8, 8, 0 }, true },
        { new[] { 9, 0, 0, 0 }, false },
        { new[] { 0, -9, 0, 0 }, false },
        { new[] { 0, 0, 9, 0 }, false },
        { new[] { 0, 0, 0, -100 }, true }, // alpha is not part of the picture
    };

    [Theory]
    [MemberData(nameof(PixelChanges))]
    public void A_pixel_matches_when_every_colour_channel_is_within_the_tolerance(int[] change, bool same)
    {
        // A 2×2 picture: the first pixel changed, the other three left alone.
        var before = Enumerable.Repeat((byte)128, 16).ToArray();
        var after = (byte[])before.Clone();
        for (var c = 0; c < 4; c++) after[c] = (byte)(before[c] + change[c]);
        Assert.Equal((same ? 4 : 3, 4), PictureMath.PixelsWithin(before, after, 8));
        Assert.Equal((same ? 4 : 3, 4), PictureMath.PixelsWithin(after, before, 8));
    }

    [Fact]
    public void Pictures_of_different_sizes_are_not_compared() =>
        Assert.Throws<ArgumentException>(() => PictureMath.PixelsWithin(new byte[16], new byte[12], 8));

    [Theory]
    [InlineData(new[] { 0 }, 1)]
    [InlineData(new[] { 0, 0, 0 }, 1)]           // one triangle over three pixels
    [InlineData(new[] { 0, 255, 256, 70000 }, 4)] // numbers that need the green and blue bytes
    [InlineData(new[] { 5, 300, 5, 300 }, 2)]
    public void The_visible_triangles_are_the_different_colours_of_the_id_picture(int[] triangles, int visible)
    {
        // The triangles' pixels, then as many background pixels, which are no triangle.
        var picture = new byte[triangles.Length * 2 * 4];
        for (var i = 0; i < triangles.Length; i++)
        {
            var (r, g, b) = PictureMath.IdColor(triangles[i]);
            picture[4 * i] = r;
            picture[4 * i + 1] = g;
            picture[4 * i + 2] = b;
            picture[4 * i + 3] = 255;
        }
        Assert.Equal(visible, PictureMath.VisibleTriangles(picture));
    }

    [Fact]
    public void No_two_triangles_share_a_colour_and_none_is_the_background()
    {
        var colours = Enumerable.Range(0, 1 << 17).Select(PictureMath.IdColor).ToList();
        Assert.Equal(colours.Count, colours.Distinct().Count());
        Assert.DoesNotContain(((byte)0, (byte)0, (byte)0), colours);
        Assert.Throws<ArgumentOutOfRangeException>(() => PictureMath.IdColor((1 << 24) - 1));
    }
}
