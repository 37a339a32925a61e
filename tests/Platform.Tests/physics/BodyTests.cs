/*
 * Runs small scenes through the runtime and checks that game objects and their Jitter bodies stay
 * in step: poses, contacts, child colliders and adopted bodies. Frames last 1/60 s while physics
 * advances in fixed steps of 0.02 s, so 60 frames hold about 50 steps, and tests count steps where
 * it matters. Changes to a scene reach the physics world when frames run, which is why each test
 * runs frames before casting rays or reading contacts. Record gives a log of the contact and
 * trigger events an object receives.
 */
using System.Numerics;
using DrivingSchool.Platform.Physics;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Time;
using Jitter2.Collision.Shapes;
using static DrivingSchool.Tests.Physics.PhysicsKit;

namespace DrivingSchool.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// Sends the rigid body on its own object along Path, one pose per physics step; the object
    /// must already have a RigidBody when a step runs.
    /// </summary>
    private sealed class Mover : Behaviour
    {
        public Func<long, (Vector3, Quaternion)> Path = _ => (Vector3.Zero, Quaternion.Identity);
        protected internal override void FixedUpdate()
        {
            // StepCount holds the steps already completed, so the pose requested is the one for
            // the step about to run.
            var (p, q) = Path(Runtime.Physics.StepCount + 1);
            GetComponent<RigidBody>()!.MovePosition(p, q);
        }
    }

    [Fact]
    public void A_kinematic_body_lands_on_each_pose_it_is_sent_to_and_shoves_a_dynamic_one()
    {
        using var rt = NewRuntime();
        var pusher = Box(rt, "pusher", Vector3.Zero, new Vector3(1, 1, 1), BodyKind.Kinematic);
        // 0.06 m per step of 0.02 s is 3 m/s, the speed the collision should report.
        static (Vector3, Quaternion) PathAt(long step) =>
            (new Vector3(0.06f * step, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.004f * step));
        pusher.AddComponent<Mover>(m => m.Path = PathAt);
        // The faces start 2 m apart, so contact comes a little after step 30, inside the roughly
        // 50 steps simulated.
        var pushed = Box(rt, "pushed", new Vector3(3, 0, 0), Vector3.One, BodyKind.Dynamic);
        var pushedLog = pushed.Record();
        var pusherLog = pusher.Record();
        var body = pusher.GetComponent<RigidBody>()!;

        for (var frame = 0; frame < 60; frame++)
        {
            rt.Frame(1 / 60f);
            // The expected pose follows StepCount and not the frame number, because some frames
            // run no step and leave the object where it was.
            var (p, q) = PathAt(rt.Physics.StepCount);
            Assert.True(Vector3.Distance(p, pusher.Transform.Position) < 1e-4f, $"step {rt.Physics.StepCount}: {pusher.Transform.Position} vs {p}");
            // A quaternion and its negative are the same rotation, so the absolute value of the
            // dot product is compared with 1.
            Assert.True(MathF.Abs(Quaternion.Dot(q, pusher.Transform.Rotation)) > 1 - 1e-6f);
        }

        Assert.True(pushed.GetComponent<RigidBody>()!.Velocity.X > 1, "the dynamic box was pushed along");
        // The boxes stay in contact while one pushes the other, yet a single collision entry is
        // expected.
        var hit = Assert.Single(pushedLog.Of("collision")).Collision!;
        Assert.Same(pusher, hit.Other);
        Assert.InRange(-hit.RelativeVelocity.X, 2.9f, 3.1f); // the pusher came at 3 m/s
        Assert.Equal(1, pusherLog.Count("collision"));
        Assert.True(body.Velocity == Vector3.Zero, "a move lasts one step");
    }

    [Fact]
    public void A_falling_body_writes_its_pose_back_and_keeps_the_previous_one_for_drawing()
    {
        using var rt = NewRuntime();
        var box = Box(rt, "box", new Vector3(0, 10, 0), Vector3.One, BodyKind.Dynamic, gravity: true);
        var body = box.GetComponent<RigidBody>()!;
        // Damping would slow the fall and invalidate the closed formula below.
        body.LinearDamping = 0;

        rt.RunSeconds(1);

        // Jitter wakes a new body at the start of the step after its creation, so 49 steps of semi-implicit
        // Euler moved it: the drop is g dt² (1 + 2 + ... + 49).
        Assert.Equal(50, rt.Physics.StepCount);
        Assert.Equal(body.Position, box.Transform.Position);
        // The drop is 9.81 × 0.0004 × 1225, about 4.807 m, which leaves the box near 5.193.
        Assert.Equal(10 - 9.81f * 0.0004f * (49 * 50 / 2), box.Transform.Position.Y, 3);
        var stepDrop = body.PreviousPosition.Y - body.Position.Y;
        // After 49 steps the speed is about 9.6 m/s, so one step covers roughly 0.19 m; the 5 %
        // margin absorbs rounding.
        Assert.InRange(stepDrop, -body.Velocity.Y * FrameClock.FixedDeltaTime * 0.95f, -body.Velocity.Y * FrameClock.FixedDeltaTime * 1.05f);
        // The box is falling, so the previous height is the upper end of the range.
        Assert.InRange(body.InterpolatedPosition.Y, body.Position.Y, body.PreviousPosition.Y);
    }

    [Fact]
    public void Moving_the_transform_of_a_body_or_of_new_scenery_moves_it_in_the_world()
    {
        using var rt = NewRuntime();
        var wall = Box(rt, "wall", Vector3.Zero, new Vector3(1, 4, 4));
        wall.Transform.Position = new Vector3(10, 0, 0); // same frame as the collider: placed at the next step
        var box = Box(rt, "box", Vector3.Zero, Vector3.One, BodyKind.Dynamic);
        rt.Frame(1 / 60f);
        box.Transform.Position = new Vector3(0, 0, 20);
        // One frame is shorter than a physics step and may run none; two frames span 33 ms and so
        // include at least one.
        rt.Frame(1 / 60f);
        rt.Frame(1 / 60f);

        Assert.True(rt.Physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitX, 50, out var hit));
        Assert.Same(wall, hit.Object);
        // The wall is 1 m thick and centred at x = 10, so its near face is at 9.5.
        Assert.Equal(9.5f, hit.Distance, 3);
        Assert.True(rt.Physics.Raycast(new Vector3(0, 5, 20), -Vector3.UnitY, 50, out var down));
        Assert.Same(box, down.Object);
        // Exact equality works because this box was created without gravity and nothing touches
        // it.
        Assert.Equal(new Vector3(0, 0, 20), box.GetComponent<RigidBody>()!.Position);
    }

    [Fact]
    public void Child_colliders_become_offset_and_turned_shapes_of_one_body()
    {
        using var rt = NewRuntime();
        var car = rt.CreateObject("car", null, new Vector3(0, 0, 0));
        car.AddComponent<RigidBody>(b => { b.Kind = BodyKind.Kinematic; b.Mass = 2; });
        var arm = car.CreateChild("arm", new Vector3(2, 0, 0));
        // The quarter turn lays the 3 m side along X, so the arm reaches from 0.5 to 3.5; unturned
        // it would end at 2.5 and the ray at 3.3 would miss.
        arm.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        arm.AddComponent<BoxCollider>(c => c.Size = new Vector3(1, 1, 3)); // turned: 3 m along world X
        car.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        rt.Frame(1 / 60f);

        var body = car.GetComponent<RigidBody>()!;
        Assert.Equal(2, body.Body!.Shapes.Count);
        // The mass stays at the 2 that was set, although two shapes were added.
        Assert.Equal(2, body.Mass);
        Assert.True(rt.Physics.Raycast(new Vector3(3.3f, 0, 5), -Vector3.UnitZ, 10, out var far));
        Assert.Same(arm, far.Object);
        // The hit names the child that carries the collider as its object, but the parent's
        // RigidBody as its body.
        Assert.Same(body, far.Body);
        Assert.Equal(4.5f, far.Distance, 3);
        Assert.False(rt.Physics.Raycast(new Vector3(3.7f, 0, 5), -Vector3.UnitZ, 10, out _));
        var bounds = body.WorldBounds;
        // The left edge comes from the sphere of radius 0.5 at the origin, the right edge from the
        // turned arm.
        Assert.Equal(-0.5f, bounds.Min.X, 3);
        Assert.Equal(3.5f, bounds.Max.X, 3);
    }

    [Fact]
    public void An_adopted_body_reports_as_its_object_and_parks_while_hidden()
    {
        using var rt = NewRuntime();
        var world = rt.Physics.World;
        // The body is built directly in the Jitter world and only then handed to a RigidBody
        // through Adopt.
        var chassis = world.CreateRigidBody();
        chassis.AddShape(new BoxShape(1.8f, 0.5f, 4f));
        chassis.SetMassInertia(1200);
        chassis.AffectedByGravity = false;
        chassis.Position = new Jitter2.LinearMath.JVector(0, 0, -10);
        var car = rt.CreateObject("car");
        car.Tag = "Player";
        var rb = car.AddComponent<RigidBody>(b => b.Adopt(chassis));
        var carLog = car.Record();
        var zone = Box(rt, "zone", new Vector3(0, 0, 0), new Vector3(6, 2, 2), trigger: true).Record();
        var wall = Box(rt, "wall", new Vector3(0, 0, 8), new Vector3(6, 4, 1)).Record();

        // The object was created without a position, so it takes over the pose of the body.
        Assert.Equal(new Vector3(0, 0, -10), car.Transform.Position);
        var described = Assert.IsType<ShapeCollider>(car.GetComponent<Collider>());
        Assert.True(described.DescribesAdoptedShape);
        Assert.Equal(1200, rb.Mass, 1);
        chassis.Velocity = new Jitter2.LinearMath.JVector(0, 0, 5);
        rt.RunSeconds(1.4); // the car's front is at about -1
        Assert.Empty(zone.Entries);
        // At 5 m/s this adds 2 m, which carries the front from about -1 to about 1, well inside
        // the zone that begins at z = -1.
        rt.RunSeconds(0.4);
        var enter = Assert.Single(zone.Of("enter"));
        Assert.Equal("Player", enter.Other!.Object.Tag);
        Assert.Same(described, enter.Other);

        car.SetActive(false);
        rt.RunSeconds(0.1);
        // Hiding the car counts as leaving the zone, so an exit is reported although it did not
        // drive out.
        Assert.Equal(1, zone.Count("exit"));
        Assert.False(rt.Physics.Raycast(new Vector3(0, 5, car.Transform.Position.Z), -Vector3.UnitY, 10, out _));
        // The body is parked by taking its shapes away; it stays in existence so that it can
        // return.
        Assert.Empty(chassis.Shapes);

        car.SetActive(true);
        chassis.Velocity = new Jitter2.LinearMath.JVector(0, 0, 5);
        // From about z = 1 the front has some 6.5 m to the wall's face at 7.5, which takes 1.3 s
        // of the 2 s.
        rt.RunSeconds(2);
        Assert.Single(chassis.Shapes);
        // Removing and restoring the shapes must not lead to a mass recomputed from their volume.
        Assert.Equal(1200, chassis.Mass, 1);
        var hit = Assert.Single(carLog.Of("collision")).Collision!;
        Assert.Equal("wall", hit.Other.Name);
        Assert.Equal(1, wall.Count("collision"));
        Assert.Equal((Vector3)chassis.Position, car.Transform.Position);

        chassis.AddShape(new SphereShape(0.4f));
        rb.Adopt(chassis); // describes the new shape too
        // Two, not three: adopting the same body again adds a collider for the new shape without
        // describing the first one twice.
        Assert.Equal(2, car.GetComponents<ShapeCollider>().Count());

        rt.Destroy(car);
        rt.Frame(1 / 60f);
        // Destroying the object also removes the adopted body from the world, so code that still
        // holds it must not use it after this frame.
        Assert.False(chassis.IsValid);
    }
}
