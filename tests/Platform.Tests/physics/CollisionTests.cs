/*
 * Sends dynamic boxes into static walls through the real frame loop and checks what the Recorder
 * on each side wrote down. Each test builds its scene with PhysicsKit, attaches recorders before
 * running, then compares the logs and final positions with values worked out from the box sizes.
 * Recorders must be added before RunSeconds, because they hold only the reports that arrive while
 * they are attached.
 */
using System.Numerics;
using DrivingSchool.Platform.Physics;
using static DrivingSchool.Tests.Physics.PhysicsKit;

namespace DrivingSchool.Tests.Physics;

public class CollisionTests
{
    [Theory]
    [InlineData(6f)]
    [InlineData(0.3f)] // a slow touch must read as a small impact, for the game's minimum-force rule
    public void A_box_hitting_a_wall_reports_its_impact_speed_and_the_contact_on_the_wall_face(float speed)
    {
        using var rt = NewRuntime();
        var wall = Box(rt, "wall", new Vector3(5, 0, 0), new Vector3(1, 4, 4));
        var wallLog = wall.Record();
        // Start a third of a second short of the wall, so damping barely slows it on the way.
        var box = Box(rt, "box", new Vector3(4.5f - 0.5f - speed / 3, 0, 0), Vector3.One, BodyKind.Dynamic);
        // Set once instead of through Drive, which would rewrite the velocity at every physics
        // step and keep pushing the box into the wall after the impact.
        box.GetComponent<RigidBody>()!.Velocity = new Vector3(speed, 0, 0);
        var boxLog = box.Record();

        rt.RunSeconds(1);

        var hit = Assert.Single(boxLog.Of("collision")).Collision!;
        Assert.Same(wall, hit.Other);
        Assert.Same(wall.GetComponent<Collider>(), hit.OtherCollider);
        // The report must carry the speed from before the wall stopped the box. The 4% allowance
        // covers damping on the way: at speed 6 the accepted range is 5.76 to 6.006.
        Assert.InRange(hit.RelativeVelocity.X, speed * 0.96f, speed * 1.001f);
        Assert.InRange(MathF.Abs(hit.RelativeVelocity.Y) + MathF.Abs(hit.RelativeVelocity.Z), 0, 1e-3f);
        Assert.NotEmpty(hit.Contacts);
        Assert.All(hit.Contacts, c =>
        {
            Assert.InRange(c.Point.X, 4.45f, 4.55f);
            Assert.InRange(MathF.Abs(c.Point.Y), 0, 0.51f);
            // The normal points from the wall back towards the receiver of the report, so the box
            // sees -X and the wall, further down, sees +X.
            Assert.True(Vector3.Distance(c.Normal, -Vector3.UnitX) < 1e-3f, $"normal {c.Normal}");
        });

        var seen = Assert.Single(wallLog.Of("collision")).Collision!;
        Assert.Same(box, seen.Other);
        Assert.Equal(-hit.RelativeVelocity, seen.RelativeVelocity);
        Assert.All(seen.Contacts, c => Assert.True(Vector3.Distance(c.Normal, Vector3.UnitX) < 1e-3f));
        // With a half-size of 0.5 the box touches the wall face at 4.5 when its centre is at 4.0;
        // the extra 0.02 tolerates slight penetration.
        Assert.True(box.Transform.Position.X < 4.0f + 0.02f, "the wall stopped the box");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_layer_matrix_lets_a_pair_pass_through_and_hides_its_triggers(bool blocked)
    {
        using var rt = NewRuntime();
        if (blocked) rt.Physics.SetLayerCollision(8, 9, false);
        var zone = Box(rt, "zone", new Vector3(2, 0, 0), new Vector3(1, 2, 2), trigger: true);
        zone.Layer = 9;
        var zoneLog = zone.Record();
        var wall = Box(rt, "wall", new Vector3(5, 0, 0), new Vector3(1, 4, 4));
        wall.Layer = 9;
        var box = Box(rt, "box", Vector3.Zero, Vector3.One, BodyKind.Dynamic);
        box.Layer = 8;
        // Driven at 5 m/s for 2 seconds, an unhindered box travels about 10 m, well past 6, while
        // the wall holds it near 4.
        box.Drive(new Vector3(5, 0, 0));
        var boxLog = box.Record();

        rt.RunSeconds(2);

        // Asked with the layers in the opposite order to the setter, so the matrix has to be
        // symmetric.
        Assert.Equal(!blocked, rt.Physics.GetLayerCollision(9, 8));
        Assert.Equal(blocked ? 0 : 1, boxLog.Count("collision"));
        Assert.Equal(blocked ? 0 : 1, zoneLog.Count("enter"));
        Assert.Equal(blocked, box.Transform.Position.X > 6);
    }

    [Fact]
    public void Reports_reach_the_hit_collider_object_and_its_body_object()
    {
        using var rt = NewRuntime();
        var wall = Box(rt, "wall", new Vector3(5, 0, 0), new Vector3(1, 4, 4)).Record();
        var car = rt.CreateObject("car");
        car.AddComponent<RigidBody>(b => b.UseGravity = false);
        var bumper = car.CreateChild("bumper", new Vector3(1, 0, 0));
        bumper.AddComponent<BoxCollider>();
        var carLog = car.Record();
        var bumperLog = bumper.Record();
        car.GetComponent<RigidBody>()!.Velocity = new Vector3(4, 0, 0);

        rt.RunSeconds(1.5);

        Assert.Equal(1, carLog.Count("collision"));
        Assert.Equal(1, bumperLog.Count("collision"));
        // The wall is told about the child that owns the collider, not the parent that owns the
        // body.
        var seen = Assert.Single(wall.Of("collision")).Collision!;
        Assert.Same(bumper, seen.Other);
        Assert.Same(bumper.GetComponent<Collider>(), seen.OtherCollider);
        // The bumper's face (x = car + 1.5) met the wall's face at 4.5.
        Assert.InRange(car.Transform.Position.X, 2.95f, 3.02f);
    }
}
