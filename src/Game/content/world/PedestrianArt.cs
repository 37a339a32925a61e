using System.Numerics;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Content.World;

/// <summary>
/// The people of the crossings and what marks a crossing: stripes across the road and a striped pole with an amber
/// globe at each kerb. A walker is a handful of blocks (some fifty triangles): body, head, two legs and two arms.
/// Each look comes in a few poses of a walk cycle, made once per lesson and shared by every walker, so animating one
/// only picks the mesh of its pose; far off a walker is one plain block, and further off nothing.
/// </summary>
internal static class PedestrianArt
{
    /// <summary>Poses of the walk cycle; one more, the last, stands still.</summary>
    public const int WalkPoses = 8;

    /// <summary>Metres walked in one whole cycle of the legs (two steps).</summary>
    public const float Stride = 1.5f;

    /// <summary>Standing height of a walker, metres.</summary>
    public const float Height = 1.75f;

    /// <summary>How small on screen (bounding radius over distance) a walker becomes its plain block, and then nothing.</summary>
    public const float PlainBelow = 0.035f, GoneBelow = 0.006f;

    private static readonly Rgba Skin = Rgba.Hex(0xE0AC8A);
    private static readonly Rgba Shoe = Rgba.Hex(0x2A2522);

    // Shirt, trousers, hair: a few looks so that a pavement is not full of twins.
    private static readonly (Rgba Shirt, Rgba Legs, Rgba Hair)[] Looks =
    [
        (Rgba.Hex(0xD6453D), Rgba.Hex(0x2F3A4F), Rgba.Hex(0x3B2A20)),
        (Rgba.Hex(0x3A7BD5), Rgba.Hex(0x4A4A4A), Rgba.Hex(0xC9A15B)),
        (Rgba.Hex(0x2EA36B), Rgba.Hex(0x6B5440), Rgba.Hex(0x1E1A18)),
        (Rgba.Hex(0xF2B134), Rgba.Hex(0x2C2C34), Rgba.Hex(0x7A4B2A)),
    ];

    public static int LookCount => Looks.Length;

    /// <summary>The meshes of every look: [look][pose], the standing pose last; and each look's plain far block.</summary>
    public sealed record Kit(Mesh[][] Poses, Mesh[] Plain);

    public static Kit Make()
    {
        var poses = new Mesh[Looks.Length][];
        var plain = new Mesh[Looks.Length];
        for (var l = 0; l < Looks.Length; l++)
        {
            poses[l] = new Mesh[WalkPoses + 1];
            for (var p = 0; p <= WalkPoses; p++)
                poses[l][p] = Person(Looks[l], p == WalkPoses ? 0f : MathF.Sin(p * MathF.Tau / WalkPoses));
            plain[l] = Plain(Looks[l]);
        }
        return new Kit(poses, plain);
    }

    /// <summary>
    /// A walker facing +Z with its feet at the origin, its legs swung by <paramref name="swing"/> (-1 to 1 of the
    /// widest step) and its arms the other way.
    /// </summary>
    public static Mesh Person((Rgba Shirt, Rgba Legs, Rgba Hair) look, float swing)
    {
        var m = new MeshBuilder("walker");
        const float hip = 0.9f, legLength = 0.9f, shoulder = 1.45f, armLength = 0.62f;
        var legAngle = swing * 0.45f;
        var armAngle = -swing * 0.4f;
        // Legs hang from the hip and swing about it; the nearer side forward while the other goes back.
        foreach (var (side, sign) in new[] { (0.11f, 1f), (-0.11f, -1f) })
        {
            var leg = Matrix4x4.CreateTranslation(0, -legLength / 2, 0) * Matrix4x4.CreateRotationX(-sign * legAngle) * Matrix4x4.CreateTranslation(side, hip, 0);
            Block(m, new Vector3(0.15f, legLength, 0.18f), look.Legs, Shoe, leg, top: false);
            var arm = Matrix4x4.CreateTranslation(0, -armLength / 2, 0) * Matrix4x4.CreateRotationX(-sign * armAngle) * Matrix4x4.CreateTranslation(side * 2.55f, shoulder, 0);
            Block(m, new Vector3(0.11f, armLength, 0.12f), look.Shirt, Skin, arm, top: false);
        }
        Block(m, new Vector3(0.42f, 0.6f, 0.24f), look.Shirt, look.Shirt, Matrix4x4.CreateTranslation(0, hip + 0.3f + 0.02f, 0), bottom: false);
        Block(m, new Vector3(0.22f, 0.25f, 0.23f), Skin, look.Hair, Matrix4x4.CreateTranslation(0, Height - 0.125f, 0), bottom: false, topColour: true);
        return m.Build();
    }

    /// <summary>A far walker: one block the colours of its clothes.</summary>
    public static Mesh Plain((Rgba Shirt, Rgba Legs, Rgba Hair) look)
    {
        var m = new MeshBuilder("walker far");
        Block(m, new Vector3(0.4f, 0.9f, 0.24f), look.Legs, look.Legs, Matrix4x4.CreateTranslation(0, 0.45f, 0), top: false, bottom: false);
        Block(m, new Vector3(0.42f, 0.85f, 0.26f), look.Shirt, Skin, Matrix4x4.CreateTranslation(0, 0.9f + 0.425f, 0), bottom: false, topColour: true);
        return m.Build();
    }

