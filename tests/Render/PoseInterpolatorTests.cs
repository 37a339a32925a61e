/*
 * Checks how PoseInterpolator turns physics step poses into drawn matrices. A test announces a
 * frame with BeginFrame, giving the step count so far and a blend fraction, then asks WorldMatrix
 * for a transform. BeginFrame is handed no object, so a body's starting pose reaches the
 * interpolator only through a WorldMatrix call, which is why the tests make one at step 0 and drop
 * its result.
 */
using System.Numerics;
using DrivingSchool.Platform.Physics;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Tests.Render;

public class PoseInterpolatorTests
{
    /// <summary>A body with a wheel child 1 m to its left; the test moves the body by hand as a physics step would.</summary>
    private static (Runtime rt, SceneObject body, SceneObject wheel) Boot()
    {
        // The caller owns the returned runtime and must dispose it, as each test does with a using
        // declaration.
        var rt = new Runtime { RethrowExceptions = true };
        var body = rt.CreateObject("car");
        body.AddComponent<RigidBody>(b => b.Kind = BodyKind.Kinematic);
        var wheel = body.CreateChild("wheel", new Vector3(1f, 0f, 0f));
        return (rt, body, wheel);
    }

    [Fact]
    public void A_body_is_drawn_between_its_last_two_step_poses_and_its_children_ride_along()
    {
        var (rt, body, wheel) = Boot();
        using var _ = rt;
        var poses = new PoseInterpolator();
        poses.BeginFrame(0, 0f);
        poses.WorldMatrix(body.Transform);

        body.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        body.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        poses.BeginFrame(1, 0.25f);
        var drawn = poses.WorldMatrix(body.Transform);
        // A quarter of the way from Z 0 to Z 2 is 0.5.
        Assert.Equal(0.5f, drawn.Translation.Z, 5);
        var wheelAt = poses.WorldMatrix(wheel.Transform).Translation;
        // A quarter of the 90 degree turn is 22.5 degrees, or PI / 8, which puts the wheel near
        // (0.924, 0, 0.117).
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 8f);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 0.5f) + Vector3.Transform(Vector3.UnitX, turned), wheelAt) < 1e-4f);

        // Later frames before the next step keep gliding toward the present pose.
        poses.BeginFrame(1, 1f);
        Assert.Equal(2f, poses.WorldMatrix(body.Transform).Translation.Z, 5);
    }

    [Fact]
    public void After_several_steps_in_one_frame_the_body_snaps_to_its_present_pose()
    {
        var (rt, body, _) = Boot();
        using var __ = rt;
        var poses = new PoseInterpolator();
        poses.BeginFrame(0, 0f);
        poses.WorldMatrix(body.Transform);

        body.Transform.LocalPosition = new Vector3(0f, 0f, 6f);
        // The count jumps from 0 to 3, so the pose seen at step 0 is not the previous step's;
        // blending from it would give Z 3 instead of 6.
        poses.BeginFrame(3, 0.5f);
        Assert.Equal(6f, poses.WorldMatrix(body.Transform).Translation.Z, 5);
    }

    [Fact]
    public void A_body_moved_between_steps_is_drawn_where_it_was_put()
    {
        var (rt, body, _) = Boot();
        using var __ = rt;
        var poses = new PoseInterpolator();
        poses.BeginFrame(0, 0f);
        poses.WorldMatrix(body.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        poses.BeginFrame(1, 0.5f);
        poses.WorldMatrix(body.Transform);

        body.Transform.LocalPosition = new Vector3(50f, 0f, 0f); // a respawn
        // The step count stays at 1, so only the changed transform reveals the move; blending the
        // step poses would still give Z 0.8.
        poses.BeginFrame(1, 0.8f);
        Assert.Equal(new Vector3(50f, 0f, 0f), poses.WorldMatrix(body.Transform).Translation);
    }

    [Fact]
    public void Objects_without_a_body_and_a_switched_off_interpolator_use_the_present_pose()
    {
        var (rt, body, wheel) = Boot();
        using var _ = rt;
        var sign = rt.CreateObject("sign", localPosition: new Vector3(4f, 0f, 4f));
        sign.Transform.LocalScale = new Vector3(2f);
        var poses = new PoseInterpolator();
        poses.BeginFrame(0, 0f);
        poses.WorldMatrix(body.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 0f, 2f);

        poses.BeginFrame(1, 0.5f);
        Assert.Equal(sign.Transform.LocalToWorld, poses.WorldMatrix(sign.Transform));
        poses.Enabled = false;
        // With blending on, the wheel would follow its body at Z 1, not the present Z 2.
        Assert.Equal(wheel.Transform.LocalToWorld, poses.WorldMatrix(wheel.Transform));
    }
}
