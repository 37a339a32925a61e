using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Tests.Vehicle;

/// <summary>
/// Steering keys on the real car: a tap of a key held for a while at a steady speed, and where the car is 2.5 s
/// after the tap began. Lanes are 3.5 m wide; the pavement and the trees start about 2 m past the far lane.
/// </summary>
public sealed class KeySteeringTests
{
    [Theory]
    // speed km/h, tap s, lateral offset 2.5 s after the tap began (min, max) in metres
    [InlineData(49f, 0.5f, 2.5f, 5f)]   // a tap at town speed changes lane: it used to go 12 m, off the road into a tree
    [InlineData(50f, 0.5f, 2.5f, 5f)]
    [InlineData(50f, 0.2f, 0.3f, 2f)]   // a short touch stays within about a lane
    [InlineData(50f, 1.0f, 6f, 12f)]    // a key held longer still turns harder: a bend can be followed
    [InlineData(30f, 0.5f, 2f, 5.5f)]
    [InlineData(90f, 0.5f, 1f, 4f)]     // faster still, the same tap is gentler on the wheel
    [InlineData(8f, 0.5f, 0.7f, 2f)]    // parking speed: the lock comes as quickly as ever
    public void A_tap_of_a_steering_key_moves_the_car_sideways_by_the_speed(float kmh, float tap, float min, float max)
    {
        using var track = new TestTrack();
        var car = track.SpawnCar(automatic: true);
        Assert.True(track.RunUntil(c => c.SpeedKmh >= kmh, 30f, Driver.HoldSpeed(kmh + 3f)));
        track.Run(1.5f, Driver.HoldSpeed(kmh));
        var x0 = car.Position.X;
        var keys = new KeySteering();
        var t = 0f;
        track.Run(2.5f, c =>
        {
            Driver.HoldSpeed(kmh)(c);
            // Left is -1: the driver's left is the world's +X here.
            c.Steer = keys.Step(t < tap ? -1f : 0f, c.SpeedKmh, TestTrack.Dt);
            t += TestTrack.Dt;
        });

        Assert.InRange(car.Position.X - x0, min, max);
        Assert.True(car.Upright > 0.98f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(5f)]
    [InlineData(12f)]
    public void A_held_key_reaches_full_lock_in_the_usual_time_at_parking_speeds(float kmh)
    {
        var keys = new KeySteering();
        var steps = (int)MathF.Ceiling(KeySteering.RiseSeconds / TestTrack.Dt);
        for (var i = 0; i < steps - 1; i++) keys.Step(1f, kmh, TestTrack.Dt);
        Assert.True(keys.Value < 1f, "full lock came sooner than the wind-on time");
        keys.Step(1f, kmh, TestTrack.Dt);
        Assert.Equal(1f, keys.Value);
        keys.Step(-1f, kmh, TestTrack.Dt);
        Assert.True(keys.Value < 1f);
    }

    [Fact]
    public void A_key_held_into_more_speed_eases_off_to_what_that_speed_allows()
    {
        var keys = new KeySteering();
        for (var i = 0; i < 50; i++) keys.Step(1f, 5f, TestTrack.Dt);
        Assert.Equal(1f, keys.Value);
        for (var i = 0; i < 50; i++) keys.Step(1f, 60f, TestTrack.Dt);
        Assert.Equal(KeySteering.Reach(60f), keys.Value, 4);
        Assert.InRange(KeySteering.Reach(60f), 0.2f, 0.5f);
        for (var i = 0; i < 50; i++) keys.Step(0f, 60f, TestTrack.Dt);
        Assert.Equal(0f, keys.Value);
    }
}
