/// <summary>
/// The arithmetic of the picture benchmarks, kept apart from any window so it can be checked on its own: a straight
/// line fitted by least squares, the share of two images' pixels that match, and the triangles an ID picture shows.
/// </summary>
internal static class PictureMath
{
    /// <summary>y = Intercept + Slope x, and how much of y's spread the line explains (1: all of it).</summary>
    public readonly record struct Fit(double Slope, double Intercept, double RSquared);

    /// <summary>The least-squares line through the points (x[i], y[i]); it needs at least two different x.</summary>
    public static Fit LeastSquares(IReadOnlyList<double> x, IReadOnlyList<double> y)
    {
        if (x.Count != y.Count) throw new ArgumentException("x and y must pair up");
        var n = x.Count;
        var mx = x.Average();
        var my = y.Average();
        double sxx = 0, sxy = 0, syy = 0;
        for (var i = 0; i < n; i++)
        {
            sxx += (x[i] - mx) * (x[i] - mx);
            sxy += (x[i] - mx) * (y[i] - my);
            syy += (y[i] - my) * (y[i] - my);
        }
        if (sxx == 0) throw new ArgumentException("a line needs at least two different x");
        var slope = sxy / sxx;
        var intercept = my - slope * mx;
        double residual = 0;
        for (var i = 0; i < n; i++)
        {
            var e = y[i] - (intercept + slope * x[i]);
            residual += e * e;
        }
        // A flat y that the line meets exactly is fully explained.
        var r2 = syy == 0 ? (residual == 0 ? 1 : 0) : 1 - residual / syy;
        return new Fit(slope, intercept, r2);
    }

    /// <summary>
    /// Of two RGBA pictures of the same size, the pixels whose red, green and blue each differ by at most
    /// <paramref name="tolerance"/> levels (alpha is not looked at), and the pixels there are.
    /// </summary>
    public static (int Within, int Total) PixelsWithin(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b, int tolerance)
    {
        if (a.Length != b.Length || a.Length % 4 != 0) throw new ArgumentException("the pictures differ in size");
        var within = 0;
        for (var i = 0; i < a.Length; i += 4)
            if (Math.Abs(a[i] - b[i]) <= tolerance && Math.Abs(a[i + 1] - b[i + 1]) <= tolerance && Math.Abs(a[i + 2] - b[i + 2]) <= tolerance)
                within++;
        return (within, a.Length / 4);
    }

    /// <summary>The colour a triangle is drawn in for the ID picture: its number plus one in 24 bits (black is no triangle).</summary>
    public static (byte R, byte G, byte B) IdColor(int triangle)
    {
        var id = triangle + 1;
        if (id >= 1 << 24) throw new ArgumentOutOfRangeException(nameof(triangle), "more triangles than 24 bits of colour");
        return ((byte)id, (byte)(id >> 8), (byte)(id >> 16));
    }

    /// <summary>The different triangles an RGBA ID picture shows, each counted once however many pixels it has.</summary>
    public static int VisibleTriangles(ReadOnlySpan<byte> rgba)
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var id = rgba[i] | rgba[i + 1] << 8 | rgba[i + 2] << 16;
            if (id != 0) seen.Add(id);
        }
        return seen.Count;
    }
}
