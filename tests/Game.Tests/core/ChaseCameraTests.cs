using System.Numerics;
using DrivingSchool.Game;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Physics;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Tests.Rules;

namespace DrivingSchool.Tests.Game;

public class ChaseCameraTests
{
    /// <summary>How far the corners of the camera's near plane reach from its centre, with a margin (wide windows included).</summary>
    private const float NearReach = 0.2f;

    public enum Backing { StraightIntoAWall, TurningIntoAWall, IntoABuildingsCorner, IntoAParkedCar, IntoATree }

    // Lesson 1's high street: houses from x = -23 to -9 (one at z 14..26, the next at z 33..47), a parked car at
    // (1.75, 120) facing the other way, a tree at (-8, 10).
    [Theory]
    [InlineData(Backing.StraightIntoAWall, -2f, 20f, 90f, null)]
    [InlineData(Backing.TurningIntoAWall, -1f, 18f, 80f, "D")]
    [InlineData(Backing.IntoABuildingsCorner, -2f, 28f, 60f, "A")]
    [InlineData(Backing.IntoAParkedCar, 1.75f, 129f, 0f, null)]
    [InlineData(Backing.IntoATree, -8f, 4f, 180f, null)]
    public void Backing_the_car_up_to_something_keeps_the_chase_camera_out_of_it_and_the_car_in_sight(
        Backing what, float x, float z, float heading, string? steer)
    {
        using var f = new LevelFixture();
        f.Car.EngineRunning = true;
        f.Car.Teleport(new Vector3(x, 0, z), heading * MathF.PI / 180f);
        f.Game.Frames(60);
        var camera = f.Runtime.Vehicles.Camera!;
        var solids = f.Runtime.FindAll<BoxCollider>().Where(c => !c.IsTrigger && c.AttachedBody == null).ToArray();
        var input = f.Runtime.Input;
        input.SetKey(Key.S, true);
        if (steer != null) input.SetKey(Enum.Parse<Key>(steer), true);
        var start = f.Car.Transform.Position;
        var worst = float.MaxValue;
        string? inside = null;
        for (var i = 0; i < 6 * 60; i++)
        {
            f.Game.Frames(1);
            var eye = camera.Transform.Position;
            foreach (var c in solids)
            {
                var gap = Gap(c, eye);
                if (gap < worst) (worst, inside) = (gap, $"{c.Object.Name} at frame {i}: {gap:F2} m");
            }
            var car = f.Car.Transform.Position + new Vector3(0, 0.8f, 0);
            Assert.False(f.Runtime.Physics.Raycast(eye, car - eye, Vector3.Distance(car, eye), out var hit, c => c.AttachedBody == null),
                $"{hit.Object?.Name} hides the car at frame {i}");
        }
        input.SetKey(Key.S, false);

        Assert.True(Vector3.Distance(start, f.Car.Transform.Position) > 2f, $"the car did not back up ({what})");
        Assert.True(worst >= NearReach, $"the camera came within {worst:F2} m of {inside}");
    }

    /// <summary>How far a point lies outside a box collider (negative inside).</summary>
    private static float Gap(BoxCollider box, Vector3 point)
    {
        var t = box.Object.Transform;
        var local = Vector3.Transform(point - t.Position, Quaternion.Inverse(t.Rotation)) - box.Center;
        var half = box.Size / 2;
        var outside = Vector3.Max(Vector3.Abs(local) - half, Vector3.Zero);
        var inner = MathF.Min(0, MathF.Max(MathF.Abs(local.X) - half.X, MathF.Max(MathF.Abs(local.Y) - half.Y, MathF.Abs(local.Z) - half.Z)));
        return outside.Length() + inner;
    }

    /// <summary>
    /// A whole lesson on the careful autopilot, turns at junctions between houses included: the camera follows the
    /// car without a jump. Its offset from the car changes by under 0.3 m a frame (about what 50 km/h moves the car).
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void In_normal_driving_the_chase_camera_never_jumps(int level)
    {
        using var game = new GameHarness(options: new GameOptions { Level = level, Autoplay = "careful" });
        Vector3? last = null;
        var worst = 0f;
        var frames = 0;
        game.Until(() =>
        {
            if (game.Runtime.Vehicles is not { Camera: { } camera, ActivePlayer: { } car }) return false;
            var offset = camera.Transform.Position - car.Transform.Position;
            if (last is { } before && car.SpeedKmh > 1)
            {
                worst = MathF.Max(worst, Vector3.Distance(before, offset));
                frames++;
            }
            last = offset;
            return Verdict.Of(game.Services.MenuHandler?.gameplayHandler) == "complete";
        }, 240, "the lesson to be passed");
        Assert.True(frames > 1000, $"only {frames} frames of driving");
        Assert.True(worst < 0.3f, $"the camera jumped {worst:F2} m in a frame");
    }
}
