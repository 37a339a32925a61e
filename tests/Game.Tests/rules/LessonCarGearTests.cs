using System.Numerics;
using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Vehicle;
using DrivingSchool.Tests.Game;

namespace DrivingSchool.Tests.Rules;

/// <summary>
/// The gears of the car a lesson hands the player, worked through the keyboard as the player would: the car
/// comes with the automatic on, and nothing here sets it by hand.
/// </summary>
public class LessonCarGearTests
{
    // Lesson 1's lane, well up the straight road with nothing ahead or behind for a long way.
    private static readonly Vector3 OnTheRoad = new(-1.75f, 0, 40);

    private static LevelFixture OnTheRoadWithTheEngineRunning()
    {
        var f = new LevelFixture();
        f.Park(OnTheRoad);
        f.Runtime.Input.Tap(Key.I);
        f.Game.Seconds(0.5);
        Assert.True(f.Car.EngineRunning);
        return f;
    }

    private static void Hold(LevelFixture f, Key key, double seconds, Action? eachFrame = null)
    {
        f.Runtime.Input.SetKey(key, true);
        var end = f.Runtime.Clock.Time + seconds;
        while (f.Runtime.Clock.Time < end)
        {
            f.Game.Frames(1);
            eachFrame?.Invoke();
        }
        f.Runtime.Input.SetKey(key, false);
        f.Game.Frames(1);
    }

    private static string GearMode(LevelFixture f) => f.Runtime.Vehicles.Dashboard!.GearModeText!.Text;

    private static float SignedSpeed(LevelFixture f) => f.Car.Dynamics!.SignedForwardSpeed;

    [Theory]
    // key, gear it leaves the car in from first at a standstill, the way the accelerator then moves the car
    [InlineData(Key.R, "2", 1)]          // the lever pushed up
    [InlineData(Key.F, "R", -1)]         // the lever pulled down
    [InlineData(Key.LeftControl, "R", -1)] // the car's own shift down
    public void A_shift_by_hand_makes_the_car_manual_until_M_gives_the_gears_back(Key key, string gear, int direction)
    {
        using var f = OnTheRoadWithTheEngineRunning();
        var car = f.Car;
        Assert.True(car.Automatic);
        Assert.Equal("AUTO", GearMode(f));
        Assert.Equal("1", car.GearLabel);

        Hold(f, key, 0.1);
        // Standing still, an automatic would have gone back to first (and from reverse the accelerator would
        // select first) within half a second; the manual keeps the driver's gear.
        f.Game.Seconds(2);
        Assert.Equal(gear, car.GearLabel);
        Assert.False(car.Automatic);
        Assert.Equal("MANUAL", GearMode(f));
        Hold(f, Key.W, 3);
        Assert.Equal(gear, car.GearLabel);
        Assert.True(SignedSpeed(f) * direction > 1f, $"speed {SignedSpeed(f):F2} m/s in {gear}");

        Hold(f, Key.S, 4);
        f.Game.Seconds(0.5);
        Assert.True(car.SpeedKmh < 1f);
        f.Runtime.Input.Tap(Key.M);
        f.Game.Frames(2);
        Assert.True(car.Automatic);
        Assert.Equal("AUTO", GearMode(f));
        Hold(f, Key.W, 1.5);
        Assert.Equal("1", car.GearLabel);
        Assert.True(SignedSpeed(f) > 1f, $"speed {SignedSpeed(f):F2} m/s after M");
    }

    [Fact]
    public void The_cars_own_shift_up_refused_with_the_lever_at_rest_leaves_the_automatic_on()
    {
        using var f = OnTheRoadWithTheEngineRunning();
        Hold(f, Key.LeftShift, 0.1);
        f.Game.Seconds(1);
        Assert.True(f.Car.Automatic);
        Assert.Equal("1", f.Car.GearLabel);
    }

    [Fact]
    public void Holding_the_brake_through_a_stop_holds_the_car_and_only_a_fresh_press_reverses_up_to_twenty()
    {
        using var f = OnTheRoadWithTheEngineRunning();
        var car = f.Car;
        Hold(f, Key.W, 4);
        Assert.True(car.SpeedKmh > 15f);

        // At a stop sign: the brake held all the way down and kept there.
        var gears = new HashSet<string>();
        var slowest = 0f;
        Hold(f, Key.S, 6, () => { gears.Add(car.GearLabel); slowest = MathF.Min(slowest, SignedSpeed(f)); });
        Assert.DoesNotContain("R", gears);
        Assert.True(slowest > -0.2f, $"rolled back at {slowest:F2} m/s");
        Assert.True(car.SpeedKmh < 1f);

        // Off the brake at the standstill, then on again: reverse, and no faster than 20 km/h however long.
        f.Game.Seconds(0.5);
        var fastestBack = 0f;
        Hold(f, Key.S, 8, () => fastestBack = MathF.Max(fastestBack, -SignedSpeed(f) * 3.6f));
        Assert.Equal("R", car.GearLabel);
        Assert.InRange(fastestBack, 15f, 20.5f);
    }
}
