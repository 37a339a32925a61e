/*
 * Drives the free-drive mode through simulated key input and checks how the car, the traffic and
 * the controls answer. Each test builds its own GameHarness with Drive set and runs five frames
 * before it takes the active car. Input changes take effect as frames run, so each key change is
 * followed by frames or seconds of game time before an assertion.
 */
using System.Numerics;
using DrivingSchool.Game;
using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Vehicle;
using DrivingSchool.Platform.Vehicle.Traffic;

namespace DrivingSchool.Tests.Game;

public class FreeDriveTests
{
    [Fact]
    public void The_keyboard_drives_the_car_on_the_test_ground_and_traffic_goes_round()
    {
        using var game = new GameHarness(options: new GameOptions { Drive = true });
        game.Frames(5);
        var car = game.Runtime.Vehicles.ActivePlayer!;
        var traffic = game.Runtime.FindAll<TrafficCar>().ToArray();
        Assert.Equal(2, traffic.Length);
        // ToArray takes the positions now; a lazy Select would read them after the drive, and the
        // distances checked at the end would all be zero.
        var trafficStart = traffic.Select(t => t.Transform.Position).ToArray();
        var start = car.Transform.Position;

        game.Runtime.Input.SetKey(Key.W, true);
        game.Seconds(6);
        Assert.InRange(car.SpeedKmh, 30, 80);
        game.Runtime.Input.SetKey(Key.W, false);

        // Brake to a stop and keep holding: the car stands in first. Let go and press again: it backs up.
        game.Runtime.Input.SetKey(Key.S, true);
        game.Until(() => car.SpeedKmh < 0.5f, 10, "the car to stop");
        var stopped = car.Transform.Position;
        game.Seconds(3);
        Assert.Equal("1", car.GearLabel);
        // The car drives towards +Z, so a fall in Z means rolling back; 0.2 m of settling is
        // allowed.
        Assert.True(car.Transform.Position.Z > stopped.Z - 0.2f, "a held brake keeps the car where it stopped");
        game.Runtime.Input.SetKey(Key.S, false);
        game.Seconds(0.5);
        game.Runtime.Input.SetKey(Key.S, true);
        game.Seconds(3);
        Assert.Equal("R", car.GearLabel);
        Assert.True(car.Transform.Position.Z < stopped.Z - 0.5f, "reversing moves the car back");
        game.Runtime.Input.SetKey(Key.S, false);

        Assert.True(stopped.Z - start.Z > 25, $"drove {stopped.Z - start.Z:0.0} m");
        Assert.All(traffic.Zip(trafficStart), p => Assert.True(Vector3.Distance(p.First.Transform.Position, p.Second) > 20));
        // The car's own up axis must still point up: a Y above 0.95 means a tilt of less than
        // about 18 degrees.
        Assert.True(Vector3.Transform(Vector3.UnitY, car.Transform.Rotation).Y > 0.95f);
    }

    [Fact]
    public void Indicator_keys_toggle_through_the_same_buttons_and_the_lever_springs_back()
    {
        using var game = new GameHarness(options: new GameOptions { Drive = true });
        game.Frames(5);
        var car = game.Runtime.Vehicles.ActivePlayer!;
        var input = game.Runtime.Input;
        input.Tap(Key.Q);
        game.Frames(1);
        Assert.Equal(IndicatorState.Left, car.Indicators);
        input.Tap(Key.E);
        game.Frames(1);
        Assert.Equal(IndicatorState.Right, car.Indicators);
        // E pressed while Right is already on switches it off, whereas E pressed over Left went
        // straight to Right.
        input.Tap(Key.E);
        game.Frames(1);
        Assert.Equal(IndicatorState.Off, car.Indicators);
        input.Tap(Key.H);
        game.Frames(1);
        Assert.Equal(IndicatorState.All, car.Indicators);

        var lever = game.Runtime.Vehicles.Controls!.GearLever;
        input.SetKey(Key.R, true);
        game.Frames(2);
        Assert.Equal(1f, lever.Value);
        input.SetKey(Key.R, false);
        game.Frames(2);
        Assert.Equal(0f, lever.Value);

        var camera = game.Runtime.Vehicles.Camera!;
        // The mode is read before the tap because the test asks for a change, not for a particular
        // mode.
        var mode = camera.Mode;
        input.Tap(Key.C);
        game.Frames(1);
        Assert.NotEqual(mode, camera.Mode);
    }
}
