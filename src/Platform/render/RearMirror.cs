using System.Numerics;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Platform.Render;

/// <summary>
/// A mirror's glass in the car: its object stands on the glass looking out along its local +Z (back along the car),
/// +Y up. While it is active (the cockpit is shown only from the driver's seat) the world renderer draws the world
/// from here into a small picture, turned left for right, and lays it on the glass. The view is kept short and plain:
/// a mirror is a few centimetres across on the screen.
/// </summary>
public sealed class RearMirror : Component
{
    /// <summary>Width and height of the glass in metres; the picture has the same shape.</summary>
    public Vector2 Size { get; set; } = new(0.18f, 0.05f);

    /// <summary>Upright field of view in degrees of what the glass shows.</summary>
    public float FieldOfView { get; set; } = 14f;

    /// <summary>How far the mirror shows, in metres.</summary>
    public float Reach { get; set; } = 90f;

    /// <summary>Width of the mirror's picture in pixels; its height follows from <see cref="Size"/>.</summary>
    public int PictureWidth { get; set; } = 256;

    public int PictureHeight => Math.Max(8, (int)MathF.Round(PictureWidth * Size.Y / MathF.Max(Size.X, 1e-3f)));

    /// <summary>The detail the mirror is drawn at: the plainest level with the mirror's reach and no blob shadows.</summary>
    public RenderQuality Quality => RenderQuality.ForLevel(RenderQuality.Lowest) with
    {
        DrawDistance = Reach, MaxFogDistance = Reach / 2f, BlobShadows = false,
    };

    /// <summary>The view from the glass placed by <paramref name="world"/> (the mirror object's drawn world matrix).</summary>
    public CameraView View(in Matrix4x4 world)
    {
        var back = Vector3.TransformNormal(Vector3.UnitZ, world);
        var up = Vector3.TransformNormal(Vector3.UnitY, world);
        back = back.LengthSquared() > 1e-8f ? Vector3.Normalize(back) : -Vector3.UnitZ;
        up = up.LengthSquared() > 1e-8f ? Vector3.Normalize(up) : Vector3.UnitY;
        return new CameraView(world.Translation, back, up, FieldOfView, false, 1f, 0.05f, Reach);
    }

    /// <summary>The four corners of the glass in the world.</summary>
    public void Corners(in Matrix4x4 world, Span<Vector3> corners)
    {
        var hx = Size.X / 2f;
        var hy = Size.Y / 2f;
        corners[0] = Vector3.Transform(new Vector3(hx, hy, 0f), world);
        corners[1] = Vector3.Transform(new Vector3(-hx, hy, 0f), world);
        corners[2] = Vector3.Transform(new Vector3(-hx, -hy, 0f), world);
        corners[3] = Vector3.Transform(new Vector3(hx, -hy, 0f), world);
    }

    /// <summary>The first active mirror in the scene, if any.</summary>
    public static RearMirror? Active(Runtime runtime)
    {
        foreach (var m in runtime.FindAll<RearMirror>())
            if (m.IsActiveAndEnabled) return m;
        return null;
    }
}
