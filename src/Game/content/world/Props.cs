using System.Globalization;
using System.Numerics;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Content.World;

/// <summary>Low-poly street furniture, signs and buildings, appended into a level's merged meshes.</summary>
internal static class Props
{
    internal static readonly Rgba Pole = Rgba.Hex(0x8C939C);
    internal static readonly Rgba SignRed = Rgba.Hex(0xC8242B);
    internal static readonly Rgba SignBlue = Rgba.Hex(0x1F5FBF);
    internal static readonly Rgba White = Rgba.Hex(0xF4F4F0);
    internal static readonly Rgba Black = Rgba.Hex(0x1E1E1E);
    internal static readonly Rgba Back = Rgba.Hex(0x9AA0A6);

    private const float PoleRadius = 0.05f;
    private const float PoleHeight = 2.3f;
    private const float PlateHeight = 2.25f;
    // The plate is bolted to the side of the pole that faces the traffic, clear of the pole's thickness.
    private const float PlateStandOff = PoleRadius + 0.035f;

    public static void Sign(MeshBuilder m, Sign sign)
    {
        var basePos = Geometry.Ground(sign.At);
        var yaw = Geometry.Yaw(sign.Heading);
        var world = MeshBuilder.At(basePos, yaw);
        m.Cylinder(PoleRadius, PoleHeight, Pole, 6, Matrix4x4.CreateTranslation(0, PoleHeight / 2, 0) * world);
        // The plate faces the oncoming driver: the sign's heading is the way traffic drives past it, so its face
        // looks back along -Z and hangs on that side of the pole. Faces are drawn like text on paper (+Y out of the
        // sign, -Z up, +X to the right) and stood up here, reading left to right.
        var face = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateRotationY(MathF.PI)
            * Matrix4x4.CreateTranslation(0, PlateHeight, -PlateStandOff) * world;
        LevelKinds.Sign(sign.Kind).Draw(m, sign, face);
    }

    private static void Front(Matrix4x4 local, Matrix4x4 face, Action<Matrix4x4> draw) => draw(local * face);

    internal static void StopSign(MeshBuilder m, Sign sign, Matrix4x4 face)
    {
        Plate(m, 8, 0.42f, 0.03f, White, Back, face);
        Plate(m, 8, 0.37f, 0.04f, SignRed, Back, face);
        Front(Matrix4x4.CreateTranslation(0, 0.025f, 0), face, t => Letters(m, "STOP", 0.09f, White, t));
    }

    internal static void NoEntrySign(MeshBuilder m, Sign sign, Matrix4x4 face)
    {
        Plate(m, 20, 0.4f, 0.03f, SignRed, Back, face);
        Front(Matrix4x4.CreateTranslation(0, 0.025f, 0), face, t => m.Box(new Vector3(0.5f, 0.01f, 0.12f), White, t));
    }

    internal static void SpeedLimitSign(MeshBuilder m, Sign sign, Matrix4x4 face)
    {
        Plate(m, 20, 0.42f, 0.03f, SignRed, Back, face);
        Plate(m, 20, 0.33f, 0.04f, White, Back, face);
        Front(Matrix4x4.CreateTranslation(0, 0.035f, 0), face, t => Digits(m, sign.Value.ToString(CultureInfo.InvariantCulture), 0.13f, Black, t));
    }

    /// <summary>No U-turn, no left turn, no right turn: the arrow of the sign's kind, barred.</summary>
    /// <summary>Give way: a red-edged white triangle standing on its point.</summary>
    internal static void GiveWaySign(MeshBuilder m, Sign sign, Matrix4x4 face)
    {
        Plate(m, 3, 0.5f, 0.03f, SignRed, Back, face);
        Plate(m, 3, 0.32f, 0.04f, White, Back, face);
    }

    internal static void ProhibitionSign(MeshBuilder m, Sign sign, Matrix4x4 face)
    {
        Plate(m, 20, 0.42f, 0.03f, SignRed, Back, face);
        Plate(m, 20, 0.33f, 0.04f, White, Back, face);
        Front(Matrix4x4.CreateTranslation(0, 0.035f, 0), face, t => Arrow(m, sign.Kind, Black, t));
        // The bar of a prohibition runs from the upper left to the lower right.
        Front(Matrix4x4.CreateRotationY(-MathF.PI / 4) * Matrix4x4.CreateTranslation(0, 0.045f, 0), face, t => m.Box(new Vector3(0.62f, 0.01f, 0.06f), SignRed, t));
    }

