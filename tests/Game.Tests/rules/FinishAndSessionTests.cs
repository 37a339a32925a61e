/*
 * Checks how an attempt at a lesson starts, scores, pauses and ends, by driving a running game
 * through its fixture. Tests put the car into a finish zone, press buttons or set the speed,
 * advance the game by steps, frames or seconds, and then read the ledger, the verdict and the open
 * panels. A fixture normally starts with the objectives confirmed, while confirm: false leaves
 * their dialog open for the tests about starting. The last class builds its own game from level
 * files on disk, because it needs a first level with a cut scene.
 */
using System.Numerics;
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Menus;
using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.Vehicle;
using DrivingSchool.Tests.Game;

namespace DrivingSchool.Tests.Rules;

public class FinishAndSessionTests
{
    /// <summary>
    /// Writes levels as the loader is to read them back from a folder: camel-case names, with null
    /// properties left out. It is internal because CutSceneStartTests serializes its levels with
    /// it.
    /// </summary>
    internal static readonly System.Text.Json.JsonSerializerOptions LevelJson = new()
    {
        PropertyNamingPolicy = System.Text.Json.JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull,
    };

    /// <summary>
    /// Where the tests put the finish zone and park the car. Parking at x = -60 instead, 20 m away,
    /// counts as having left the zone.
    /// </summary>
    private static readonly Vector3 Bay = new(-40, 0, 0);

    [Fact]
    public void Two_hundred_additions_of_a_two_hundredth_stay_below_one_and_the_next_reaches_it()
    {
        // On paper 200 × 0.005 is exactly 1, but the float sum rounds to just under it. That is
        // why a stay takes 201 steps, a count the next test relies on.
        var fill = 0f;
        for (var i = 0; i < 200; i++) fill += FinishPointScript.FillPerStep;
        Assert.True(fill < 1.0f);
        // The sum is capped at 1 before the comparison, so exact equality holds even though the
        // 201st addition overshoots.
        Assert.True(Math.Min(fill + FinishPointScript.FillPerStep, 1f) == 1.0f);
    }

    [Fact]
    public void The_verdict_falls_on_the_201st_step_of_one_stay_and_leaving_starts_the_gauge_again()
    {
        using var f = new LevelFixture();
        var zone = f.AddZone<FinishPointScript>(Bay);
        f.Park(Bay);
        f.Steps(151); // enter + 150 stays
        // 150 stays × 0.005 = 0.75; the step that enters the zone adds nothing to the gauge.
        Assert.Equal(150 * 0.005f, f.Session.ParkingImage.FillAmount, 3);
        f.Park(new Vector3(-60, 0, 0));
        f.Steps(2);
        Assert.Equal(0f, f.Session.ParkingImage.FillAmount);
        Assert.False(f.Session.ParkingImage.Object.ActiveSelf);

        // The second stay has to run its full length, since the 150 steps of the first are lost.
        // The 201 steps here are one entry and 200 stays, which leaves the gauge just short; one
        // more step brings the verdict.
        f.Park(Bay);
        f.Steps(201);
        Assert.True(zone.Stay);
        f.Steps(1);
        Assert.False(zone.Stay);
        Assert.NotNull(f.Session.AttemptVerdict);
    }

    /// <summary>
    /// The offset is the final total minus the target. With 0 the two are equal and the attempt
    /// passes; with -1 the target is one higher than the total and it fails.
    /// </summary>
    [Theory]
    [InlineData(0, "complete", "GetDoubleXpMenu")]
    [InlineData(-1, "failed", "LevelFailMenu")]
    public void A_total_equal_to_the_target_passes_and_one_below_fails_counting_the_end_of_level_rules(int offset, string verdict, string opens)
    {
        using var f = new LevelFixture();
        var l = f.Ledger;
        // Left unfastened so that the belt penalty is certain to be part of the total the target
        // is worked out from.
        f.Level.SeatBeltFastened = false;
        // The total the zone compares includes the speed reward and the belt penalty it raises on entry.
        f.Level.TargetXps = l.Total_Level_XPs + l.AmountOf(Rule.DontOverSpeed) + l.AmountOf(Rule.SeatBeltNotFastened) - offset;
        f.AddZone<FinishPointScript>(Bay);
        f.Park(Bay);
        f.Game.Until(() => f.Session.AttemptVerdict != null, 10, "the verdict");
        // The panel check after this uses Single, so it also fails if two of the three panels are
        // open together, or none.
        Assert.Equal(verdict, f.Session.AttemptVerdict);
        // A pass is offered the double XP; a fail goes straight to its screen.
        Assert.Equal(opens, new[] { f.Session.GetDoubleXpMenu, f.Session.LevelFailMenu, f.Session.LevelCompleteMenu }.Single(p => p.ActiveSelf).Name);
    }