    /// <summary>
    /// A block of full extents <paramref name="size"/> centred on its origin, its sides <paramref name="sides"/>; the
    /// ends (left out where nobody sees them: a leg's top in the body) in <paramref name="end"/>, or the top in
    /// <paramref name="end"/> alone with <paramref name="topColour"/> (a head's hair).
    /// </summary>
    private static void Block(MeshBuilder m, Vector3 size, Rgba sides, Rgba end, Matrix4x4 at, bool top = true, bool bottom = true, bool topColour = false)
    {
        var b = size / 2f;
        Vector3 B(float sx, float sz) => new(sx * b.X, -b.Y, sz * b.Z);
        Vector3 T(float sx, float sz) => new(sx * b.X, b.Y, sz * b.Z);
        if (top) m.Quad(T(-1, -1), T(-1, 1), T(1, 1), T(1, -1), topColour ? end : sides, at);
        if (bottom) m.Quad(B(-1, -1), B(1, -1), B(1, 1), B(-1, 1), topColour ? sides : end, at);
        m.Quad(B(-1, 1), B(1, 1), T(1, 1), T(-1, 1), sides, at);
        m.Quad(B(1, -1), B(-1, -1), T(-1, -1), T(1, -1), sides, at);
        m.Quad(B(1, 1), B(1, -1), T(1, -1), T(1, 1), sides, at);
        m.Quad(B(-1, -1), B(-1, 1), T(-1, 1), T(-1, -1), sides, at);
    }

    /// <summary>
    /// The lesson's crossings with their people, under <paramref name="root"/>. Every pose of every look is kept
    /// uploaded (an unseen renderer holds them), so a walker that changes step never waits for its mesh.
    /// </summary>
    public static void Build(SceneObject root, LevelFile level)
    {
        if (level.Crossings.Length == 0) return;
        var kit = Make();
        var held = root.CreateChild("Walker poses");
        foreach (var mesh in kit.Poses.SelectMany(p => p).Concat(kit.Plain))
            held.CreateChild(mesh.Name).AddComponent<MeshRenderer>(r => r.Mesh = mesh);
        held.SetActive(false);
        for (var i = 0; i < level.Crossings.Length; i++)
        {
            var c = level.Crossings[i];
            root.CreateChild($"Crossing {i}").AddComponent<PedestrianCrossing>(p =>
            {
                p.Data = c;
                p.Kit = kit;
            });
        }
    }

    private static readonly Rgba Stripe = Rgba.Hex(0xF4F4F0);
    private static readonly Rgba PoleBlack = Rgba.Hex(0x1E1E1E);
    private static readonly Rgba PoleWhite = Rgba.Hex(0xEDEDED);
    private static readonly Rgba Globe = Rgba.Hex(0xFFA520);

    /// <summary>The stripes of a crossing on the road: bars along the traffic, half a metre wide with gaps as wide.</summary>
    public static void Stripes(MeshBuilder roads, Crossing c)
    {
        var (_, forward, _) = Frame(c);
        foreach (var at in StripeCentres(c))
            roads.Strip(at - forward * (c.Depth / 2), at + forward * (c.Depth / 2), StripeWidth, Stripe, MeshBuilder.MarkingLift + 0.004f);
    }

    public const float StripeWidth = 0.5f;

    /// <summary>The middle of each stripe of a crossing, on the ground.</summary>
    public static IEnumerable<Vector3> StripeCentres(Crossing c)
    {
        var (centre, _, right) = Frame(c);
        var half = c.Width / 2 - 0.3f;
        for (var x = -half + 0.25f; x <= half - 0.2f; x += 1f) yield return centre + right * x;
    }

    /// <summary>A striped pole with an amber globe at each end of the crossing, on the pavement beside the kerb.</summary>
    public static void Poles(MeshBuilder town, Crossing c)
    {
        foreach (var foot in PoleFeet(c))
        {
            for (var i = 0; i < 5; i++)
                town.Cylinder(0.06f, 0.5f, i % 2 == 0 ? PoleBlack : PoleWhite, 6, Matrix4x4.CreateTranslation(foot + new Vector3(0, 0.25f + i * 0.5f, 0)));
            town.Box(new Vector3(0.34f, 0.34f, 0.34f), Globe, Matrix4x4.CreateTranslation(foot + new Vector3(0, 2.7f, 0)));
        }
    }

    /// <summary>Where the crossing's two poles stand on the pavements, a little before the stripes on each side.</summary>
    public static IEnumerable<Vector3> PoleFeet(Crossing c)
    {
        var (centre, forward, right) = Frame(c);
        foreach (var side in new[] { -1f, 1f })
            yield return centre + right * side * (c.Width / 2 + 0.45f) - forward * side * (c.Depth / 2 + 0.3f) + new Vector3(0, Roads.KerbHeight, 0);
    }

    /// <summary>The middle of the road at the crossing, the way the car comes, and the right hand of that way.</summary>
    public static (Vector3 Centre, Vector3 Forward, Vector3 Right) Frame(Crossing c)
    {
        var h = Geometry.Yaw(c.Heading);
        var forward = new Vector3(MathF.Sin(h), 0, MathF.Cos(h));
        return (Geometry.Ground(c.At), forward, new Vector3(-forward.Z, 0, forward.X));
    }
}
