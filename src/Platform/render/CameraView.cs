using System.Numerics;

namespace DrivingSchool.Platform.Render;

/// <summary>
/// The view the 3D scene is drawn from, resolved from a <see cref="Camera"/> and its object's pose:
/// the camera looks along its local +Z with +Y up. Matrices use System.Numerics conventions (row vectors).
/// </summary>
public readonly record struct CameraView(
    Vector3 Position,
    Vector3 Forward,
    Vector3 Up,
    float FieldOfView,
    bool Orthographic,
    float OrthographicSize,
    float Near,
    float Far)
{
    /// <summary>What is shown when no camera is active: the origin seen from behind and above, as in an editor.</summary>
    public static CameraView Default { get; } = new(
        new Vector3(0f, 25f, -45f),
        Vector3.Normalize(new Vector3(0f, -25f, 45f)),
        Vector3.UnitY,
        60f, false, 40f, 0.1f, 600f);

    /// <summary>The view of <paramref name="camera"/> placed by <paramref name="world"/> (its object's drawn world matrix).</summary>
    public static CameraView Of(Camera camera, Matrix4x4 world)
    {
        var forward = SafeDirection(Vector3.TransformNormal(Vector3.UnitZ, world), Vector3.UnitZ);
        var up = SafeDirection(Vector3.TransformNormal(Vector3.UnitY, world), Vector3.UnitY);
        var near = MathF.Max(camera.Near, 0.01f);
        var far = MathF.Max(camera.Far, near + 1f);
        return new CameraView(world.Translation, forward, up, Math.Clamp(camera.FieldOfView, 1f, 170f),
            camera.Orthographic, MathF.Max(camera.OrthographicSize, 0.01f), near, far);
    }

    public Vector3 Target => Position + Forward;

    /// <summary>The same view with its far plane pulled in to <paramref name="distance"/> (never behind the near plane).</summary>
    public CameraView WithFarAtMost(float distance) => this with { Far = MathF.Max(MathF.Min(Far, distance), Near + 1f) };

    public Matrix4x4 ViewMatrix => Matrix4x4.CreateLookAt(Position, Target, Up);

    public Matrix4x4 ProjectionMatrix(float aspect) => Orthographic
        ? Matrix4x4.CreateOrthographic(OrthographicSize * aspect, OrthographicSize, Near, Far)
        : Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, aspect, Near, Far);

    /// <summary>
    /// Where the horizon (the direction straight out along the ground from the camera) appears, from 0 at the top
    /// of the view to 1 at the bottom; outside 0..1 when it is off screen. Used to end the sky's gradient there.
    /// </summary>
    public float HorizonScreenY(float aspect)
    {
        var flat = new Vector3(Forward.X, 0f, Forward.Z);
        if (flat.LengthSquared() < 1e-8f) return Forward.Y < 0f ? -1f : 2f;
        var point = Position + Vector3.Normalize(flat) * (Far * 0.9f);
        var clip = Vector4.Transform(new Vector4(point, 1f), ViewMatrix * ProjectionMatrix(aspect));
        if (clip.W <= 1e-6f) return Forward.Y < 0f ? -1f : 2f;
        return 0.5f - 0.5f * clip.Y / clip.W;
    }

    private static Vector3 SafeDirection(Vector3 v, Vector3 fallback)
    {
        var l = v.Length();
        return l > 1e-6f ? v / l : fallback;
    }
}
