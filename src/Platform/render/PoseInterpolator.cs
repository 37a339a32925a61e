using System.Numerics;
using DrivingSchool.Platform.Physics;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Platform.Render;

/// <summary>
/// World matrices for drawing. Bodies move in 50 Hz physics steps while frames come at the display's rate, so a body
/// drawn where it is now stutters; drawn between its poses before and after the last step, by
/// <see cref="Runtime.FixedAlpha"/>, it glides, one step behind. Everything under a body (wheels, lamps, the model
/// hung from the chassis) rides along with the drawn body pose. The chase camera follows the same interpolated
/// pose, so the car sits still on screen while the world glides past.
/// </summary>
public sealed class PoseInterpolator
{
    private float _alpha;

    /// <summary>Off: everything is drawn at its present pose.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Reads the blend factor of the frame about to be drawn.</summary>
    public void BeginFrame(Runtime runtime) => BeginFrame(runtime.FixedAlpha);

    /// <summary>Starts a frame drawn <paramref name="alpha"/> of the way from the last physics step to the next.</summary>
    public void BeginFrame(float alpha) => _alpha = Math.Clamp(alpha, 0f, 1f);

    /// <summary>The drawn world matrix of <paramref name="transform"/>: its own chain, re-rooted on the drawn pose of the nearest body above it.</summary>
    public Matrix4x4 WorldMatrix(Transform transform)
    {
        if (!Enabled) return transform.LocalToWorld;
        var local = Matrix4x4.Identity;
        for (var t = transform; t != null; t = t.Parent)
        {
            var body = t.Object.GetComponent<RigidBody>();
            if (body is { IsActiveAndEnabled: true, IsRunning: true })
            {
                var position = Vector3.Lerp(body.PreviousPosition, body.Position, _alpha);
                var rotation = Quaternion.Slerp(body.PreviousRotation, body.Rotation, _alpha);
                return local * Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(rotation) *
                       Matrix4x4.CreateTranslation(position);
            }
            local *= t.LocalMatrix;
        }
        return local;
    }
}
