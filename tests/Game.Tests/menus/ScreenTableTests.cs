using DrivingSchool.Game;
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Menus;
using DrivingSchool.Platform.UI;
using DrivingSchool.Tests.Game;
using DrivingSchool.Tests.Rules;

namespace DrivingSchool.Tests.Menus;

/// <summary>
/// The table of screens is true to the game: every screen a player reaches is the table's screen on top, its focus
/// starts where its row says, the lesson stands still exactly while a row that holds the simulation is on top, and
/// the back button its row names is on that screen (and is what Escape presses).
/// </summary>
public class ScreenTableTests
{
    /// <summary>The row's name and the widget the focus starts on there.</summary>
    public static TheoryData<string, string> Screens => new()
    {
        { GameScreens.MainMenu.Name, "PlayBtn" },
        // A fresh profile has lesson 1 alone open.
        { GameScreens.LevelSelection.Name, "Level 1" },
        // The car in use shows "Selected" and takes no press, and Unlock is hidden: the focus starts on Back.
        { GameScreens.Showroom.Name, "BackBtn" },
        { GameScreens.Settings.Name, "GraphicsSettingsDropDown" },
        { GameScreens.KeysAndGamepad.Name, "Bind Throttle Key 1" },
        { GameScreens.Shop.Name, "VideoBtn" },
        { GameScreens.Confirm.Name, "ConfirmNoBtn" },
        { GameScreens.Objectives.Name, "OkBtn" },
        { GameScreens.Pause.Name, "ResumeBtn" },
        { GameScreens.ControlsCard.Name, "ControlsCloseBtn" },
        { GameScreens.ObjectivesCard.Name, "ObjectivesCloseBtn" },
        { GameScreens.DoubleXpOffer.Name, "NoThanksBtn" },
        { GameScreens.Complete.Name, "NextBtn" },
        { GameScreens.Failed.Name, "RestartBtn" },
        { GameScreens.LessonReport.Name, "ReportCloseBtn" },
        // No first focus of its own: the first control in reading order.
        { GameScreens.Replay.Name, "ReplayStepBack" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_screen_is_on_top_with_its_first_focus_its_hold_and_its_back_button(string name, string firstFocus)
    {
        using var game = Reach(name);
        var row = GameScreens.Table.Single(r => r.Name == name);
        var top = game.Runtime.Ui.Screens.Top();
        Assert.Equal(name, top?.Info.Name);
        Assert.Equal(row.HoldsSimulation, game.Runtime.Simulation.IsPaused);

        Assert.Equal(firstFocus, game.Runtime.Ui.Focus.Resolve(game.Runtime.Ui.Layout())?.Object.Name);

        if (row.BackButton is { } back)
        {
            var button = game.Runtime.Ui.FindActiveButton(back);
            Assert.NotNull(button);
            var presses = button.Presses;
            game.Press("Escape");
            Assert.Equal(presses + 1, button.Presses);
        }
    }

    [Fact]
    public void Every_pause_offers_resume_first_while_the_menus_keep_the_focus_where_it_was_left()
    {
        using var f = new LevelFixture();
        var g = f.Game;
        string? Focused() => g.Runtime.Ui.Focus.Resolve(g.Runtime.Ui.Layout())?.Object.Name;
        g.Press("Escape");
        g.Seconds(0.5);
        g.Press("Down");
        Assert.Equal("RestartBtn", Focused());
        g.Press("Escape");
        g.Seconds(1);
        Assert.Equal(GameState.Gameplay, g.State);
        g.Press("Escape");
        g.Seconds(0.5);
        Assert.Equal(GameState.LevelPaused, g.State);
        Assert.Equal("ResumeBtn", Focused());
        Assert.False(GameScreens.Pause.RemembersFocus);
        Assert.All(GameScreens.Table.Where(r => r != GameScreens.Pause), r => Assert.True(r.RemembersFocus, r.Name));
    }

    [Fact]
    public void Every_row_names_a_screen_once_and_every_back_is_a_button_or_an_action_of_the_lesson()
    {
        Assert.Equal(GameScreens.Table.Count, GameScreens.Table.Select(r => r.Name).Distinct().Count());
        // What holds the lesson and has a way back answers the lesson's back key, which knows the pad's Start too.
        foreach (var row in GameScreens.Table.Where(r => r.HasBack && r.HoldsSimulation))
            Assert.NotNull(row.BackAction);
    }

    private static GameHarness Reach(string name)
    {
        string[] menus = [GameScreens.MainMenu.Name, GameScreens.LevelSelection.Name, GameScreens.Showroom.Name, GameScreens.Settings.Name,
            GameScreens.KeysAndGamepad.Name, GameScreens.Shop.Name, GameScreens.Confirm.Name];
        var inLesson = !menus.Contains(name);
        if (name == GameScreens.Objectives.Name)
        {
            var game = new GameHarness(options: new GameOptions { Level = 1 });
            game.Until(() => game.Runtime.FindFirst<DialogPopupHandler>() is { IsActiveAndEnabled: true }, 20, "the objectives dialog");
            game.Seconds(0.5);
            return game;
        }
        if (!inLesson) return Menus(name);
        var f = name == GameScreens.DoubleXpOffer.Name || name == GameScreens.Complete.Name
            ? LevelFixture.AtOffer(1, pass: true)
            : new LevelFixture();
        try
        {
            var g = f.Game;
            if (name == GameScreens.Complete.Name) g.Click("NoThanksBtn");
            else if (name == GameScreens.Failed.Name || name == GameScreens.LessonReport.Name || name == GameScreens.Replay.Name)
            {
                g.FinishInTheBay(pass: false);
                g.Seconds(1);
                if (name != GameScreens.Failed.Name) g.Click("ReportBtn");
                g.Seconds(1);
                if (name == GameScreens.Replay.Name) g.Click("ReplayAllBtn");
            }
            else if (name != GameScreens.DoubleXpOffer.Name)
            {
                g.Press("Escape");
                g.Seconds(0.5);
                if (name == GameScreens.ControlsCard.Name) g.Click("ControlsBtn");
                if (name == GameScreens.ObjectivesCard.Name) g.Click("ObjectivesBtn");
            }
            g.Seconds(1);
            return g;
        }
        catch
        {
            f.Dispose();
            throw;
        }
    }

    private static GameHarness Menus(string name)
    {
        var game = new GameHarness().AtMainMenu();
        try
        {
            var clicks = name switch
            {
                _ when name == GameScreens.LevelSelection.Name => "PlayBtn",
                _ when name == GameScreens.Showroom.Name => "CharacterSelectionBtn",
                _ when name == GameScreens.Settings.Name => "SettingsBtn",
                _ when name == GameScreens.KeysAndGamepad.Name => "SettingsBtn KeyBindingsBtn",
                _ when name == GameScreens.Shop.Name => "ShopBtn",
                _ when name == GameScreens.Confirm.Name => "QuitBtn",
                _ => "",
            };
            foreach (var click in clicks.Split(' ', StringSplitOptions.RemoveEmptyEntries)) game.Click(click);
            game.Seconds(1);
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }
}
