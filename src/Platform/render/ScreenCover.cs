using System.Numerics;

namespace DrivingSchool.Platform.Render;

/// <summary>
/// What the houses in front of the camera hide of the screen this frame, worked out on the CPU from their boxes. A
/// house is a closed block from the ground to its roof, so it covers all of the outline its corners make on the
/// screen, and whatever lies wholly behind it there is never seen: the sky over the rooftops, the hills behind a
/// street, the blocks behind the near ones. A software rasteriser shades every block of pixels a triangle touches
/// before it tests depth, so only what is not sent costs nothing.
/// <para>
/// The screen is cut into <see cref="Strips"/> upright strips; each keeps the spans of height that a house covers
/// right across it, with how far back that house reaches. The spans are shrunk by <see cref="Edge"/> on every side
/// and a house with a corner behind the camera's near plane counts for nothing, so the answers err towards "seen".
/// Built in place every frame, without garbage.
/// </para>
/// </summary>
public sealed class ScreenCover
{
    /// <summary>Upright strips across the screen.</summary>
    public const int Strips = 80;

    /// <summary>Spans kept per strip; a house beyond this many in one strip is left out (it then hides nothing).</summary>
    public const int SpansPerStrip = 24;

    /// <summary>How far every covered span is shrunk, in the screen's -1..1 units (about 3 pixels of 720).</summary>
    public const float Edge = 0.008f;

    private readonly float[] _lo = new float[Strips * SpansPerStrip];
    private readonly float[] _hi = new float[Strips * SpansPerStrip];
    private readonly float[] _far = new float[Strips * SpansPerStrip];
    private readonly int[] _count = new int[Strips];
    private Matrix4x4 _viewProjection;
    private float _near;

    /// <summary>Whether anything was laid down this frame; off, every answer is "seen".</summary>
    public bool Active { get; private set; }

    /// <summary>Houses laid down this frame.</summary>
    public int Houses { get; private set; }

    /// <summary>Forgets the last frame: nothing is covered.</summary>
    public void Clear()
    {
        Array.Clear(_count);
        Active = false;
        Houses = 0;
    }

    /// <summary>Lays down the screen outlines of <paramref name="houses"/> seen through <paramref name="viewProjection"/>.</summary>
    public void Build(in Matrix4x4 viewProjection, float near, Vector3 camera, IReadOnlyList<Occluder> houses)
    {
        Clear();
        _viewProjection = viewProjection;
        _near = near;
        Active = true;
        Span<Vector2> corners = stackalloc Vector2[MaxOutline];
        Span<Vector2> hull = stackalloc Vector2[MaxOutline + 1];
        for (var h = 0; h < houses.Count; h++)
        {
            var o = houses[h];
            var count = Project(o, camera, corners, out var far);
            if (count < 3) continue;
            var n = Hull(corners[..count], hull);
            if (n < 3) continue;
            var minX = float.MaxValue;
            var maxX = float.MinValue;
            for (var k = 0; k < n; k++)
            {
                minX = MathF.Min(minX, hull[k].X);
                maxX = MathF.Max(maxX, hull[k].X);
            }
            var first = Math.Max(0, (int)MathF.Ceiling((minX + Edge + 1f) / 2f * Strips));
            var last = Math.Min(Strips - 1, (int)MathF.Floor((maxX - Edge + 1f) / 2f * Strips) - 1);
            var laid = false;
            for (var s = first; s <= last; s++)
            {
                var (x0, x1) = StripEdges(s);
                var (lo0, hi0) = Slice(hull[..n], x0);
                var (lo1, hi1) = Slice(hull[..n], x1);
                var lo = MathF.Max(lo0, lo1) + Edge;
                var hi = MathF.Min(hi0, hi1) - Edge;
                if (hi <= lo || _count[s] == SpansPerStrip) continue;
                var i = s * SpansPerStrip + _count[s]++;
                (_lo[i], _hi[i], _far[i]) = (lo, hi, far);
                laid = true;
            }
            if (laid) Houses++;
        }
    }

    /// <summary>The left and right edge of strip <paramref name="s"/>, -1..1.</summary>
    public static (float Left, float Right) StripEdges(int s) => (s * 2f / Strips - 1f, (s + 1) * 2f / Strips - 1f);

    /// <summary>
    /// Whether everything in the box from <paramref name="min"/> to <paramref name="max"/> lies behind houses on the
    /// screen (or off it), so drawing it would show nothing.
    /// </summary>
    public bool Hides(Vector3 min, Vector3 max)
    {
        if (!Active || !Outline(min, max, out var x0, out var y0, out var x1, out var y1, out var near)) return false;
        if (x1 <= -1f || x0 >= 1f || y1 <= -1f || y0 >= 1f) return true;
        y0 = MathF.Max(y0, -1f);
        y1 = MathF.Min(y1, 1f);
        var (first, last) = StripsOver(x0, x1);
        for (var s = first; s <= last; s++)
            if (CoveredUpTo(s, y0, near) < y1) return false;
        return true;
    }

