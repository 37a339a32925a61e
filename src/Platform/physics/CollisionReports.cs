using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace DrivingSchool.Platform.Physics;

/// <summary>
/// Turns Jitter's BeginCollide into OnCollisionEnter for both objects. During the step only plain data is kept
/// (arbiters are recycled, and game code must not run inside the solver); the reports go out after the step.
/// </summary>
internal sealed class CollisionReports(PhysicsWorld physics)
{
    private readonly struct Pending(JRigidBody body1, JRigidBody body2, ulong shape1, ulong shape2,
        ContactPoint[] contacts, JVector arm1, JVector arm2)
    {
        public readonly JRigidBody Body1 = body1;
        public readonly JRigidBody Body2 = body2;
        public readonly ulong Shape1 = shape1;
        public readonly ulong Shape2 = shape2;
        public readonly ContactPoint[] Contacts = contacts; // normals point from body 1 toward body 2
        public readonly JVector Arm1 = arm1;                 // first contact relative to each body's centre
        public readonly JVector Arm2 = arm2;
    }

    private readonly List<Pending> _pending = new();

    /// <summary>Called by Jitter for each moving body we watch; a pair of two watched bodies is taken once.</summary>
    public void OnBeginCollide(JRigidBody self, Arbiter arbiter)
    {
        if (!ReferenceEquals(arbiter.Body1, self) && physics.FindBody(arbiter.Body1) != null) return;
        ref var data = ref arbiter.Handle.Data;
        var points = new List<ContactPoint>(4);
        JVector arm1 = default, arm2 = default;
        var body1Position = arbiter.Body1.Position;
        for (var i = 0; i < 4; i++)
        {
            if ((data.UsageMask & (1u << i)) == 0) continue;
            ref var contact = ref Contact(ref data, i);
            if (points.Count == 0)
            {
                arm1 = contact.RelativePosition1;
                arm2 = contact.RelativePosition2;
            }
            points.Add(new ContactPoint(body1Position + contact.RelativePosition1, contact.Normal));
        }
        if (points.Count == 0) return;
        _pending.Add(new Pending(arbiter.Body1, arbiter.Body2, data.Key.Key1, data.Key.Key2, points.ToArray(), arm1, arm2));
    }

    public void Dispatch()
    {
        if (_pending.Count == 0) return;
        var pending = _pending.ToArray();
        _pending.Clear();
        foreach (var p in pending) Send(p);
    }

    private void Send(in Pending p)
    {
        var collider1 = physics.FindCollider(p.Shape1);
        var collider2 = physics.FindCollider(p.Shape2);
        var body1 = collider1?.Owner ?? physics.FindBody(p.Body1);
        var body2 = collider2?.Owner ?? physics.FindBody(p.Body2);
        var object1 = collider1?.Object ?? body1?.Object;
        var object2 = collider2?.Object ?? body2?.Object;
        if (object1 == null || object2 == null) return;

        var relative = PointVelocity(p.Body1, body1, p.Arm1) - PointVelocity(p.Body2, body2, p.Arm2);
        var toBody1 = new ContactPoint[p.Contacts.Length];
        for (var i = 0; i < toBody1.Length; i++) toBody1[i] = p.Contacts[i] with { Normal = -p.Contacts[i].Normal };

        var forBody1 = new Collision(object2, collider2, toBody1, relative);
        var forBody2 = new Collision(object1, collider1, p.Contacts, -relative);
        Reports.Send(collider1, body1, c => c.OnCollisionEnter(forBody1), "OnCollisionEnter");
        Reports.Send(collider2, body2, c => c.OnCollisionEnter(forBody2), "OnCollisionEnter");
    }

    /// <summary>Velocity of a body's point as it was when the step began: the impact has not changed it yet.</summary>
    private static Vector3 PointVelocity(JRigidBody jitter, RigidBody? body, Vector3 arm)
    {
        if (jitter.MotionType == MotionType.Static) return Vector3.Zero;
        var (v, w) = body != null && body.IsRunning
            ? (body.StepStartVelocity, body.StepStartAngularVelocity)
            : ((Vector3)jitter.Velocity, (Vector3)jitter.AngularVelocity);
        return v + Vector3.Cross(w, arm);
    }

    private static ref ContactData.Contact Contact(ref ContactData data, int index)
    {
        switch (index)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }
}
