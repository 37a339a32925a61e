/*
 * Checks that PoseInterpolator draws a moving body between two physics poses, carries its children
 * along, and falls back to the present pose when it is switched off or no running body applies.
 * Boot builds a car whose Slider moves it by a known amount per step. Each test advances the
 * runtime with Frame, calls BeginFrame and then compares WorldMatrix with poses worked out by
 * hand.
 */
using System.Numerics;
using DrivingSchool.Platform.Physics;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Tests.Render;

public class PoseInterpolatorTests
{
    /// <summary>Slides its kinematic body 1 m along +X and turns it 10 degrees every physics step.</summary>
    private sealed class Slider : Behaviour
    {
        public int Steps;

        protected internal override void FixedUpdate()
        {
            // The target is computed from the step count and not added to the last pose, so after
            // step n the body is at x = n, turned by n * 10 degrees.
            Steps++;
            GetComponent<RigidBody>()!.MovePosition(new Vector3(Steps, 0f, 0f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, Steps * MathF.PI / 18f));
        }
    }

    /// <summary>A sliding body with a wheel child 1 m to its left.</summary>
    private static (Runtime rt, SceneObject car, SceneObject wheel) Boot()
    {
        var rt = new Runtime { RethrowExceptions = true };
        var car = rt.CreateObject("car");
        car.AddComponent<BoxCollider>();
        car.AddComponent<RigidBody>(b => b.Kind = BodyKind.Kinematic);
        car.AddComponent<Slider>();
        var wheel = car.CreateChild("wheel", new Vector3(1f, 0f, 0f));
        return (rt, car, wheel);
    }

    [Fact]
    public void A_body_is_drawn_between_its_poses_around_the_last_step_and_its_children_ride_along()
    {
        var (rt, car, wheel) = Boot();
        // Disposes the runtime at the end of the test; the deconstruction above cannot declare it
        // with using itself.
        using var _ = rt;
        rt.Frame(0.02f);  // step 1: at x = 1
        rt.Frame(0.025f); // step 2: at x = 2, a quarter of the way to step 3
        Assert.Equal(2f, car.Transform.Position.X, 3);
        // Steps last 0.02 s. The two frames add up to 0.045 s, so 0.005 s is left after two steps,
        // a quarter of the next.
        Assert.Equal(0.25f, rt.FixedAlpha, 3);

        var poses = new PoseInterpolator();
        poses.BeginFrame(rt);
        // Drawing runs one step behind: a quarter of the way from x = 1 to x = 2 is 1.25, although
        // the body already stands at 2.
        Assert.Equal(1.25f, poses.WorldMatrix(car.Transform).Translation.X, 3);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.25f * MathF.PI / 18f);
        var expected = new Vector3(1.25f, 0f, 0f) + Vector3.Transform(Vector3.UnitX, turned);
        Assert.True(Vector3.Distance(expected, poses.WorldMatrix(wheel.Transform).Translation) < 1e-3f);
    }

    [Fact]
    public void Switched_off_or_without_a_running_body_the_present_pose_is_drawn()
    {
        var (rt, car, wheel) = Boot();
        using var _ = rt;
        var sign = rt.CreateObject("sign", localPosition: new Vector3(4f, 0f, 4f));
        sign.Transform.LocalScale = new Vector3(2f);
        rt.Frame(0.02f);
        // The total of 0.05 s leaves half a step over, so the drawn pose differs from the present
        // one.
        rt.Frame(0.03f);
        var poses = new PoseInterpolator();
        poses.BeginFrame(rt);

        Assert.Equal(sign.Transform.LocalToWorld, poses.WorldMatrix(sign.Transform));
        Assert.NotEqual(wheel.Transform.LocalToWorld.Translation, poses.WorldMatrix(wheel.Transform).Translation);
        poses.Enabled = false;
        Assert.Equal(wheel.Transform.LocalToWorld, poses.WorldMatrix(wheel.Transform));
        poses.Enabled = true;
        // The change must take effect without another BeginFrame, just like Enabled above.
        car.GetComponent<RigidBody>()!.Enabled = false;
        Assert.Equal(wheel.Transform.LocalToWorld, poses.WorldMatrix(wheel.Transform));
    }
}