    /// <summary>A command, round and blue like its picture in the objective pop-up.</summary>
    internal static void UTurnSign(MeshBuilder m, Sign sign, Matrix4x4 face)
    {
        Plate(m, 20, 0.42f, 0.03f, SignBlue, Back, face);
        Front(Matrix4x4.CreateTranslation(0, 0.025f, 0), face, t => Arrow(m, "uTurn", White, t));
    }

    /// <summary>Information signs are upright blue squares, edges level with the road.</summary>
    internal static void OneWaySign(MeshBuilder m, Sign sign, Matrix4x4 face)
    {
        Plate(m, 4, 0.42f, 0.03f, SignBlue, Back, face);
        Front(Matrix4x4.CreateTranslation(0, 0.025f, 0), face, t => Arrow(m, "ahead", White, t));
    }

    internal static void ParkingSign(MeshBuilder m, Sign sign, Matrix4x4 face)
    {
        Plate(m, 4, 0.42f, 0.03f, SignBlue, Back, face);
        Front(Matrix4x4.CreateTranslation(0, 0.025f, 0), face, t => Letters(m, "P", 0.2f, White, t));
    }

    /// <summary>
    /// The school sign: a red-edged warning triangle with the two children of its pop-up picture, stroke for stroke,
    /// so the sign by the road and the pop-up show one sign.
    /// </summary>
    internal static void SchoolSign(MeshBuilder m, Sign sign, Matrix4x4 face)
    {
        const float radius = 0.48f;
        var k = radius / SchoolSignPicture.Radius;
        var centre = SchoolSignPicture.Centre;
        var inner = Vector2.Distance(centre, SchoolSignPicture.Inner[0]) * k;
        Plate(m, 3, radius, 0.03f, SignRed, Back, Matrix4x4.CreateRotationY(MathF.PI) * face);
        Plate(m, 3, inner, 0.04f, White, Back, Matrix4x4.CreateRotationY(MathF.PI) * face);
        // The picture's units to the face's metres: across is +X, down the picture is +Z (faces read like paper).
        Vector2 At(Vector2 p) => (p - centre) * k;
        var ink = Matrix4x4.CreateTranslation(0, 0.035f, 0) * face;
        foreach (var s in SchoolSignPicture.Strokes)
        {
            var a = At(s.From);
            var b = At(s.To);
            var d = b - a;
            var mid = (a + b) / 2;
            var size = new Vector3(d.Length(), 0.01f, s.Thickness * k);
            m.Box(size, Black, Matrix4x4.CreateRotationY(MathF.Atan2(-d.Y, d.X)) * Matrix4x4.CreateTranslation(mid.X, 0, mid.Y) * ink);
        }
        foreach (var h in SchoolSignPicture.Heads)
        {
            var c = At(h.Centre);
            m.Cylinder(h.Radius * k, 0.01f, Black, 10, Matrix4x4.CreateTranslation(c.X, 0, c.Y) * ink);
        }
    }

    /// <summary>A sign plate in face space: the mesh builder's plates stand upright facing +Z, so lay it down first.</summary>
    private static void Plate(MeshBuilder m, int sides, float radius, float thickness, Rgba front, Rgba back, Matrix4x4 t) =>
        m.Plate(sides, radius, thickness, front, back, Matrix4x4.CreateRotationX(-MathF.PI / 2) * t);

