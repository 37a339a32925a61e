/*
 * Checks that a pause freezes a lesson without changing its outcome, and that a restarted attempt
 * begins its parking stay afresh. Drive plays the same run with or without a pause, timed by the
 * lesson's own clock, so the two results can be compared directly. The gauge test parks the car
 * part of the way through a stay, restarts from the pause menu and parks again.
 */
using System.Numerics;
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Menus;
using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Tests.Rules;

public class PauseTests
{
    private static readonly Vector3 Bay = new(-40, 0, 0);

    /// <summary>Drives off with the engine on and the throttle held, optionally pausing for a while on the way.</summary>
    private static (Vector3 At, float Moved, int Xp) Drive(bool pauseOnTheWay)
    {
        using var f = new LevelFixture();
        var start = f.Car.Transform.Position;
        f.Game.Click("EngineStartBtn");
        f.Runtime.Input.SetKey(Key.W, true);
        // The loops below wait on this clock, which stands still during the pause, so both runs
        // get the same 4.0 s of driving; counting frames instead would take the pause for driving
        // time.
        var lesson = f.Runtime.Simulation.Clock;
        while (lesson.Time < 1.5) f.Game.Frames(1);
        if (pauseOnTheWay)
        {
            f.Runtime.Input.Tap(Key.Escape);
            f.Game.Frames(1);
            Assert.True(f.Runtime.Simulation.IsPaused);
            var at = f.Car.Transform.Position;
            var (xp, steps, time) = (f.Ledger.Total_Level_XPs, f.Runtime.Clock.FixedStepCount, lesson.Time);
            var engineSound = f.Game.Services.StartEngine!.sound;
            Assert.True(engineSound.IsPaused, "the engine-start sound plays on through the pause");

            f.Game.Seconds(3);
            Assert.Equal(at, f.Car.Transform.Position);
            Assert.Equal(xp, f.Ledger.Total_Level_XPs);
            Assert.Equal(steps, f.Runtime.Clock.FixedStepCount);
            Assert.Equal(time, lesson.Time);

            f.Runtime.Input.Tap(Key.Escape);
            f.Game.Until(() => !f.Runtime.Simulation.IsPaused, 2, "the resume");
            Assert.False(engineSound.IsPaused);
        }
        while (lesson.Time < 4.0) f.Game.Frames(1);
        // The rules score what was done (the engine started) after the next physics step.
        f.Steps(1);
        return (f.Car.Transform.Position, Vector3.Distance(start, f.Car.Transform.Position), f.Ledger.Total_Level_XPs);
    }

    [Fact]
    public void A_paused_lesson_stands_still_and_resumes_exactly_where_it_stopped()
    {
        var straight = Drive(pauseOnTheWay: false);
        var paused = Drive(pauseOnTheWay: true);
        // Guards the comparisons below: two cars that never moved would also end in the same
        // place.
        Assert.True(straight.Moved > 3f, $"the car moved only {straight.Moved} m");
        Assert.Equal(straight.Xp, paused.Xp);
        Assert.True(Vector3.Distance(straight.At, paused.At) < 1e-3f,
            $"after the pause the car is at {paused.At}, without it at {straight.At}");
    }

    [Fact]
    public void Each_attempt_starts_with_an_empty_hidden_gauge_that_needs_the_full_stay()
    {
        using var f = new LevelFixture();
        f.AddZone<FinishPointScript>(Bay);
        f.Park(Bay);
        f.Steps(141);
        Assert.True(f.Session.ParkingImage.Object.ActiveSelf);
        // 141 steps fill 0.7 of the gauge, which fits 140 counted steps out of 200.
        Assert.Equal(0.7f, f.Session.ParkingImage.FillAmount, 3);

        f.Runtime.Input.Tap(Key.Escape);
        f.Game.Frames(1);
        // Kept so that the wait below can tell the new attempt's ledger from the one it replaces.
        var before = f.Ledger;
        f.Game.Click("RestartBtn");
        f.Game.Until(() => f.Game.Services.MenuHandler!.XP_Handler is { IsActiveAndEnabled: true } l && l != before, 5, "the new attempt");
        Assert.False(f.Session.ParkingImage.Object.ActiveSelf);
        Assert.Equal(0f, f.Session.ParkingImage.FillAmount);

        var zone = f.AddZone<FinishPointScript>(Bay);
        f.Park(Bay);
        // A gauge still holding the first attempt's 0.7 would finish some 140 steps early, so no
        // verdict after 201 steps shows that the stay was counted from zero.
        f.Steps(201);
        Assert.Null(f.Session.AttemptVerdict);
        f.Steps(2);
        Assert.False(zone.Stay);
        Assert.NotNull(f.Session.AttemptVerdict);
    }
}