    /// <summary>
    /// The screen rectangle (left, bottom, right, top; -1..1) round what houses leave uncovered of the box from
    /// <paramref name="min"/> to <paramref name="max"/>, when that is markedly smaller than the box's own outline:
    /// a draw cut to it (a scissor) shows the same picture. False when there is nothing to gain (or nothing to see,
    /// which <see cref="Hides"/> answers).
    /// </summary>
    public bool Uncovered(Vector3 min, Vector3 max, out Vector4 rect)
    {
        rect = default;
        if (!Active || !Outline(min, max, out var x0, out var y0, out var x1, out var y1, out var near)) return false;
        x0 = MathF.Max(x0, -1f);
        x1 = MathF.Min(x1, 1f);
        y0 = MathF.Max(y0, -1f);
        y1 = MathF.Min(y1, 1f);
        if (x1 <= x0 || y1 <= y0) return false;
        var (first, last) = StripsOver(x0, x1);
        float left = float.MaxValue, right = float.MinValue, bottom = float.MaxValue, top = float.MinValue;
        for (var s = first; s <= last; s++)
        {
            var lowest = CoveredUpTo(s, y0, near);
            if (lowest >= y1) continue;
            var highest = CoveredDownTo(s, y1, near);
            var (l, r) = StripEdges(s);
            left = MathF.Min(left, MathF.Max(l, x0));
            right = MathF.Max(right, MathF.Min(r, x1));
            bottom = MathF.Min(bottom, lowest);
            top = MathF.Max(top, highest);
        }
        if (right <= left) return false;
        // Worth a cut only where it leaves out a good part of the outline.
        if ((right - left) * (top - bottom) > 0.8f * (x1 - x0) * (y1 - y0)) return false;
        rect = new Vector4(left - Edge, bottom - Edge, right + Edge, top + Edge);
        return true;
    }

    /// <summary>
    /// How far down the sky shows in strip <paramref name="s"/>: the lowest height (-1..1, +1 the top) above
    /// <paramref name="horizon"/> that no house covers; 1 or more where houses cover the strip from the horizon up.
    /// </summary>
    public float SkyBottom(int s, float horizon)
    {
        if (!Active) return horizon;
        return CoveredUpTo(s, horizon, float.PositiveInfinity);
    }

    /// <summary>From <paramref name="from"/> upwards, how high strip <paramref name="s"/> is covered without a gap by
    /// houses that end nearer than <paramref name="near"/>.</summary>
    private float CoveredUpTo(int s, float from, float near)
    {
        var at = from;
        var start = s * SpansPerStrip;
        var end = start + _count[s];
        for (var grew = true; grew;)
        {
            grew = false;
            for (var i = start; i < end; i++)
            {
                if (_far[i] >= near || _lo[i] > at || _hi[i] <= at) continue;
                at = _hi[i];
                grew = true;
            }
        }
        return at;
    }

    /// <summary>From <paramref name="from"/> downwards, how low strip <paramref name="s"/> is covered without a gap
    /// by houses that end nearer than <paramref name="near"/>.</summary>
    private float CoveredDownTo(int s, float from, float near)
    {
        var at = from;
        var start = s * SpansPerStrip;
        var end = start + _count[s];
        for (var grew = true; grew;)
        {
            grew = false;
            for (var i = start; i < end; i++)
            {
                if (_far[i] >= near || _hi[i] < at || _lo[i] >= at) continue;
                at = _lo[i];
                grew = true;
            }
        }
        return at;
    }

    private static (int First, int Last) StripsOver(float x0, float x1)
    {
        var first = Math.Clamp((int)MathF.Floor((x0 + 1f) / 2f * Strips), 0, Strips - 1);
        var last = Math.Clamp((int)MathF.Ceiling((x1 + 1f) / 2f * Strips) - 1, 0, Strips - 1);
        return (first, last);
    }

    /// <summary>The screen rectangle round the box's corners and the nearest view depth among them; false when a
    /// corner lies behind the near plane (the rectangle would not hold the box's outline).</summary>
    private bool Outline(Vector3 min, Vector3 max, out float x0, out float y0, out float x1, out float y1, out float near)
    {
        x0 = y0 = near = float.MaxValue;
        x1 = y1 = float.MinValue;
        for (var k = 0; k < 8; k++)
        {
            var p = new Vector3((k & 1) == 0 ? min.X : max.X, (k & 2) == 0 ? min.Y : max.Y, (k & 4) == 0 ? min.Z : max.Z);
            var c = Vector4.Transform(new Vector4(p, 1f), _viewProjection);
            if (c.W < _near) return false;
            var x = c.X / c.W;
            var y = c.Y / c.W;
            x0 = MathF.Min(x0, x);
            x1 = MathF.Max(x1, x);
            y0 = MathF.Min(y0, y);
            y1 = MathF.Max(y1, y);
            near = MathF.Min(near, c.W);
        }
        x0 -= Edge;
        y0 -= Edge;
        x1 += Edge;
        y1 += Edge;
        return true;
    }

