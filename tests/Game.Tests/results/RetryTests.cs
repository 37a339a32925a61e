using DrivingSchool.Game.Content.UI;
using DrivingSchool.Game.Content.World;
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Menus;
using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.Input;
using DrivingSchool.Tests.Game;
using DrivingSchool.Tests.Rules;

namespace DrivingSchool.Tests.Results;

/// <summary>
/// Restart and Try again start the same lesson again at once: no loading screen, no objectives, no fly-over; the
/// attempt starts when a short fade has cleared. Leaving a lesson for the menus puts up one loading screen.
/// </summary>
public class RetryTests
{
    public enum From { Pause, Complete, Failed }

    /// <summary>Ends or pauses the attempt the way <paramref name="from"/> says, with that panel open.</summary>
    private static void OpenPanel(LevelFixture f, From from)
    {
        switch (from)
        {
            case From.Pause:
                f.Runtime.Input.Tap(Key.Escape);
                f.Game.Frames(1);
                break;
            case From.Complete:
                f.Game.FinishInTheBay(pass: true);
                f.Game.Frames(1);
                f.Game.Seconds(0.5);
                f.Game.Click("NoThanksBtn");
                f.Game.Seconds(0.5);
                break;
            case From.Failed:
                f.Game.FinishInTheBay(pass: false);
                f.Game.Seconds(0.5);
                break;
        }
    }

    /// <summary>Opens the panel <paramref name="from"/> names and presses its retry button.</summary>
    private static void PressRetry(LevelFixture f, From from)
    {
        OpenPanel(f, from);
        f.Game.Click("RestartBtn");
    }

    private static string? Hint(LevelFixture f)
    {
        var hint = f.Session.Object.FindDescendant("Hint")!;
        return hint.ActiveSelf ? hint.FindChild("Text")!.GetComponent<DrivingSchool.Platform.UI.Label>()!.Text : null;
    }

    [Theory]
    // lesson, the panel retried from, the hint the new attempt shows first (what the attempt before taught is kept)
    [InlineData(1, From.Pause, "Press I to start the engine")]
    [InlineData(1, From.Complete, null)]
    [InlineData(1, From.Failed, "Press B to fasten your seat belt")]
    [InlineData(8, From.Pause, "Press I to start the engine")]
    [InlineData(8, From.Failed, "Press B to fasten your seat belt")]
    public void A_retry_starts_the_new_attempt_behind_a_short_fade_as_if_its_objectives_were_confirmed(int lesson, From from, string? hint)
    {
        using var f = new LevelFixture(level: lesson);
        var oldLevel = f.Session.SpawnedLevel!;
        var oldLedger = f.Ledger;
        PressRetry(f, from);

        // Nothing loads and nothing asks: each frame until the attempt has started, and a while after.
        var started = false;
        for (var frame = 0; frame < 3 * 60; frame++)
        {
            Assert.Null(f.Runtime.FindFirst<LoadingHandler>());
            Assert.False(f.Game.Manager.isLoading);
            Assert.Null(f.Runtime.FindFirst<DialogPopupHandler>());
            if (!started && f.Game.Services.MenuHandler!.XP_Handler is { IsActiveAndEnabled: true } ledger && ledger != oldLedger)
            {
                started = true;
                // It starts as the objectives' OK would start it: a fresh ledger on its own clock, the controls shown.
                Assert.Empty(ledger.Entries);
                Assert.Equal(0, ledger.Total_Level_XPs);
                Assert.True(ledger.AttemptTime < 0.05, $"the report's clock stood at {ledger.AttemptTime} s when the attempt started");
                Assert.True(f.Game.Services.MenuHandler.VCX_Canvas!.ActiveSelf);
                Assert.False(f.Session.RetryFade.Running);
                // A learner who retries ten times waits seconds, not a minute: the fade is over in about a second.
                Assert.True(frame < 70, $"the new attempt started {frame} frames after the press");
            }
            else if (!started)
            {
                // Until then there is nothing to pause, and the old attempt is not playable.
                Assert.False(f.Session.CanPause);
                Assert.False(f.Game.Services.MenuHandler!.VCX_Canvas!.ActiveSelf);
            }
            f.Game.Frames(1);
        }
        Assert.True(started, "the new attempt did not start");
        Assert.False(oldLevel.IsAlive);
        Assert.Equal(lesson - 1, f.Game.Services.Progress.CurrentLevel);
        // No fly-over on a retry: the chase camera has the view, and the HUD is up.
        Assert.DoesNotContain(f.Runtime.FindAll<CutSceneCamera>(), c => c.IsActiveAndEnabled);
        Assert.True(f.Session.Hud.ActiveSelf);
        Assert.Equal("Target XPs: " + f.Level.TargetXps, f.Session.TargetXpsText.Text);
        Assert.Equal(hint, Hint(f));

        // The car drives at once.
        f.Runtime.Input.Tap(Key.I);
        f.Runtime.Input.SetKey(Key.W, true);
        f.Game.Seconds(2);
        f.Runtime.Input.SetKey(Key.W, false);
        Assert.True(f.Car.SpeedKmh > 5f, $"the car is at {f.Car.SpeedKmh} km/h");
        Assert.True(f.Level.EngineRunning);

        // The objectives are there when asked for.
        f.Runtime.Input.Tap(Key.Escape);
        f.Game.Frames(1);
        f.Game.Click("ObjectivesBtn");
        f.Game.Seconds(0.5);
        var card = f.Session.ObjectivesCard.GetComponent<ObjectivesCardUIHandler>()!;
        Assert.Equal(f.Level.PrimaryObjectives, card.MessageText.Text);
    }

