/*
 * Plays the whole game in a harness to check what carries over between attempts and screens. Reach
 * waits until a first lesson is being driven, leaves it in the given way and waits for a different
 * lesson; the test then plans a frame and checks who owns each thing drawn. The Escape test brings
 * up a screen on which no lesson is being driven, taps the key and compares the state before and
 * after. Every case builds its own harness, so nothing passes from one to the next.
 */
using System.Numerics;
using DrivingSchool.Desktop.Render;
using DrivingSchool.Game;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Tests.Game;

/// <summary>
/// Every way into a lesson, played through the buttons by the autopilot, ends in the same picture: the world the
/// window would draw is the live lesson's, with its car in front of the camera, and nothing of the attempt before.
/// </summary>
public class AttemptPathsTests
{
    public enum Way { FreshStart, RestartFromPause, Next, TryAgain, HomeThenLevelAgain }

    /// <summary>The lesson on screen is being driven: its ledger exists and its car, the active one, is moving.</summary>
    private static void UntilDriving(GameHarness g, SceneObject? notThis = null)
    {
        // Excluding notThis matters after a restart: the old lesson may still be alive with its
        // car moving, and would satisfy the wait at once. The active car must also be the lesson's
        // own, so one left from an earlier attempt does not count.
        g.Until(() => g.Services.MenuHandler?.gameplayHandler?.SpawnedLevel is { IsAlive: true } level && level != notThis
                      && g.Services.MenuHandler!.XP_Handler is { IsActiveAndEnabled: true }
                      && g.Runtime.Vehicles.ActivePlayer is { SpeedKmh: > 8f } car
                      && car == level.GetComponent<LevelManager>()!.MyCar, 60, "the lesson to be driven");
    }

    /// <summary>
    /// The caller must choose an autopilot style that fits the way: TryAgain needs one that fails
    /// the lesson, Next and HomeThenLevelAgain one that completes it. With the wrong style the wait
    /// for the screen runs out.
    /// </summary>
    private static void Reach(GameHarness g, Way way)
    {
        UntilDriving(g);
        var first = g.Session.SpawnedLevel;
        switch (way)
        {
            case Way.FreshStart:
                // There is no earlier attempt here, so the checks after the switch do not apply.
                return;
            case Way.RestartFromPause:
                g.Runtime.Input.Tap(Key.Escape);
                // The tap takes effect when a frame runs, so the pause menu's button can be
                // clicked only after it.
                g.Frames(1);
                g.Click("RestartBtn");
                break;
            case Way.Next:
                g.Until(() => g.Session.LevelCompleteMenu.ActiveSelf, 120, "the complete screen");
                g.Click("NextBtn");
                break;
            case Way.TryAgain:
                g.Until(() => g.Session.LevelFailMenu.ActiveSelf, 120, "the failed screen");
                g.Click("RestartBtn");
                break;
            case Way.HomeThenLevelAgain:
                g.Until(() => g.Session.LevelCompleteMenu.ActiveSelf, 120, "the complete screen");
                g.Click("HomeBtn");
                g.AtMainMenu();
                g.Click("PlayBtn");
                g.Frames(2);
                g.Click("Level 1");
                break;
        }
        UntilDriving(g, notThis: first);
        // The earlier lesson has to be destroyed, not merely replaced as the current one.
        Assert.False(first!.IsAlive);
    }

    [Theory]
    [InlineData(Way.FreshStart, "careful", 0)]
    [InlineData(Way.RestartFromPause, "careful", 0)]
    [InlineData(Way.Next, "careful", 1)]
    [InlineData(Way.TryAgain, "careless", 0)]
    [InlineData(Way.HomeThenLevelAgain, "careful", 0)]
    public void Every_way_into_a_lesson_draws_that_lesson_and_its_car_in_front_of_the_camera(Way way, string style, int lesson)
    {
        using var g = new GameHarness(seedPrefs: p => p.SetInt(GameSettings.UnlockedLevel.Key, 3),
            options: new GameOptions { Level = 1, Autoplay = style });
        Reach(g, way);
        g.Seconds(1);

        // Progress counts lessons from zero while the Level option counts from one: Level 1 is 0
        // here, and Next leads to 1.
        Assert.Equal(lesson, g.Services.Progress.CurrentLevel);
        var level = g.Session.SpawnedLevel!;
        var car = level.GetComponent<LevelManager>()!.MyCar!;
        // Compared by reference, since a camera still following the previous attempt's car would
        // have a target that looks just the same.
        Assert.Same(car, g.Runtime.Vehicles.Camera!.Target);

        var plan = new WorldRenderer().Plan(g.Runtime, 1280, 720);
        var drawn = plan.Opaque.Concat(plan.Transparent).Select(d => d.Source).ToList();
        var environment = g.Services.MenuHandler!.Environment!;
        // Anything drawn that hangs under neither the live lesson nor the environment is a
        // leftover.
        Assert.All(drawn, r => Assert.True(r.Object.IsAlive && (r.Object.IsDescendantOf(level) || r.Object.IsDescendantOf(environment)),
            $"'{r.Object.Name}' is drawn but belongs to neither the lesson nor its surroundings"));
        // The check above would pass on an empty list, so this one and the next require the car,
        // and something of the lesson besides the car, to be drawn.
        Assert.Contains(drawn, r => r.Object.IsDescendantOf(car.Object));
        Assert.Contains(drawn, r => r.Object.IsDescendantOf(level) && !r.Object.IsDescendantOf(car.Object));
        Assert.InRange(Vector3.Distance(plan.View.Position, car.Transform.Position), 2f, 12f);

        // The engine button wobbles again in every attempt.
        var engine = g.Runtime.Ui.FindActiveButton("EngineStartBtn")!.Transform;
        var wobbled = false;
        // Looks after each frame, for up to 360 frames, because a single look could fall on a
        // moment when the button is at rest.
        for (var i = 0; i < 6 * 60 && !wobbled; i++)
        {
            g.Frames(1);
            wobbled = engine.LocalRotation != Quaternion.Identity;
        }
        Assert.True(wobbled, "the engine button did not shake in this attempt");
    }