    /// <summary>The most points of a house's outline: its corners in front of the near plane and where its edges cross it.</summary>
    private const int MaxOutline = 20;

    /// <summary>
    /// The points of a house's outline on the screen: its corners in front of the near plane and, where it reaches
    /// behind it, the points where its edges cross it. Counted: none when the camera stands within a hand of the
    /// house (a wall that close may be cut by the near plane, and what is behind would show through the cut).
    /// <paramref name="far"/> is the furthest view depth of its corners.
    /// </summary>
    private int Project(in Occluder o, Vector3 camera, Span<Vector2> outline, out float far)
    {
        far = 0f;
        var (cos, sin) = (MathF.Cos(o.Yaw), MathF.Sin(o.Yaw));
        // The house's own x runs along (cos, -sin) on the ground and its z along (sin, cos).
        var ux = new Vector2(cos, -sin);
        var uz = new Vector2(sin, cos);
        var rel = new Vector2(camera.X, camera.Z) - o.Centre;
        var gap = new Vector3(MathF.Max(MathF.Abs(Vector2.Dot(rel, ux)) - o.HalfSize.X, 0f),
            MathF.Max(MathF.Max(-camera.Y, camera.Y - o.Height), 0f), MathF.Max(MathF.Abs(Vector2.Dot(rel, uz)) - o.HalfSize.Y, 0f));
        if (gap.Length() < _near + Clearance) return 0;
        var ax = ux * o.HalfSize.X;
        var az = uz * o.HalfSize.Y;
        Span<Vector4> clip = stackalloc Vector4[8];
        var cut = _near + Clearance / 2f;
        var n = 0;
        for (var k = 0; k < 8; k++)
        {
            var g = o.Centre + ((k & 1) == 0 ? -ax : ax) + ((k & 2) == 0 ? -az : az);
            var c = clip[k] = Vector4.Transform(new Vector4(g.X, (k & 4) == 0 ? 0f : o.Height, g.Y, 1f), _viewProjection);
            far = MathF.Max(far, c.W);
            if (c.W >= cut) outline[n++] = new Vector2(c.X / c.W, c.Y / c.W);
        }
        if (n == 8) return n;
        // The twelve edges join corners that differ in one bit of their number.
        for (var a = 0; a < 8; a++)
        for (var bit = 1; bit < 8; bit <<= 1)
        {
            var b = a | bit;
            if (b == a) continue;
            var (ca, cb) = (clip[a], clip[b]);
            if ((ca.W >= cut) == (cb.W >= cut)) continue;
            var c = Vector4.Lerp(ca, cb, (cut - ca.W) / (cb.W - ca.W));
            outline[n++] = new Vector2(c.X / c.W, c.Y / c.W);
        }
        return far >= cut ? n : 0;
    }

    /// <summary>How far from a house the camera must stand for it to hide anything, past the near plane, metres.</summary>
    private const float Clearance = 0.2f;

    /// <summary>The convex hull of <paramref name="points"/> (monotone chain), counter-clockwise, into <paramref name="hull"/>.</summary>
    private static int Hull(Span<Vector2> points, Span<Vector2> hull)
    {
        // Insertion sort by x, then y: eight points.
        for (var i = 1; i < points.Length; i++)
        {
            var p = points[i];
            var j = i - 1;
            while (j >= 0 && (points[j].X > p.X || (points[j].X == p.X && points[j].Y > p.Y)))
            {
                points[j + 1] = points[j];
                j--;
            }
            points[j + 1] = p;
        }
        var n = 0;
        for (var i = 0; i < points.Length; i++)
        {
            while (n >= 2 && Cross(hull[n - 2], hull[n - 1], points[i]) <= 0) n--;
            hull[n++] = points[i];
        }
        var lower = n + 1;
        for (var i = points.Length - 2; i >= 0; i--)
        {
            while (n >= lower && Cross(hull[n - 2], hull[n - 1], points[i]) <= 0) n--;
            hull[n++] = points[i];
        }
        return n - 1;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    /// <summary>Where the upright line at <paramref name="x"/> enters and leaves the convex polygon, lowest first.</summary>
    private static (float Lo, float Hi) Slice(ReadOnlySpan<Vector2> polygon, float x)
    {
        var lo = float.MaxValue;
        var hi = float.MinValue;
        for (var i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            if ((a.X > x && b.X > x) || (a.X < x && b.X < x)) continue;
            var y = MathF.Abs(b.X - a.X) < 1e-9f ? MathF.Min(a.Y, b.Y) : a.Y + (x - a.X) / (b.X - a.X) * (b.Y - a.Y);
            var y2 = MathF.Abs(b.X - a.X) < 1e-9f ? MathF.Max(a.Y, b.Y) : y;
            lo = MathF.Min(lo, y);
            hi = MathF.Max(hi, y2);
        }
        return (lo, hi);
    }
}
