using System.Numerics;
using DrivingSchool.Platform.Physics;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Platform.Render;

/// <summary>
/// World matrices for drawing. Bodies move in 50 Hz physics steps while frames come at the display's rate, so a body
/// drawn where it is now stutters; drawn between its last two step poses, by <see cref="Runtime.FixedAlpha"/>, it
/// glides, one step behind. Everything under a body (wheels, a seated driver) rides along with the drawn body pose.
/// <para>
/// The previous pose is remembered here, at the first draw after each step: a frame that saw no step keeps the pair,
/// a frame after several steps (a hitch) snaps to the present instead of gliding through stale history.
/// A camera that follows a body must follow this drawn pose too (<see cref="WorldMatrix"/>), or the body shakes on
/// screen by up to a step's travel; hosts whose camera cannot turn this off with <see cref="Enabled"/>.
/// </para>
/// </summary>
public sealed class PoseInterpolator
{
    private readonly Dictionary<RigidBody, Entry> _entries = new();
    private readonly List<RigidBody> _stale = new();
    private long _step;
    private float _alpha;
    private long _frame;

    /// <summary>Off: everything is drawn at its present pose.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Reads the step count and the blend factor of the frame about to be drawn.</summary>
    public void BeginFrame(Runtime runtime) => BeginFrame(runtime.Clock.FixedStepCount, runtime.FixedAlpha);

    /// <summary>Starts a frame drawn <paramref name="alpha"/> of the way from physics step <paramref name="fixedStep"/> to the next.</summary>
    public void BeginFrame(long fixedStep, float alpha)
    {
        _step = fixedStep;
        _alpha = Math.Clamp(alpha, 0f, 1f);
        _frame++;
        if (_frame % 120 != 0) return;
        // Bodies destroyed or long unseen are forgotten, so a level change leaves nothing behind.
        foreach (var (body, e) in _entries)
            if (_frame - e.Frame > 120 || !body.Object.IsAlive) _stale.Add(body);
        foreach (var body in _stale) _entries.Remove(body);
        _stale.Clear();
    }

    /// <summary>The drawn world matrix of <paramref name="transform"/>: its own chain, re-rooted on the drawn pose of the nearest body above it.</summary>
    public Matrix4x4 WorldMatrix(Transform transform)
    {
        if (!Enabled) return transform.LocalToWorld;
        var local = Matrix4x4.Identity;
        for (var t = transform; t != null; t = t.Parent)
        {
            var body = t.Object.GetComponent<RigidBody>();
            if (body is { IsActiveAndEnabled: true })
                return local * Matrix4x4.CreateScale(t.LossyScale) * BodyPose(body, t);
            local *= t.LocalMatrix;
        }
        return local;
    }

    /// <summary>Rotation and translation of a body between its previous and present step poses.</summary>
    private Matrix4x4 BodyPose(RigidBody body, Transform t)
    {
        var position = t.Position;
        var rotation = t.Rotation;
        if (!_entries.TryGetValue(body, out var e))
        {
            e = new Entry { Step = _step, Position = position, Rotation = rotation, Previous = position, PreviousRotation = rotation };
        }
        else if (e.Step != _step)
        {
            var oneStep = e.Step == _step - 1;
            e.Previous = oneStep ? e.Position : position;
            e.PreviousRotation = oneStep ? e.Rotation : rotation;
            e.Step = _step;
            e.Position = position;
            e.Rotation = rotation;
        }
        else
        {
            // Game code may move a body between steps (a respawn): follow it rather than a pose it left.
            if (position != e.Position || rotation != e.Rotation)
            {
                e.Position = e.Previous = position;
                e.Rotation = e.PreviousRotation = rotation;
            }
        }
        e.Frame = _frame;
        _entries[body] = e;
        var p = Vector3.Lerp(e.Previous, e.Position, _alpha);
        var q = Quaternion.Slerp(e.PreviousRotation, e.Rotation, _alpha);
        return Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p);
    }

    private struct Entry
    {
        public long Step;
        public long Frame;
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Previous;
        public Quaternion PreviousRotation;
    }
}