    /// <summary>
    /// Twenty steps are far short of the 201 a verdict needs, so both visits end with the attempt
    /// still open. The second is made with the belt on, and the total must still hold one speed
    /// reward and one belt penalty.
    /// </summary>
    [Fact]
    public void Rewards_at_the_bay_are_raised_once_and_a_later_fastening_does_not_undo_the_penalty()
    {
        using var f = new LevelFixture();
        var l = f.Ledger;
        var start = l.Total_Level_XPs;
        var zone = f.AddZone<FinishPointScript>(Bay);
        f.Park(Bay);
        f.Steps(20);
        f.Level.SeatBeltFastened = true;
        f.Park(new Vector3(-60, 0, 0));
        f.Steps(2);
        f.Park(Bay);
        f.Steps(20);
        Assert.Equal(start + l.AmountOf(Rule.DontOverSpeed) + l.AmountOf(Rule.SeatBeltNotFastened), l.Total_Level_XPs);
        Assert.True(zone.FinishPoint && zone.SeatBeltNotFastened);
    }

    [Fact]
    public void The_session_opens_the_offer_once_for_two_requests_in_a_row()
    {
        using var f = new LevelFixture();
        var bay = f.AddZone<FinishPointScript>(Bay);
        var opened = 0;
        bay.levelcompleted();
        f.Game.Frames(1);
        opened += f.Session.GetDoubleXpMenu.ActiveSelf ? 1 : 0;
        // Switched off by hand, so that a panel found open after the second request could only
        // have been opened again by it.
        f.Session.GetDoubleXpMenu.SetActive(false);
        bay.levelcompleted();
        f.Game.Frames(1);
        Assert.Equal(1, opened);
        Assert.False(f.Session.GetDoubleXpMenu.ActiveSelf);
        Assert.True(f.Session.LevelCompleted);
    }

    [Fact]
    public void Escape_pauses_the_lesson_where_it_is_and_escape_again_resumes_it()
    {
        using var f = new LevelFixture();
        var gm = f.Game.Manager;
        f.Runtime.Input.Tap(DrivingSchool.Platform.Input.Key.Escape);
        f.Game.Frames(1);
        Assert.Equal(GameState.LevelPaused, gm.CurrentState);
        Assert.True(f.Session.PauseMenu.ActiveSelf);
        Assert.True(f.Runtime.Simulation.IsPaused);
        // Two clocks are compared across 30 frames, the count of fixed steps and the simulation's
        // time; neither may move while the lesson is paused.
        var steps = f.Runtime.Clock.FixedStepCount;
        var lessonTime = f.Runtime.Simulation.Clock.Time;
        f.Game.Frames(30);
        Assert.Equal(steps, f.Runtime.Clock.FixedStepCount);
        Assert.Equal(lessonTime, f.Runtime.Simulation.Clock.Time);

        f.Runtime.Input.Tap(DrivingSchool.Platform.Input.Key.Escape);
        // The panel takes time to close, so the test waits for it before expecting play to have
        // resumed.
        f.Game.Until(() => !f.Session.PauseMenu.ActiveSelf, 2, "the pause panel to close");
        Assert.False(f.Runtime.Simulation.IsPaused);
        Assert.Equal(GameState.Gameplay, gm.CurrentState);
        f.Game.Frames(30);
        Assert.True(f.Runtime.Clock.FixedStepCount > steps);
    }

    /// <summary>
    /// Exactly 50 at a limit of 50 is still allowed. The speed goes over, down to 20 and over
    /// again, and the ledger must show a single penalty.
    /// </summary>
    [Theory]
    [InlineData(50f, false)]
    [InlineData(50.01f, true)]
    public void The_speed_watch_fires_only_above_the_limit_and_only_once(float speed, bool over)
    {
        using var f = new LevelFixture();
        f.Level.SpeedLimit = 50;
        var start = f.Ledger.Total_Level_XPs;
        f.Speed = speed;
        f.Game.Frames(3);
        f.Speed = 20;
        f.Game.Frames(3);
        f.Speed = speed;
        f.Game.Frames(3);
        Assert.Equal(over, f.Level.OverSpeed);
        Assert.Equal(over ? f.Ledger.AmountOf(Rule.OverSpeed) : 0, f.Ledger.Total_Level_XPs - start);
    }

