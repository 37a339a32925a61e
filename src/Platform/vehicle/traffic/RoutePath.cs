using System.Numerics;

namespace DrivingSchool.Platform.Vehicle.Traffic;

/// <summary>
/// A traffic lane as a polyline measured by distance along it: the route's points moved sideways by the lane
/// offset, open or closed. Distances on a closed lane wrap around.
/// </summary>
public sealed class RoutePath
{
    private readonly Vector3[] _points;
    private readonly float[] _start; // distance along the lane at each point

    /// <param name="points">At least two points on the road surface.</param>
    /// <param name="loop">Whether the last point leads back to the first.</param>
    /// <param name="laneOffset">Metres to the right of the direction of travel (negative: to the left).</param>
    public RoutePath(IReadOnlyList<Vector3> points, bool loop, float laneOffset = 0f)
    {
        ArgumentNullException.ThrowIfNull(points);
        var distinct = new List<Vector3>();
        foreach (var p in points)
            if (distinct.Count == 0 || Vector3.DistanceSquared(distinct[^1], p) > 1e-6f) distinct.Add(p);
        if (loop && distinct.Count > 2 && Vector3.DistanceSquared(distinct[0], distinct[^1]) <= 1e-6f) distinct.RemoveAt(distinct.Count - 1);
        if (distinct.Count < 2) throw new ArgumentException("A route needs at least two distinct points.", nameof(points));
        IsLoop = loop;
        SourceCount = distinct.Count;
        _points = laneOffset == 0f ? distinct.ToArray() : Offset(distinct, loop, laneOffset);
        _start = new float[_points.Length + 1];
        for (var i = 0; i < SegmentCount; i++) _start[i + 1] = _start[i] + Vector3.Distance(_points[i], Next(i));
        Length = _start[SegmentCount];
        if (!(Length > 0)) throw new ArgumentException("A route must have a length.", nameof(points));
    }

    /// <summary>Whether the last point leads back to the first.</summary>
    public bool IsLoop { get; }

    /// <summary>Total length in metres (including the closing segment of a loop).</summary>
    public float Length { get; }

    /// <summary>Number of straight pieces (a loop has as many as points).</summary>
    public int SegmentCount => IsLoop ? _points.Length : _points.Length - 1;

    /// <summary>Points of the lane after the offset.</summary>
    public IReadOnlyList<Vector3> Points => _points;

    internal int SourceCount { get; }

    /// <summary>Distance along the lane where segment <paramref name="index"/> starts.</summary>
    public float SegmentStart(int index) => _start[Math.Clamp(index, 0, SegmentCount)];

    /// <summary>Wraps a distance onto a loop, or clamps it onto an open lane.</summary>
    public float Normalize(float s)
    {
        if (!IsLoop) return Math.Clamp(s, 0f, Length);
        s %= Length;
        return s < 0 ? s + Length : s;
    }

    /// <summary>How far <paramref name="to"/> lies ahead of <paramref name="from"/> (on a loop: 0 up to Length).</summary>
    public float Ahead(float from, float to) => IsLoop ? Normalize(to - from) : to - from;

    /// <summary>The lane's point at a distance along it.</summary>
    public Vector3 PointAt(float s)
    {
        var i = SegmentAt(s, out var t);
        return Vector3.Lerp(_points[i], Next(i), t);
    }

    /// <summary>Unit direction of travel at a distance along the lane.</summary>
    public Vector3 DirectionAt(float s) => SegmentDirection(SegmentAt(s, out _));

    /// <summary>Unit direction of segment <paramref name="i"/>.</summary>
    public Vector3 SegmentDirection(int i)
    {
        var d = Next(i) - _points[i];
        return d / d.Length();
    }

