using System.Numerics;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.UI;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Game.Content.World;

/// <summary>Low-poly car models in the chassis frame (+Z forward, +X the driver's left, origin at the body's centre).</summary>
internal static class VehicleArt
{
    public static readonly Rgba Glass = Rgba.Hex(0x2B3A4A);
    public static readonly Rgba Trim = Rgba.Hex(0x2A2D31);
    public static readonly Rgba Tyre = Rgba.Hex(0x1F2226);
    public static readonly Rgba Hub = Rgba.Hex(0xB9BEC4);
    public static readonly Rgba Headlamp = Rgba.Hex(0xFFF6D8);
    public static readonly Rgba TailLamp = Rgba.Hex(0x8E1B1B);
    public static readonly Rgba BrakeLamp = Rgba.Hex(0xFF3030);
    public static readonly Rgba Amber = Rgba.Hex(0xFFA31A);

    /// <summary>The body without wheels and lamps that switch.</summary>
    public static Mesh Body(VehicleSettings s, string shape, Rgba paint)
    {
        var m = new MeshBuilder("car body");
        var c = s.ChassisSize;
        var darker = paint.Scale(0.82f);
        m.Box(c, new FaceColors(paint, Trim, darker, darker, paint.Scale(0.9f), paint.Scale(0.9f)));
        // The cabin: sloped glass on a painted frame; coupes sit lower, estates run long.
        var cabin = s.CabinSize;
        var cabinOffset = s.CabinOffset;
        if (shape == "estate") { cabin.Z += 0.5f; cabinOffset.Z -= 0.3f; }
        if (shape == "coupe") { cabin.Y -= 0.1f; cabinOffset.Y -= 0.05f; }
        var cabinBase = cabinOffset - new Vector3(0, cabin.Y / 2, 0);
        var top = new Vector2(cabin.X - 0.18f, cabin.Z - (shape == "coupe" ? 0.9f : shape == "estate" ? 0.4f : 0.7f));
        var slope = new Vector2(0, shape == "estate" ? -0.2f : -0.1f);
        m.Taper(cabin, top, new FaceColors(paint, Glass, Glass, Glass, Glass, Glass), Matrix4x4.CreateTranslation(cabinBase), slope);
        // Bumpers and a grille make front and back read at a glance.
        m.Box(new Vector3(c.X + 0.04f, 0.16f, 0.14f), Trim, Matrix4x4.CreateTranslation(0, -c.Y / 2 + 0.1f, c.Z / 2));
        m.Box(new Vector3(c.X + 0.04f, 0.16f, 0.14f), Trim, Matrix4x4.CreateTranslation(0, -c.Y / 2 + 0.1f, -c.Z / 2));
        m.Box(new Vector3(0.7f, 0.14f, 0.04f), Trim, Matrix4x4.CreateTranslation(0, 0.02f, c.Z / 2 + 0.01f));
        foreach (var side in new[] { 1f, -1f })
        {
            m.Box(new Vector3(0.32f, 0.12f, 0.05f), Headlamp, Matrix4x4.CreateTranslation(side * (c.X / 2 - 0.25f), 0.08f, c.Z / 2 + 0.01f));
            m.Box(new Vector3(0.34f, 0.12f, 0.05f), TailLamp, Matrix4x4.CreateTranslation(side * (c.X / 2 - 0.24f), 0.1f, -c.Z / 2 - 0.01f));
        }
        return m.Build();
    }

    public static Mesh Wheel(VehicleSettings s)
    {
        var m = new MeshBuilder("wheel");
        // A cylinder on its side: the axle runs along X.
        var onSide = Matrix4x4.CreateRotationZ(MathF.PI / 2);
        m.Cylinder(s.WheelRadius, 0.22f, Tyre, 12, onSide, Hub);
        m.Box(new Vector3(0.23f, s.WheelRadius * 0.9f, 0.08f), Hub);
        return m.Build();
    }

    /// <summary>A small glowing lamp block (indicators and brake lamps are switched by hiding them).</summary>
    public static Mesh Lamp(Vector3 size, Rgba color)
    {
        var m = new MeshBuilder("lamp");
        m.Box(size, color);
        return m.Build();
    }
}