    /// <summary>
    /// The first two come before the drive. The other three are panels reached by letting the
    /// autopilot play the lesson.
    /// </summary>
    public enum Moment { LoadingScreen, ObjectivesDialog, Offer, CompleteScreen, FailedScreen }

    [Theory]
    [InlineData(Moment.LoadingScreen)]
    [InlineData(Moment.ObjectivesDialog)]
    [InlineData(Moment.Offer)]
    [InlineData(Moment.CompleteScreen)]
    [InlineData(Moment.FailedScreen)]
    public void Escape_pauses_nothing_that_is_not_a_lesson_being_driven(Moment moment)
    {
        // The first two moments open the lesson directly and have no autopilot, so the test
        // presses the buttons itself. The others start from the main menu, and only FailedScreen
        // needs the careless style.
        using var g = new GameHarness(options: new GameOptions
        {
            Level = moment is Moment.LoadingScreen or Moment.ObjectivesDialog ? 1 : null,
            Autoplay = moment switch
            {
                Moment.LoadingScreen or Moment.ObjectivesDialog => null,
                Moment.FailedScreen => "careless",
                _ => "careful",
            },
        });
        if (moment == Moment.LoadingScreen)
        {
            // The lesson already exists while the loading screen still covers it, so the existence
            // of a lesson alone must not let Escape pause.
            g.Until(() => g.Services.MenuHandler?.gameplayHandler?.SpawnedLevel != null && g.Manager.isLoading, 20, "the loading screen before the lesson");
        }
        else if (moment == Moment.ObjectivesDialog)
        {
            g.Until(() => g.Button("OkBtn") != null, 20, "the objectives dialog");
        }
        else
        {
            g.AtMainMenu();
            g.Click("PlayBtn");
            g.Frames(2);
            g.Click("Level 1");
            var panel = moment switch
            {
                Moment.Offer => g.Session.GetDoubleXpMenu,
                Moment.CompleteScreen => g.Session.LevelCompleteMenu,
                _ => g.Session.LevelFailMenu,
            };
            g.Until(() => panel.ActiveSelf, 120, $"the {moment}");
        }
        var state = g.State;
        g.Runtime.Input.Tap(Key.Escape);
        g.Frames(1);
        Assert.False(g.Session.PauseMenu.ActiveSelf);
        Assert.False(g.Runtime.Simulation.IsPaused);
        Assert.Equal(state, g.State);

        // The panels that follow a drive end the test here; only the first two moments still have
        // a lesson to start.
        if (moment is not (Moment.LoadingScreen or Moment.ObjectivesDialog)) return;
        // The lesson then starts as ever: the objectives, then a car that drives.
        g.Until(() => g.Button("OkBtn") != null, 20, "the objectives dialog");
        g.Click("OkBtn");
        // The engine button is clicked only once the dialog is gone.
        g.Until(() => g.Runtime.FindFirst<DrivingSchool.Game.Menus.DialogPopupHandler>() == null, 5, "the dialog to close");
        g.Click("EngineStartBtn");
        // Held down and not tapped: without an autopilot, this key is what moves the car.
        g.Runtime.Input.SetKey(Key.W, true);
        g.Seconds(2);
        Assert.True(g.Runtime.Vehicles.ActivePlayer!.SpeedKmh > 5f);
        Assert.Equal("Target XPs: " + g.Session.CurrentSpawnedLevel().TargetXps, g.Session.TargetXpsText.Text);
    }
}