    /// <summary>An arrow on a sign plate: straight ahead, left, right or a U-turn.</summary>
    private static void Arrow(MeshBuilder m, string kind, Rgba ink, Matrix4x4 t)
    {
        switch (kind)
        {
            case "noLeftTurn":
                m.Box(new Vector3(0.06f, 0.01f, 0.3f), ink, Matrix4x4.CreateTranslation(0.05f, 0, 0.05f) * t);
                m.Box(new Vector3(0.2f, 0.01f, 0.06f), ink, Matrix4x4.CreateTranslation(-0.03f, 0, -0.1f) * t);
                Head(m, -0.15f, -0.1f, -1, 0, 0.07f, ink, t);
                break;
            case "noRightTurn":
                m.Box(new Vector3(0.06f, 0.01f, 0.3f), ink, Matrix4x4.CreateTranslation(-0.05f, 0, 0.05f) * t);
                m.Box(new Vector3(0.2f, 0.01f, 0.06f), ink, Matrix4x4.CreateTranslation(0.03f, 0, -0.1f) * t);
                Head(m, 0.15f, -0.1f, 1, 0, 0.07f, ink, t);
                break;
            case "noUTurn":
            case "uTurn":
                // Up the right, over the top and down the left to the head.
                m.Box(new Vector3(0.05f, 0.01f, 0.24f), ink, Matrix4x4.CreateTranslation(0.08f, 0, 0.04f) * t);
                m.Box(new Vector3(0.05f, 0.01f, 0.2f), ink, Matrix4x4.CreateTranslation(-0.08f, 0, 0.06f) * t);
                m.Box(new Vector3(0.21f, 0.01f, 0.05f), ink, Matrix4x4.CreateTranslation(0, 0, -0.1f) * t);
                Head(m, -0.08f, 0.18f, 0, 1, 0.07f, ink, t);
                break;
            default:
                m.Box(new Vector3(0.06f, 0.01f, 0.3f), ink, Matrix4x4.CreateTranslation(0, 0, 0.05f) * t);
                Head(m, 0, -0.14f, 0, -1, 0.08f, ink, t);
                break;
        }
    }

    /// <summary>
    /// An arrow head centred at (x, z) on the face, its point towards (dx, dz): a triangle plate, which points down
    /// the face (+Z) as built, turned about the face's normal.
    /// </summary>
    private static void Head(MeshBuilder m, float x, float z, float dx, float dz, float size, Rgba ink, Matrix4x4 t) =>
        Plate(m, 3, size, 0.01f, ink, ink, Matrix4x4.CreateRotationY(MathF.Atan2(dx, dz)) * Matrix4x4.CreateTranslation(x, 0, z) * t);

    // Seven-segment figures: which of the segments a..g each digit lights.
    private static readonly string[] Segments = { "abcdef", "bc", "abged", "abgcd", "fgbc", "afgcd", "afgedc", "abc", "abcdefg", "abcdfg" };

    /// <summary>Digits built from thin bars, centred on the plate; readable from the driver's seat.</summary>
    public static void Digits(MeshBuilder m, string text, float h, Rgba ink, Matrix4x4 t)
    {
        var w = h * 0.6f;
        var bar = h * 0.16f;
        var x0 = -(text.Length - 1) * (w + bar * 2) / 2;
        for (var i = 0; i < text.Length; i++)
        {
            if (!char.IsDigit(text[i])) continue;
            var x = x0 + i * (w + bar * 2);
            foreach (var s in Segments[text[i] - '0'])
            {
                var (cx, cz, horizontal) = s switch
                {
                    'a' => (0f, -h, true), 'g' => (0f, 0f, true), 'd' => (0f, h, true),
                    'f' => (-w / 2, -h / 2, false), 'b' => (w / 2, -h / 2, false),
                    'e' => (-w / 2, h / 2, false), _ => (w / 2, h / 2, false),
                };
                var size = horizontal ? new Vector3(w, 0.01f, bar) : new Vector3(bar, 0.01f, h);
                m.Box(size, ink, Matrix4x4.CreateTranslation(x + cx, 0, cz) * t);
            }
        }
    }

    /// <summary>Block capitals for the few words on signs (STOP, P), drawn as bars.</summary>
    public static void Letters(MeshBuilder m, string text, float h, Rgba ink, Matrix4x4 t)
    {
        var w = h * 0.7f;
        var bar = h * 0.22f;
        // A bar's width between letters, so that neighbours such as O and P never run into one another.
        var advance = w + 2 * bar;
        var x0 = -(text.Length - 1) * advance / 2;
        for (var i = 0; i < text.Length; i++)
        {
            var x = x0 + i * advance;
            void Bar(float cx, float cz, float sx, float sz) => m.Box(new Vector3(sx, 0.01f, sz), ink, Matrix4x4.CreateTranslation(x + cx, 0, cz) * t);
            switch (text[i])
            {
                case 'S': Bar(0, -h, w, bar); Bar(0, 0, w, bar); Bar(0, h, w, bar); Bar(-w / 2, -h / 2, bar, h); Bar(w / 2, h / 2, bar, h); break;
                case 'T': Bar(0, -h, w, bar); Bar(0, 0, bar, 2 * h); break;
                case 'O': Bar(0, -h, w, bar); Bar(0, h, w, bar); Bar(-w / 2, 0, bar, 2 * h); Bar(w / 2, 0, bar, 2 * h); break;
                case 'P': Bar(0, -h, w, bar); Bar(0, 0, w, bar); Bar(-w / 2, 0, bar, 2 * h); Bar(w / 2, -h / 2, bar, h); break;
                case >= '0' and <= '9': Digits(m, text[i].ToString(), h, ink, Matrix4x4.CreateTranslation(x, 0, 0) * t); break;
            }
        }
    }

