using System.Numerics;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Bench.Demo;

/// <summary>
/// Mesh recipes for the renderer's demo street: the shapes and palette the level and vehicle builders are meant to
/// reach with <see cref="MeshBuilder"/>. Dev-only; the game builds its own.
/// </summary>
internal static class DemoProps
{
    public static readonly Rgba Grass = Rgba.Hex(0x8CBF66);
    public static readonly Rgba Asphalt = Rgba.Hex(0x555A63);
    public static readonly Rgba Pavement = Rgba.Hex(0xCFCBC1);
    public static readonly Rgba Kerb = Rgba.Hex(0xB3AFA5);
    public static readonly Rgba Paint = Rgba.Hex(0xF4F3EE);
    public static readonly Rgba Glass = Rgba.Hex(0x41607D);
    private static readonly Rgba Tyre = Rgba.Hex(0x24262A);
    private static readonly Rgba Hub = Rgba.Hex(0xC4C7CC);
    private static readonly Rgba Trunk = Rgba.Hex(0x7D5634);
    private static readonly Rgba SignRed = Rgba.Hex(0xC8281E);
    private static readonly Rgba SignGrey = Rgba.Hex(0x9A9EA5);
    private static readonly Rgba Pole = Rgba.Hex(0x8E939B);

    /// <summary>A compact hatchback, 1.8 x 4.1 m, origin at the body's centre of mass about 0.7 m up.</summary>
    public static Mesh Car(Rgba paint)
    {
        var b = new MeshBuilder("car");
        var dark = paint.Scale(0.8f);
        b.Box(new Vector3(1.8f, 0.62f, 4.1f), new FaceColors(paint) with { Bottom = Tyre }, Matrix4x4.CreateTranslation(0f, -0.05f, 0f));
        // Cabin: glass on the sides and ends, painted roof; tapered so the windows slope.
        b.Taper(new Vector3(1.62f, 0.58f, 2.3f), new Vector2(1.36f, 1.55f), new FaceColors(Glass) with { Top = paint, Bottom = paint },
            Matrix4x4.CreateTranslation(0f, 0.55f, -0.25f), new Vector2(0f, -0.18f));
        b.Box(new Vector3(1.84f, 0.14f, 4.16f), dark, Matrix4x4.CreateTranslation(0f, -0.32f, 0f)); // bumper line
        foreach (var x in new[] { -0.55f, 0.55f })
        {
            b.Box(new Vector3(0.36f, 0.14f, 0.05f), Rgba.Hex(0xFFF4C8), Matrix4x4.CreateTranslation(x, 0.05f, 2.06f));
            b.Box(new Vector3(0.36f, 0.12f, 0.05f), Rgba.Hex(0xB3261E), Matrix4x4.CreateTranslation(x, 0.08f, -2.06f));
        }
        var onSide = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        foreach (var (x, z) in new[] { (0.82f, 1.3f), (-0.82f, 1.3f), (0.82f, -1.3f), (-0.82f, -1.3f) })
        {
            b.Cylinder(0.34f, 0.26f, Tyre, 14, onSide * Matrix4x4.CreateTranslation(x, -0.36f, z));
            b.Cylinder(0.19f, 0.28f, Hub, 10, onSide * Matrix4x4.CreateTranslation(x, -0.36f, z));
        }
        return b.Build();
    }

    /// <summary>A round-crowned tree; one mesh shared by every tree of the street.</summary>
    public static Mesh Tree(Rgba leaves)
    {
        var b = new MeshBuilder("tree");
        b.Cylinder(0.18f, 2.2f, Trunk, 6, Matrix4x4.CreateTranslation(0f, 1.1f, 0f));
        b.Taper(new Vector3(2.6f, 1.4f, 2.6f), new Vector2(1.6f, 1.6f), leaves, Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateTranslation(0f, 2.6f, 0f));
        b.Taper(new Vector3(2.2f, 1.5f, 2.2f), new Vector2(0.6f, 0.6f), leaves.Scale(1.08f), Matrix4x4.CreateRotationY(1.1f) * Matrix4x4.CreateTranslation(0f, 4.0f, 0f));
        return b.Build();
    }

    /// <summary>A small bush: the kind of prop that drops out first at low quality.</summary>
    public static Mesh Bush(Rgba leaves) =>
        new MeshBuilder("bush").Taper(new Vector3(1.3f, 0.8f, 1.1f), new Vector2(0.8f, 0.6f), leaves, Matrix4x4.CreateTranslation(0f, 0.4f, 0f)).Build();

