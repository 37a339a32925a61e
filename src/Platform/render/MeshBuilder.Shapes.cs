using System.Numerics;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Platform.Render;

public sealed partial class MeshBuilder
{
    /// <summary>The most sides a round shape may have; more would only cost vertices in this style.</summary>
    public const int MaxSegments = 64;

    /// <summary>A box of full extents <paramref name="size"/>, centred on its origin.</summary>
    public MeshBuilder Box(Vector3 size, FaceColors colors, Matrix4x4? transform = null) =>
        Taper(size, new Vector2(size.X, size.Z), colors, transform);

    /// <summary>
    /// A box whose top face is shrunk to <paramref name="topSize"/> (X by Z) and shifted by <paramref name="topOffset"/>:
    /// car cabins with sloped windows, lamp shades, roofs and ramps. The bottom face has the full
    /// <paramref name="size"/>.X by <paramref name="size"/>.Z; the shape is centred on the bottom face's centre
    /// raised by half the height.
    /// </summary>
    public MeshBuilder Taper(Vector3 size, Vector2 topSize, FaceColors colors, Matrix4x4? transform = null, Vector2 topOffset = default)
    {
        RequireNonNegative(size.X, size.Y, size.Z, topSize.X, topSize.Y);
        var b = size / 2f;
        var t = topSize / 2f;
        var o = topOffset;
        Vector3 B(float sx, float sz) => new(sx * b.X, -b.Y, sz * b.Z);
        Vector3 T(float sx, float sz) => new(o.X + sx * t.X, b.Y, o.Y + sz * t.Y);

        Quad(T(-1, -1), T(-1, 1), T(1, 1), T(1, -1), colors.Top, transform);
        Quad(B(-1, -1), B(1, -1), B(1, 1), B(-1, 1), colors.Bottom, transform);
        Quad(B(-1, 1), B(1, 1), T(1, 1), T(-1, 1), colors.Front, transform);
        Quad(B(1, -1), B(-1, -1), T(-1, -1), T(1, -1), colors.Back, transform);
        Quad(B(1, 1), B(1, -1), T(1, -1), T(1, 1), colors.Left, transform);
        Quad(B(-1, -1), B(-1, 1), T(-1, 1), T(-1, -1), colors.Right, transform);
        return this;
    }

    /// <summary>A gable roof: the ridge runs along Z at the top, the gables face front and back. Centred like a box.</summary>
    public MeshBuilder Roof(Vector3 size, FaceColors colors, Matrix4x4? transform = null) =>
        Taper(size, new Vector2(0f, size.Z), colors, transform);

    /// <summary>A ramp: full height at the back (-Z), sloping down to nothing at the front (+Z). Centred like a box.</summary>
    public MeshBuilder Wedge(Vector3 size, FaceColors colors, Matrix4x4? transform = null) =>
        Taper(size, new Vector2(size.X, 0f), colors, transform, new Vector2(0f, -size.Z / 2f));

    /// <summary>
    /// An upright cylinder along Y, centred, with <paramref name="segments"/> flat sides. Wheels are cylinders turned
    /// onto their side; <paramref name="capColor"/> paints the ends (the hubs) differently.
    /// </summary>
    public MeshBuilder Cylinder(float radius, float height, Rgba color, int segments = 12, Matrix4x4? transform = null, Rgba? capColor = null)
    {
        RequireSegments(segments);
        RequireNonNegative(radius, height);
        var h = height / 2f;
        var cap = capColor ?? color;
        Span<Vector3> ring = stackalloc Vector3[segments];
        for (var i = 0; i < segments; i++) ring[i] = Around(i, segments, radius);

        for (var i = 0; i < segments; i++)
        {
            var a = ring[i];
            var c = ring[(i + 1) % segments];
            Quad(a with { Y = -h }, a with { Y = h }, c with { Y = h }, c with { Y = -h }, color, transform);
        }
        AddRing(ring, h, true, cap, transform);
        AddRing(ring, -h, false, cap, transform);
        return this;
    }

    /// <summary>An upright cone along Y, centred in its height: the base at -height/2, the tip at +height/2.</summary>
    public MeshBuilder Cone(float radius, float height, Rgba color, int segments = 12, Matrix4x4? transform = null)
    {
        RequireSegments(segments);
        RequireNonNegative(radius, height);
        var h = height / 2f;
        var tip = new Vector3(0f, h, 0f);
        Span<Vector3> ring = stackalloc Vector3[segments];
        for (var i = 0; i < segments; i++) ring[i] = Around(i, segments, radius) with { Y = -h };
        for (var i = 0; i < segments; i++) Triangle(ring[i], tip, ring[(i + 1) % segments], color, transform);
        AddRing(ring, -h, false, color, transform);
        return this;
    }