    public static void Prop(MeshBuilder m, Prop p) =>
        LevelKinds.Prop(p.Kind).Draw(m, MeshBuilder.At(Geometry.Ground(p.At), Geometry.Yaw(p.Heading)));

    internal static void Tree(MeshBuilder m, Matrix4x4 world)
    {
        m.Cylinder(0.18f, 2.0f, Rgba.Hex(0x6B4A2F), 6, Matrix4x4.CreateTranslation(0, 1.0f, 0) * world);
        m.Cone(1.5f, 3.2f, Rgba.Hex(0x3E8E41), 7, Matrix4x4.CreateTranslation(0, 1.6f, 0) * world);
        m.Cone(1.1f, 2.4f, Rgba.Hex(0x4FA34F), 7, Matrix4x4.CreateTranslation(0, 3.1f, 0) * world);
    }

    internal static void Bush(MeshBuilder m, Matrix4x4 world) =>
        m.Taper(new Vector3(1.6f, 0.9f, 1.6f), new Vector2(1.0f, 1.0f), Rgba.Hex(0x4C9A45), world);

    internal static void Lamp(MeshBuilder m, Matrix4x4 world)
    {
        m.Cylinder(0.07f, 4.6f, Pole, 6, Matrix4x4.CreateTranslation(0, 2.3f, 0) * world);
        m.Box(new Vector3(0.35f, 0.15f, 0.8f), Rgba.Hex(0x5D636B), Matrix4x4.CreateTranslation(0, 4.6f, 0.3f) * world);
    }

    internal static void Bench(MeshBuilder m, Matrix4x4 world)
    {
        m.Box(new Vector3(1.6f, 0.08f, 0.45f), Rgba.Hex(0x9C6B3E), Matrix4x4.CreateTranslation(0, 0.45f, 0) * world);
        m.Box(new Vector3(1.6f, 0.4f, 0.06f), Rgba.Hex(0x9C6B3E), Matrix4x4.CreateTranslation(0, 0.7f, 0.22f) * world);
    }

    internal static void Cone(MeshBuilder m, Matrix4x4 world) => m.Cone(0.2f, 0.6f, Rgba.Hex(0xF26B1D), 8, world);

    internal static void Hydrant(MeshBuilder m, Matrix4x4 world) =>
        m.Cylinder(0.13f, 0.7f, SignRed, 8, Matrix4x4.CreateTranslation(0, 0.35f, 0) * world);

    public static void Building(MeshBuilder m, Building b)
    {
        var size = new Vector3(b.Size[0], b.Size[2], b.Size[1]);
        var world = MeshBuilder.At(Geometry.Ground(b.At), Geometry.Yaw(b.Heading));
        var wall = Geometry.Color(b.Color);
        var shade = wall.Scale(0.86f);
        Walls(m, size, new FaceColors(wall.Scale(0.7f), wall, wall, shade, shade, wall), Matrix4x4.CreateTranslation(0, size.Y / 2, 0) * world);
        // A parapet and rows of windows make a box read as a house.
        Parapet(m, size, Rgba.Hex(0x8A8F96), Matrix4x4.CreateTranslation(0, size.Y + 0.17f, 0) * world);
        var glass = Rgba.Hex(0x5C7A99);
        var back = Matrix4x4.CreateRotationY(MathF.PI);
        for (var y = 1.6f; y + 1.2f < size.Y; y += 3.0f)
        {
            for (var x = -size.X / 2 + 1.5f; x + 1.5f <= size.X / 2 + 0.01f; x += 3f)
            {
                Pane(m, glass, Matrix4x4.CreateTranslation(x + 0.7f, y + 0.65f, size.Z / 2 + WindowProud) * world);
                Pane(m, glass, back * Matrix4x4.CreateTranslation(x + 0.7f, y + 0.65f, -size.Z / 2 - WindowProud) * world);
            }
        }
    }