    /// <summary>A stop sign on its post, facing +Z, standing on its origin.</summary>
    public static Mesh StopSign()
    {
        var b = new MeshBuilder("stop sign");
        b.Cylinder(0.04f, 2.3f, Pole, 8, Matrix4x4.CreateTranslation(0f, 1.15f, 0f));
        b.Plate(8, 0.42f, 0.03f, Paint, SignGrey, Matrix4x4.CreateTranslation(0f, 2.3f, 0.05f));
        b.Plate(8, 0.37f, 0.02f, SignRed, SignRed, Matrix4x4.CreateTranslation(0f, 2.3f, 0.075f));
        return b.Build();
    }

    /// <summary>A street lamp; the lamp head is a separate emissive mesh so it glows at dusk.</summary>
    public static (Mesh Post, Mesh Lamp) StreetLamp()
    {
        var post = new MeshBuilder("lamp post")
            .Cylinder(0.07f, 5.2f, Pole, 8, Matrix4x4.CreateTranslation(0f, 2.6f, 0f))
            .Box(new Vector3(0.08f, 0.08f, 1.2f), Pole, Matrix4x4.CreateTranslation(0f, 5.15f, 0.55f))
            .Build();
        var lamp = new MeshBuilder("lamp")
            .Taper(new Vector3(0.42f, 0.16f, 0.6f), new Vector2(0.3f, 0.45f), Rgba.Hex(0xFFF1C9), Matrix4x4.CreateTranslation(0f, 5.05f, 1.1f))
            .Build();
        return (post, lamp);
    }

    /// <summary>
    /// A house or shop of <paramref name="size"/>, standing on its origin and facing +Z: rows of windows on the front
    /// and the sides, a door, and a gable or flat roof.
    /// </summary>
    public static void Building(MeshBuilder b, Matrix4x4 place, Vector3 size, Rgba wall, Rgba roof, bool gable)
    {
        b.Box(size, new FaceColors(wall) with { Top = roof }, Matrix4x4.CreateTranslation(0f, size.Y / 2f, 0f) * place);
        if (gable)
            b.Roof(new Vector3(size.X + 0.5f, size.X * 0.38f, size.Z + 0.5f), new FaceColors(roof) with { Front = wall.Scale(0.95f), Back = wall.Scale(0.95f) },
                Matrix4x4.CreateTranslation(0f, size.Y + size.X * 0.19f, 0f) * place);
        else
            b.Box(new Vector3(size.X + 0.3f, 0.3f, size.Z + 0.3f), roof, Matrix4x4.CreateTranslation(0f, size.Y + 0.15f, 0f) * place);

        var floors = Math.Max(1, (int)(size.Y / 3f));
        WindowRows(b, place, size.X, size.Z / 2f, floors, Matrix4x4.Identity);
        WindowRows(b, place, size.Z, size.X / 2f, floors, Matrix4x4.CreateRotationY(MathF.PI / 2f));
        WindowRows(b, place, size.Z, size.X / 2f, floors, Matrix4x4.CreateRotationY(-MathF.PI / 2f));
        b.Box(new Vector3(1.1f, 2.1f, 0.08f), wall.Scale(0.55f), Matrix4x4.CreateTranslation(0f, 1.05f, size.Z / 2f + 0.02f) * place);
    }

    /// <summary>Windows on one facade that lies <paramref name="depth"/> out along the turned +Z, <paramref name="width"/> wide.</summary>
    private static void WindowRows(MeshBuilder b, Matrix4x4 place, float width, float depth, int floors, Matrix4x4 turn)
    {
        var columns = Math.Max(1, (int)(width / 2.6f));
        var spacing = width / columns;
        for (var f = 0; f < floors; f++)
        for (var c = 0; c < columns; c++)
        {
            var x = -width / 2f + spacing * (c + 0.5f);
            if (f == 0 && MathF.Abs(x) < 1.2f && turn.IsIdentity) continue; // the door goes there
            // Flat panes and a two-face sill: a street has hundreds of windows, and triangles are what software GL
            // pays for, so nothing here is a full box.
            var at = Matrix4x4.CreateTranslation(x, 1.6f + f * 3f, depth + 0.02f) * turn * place;
            b.Quad(new(-0.55f, -0.65f, 0f), new(0.55f, -0.65f, 0f), new(0.55f, 0.65f, 0f), new(-0.55f, 0.65f, 0f), Glass, at);
            b.Quad(new(-0.65f, -0.78f, 0.1f), new(0.65f, -0.78f, 0.1f), new(0.65f, -0.66f, 0.1f), new(-0.65f, -0.66f, 0.1f), Pavement, at);
            b.Quad(new(-0.65f, -0.66f, 0.1f), new(0.65f, -0.66f, 0.1f), new(0.65f, -0.66f, -0.02f), new(-0.65f, -0.66f, -0.02f), Pavement, at);
        }
    }
}
