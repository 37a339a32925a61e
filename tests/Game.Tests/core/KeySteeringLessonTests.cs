using System.Numerics;
using DrivingSchool.Game;
using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Time;
using DrivingSchool.Tests.Rules;

namespace DrivingSchool.Tests.Game;

public class KeySteeringLessonTests
{
    /// <summary>
    /// Lesson 1's high street with the keys: up to 50 km/h in the right-hand lane, a half-second tap of A, and the
    /// car ends up in the other lane, short of the kerb and the trees beyond it, having hit nothing.
    /// </summary>
    [Fact]
    public void A_tap_of_A_at_50_kmh_on_the_high_street_changes_lane_and_hits_nothing()
    {
        using var f = new LevelFixture();
        var input = f.Runtime.Input;
        f.Car.EngineRunning = true;
        f.Car.Teleport(new Vector3(-1.75f, 0, 4), 0);
        f.Game.Frames(2);
        void Drive(double seconds, bool steerLeft)
        {
            input.SetKey(Key.A, steerLeft);
            for (var t = 0.0; t < seconds; t += 1 / 60.0)
            {
                input.SetKey(Key.W, f.Car.SpeedKmh < 50);
                f.Game.Frames(1);
            }
        }
        f.Game.Until(() =>
        {
            input.SetKey(Key.W, true);
            return f.Car.SpeedKmh >= 50;
        }, 15, "50 km/h");
        Drive(0.5, steerLeft: false);
        var before = f.Car.Transform.Position;
        Drive(0.5, steerLeft: true);
        Drive(2.0, steerLeft: false);
        input.SetKey(Key.W, false);

        var offset = f.Car.Transform.Position.X - before.X;
        Assert.InRange(offset, 2.5f, 5f);
        // The road is 7 m wide with its kerbs at x = ±3.5; the trees stand at x = ±8.
        Assert.InRange(f.Car.Transform.Position.X, 0.5f, 3.2f);
        Assert.DoesNotContain(f.Ledger.Entries, e => e.Rule == Rule.CarHit);
    }

    public static TheoryData<string> Grounds => ["free drive", "lesson 1"];

    /// <summary>
    /// The controls run before the car in every physics step, wherever the car is built: in free driving it is built
    /// before its controls, in a lesson after. A frame of one step with D held turns the front wheels by the very
    /// command the controls give in that step, not a step later.
    /// </summary>
    [Theory]
    [MemberData(nameof(Grounds))]
    public void Holding_D_for_one_step_steers_the_car_in_that_same_step(string ground)
    {
        using var lesson = ground == "lesson 1" ? new LevelFixture() : null;
        using var drive = lesson == null ? new GameHarness(options: new GameOptions { Drive = true }) : null;
        var game = lesson?.Game ?? drive!;
        game.Frames(5);
        var rt = game.Runtime;
        var car = rt.Vehicles.ActivePlayer!;
        var controls = rt.Vehicles.Controls!;
        Assert.Equal(0f, car.Dynamics!.Steer);

        var steps = rt.Clock.FixedStepCount;
        rt.Input.SetKey(Key.D, true);
        rt.Frame(FrameClock.FixedDeltaTime);
        rt.Input.SetKey(Key.D, false);

        Assert.True(rt.Clock.FixedStepCount > steps, "the frame took a physics step");
        Assert.True(controls.Command.Steer > 0.01f, $"command {controls.Command.Steer}");
        Assert.Equal(controls.Command.Steer, car.Dynamics.Steer);
    }
}