    /// <summary>A flat round face in XZ at y = 0, facing +Y (roundabout islands, manhole covers).</summary>
    public MeshBuilder Disc(float radius, Rgba color, int segments = 16, Matrix4x4? transform = null)
    {
        RequireSegments(segments);
        RequireNonNegative(radius);
        Span<Vector3> ring = stackalloc Vector3[segments];
        for (var i = 0; i < segments; i++) ring[i] = Around(i, segments, radius);
        AddRing(ring, 0f, true, color, transform);
        return this;
    }

    /// <summary>A flat rectangle of <paramref name="size"/> (X by Z) in XZ at y = 0, facing +Y, centred.</summary>
    public MeshBuilder Plane(Vector2 size, Rgba color, Matrix4x4? transform = null)
    {
        RequireNonNegative(size.X, size.Y);
        var x = size.X / 2f;
        var z = size.Y / 2f;
        return Quad(new(-x, 0, -z), new(-x, 0, z), new(x, 0, z), new(x, 0, -z), color, transform);
    }

    /// <summary>
    /// A flat band facing up from <paramref name="from"/> to <paramref name="to"/> (their heights are ignored),
    /// <paramref name="width"/> wide, at height <paramref name="lift"/>: road pieces at <see cref="RoadLift"/>,
    /// lines and stop bars at <see cref="MarkingLift"/>.
    /// </summary>
    public MeshBuilder Strip(Vector3 from, Vector3 to, float width, Rgba color, float lift = 0f)
    {
        RequireNonNegative(width);
        var along = new Vector2(to.X - from.X, to.Z - from.Z);
        var length = along.Length();
        if (length < 1e-6f) return this;
        var yaw = MathF.Atan2(along.X, along.Y);
        var centre = new Vector3((from.X + to.X) / 2f, lift, (from.Z + to.Z) / 2f);
        return Plane(new Vector2(width, length), color, At(centre, yaw));
    }

    /// <summary>
    /// A sign plate: a regular polygon with <paramref name="sides"/> corners, <paramref name="radius"/> from centre
    /// to corner, facing +Z, with a flat edge on top (8 sides: a stop sign; 3: a give-way triangle, point down).
    /// The back and the rim are painted <paramref name="back"/>.
    /// </summary>
    public MeshBuilder Plate(int sides, float radius, float thickness, Rgba front, Rgba back, Matrix4x4? transform = null)
    {
        RequireSegments(sides);
        RequireNonNegative(radius, thickness);
        var t = thickness / 2f;
        Span<Vector3> face = stackalloc Vector3[sides];
        Span<Vector3> rear = stackalloc Vector3[sides];
        for (var i = 0; i < sides; i++)
        {
            var angle = MathF.PI / 2f - MathF.PI / sides + i * 2f * MathF.PI / sides;
            var corner = new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0f);
            face[i] = corner with { Z = t };
            rear[sides - 1 - i] = corner with { Z = -t };
        }
        AddFace(face, front, transform);
        AddFace(rear, back, transform);
        for (var i = 0; i < sides; i++)
        {
            var a = face[i];
            var c = face[(i + 1) % sides];
            Quad(a with { Z = -t }, c with { Z = -t }, c, a, back, transform);
        }
        return this;
    }

    private static Vector3 Around(int i, int segments, float radius)
    {
        var angle = i * 2f * MathF.PI / segments;
        return new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
    }

    /// <summary>A cap through the ring at height y; the ring runs with increasing angle, which faces -Y as given.</summary>
    private void AddRing(ReadOnlySpan<Vector3> ring, float y, bool facingUp, Rgba color, Matrix4x4? transform)
    {
        var n = ring.Length;
        Span<Vector3> cap = stackalloc Vector3[n];
        for (var i = 0; i < n; i++) cap[facingUp ? n - 1 - i : i] = ring[i] with { Y = y };
        AddFace(cap, color, transform);
    }

    private static void RequireSegments(int segments)
    {
        if (segments is < 3 or > MaxSegments)
            throw new ArgumentOutOfRangeException(nameof(segments), segments, $"A round shape needs 3 to {MaxSegments} sides.");
    }

    private static void RequireNonNegative(params ReadOnlySpan<float> values)
    {
        foreach (var v in values)
            if (!(v >= 0f) || float.IsInfinity(v))
                throw new ArgumentOutOfRangeException(nameof(values), v, "Sizes must be finite and not negative.");
    }
}
