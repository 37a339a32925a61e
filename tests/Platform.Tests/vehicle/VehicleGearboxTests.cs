using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Tests.Vehicle;

public sealed class VehicleGearboxTests
{
    /// <summary>
    /// Player commands on a parked manual car. U = ShiftUp, D = ShiftDown, W = wait for the change to finish,
    /// X = the game's hook starts refusing upshifts, 1..5 / R = RequestGear (bypasses the hook).
    /// </summary>
    [Theory]
    [InlineData("", 0, false)]
    [InlineData("U W", 1, false)]
    [InlineData("U U W", 1, false)]              // a second upshift during the change is refused
    [InlineData("U W U W U W U W U W", 4, false)] // no gear above fifth
    [InlineData("D W", 0, true)]                 // first, then down: reverse, which reads as gear 0
    [InlineData("D W D", 0, true)]               // "current minus one" from reverse asks for reverse again: no new change
    [InlineData("D W U W", 0, false)]            // up from reverse is first
    [InlineData("U W U W D W", 1, false)]
    [InlineData("X U W", 0, false)]              // refused by the hook
    [InlineData("X D W", 0, true)]               // the hook only guards upshifts
    [InlineData("X 3 W", 2, false)]              // direct requests are not the player's command
    [InlineData("R W", 0, true)]
    public void Player_gear_commands(string commands, int expectedGear, bool expectedReversing)
    {
        using var track = new TestTrack();
        var car = track.SpawnCar(automatic: false);
        bool allowUp = true;
        car.CanShiftUp = () => allowUp;

        foreach (var command in commands.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (command)
            {
                case "U": car.ShiftUp(); break;
                case "D": car.ShiftDown(); break;
                case "X": allowUp = false; break;
                case "R": car.RequestGear(-1); break;
                case "W": Assert.True(track.RunUntil(c => !c.IsChangingGear, 1f)); break;
                default: car.RequestGear(int.Parse(command, System.Globalization.CultureInfo.InvariantCulture) - 1); break;
            }
        }

        Assert.Equal(expectedGear, car.CurrentGear);
        Assert.Equal(expectedReversing, car.IsReversing);
        Assert.False(car.IsChangingGear);
    }

    [Fact]
    public void A_gear_change_cuts_the_drive_for_the_change_time_then_drive_returns()
    {
        using var track = new TestTrack();
        var car = track.SpawnCar(automatic: false);
        Assert.True(track.RunUntil(c => c.SpeedKmh >= 30f, 10f, c => c.Throttle = 1f));

        Assert.True(car.ShiftUp());
        int changeSteps = 0;
        float previous = HorizontalSpeed(car);
        while (car.IsChangingGear)
        {
            Assert.True(changeSteps < 100, "the change never ended");
            track.Step(c => c.Throttle = 1f);
            float now = HorizontalSpeed(car);
            Assert.True(now <= previous + 1e-4f, $"gained speed during the change at step {changeSteps}");
            Assert.Equal(0f, car.Load);
            previous = now;
            changeSteps++;
        }

        float expected = car.Settings.GearChangeTime / TestTrack.Dt;
        Assert.InRange(changeSteps, expected - 1f, expected + 1f);
        Assert.Equal(1, car.CurrentGear);
        track.Run(0.5f, c => c.Throttle = 1f);
        Assert.True(HorizontalSpeed(car) > previous + 0.5f, "no drive after the clutch closed");
    }

    [Fact]
    public void Automatic_selects_reverse_only_when_the_brake_is_pressed_afresh_at_a_standstill()
    {
        using var track = new TestTrack();
        var car = track.SpawnCar(automatic: true);

        // Rolling forward, the brake only brakes.
        Assert.True(track.RunUntil(c => c.SpeedKmh >= 20f, 10f, c => c.Throttle = 1f));
        track.Run(0.5f, c => { c.Throttle = 0f; c.Brake = 1f; });
        Assert.False(car.IsReversing);
        Assert.True(car.IsBraking);

        // Held on through the stop (a stop sign), the brake keeps holding the car in a forward gear.
        Assert.True(track.RunUntil(c => c.SpeedKmh < 0.5f, 5f, c => c.Brake = 1f));
        float lowest = 0f;
        track.Run(4f, c => { c.Brake = 1f; lowest = MathF.Min(lowest, c.SignedForwardSpeed); });
        Assert.False(car.IsReversing);
        Assert.True(lowest > -0.2f, $"rolled back at {lowest:F2} m/s");

        // Let go at the standstill and press again: now it backs up.
        track.Run(0.2f, c => c.Brake = 0f);
        Assert.False(car.IsReversing);
        Assert.True(track.RunUntil(c => c.IsReversing, 1f, c => c.Brake = 1f));
        Assert.True(track.RunUntil(c => c.SignedForwardSpeed < -1f, 5f, c => c.Brake = 1f));

        // The accelerator brakes the reversing car, then selects first once it stands.
        Assert.True(track.RunUntil(c => !c.IsReversing, 5f, c => { c.Brake = 0f; c.Throttle = 1f; }));
        Assert.Equal(0, car.CurrentGear);
        Assert.True(track.RunUntil(c => c.SignedForwardSpeed > 1f, 5f, c => c.Throttle = 1f));
    }

    [Theory]
    [InlineData(true, 20f)]   // automatic: the brake pedal drives backwards
    [InlineData(false, 20f)]  // manual reverse: the accelerator drives backwards
    [InlineData(false, 12f)]
    public void Reverse_tops_out_at_the_reverse_top_speed(bool automatic, float topKmh)
    {
        using var track = new TestTrack();
        var car = track.SpawnCar(automatic, settings: VehicleSettings.Hatchback with { ReverseTopSpeedKmh = topKmh });
        if (!automatic) car.RequestGear(-1);

        float fastest = 0f;
        track.Run(10f, c =>
        {
            if (automatic) c.Brake = 1f;
            else c.Throttle = 1f;
            fastest = MathF.Max(fastest, -c.SignedForwardSpeed * 3.6f);
        });

        Assert.True(car.IsReversing);
        Assert.InRange(fastest, topKmh - 3f, topKmh + 0.5f);
        // Flat out it still settles there rather than creeping on.
        Assert.InRange(-car.SignedForwardSpeed * 3.6f, topKmh - 3f, topKmh + 0.5f);
    }

    private static float HorizontalSpeed(DrivingSchool.Platform.Vehicle.VehicleDynamics car) =>
        (car.Velocity with { Y = 0f }).Length();
}