    /// <summary>Segment containing distance <paramref name="s"/>, and how far along it (0..1).</summary>
    public int SegmentAt(float s, out float t)
    {
        s = Normalize(s);
        var lo = 0;
        var hi = SegmentCount - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (_start[mid] <= s) lo = mid; else hi = mid - 1;
        }
        var length = _start[lo + 1] - _start[lo];
        t = length > 0 ? Math.Clamp((s - _start[lo]) / length, 0f, 1f) : 0f;
        return lo;
    }

    /// <summary>
    /// Points and unit directions (plan view, X and Z) every <paramref name="spacing"/> metres from distance
    /// <paramref name="from"/> on, walking the lane once; an open lane's samples stop at its end. Returns how many
    /// were written.
    /// </summary>
    public int Sample(float from, float spacing, Span<Vector2> points, Span<Vector2> directions)
    {
        var s = Normalize(from);
        var i = SegmentAt(s, out _);
        var count = 0;
        var travelled = 0f;
        while (count < points.Length)
        {
            if (!IsLoop && from + travelled > Length + 1e-4f) break;
            while (s > _start[i + 1])
            {
                if (i + 1 < SegmentCount) i++;
                else if (IsLoop)
                {
                    i = 0;
                    s -= Length;
                }
                else break;
            }
            var a = _points[i];
            var b = Next(i);
            var len = _start[i + 1] - _start[i];
            var t = len > 0 ? Math.Clamp((s - _start[i]) / len, 0f, 1f) : 0f;
            points[count] = new Vector2(a.X + (b.X - a.X) * t, a.Z + (b.Z - a.Z) * t);
            var d = new Vector2(b.X - a.X, b.Z - a.Z);
            directions[count] = d / MathF.Max(d.Length(), 1e-6f);
            count++;
            s += spacing;
            travelled += spacing;
        }
        return count;
    }

    /// <summary>
    /// Distance along the lane of the point nearest to <paramref name="position"/> (in plan view). With a hint, only
    /// the stretch from a few metres behind it to <paramref name="window"/> metres ahead is searched, so a lane
    /// that crosses itself does not make a car jump.
    /// </summary>
    public float Project(Vector3 position, float? hint = null, float window = 20f)
    {
        if (hint is { } h && Nearest(position, h, window) is { } near) return near;
        // Nothing in the window (the car was carried off its lane): search the whole lane. A position that no
        // point of the lane is nearest to (not a finite point at all) leaves the car where it was.
        return Nearest(position, null, window) ?? hint ?? 0f;
    }

    /// <summary>The nearest point's distance along the lane, searching only near <paramref name="hint"/> when given; null when none qualifies.</summary>
    private float? Nearest(Vector3 position, float? hint, float window)
    {
        var best = float.PositiveInfinity;
        float? bestS = null;
        for (var i = 0; i < SegmentCount; i++)
        {
            var a = Flat(_points[i]);
            var ab = Flat(Next(i)) - a;
            var t = Math.Clamp(Vector2.Dot(Flat(position) - a, ab) / ab.LengthSquared(), 0f, 1f);
            var s = _start[i] + t * (_start[i + 1] - _start[i]);
            if (hint is { } h)
            {
                var ahead = IsLoop ? Normalize(s - h + 5f) - 5f : s - h;
                if (ahead < -5f || ahead > window) continue;
            }
            var d = Vector2.DistanceSquared(Flat(position), a + t * ab);
            if (d < best)
            {
                best = d;
                bestS = s;
            }
        }
        return bestS;
    }

    /// <summary>
    /// The signed turn at the lane's inner point <paramref name="vertex"/>, in radians: positive turns toward the
    /// driver's left (+X when driving along +Z). Zero at the ends of an open lane.
    /// </summary>
    public float TurnAt(int vertex)
    {
        if (!IsLoop && (vertex <= 0 || vertex >= _points.Length - 1)) return 0f;
        var n = _points.Length;
        var d0 = SegmentDirection((vertex - 1 + n) % n);
        var d1 = SegmentDirection(vertex % n);
        var cross = d0.Z * d1.X - d0.X * d1.Z;
        var dot = d0.X * d1.X + d0.Z * d1.Z;
        return MathF.Atan2(cross, dot);
    }

    /// <summary>Distance along the lane of point <paramref name="vertex"/>.</summary>
    public float VertexDistance(int vertex) => _start[vertex % _points.Length];

    /// <summary>Number of points of the lane.</summary>
    public int VertexCount => _points.Length;

    private Vector3 Next(int i) => _points[(i + 1) % _points.Length];

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Moves every point to the right of travel, mitred at the corners so the lane keeps its width.</summary>
    private static Vector3[] Offset(List<Vector3> points, bool loop, float offset)
    {
        var n = points.Count;
        var result = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            var hasPrev = loop || i > 0;
            var hasNext = loop || i < n - 1;
            var inDir = hasPrev ? FlatDirection(points[(i - 1 + n) % n], points[i]) : FlatDirection(points[i], points[(i + 1) % n]);
            var outDir = hasNext ? FlatDirection(points[i], points[(i + 1) % n]) : inDir;
            var right = Right(inDir) + Right(outDir);
            var len = right.Length();
            if (len < 1e-4f)
            {
                result[i] = points[i] + Right(outDir) * offset;
                continue;
            }
            right /= len;
            // Mitre: the offset along the bisector grows as the corner gets sharper (capped for hairpins).
            var cos = MathF.Max(Vector3.Dot(right, Right(outDir)), 0.35f);
            result[i] = points[i] + right * (offset / cos);
        }
        return result;
    }

    private static Vector3 FlatDirection(Vector3 from, Vector3 to)
    {
        var d = new Vector3(to.X - from.X, 0, to.Z - from.Z);
        var l = d.Length();
        return l > 1e-6f ? d / l : Vector3.UnitZ;
    }

    // With +Y up and travel along +Z the driver's right is -X.
    private static Vector3 Right(Vector3 forward) => new(-forward.Z, 0, forward.X);
}
