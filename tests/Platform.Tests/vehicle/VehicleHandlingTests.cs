/*
 * Drives a car on a TestTrack and holds speeds, distances, slip, tilt and position to bounds. A
 * typical test spawns the car, brings it to a starting state with Run or RunUntil, then applies
 * the manoeuvre through a callback that sets the pedals before each 0.02 s step. Extremes such as
 * the lowest upright value or the highest speed are gathered inside that callback, because a brief
 * tip or peak would be gone by the time the run ends. RunUntil returns false on a timeout, so its
 * result has to be asserted.
 */
using System.Numerics;

namespace DrivingSchool.Tests.Vehicle;

/// <summary>
/// The car against bounds a real small hatchback meets. Every number here is a physical bound on distance,
/// speed or angle in simulated time, never a measure of how long the computer took.
/// </summary>
public sealed class VehicleHandlingTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Full_throttle_with_upshifts_reaches_100_within_20_s_and_stays_upright(bool automatic)
    {
        using var track = new TestTrack();
        var car = track.SpawnCar(automatic);
        int hookCalls = 0;
        // The player's hook must not hold back the automatic, and the automatic must not consult it.
        if (automatic) car.CanShiftUp = () => { hookCalls++; return false; };

        float minUpright = 1f, minRpm = float.MaxValue, maxRpm = 0f;
        bool reached = track.RunUntil(c => c.SpeedKmh >= 100f, 20f, c =>
        {
            Driver.FullThrottle(c);
            minUpright = MathF.Min(minUpright, c.Upright);
            minRpm = MathF.Min(minRpm, c.Rpm);
            maxRpm = MathF.Max(maxRpm, c.Rpm);
        });

        Assert.True(reached, $"only {car.SpeedKmh:F1} km/h after 20 s");
        Assert.True(minUpright > 0.98f, $"tipped to up.y = {minUpright}");
        // Gear indices start at 0 for first, so 3 means fourth gear.
        Assert.True(car.CurrentGear >= 3, $"still in gear index {car.CurrentGear} at 100 km/h");
        Assert.InRange(minRpm, car.Settings.IdleRpm - 1f, car.Settings.RevLimit);
        Assert.InRange(maxRpm, car.Settings.IdleRpm, car.Settings.RevLimit);
        // Says something only for the automatic, since the manual run never installs the hook.
        Assert.Equal(0, hookCalls);
        Assert.InRange(car.Position.X, -0.05f, 0.05f); // a straight line stays straight
    }

    [Fact]
    public void Top_speed_levels_off_between_110_and_140_kmh()
    {
        using var track = new TestTrack();
        var car = track.SpawnCar(automatic: true);
        float top = 0f;
        track.Run(60f, c =>
        {
            Driver.FullThrottle(c);
            top = MathF.Max(top, c.SpeedKmh);
        });
        float late = car.SpeedKmh;
        track.Run(5f, Driver.FullThrottle);

        Assert.InRange(top, 110f, 140f);
        // Five more seconds at full throttle may change the speed by less than 1 km/h, which shows
        // a real top speed and not just a slow climb that happened to be inside the range.
        Assert.True(MathF.Abs(car.SpeedKmh - late) < 1f, $"still changing: {late:F1} -> {car.SpeedKmh:F1} km/h");
    }

    [Fact]
    public void Full_brake_from_50_kmh_stops_in_a_believable_distance_in_a_straight_line()
    {
        using var track = new TestTrack();
        var car = track.SpawnCar(automatic: false);
        Assert.True(track.RunUntil(c => c.SpeedKmh >= 50f, 15f, Driver.FullThrottle));
        float startZ = car.Position.Z;

        bool stopped = track.RunUntil(c => c.SpeedKmh < 0.1f, 10f, c =>
        {
            // The run-up left the throttle at 1, so it has to be released here along with braking.
            c.Throttle = 0f;
            c.Brake = 1f;
        });

        float distance = car.Position.Z - startZ;
        Assert.True(stopped);
        // 50 km/h is 13.9 m/s, so by v²/2d a stop in 20 m means about 4.8 m/s² on average and one
        // in 9 m about 10.7 m/s². The car faces +Z, which makes the change in Z the distance.
        Assert.InRange(distance, 9f, 20f);
        Assert.True(car.IsBraking);
        Assert.InRange(car.Position.X, -0.1f, 0.1f);
        Assert.True(car.Upright > 0.98f);
    }

    [Fact]
    public void Handbrake_in_a_turn_at_speed_lets_the_tail_slide_more_than_without()
    {
        // Each call builds its own track and repeats the same run-up, so the two peaks differ only
        // through the handbrake.
        float PeakSlip(bool handbrake)
        {
            using var track = new TestTrack();
            var car = track.SpawnCar(automatic: false);
            Assert.True(track.RunUntil(c => c.SpeedKmh >= 50f, 15f, Driver.FullThrottle));
            float peak = 0f;
            track.Run(1.5f, c =>
            {
                c.Throttle = 0f;
                c.Steer = 1f;
                c.Handbrake = handbrake;
                peak = MathF.Max(peak, Driver.SideSlipDegrees(c));
            });
            Assert.True(car.Upright > 0.95f);
            // Wheels 2 and 3 are the rear pair. With the handbrake both must be sliding at the end
            // of the run; without it, one of them may slide but not both together.
            Assert.Equal(handbrake, car.Wheels[2].IsSliding && car.Wheels[3].IsSliding);
            return peak;
        }

        float without = PeakSlip(false);
        float with = PeakSlip(true);

        Assert.True(with > without + 5f, $"slip with handbrake {with:F1} deg, without {without:F1} deg");
    }

    [Theory]
    [InlineData(false)] // reverse selected, accelerator pressed
    [InlineData(true)]  // automatic: brake held from a standstill selects reverse and backs up
    public void Reverse_moves_the_car_backwards(bool automatic)
    {
        using var track = new TestTrack();
        var car = track.SpawnCar(automatic);
        if (!automatic) car.RequestGear(-1);

        track.Run(3f, c =>
        {
            if (automatic) c.Brake = 1f;
            else c.Throttle = 1f;
        });

        Assert.True(car.IsReversing);
        // Reverse reads as gear 0, the same as first, so only IsReversing tells the two apart.
        Assert.Equal(0, car.CurrentGear);
        Assert.True(car.SignedForwardSpeed < -2f, $"forward speed {car.SignedForwardSpeed:F2} m/s");
        // SpeedKmh stays positive when going backwards: the -2 m/s above corresponds to 7.2 km/h
        // here.
        Assert.True(car.SpeedKmh > 7f);
        Assert.True(car.Position.Z < -3f, $"z = {car.Position.Z:F2}");
        Assert.False(car.IsBraking); // in automatic reverse the brake pedal drives, so no brake lamps
    }

    [Theory]
    [InlineData(15f, 0f)]
    [InlineData(40f, 0f)]
    [InlineData(25f, 30f)]
    public void Drives_over_a_12_cm_kerb_without_tipping(float kmh, float approachDegrees)
    {
        using var track = new TestTrack();
        track.AddKerb(z: 20f);
        var car = track.SpawnCar(automatic: true, yaw: approachDegrees * MathF.PI / 180f);
        float minUpright = 1f;
        bool wentUp = false;

        // The kerb covers z = 20 to 24, so reaching 32 means the car has also come down the far
        // side.
        bool crossed = track.RunUntil(c => c.Position.Z > 32f, 30f, c =>
        {
            Driver.HoldSpeed(kmh)(c);
            minUpright = MathF.Min(minUpright, c.Upright);
            // Asking for all wheels on the ground at once rules out a bounce. The 0.08 m is less
            // than the 0.12 m kerb, which leaves room for the springs to compress.
            wentUp |= c.Wheels.All(w => w.IsGrounded) && c.Position.Y > c.Settings.RideHeight + 0.08f;
        });

        Assert.True(crossed, $"stuck at z = {car.Position.Z:F2}");
        Assert.True(wentUp, "never drove up onto the kerb");
        Assert.True(minUpright > 0.97f, $"tipped to up.y = {minUpright}");
        Assert.True(car.SpeedKmh > kmh * 0.7f);
    }

    [Theory]
    [InlineData(0f)]  // facing uphill
    [InlineData(90f)] // parked across the slope
    public void Brake_holds_the_car_still_on_a_10_percent_slope(float yawDegrees)
    {
        // The tangent of 5.7 degrees is about 0.1, hence 10 percent. The ground climbs toward +Z,
        // so yaw 0 faces uphill.
        using var track = new TestTrack(slopeDegrees: 5.7f);
        var car = track.SpawnCar(automatic: false, yaw: yawDegrees * MathF.PI / 180f);
        track.Run(2f, c => c.Brake = 1f);
        // Recorded only after two braked seconds, so that settling on the springs does not count
        // as creeping.
        var parked = car.Position;

        track.Run(5f, c => c.Brake = 1f);
        Assert.True(Vector3.Distance(parked, car.Position) < 0.005f,
            $"crept {Vector3.Distance(parked, car.Position) * 1000f:F1} mm");

        // Letting go shows that the slope really pulls and the brake was what held the car. Parked
        // across the slope, the car has no downhill direction to roll in, so that case is not
        // checked.
        track.Run(3f, c => c.Brake = 0f);
        if (yawDegrees == 0f) Assert.True(car.SignedForwardSpeed < -1f, "did not roll back downhill");
    }

    [Fact]
    public void Engine_off_gives_no_drive_but_brakes_still_stop_the_car()
    {
        using var track = new TestTrack();
        var car = track.SpawnCar(automatic: false);
        car.EngineRunning = false;
        track.Run(2f, c => c.Throttle = 1f);
        Assert.True(car.SpeedKmh < 0.5f);
        Assert.True(car.Rpm < 50f);
        Assert.Equal(0f, car.Load);

        car.EngineRunning = true;
        Assert.True(track.RunUntil(c => c.SpeedKmh >= 30f, 10f, Driver.FullThrottle));
        car.EngineRunning = false;
        float before = car.SpeedKmh;
        // The throttle stays fully pressed, so losing speed shows that the pedal has no effect
        // without the engine.
        track.Run(1f, c => c.Throttle = 1f);
        Assert.True(car.SpeedKmh < before, "kept accelerating with the engine off");

        Assert.True(track.RunUntil(c => c.SpeedKmh < 0.1f, 5f, c => c.Brake = 1f));
    }

    [Fact]
    public void Positive_steer_turns_right_and_tightly_at_parking_speed()
    {
        using var track = new TestTrack();
        var car = track.SpawnCar(automatic: true);
        float minX = 0f, maxX = 0f;
        track.Run(2f, Driver.HoldSpeed(5f));
        // At 5 km/h, or 1.39 m/s, 30 s cover about 42 m. That is more than the 34.6 m
        // circumference of an 11 m circle, so the car comes full circle and the spread in X is the
        // diameter.
        track.Run(30f, c =>
        {
            Driver.HoldSpeed(5f, steer: 1f)(c);
            minX = MathF.Min(minX, c.Position.X);
            maxX = MathF.Max(maxX, c.Position.X);
        });

        // Right from the driver's seat is the car's -X, i.e. the heading turns negative about +Y.
        Assert.True(car.AngularVelocity.Y < -0.2f);
        Assert.True(car.Wheels[0].SteerAngle < 0f && car.Wheels[1].SteerAngle < car.Wheels[0].SteerAngle,
            "front wheels do not point right, or the inner (right) wheel is not turned tighter");
        Assert.True(maxX < 0.5f, "drifted left");
        Assert.InRange(maxX - minX, 6f, 11f); // the turning circle of a small hatchback
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Wheel_rays_ignore_shapes_marked_not_drivable(bool markedDrivable)
    {
        using var track = new TestTrack();
        // A thin plate hovering under the car where the wheel rays cross it, like a trigger zone would.
        var plate = track.AddBox(new Vector3(0f, 0.15f, 0f), new Vector3(4f, 0.02f, 6f));
        // The plate spans y = 0.14 to 0.16. If the rays accept it, the car rides roughly that much
        // higher; if they skip it, the car sits at its normal height above the ground.
        var car = track.SpawnCar(isDrivable: shape => markedDrivable || shape != plate);

        track.Run(2f);

        float rideHeight = car.Settings.RideHeight;
        if (markedDrivable)
            Assert.True(car.Position.Y > rideHeight + 0.1f, $"not riding on the plate: y = {car.Position.Y:F3}");
        else
            Assert.InRange(car.Position.Y, rideHeight - 0.03f, rideHeight + 0.03f);
        // Holds in both cases, since the rays that pass the plate must still find the ground
        // beneath it.
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
    }
}