    [Fact]
    public void The_pause_panel_shows_the_objectives_again_and_the_lesson_stays_paused()
    {
        using var f = new LevelFixture();
        var ledger = f.Ledger;
        f.Runtime.Input.Tap(Key.Escape);
        f.Game.Frames(1);
        f.Game.Click("ObjectivesBtn");
        f.Game.Seconds(0.5);
        var card = f.Session.ObjectivesCard.GetComponent<ObjectivesCardUIHandler>()!;
        Assert.True(card.Object.ActiveSelf);
        Assert.Equal("Target XPs: " + f.Level.TargetXps, card.HeadingText.Text);
        Assert.Equal(f.Level.PrimaryObjectives, card.MessageText.Text);
        Assert.True(f.Runtime.Simulation.IsPaused);
        Assert.Equal(GameState.LevelPaused, f.Game.State);

        // Escape closes the card and leaves the lesson paused; so does its Close button.
        f.Runtime.Input.Tap(Key.Escape);
        f.Game.Seconds(0.5);
        Assert.False(card.Object.ActiveSelf);
        Assert.True(f.Session.PauseMenu.ActiveSelf);
        Assert.True(f.Runtime.Simulation.IsPaused);
        f.Game.Click("ObjectivesBtn");
        f.Game.Seconds(0.5);
        f.Game.Click("ObjectivesCloseBtn");
        f.Game.Seconds(0.5);
        Assert.False(card.Object.ActiveSelf);
        Assert.True(f.Session.PauseMenu.ActiveSelf);
        Assert.True(f.Runtime.Simulation.IsPaused);

        // Seeing them again starts nothing: the same attempt, the same ledger.
        Assert.Same(ledger, f.Ledger);
        Assert.Single(f.Runtime.FindAll<XP_Handler>());
        Assert.Null(f.Runtime.FindFirst<DialogPopupHandler>());
        f.Game.Click("ResumeBtn");
        f.Game.Seconds(0.5);
        Assert.False(f.Runtime.Simulation.IsPaused);
        Assert.Equal(GameState.Gameplay, f.Game.State);
    }

    [Theory]
    [InlineData(From.Pause)]
    [InlineData(From.Complete)]
    [InlineData(From.Failed)]
    public void Leaving_a_lesson_for_the_menus_puts_up_one_loading_screen(From from)
    {
        using var f = new LevelFixture();
        OpenPanel(f, from);
        f.Game.Click("HomeBtn");
        var seen = new HashSet<LoadingHandler>();
        for (var i = 0; i < 5 * 60; i++)
        {
            foreach (var screen in f.Runtime.FindAll<LoadingHandler>()) seen.Add(screen);
            f.Game.Frames(1);
        }
        Assert.Single(seen);
        Assert.Equal(GameState.MainMenu, f.Game.State);
        Assert.NotNull(f.Game.Button("PlayBtn"));
        Assert.False(f.Game.Manager.isLoading);
    }
}