    [Fact]
    public void A_second_press_of_ok_while_the_dialog_shrinks_makes_no_second_ledger()
    {
        using var f = new LevelFixture(confirm: false);
        f.Game.Frames(2);
        var ok = f.Game.Button("OkBtn")!;
        ok.Press();
        // Read between the two presses with no frame run, so the first press must have created the
        // ledger on the spot. The second must leave that same object in place.
        var first = f.Level.Xp_handler;
        ok.Press();
        f.Game.Frames(1);
        Assert.NotNull(first);
        Assert.Same(first, f.Level.Xp_handler);
        Assert.Single(f.Runtime.FindAll<XP_Handler>());
        Assert.True(f.Game.Services.MenuHandler!.VCX_Canvas!.ActiveSelf);
        f.Game.Seconds(1);
        Assert.Empty(f.Runtime.FindAll<DialogPopupHandler>());
    }

    /// <summary>
    /// With no cut scene, the dialog is found only once loading is over. Its heading and the HUD's
    /// label place the colon differently, and both texts are compared exactly.
    /// </summary>
    [Fact]
    public void Without_a_cut_scene_the_objectives_wait_for_the_loading_screen()
    {
        using var f = new LevelFixture(confirm: false);
        var dialog = f.Runtime.FindFirst<DialogPopupHandler>()!;
        Assert.False(f.Game.Manager.isLoading);
        Assert.Equal("Target XPs :" + f.Level.TargetXps, dialog.HeadingText.Text);
        Assert.Equal("Target XPs: " + f.Level.TargetXps, f.Session.TargetXpsText.Text);
    }

    [Fact]
    public void Engine_and_belt_score_only_their_first_use_in_an_attempt()
    {
        using var f = new LevelFixture();
        var l = f.Ledger;
        var start = l.Total_Level_XPs;
        var engine = f.Game.Button("EngineStartBtn")!;
        var belt = f.Game.Button("SeatBeltBtn")!;
        // Three presses each, an odd number, so a switch that flips at each press ends up on, as
        // the last assertions expect.
        engine.Press(); engine.Press(); engine.Press();
        belt.Press(); belt.Press(); belt.Press();
        f.Game.Frames(1);
        Assert.Equal(start + l.AmountOf(Rule.EngineOn) + l.AmountOf(Rule.SeatBelt), l.Total_Level_XPs);
        Assert.True(f.Runtime.Vehicles.ActivePlayer!.EngineRunning);
        Assert.True(f.Runtime.Vehicles.Controls!.SeatBeltfastened);
        Assert.True(f.Game.Services.SeatBelt!.ButtonON.Object.ActiveSelf);
    }
}

/// <summary>
/// The counterpart of the test without a cut scene: here the dialog comes up while the loading
/// screen is still showing.
/// </summary>
public class CutSceneStartTests
{
    [Fact]
    public void A_level_with_a_cut_scene_opens_its_objectives_after_the_delay_even_behind_the_loading_screen()
    {
        // The shipped levels, with the first given a short cut scene, loaded from a folder as --levels does.
        var dir = Directory.CreateTempSubdirectory("levels-").FullName;
        try
        {
            for (var n = 1; n <= 10; n++)
            {
                var level = DrivingSchool.Game.Content.LevelLoader.LoadShipped()[n - 1];
                // Only the first level is changed, on a copy: a half-second delay and a straight
                // flight at height 30 from z = -20 to z = 150.
                if (n == 1) level = level with { CutScene = new DrivingSchool.Game.Content.CutScene { Delay = 0.5f, Path = new[] { new[] { 0f, 30f, -20f }, new[] { 0f, 30f, 150f } } } };
                File.WriteAllText(Path.Combine(dir, $"level{n:00}.json"), System.Text.Json.JsonSerializer.Serialize(level, FinishAndSessionTests.LevelJson));
            }
            // Declared inside the try block, so the game is disposed before the finally clause
            // deletes the folder it loaded from.
            using var game = new GameHarness(options: new DrivingSchool.Game.GameOptions { Level = 1, LevelsDir = dir });
            game.Until(() => game.Runtime.FindFirst<DialogPopupHandler>() != null, 20, "the objectives dialog");
            Assert.True(game.Manager.isLoading, "the loading screen is still up");
            var level1 = game.Services.MenuHandler!.gameplayHandler!.CurrentSpawnedLevel();
            Assert.Equal("Target XPs : " + level1.TargetXps, game.Runtime.FindFirst<DialogPopupHandler>()!.HeadingText.Text);
            Assert.Equal("Target XPs: " + level1.TargetXps, game.Services.MenuHandler.gameplayHandler.TargetXpsText.Text);
            // The fly-over camera handed the view back when the scene ended.
            Assert.DoesNotContain(game.Runtime.FindAll<DrivingSchool.Game.Content.World.CutSceneCamera>(), c => c.IsActiveAndEnabled);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