    /// <summary>
    /// A house's four walls, as a box of <paramref name="size"/> centred on its origin would have them, without its
    /// floor, which lies on the ground, or its ceiling, which the parapet covers: neither is ever seen.
    /// </summary>
    private static void Walls(MeshBuilder m, Vector3 size, FaceColors colors, Matrix4x4 world)
    {
        var b = size / 2f;
        Vector3 B(float sx, float sz) => new(sx * b.X, -b.Y, sz * b.Z);
        Vector3 T(float sx, float sz) => new(sx * b.X, b.Y, sz * b.Z);
        m.Quad(B(-1, 1), B(1, 1), T(1, 1), T(-1, 1), colors.Front, world);
        m.Quad(B(1, -1), B(-1, -1), T(-1, -1), T(1, -1), colors.Back, world);
        m.Quad(B(1, 1), B(1, -1), T(1, -1), T(1, 1), colors.Left, world);
        m.Quad(B(-1, -1), B(-1, 1), T(-1, 1), T(-1, -1), colors.Right, world);
    }

    /// <summary>How far the parapet stands out over a house's walls on every side, and how tall it is, metres.</summary>
    private const float ParapetOverhang = 0.15f, ParapetHeight = 0.35f;

    /// <summary>
    /// The parapet round the roof of a house of <paramref name="house"/> size: a slab over the roof, standing out
    /// over the walls. Its underside is only the strip that stands out: a whole underside faced the street and,
    /// though the walls hid all of it but that strip, a software rasteriser shaded the roof's whole shadow on the
    /// screen from below, house by house.
    /// </summary>
    private static void Parapet(MeshBuilder m, Vector3 house, Rgba color, Matrix4x4 world)
    {
        var o = new Vector2(house.X / 2 + ParapetOverhang, house.Z / 2 + ParapetOverhang);
        var i = new Vector2(house.X / 2, house.Z / 2);
        var h = ParapetHeight / 2f;
        Vector3 B(float x, float z) => new(x, -h, z);
        Vector3 T(float x, float z) => new(x, h, z);
        m.Quad(T(-o.X, -o.Y), T(-o.X, o.Y), T(o.X, o.Y), T(o.X, -o.Y), color, world);
        m.Quad(B(-o.X, o.Y), B(o.X, o.Y), T(o.X, o.Y), T(-o.X, o.Y), color, world);
        m.Quad(B(o.X, -o.Y), B(-o.X, -o.Y), T(-o.X, -o.Y), T(o.X, -o.Y), color, world);
        m.Quad(B(o.X, o.Y), B(o.X, -o.Y), T(o.X, -o.Y), T(o.X, o.Y), color, world);
        m.Quad(B(-o.X, -o.Y), B(-o.X, o.Y), T(-o.X, o.Y), T(-o.X, -o.Y), color, world);
        // The underside's strip round the walls, facing down, wound as a box's bottom face is.
        void Under(float x0, float z0, float x1, float z1) => m.Quad(B(x0, z0), B(x1, z0), B(x1, z1), B(x0, z1), color, world);
        Under(-o.X, i.Y, o.X, o.Y);
        Under(-o.X, -o.Y, o.X, -i.Y);
        Under(i.X, -i.Y, o.X, i.Y);
        Under(-o.X, -i.Y, -i.X, i.Y);
    }

    /// <summary>How far a window's glass stands out of its wall, metres.</summary>
    private const float WindowProud = 0.06f;

    /// <summary>
    /// A window: one pane of glass facing out (+Z), 1.4 m by 1.3 m. A box would draw its sides, a few centimetres
    /// deep and all but invisible, and its back inside the wall, for six times the triangles; windows are most of
    /// a street's triangles, and a software rasteriser shades every vertex on the main thread.
    /// </summary>
    private static void Pane(MeshBuilder m, Rgba glass, Matrix4x4 world) =>
        m.Quad(new Vector3(-0.7f, -0.65f, 0), new Vector3(0.7f, -0.65f, 0), new Vector3(0.7f, 0.65f, 0), new Vector3(-0.7f, 0.65f, 0), glass, world);
}
