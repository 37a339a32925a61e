/*
 * Drives the same scripted 12 seconds twice, each time in a new TestTrack, and requires the final
 * car states to match bit for bit. The inputs depend only on the step count, so any difference
 * comes from the simulation.
 */
using System.Numerics;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Tests.Vehicle;

public sealed class VehicleDeterminismTests
{
    [Fact]
    public void Same_inputs_give_bit_identical_runs()
    {
        var first = DriveScript();
        var second = DriveScript();

        Assert.Equal(first, second);
        // Guards against comparing nearly empty records: the body gives 15 values and each wheel
        // two more.
        Assert.True(first.Length > 20);
    }

    /// <summary>Throttle, steering, a kerb, the handbrake and gear changes, recorded as raw float bits.</summary>
    private static int[] DriveScript()
    {
        using var track = new TestTrack();
        track.AddKerb(z: 40f);
        var car = track.SpawnCar(automatic: true, yaw: 0.2f);
        int step = 0;
        track.Run(12f, c =>
        {
            float t = step++ * TestTrack.Dt;
            c.Throttle = t < 8f ? 1f : 0.2f;
            c.Steer = MathF.Sin(t * 0.9f) * 0.6f;
            c.Handbrake = t is > 9f and < 9.8f;
            c.Brake = t > 10.5f ? 1f : 0f;
        });

        var bits = new List<int>();
        void Add(params float[] values)
        {
            // Comparing raw bits allows no tolerance and even tells 0 from -0.
            foreach (float v in values) bits.Add(BitConverter.SingleToInt32Bits(v));
        }
        Vector3 p = car.Position, v = car.Velocity, w = car.AngularVelocity;
        Quaternion q = car.Orientation;
        Add(p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W, v.X, v.Y, v.Z, w.X, w.Y, w.Z, car.Rpm, car.CurrentGear);
        foreach (WheelState wheel in car.Wheels) Add(wheel.SpinAngle, wheel.Compression);
        return bits.ToArray();
    }
}
