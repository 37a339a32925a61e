using DrivingSchool.Game;
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Menus;
using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.UI;
using DrivingSchool.Tests.Game;

namespace DrivingSchool.Tests.Menus;

/// <summary>
/// Every screen from the keyboard and the gamepad: the focus moves with the arrows, Tab and the d-pad, Enter, Space
/// and the pad's A press the focused widget, and Escape, Backspace and the pad's B go back as the screen's Back
/// button does (and pause a lesson being driven). Each case reaches a screen, presses the keys through the input
/// the desktop fills, and checks where the game ended up.
/// </summary>
public class FocusNavigationTests
{
    public enum Screen { MainMenu, LevelSelection, Settings, Shop, Vehicles, KeyBindings, Objectives, Driving, Paused }

    /// <summary>Screen, keys pressed in turn, then the game state and previous state (null: not checked) that follow.</summary>
    public static TheoryData<Screen, string, GameState, GameState?> Cases => new()
    {
        // The main menu has no way back: the back keys leave it as it is.
        { Screen.MainMenu, "Escape", GameState.MainMenu, null },
        { Screen.MainMenu, "Backspace", GameState.MainMenu, null },
        { Screen.MainMenu, "PadEast", GameState.MainMenu, null },
        // Play has the focus first.
        { Screen.MainMenu, "Enter", GameState.LevelSelection, GameState.MainMenu },
        { Screen.MainMenu, "Space", GameState.LevelSelection, GameState.MainMenu },
        { Screen.MainMenu, "KeypadEnter", GameState.LevelSelection, GameState.MainMenu },
        { Screen.MainMenu, "PadSouth", GameState.LevelSelection, GameState.MainMenu },
        // The row under Play: Vehicles, Shop, Settings.
        { Screen.MainMenu, "Down Enter", GameState.Shop, GameState.MainMenu },
        { Screen.MainMenu, "Down Left Enter", GameState.CharacterSelection, GameState.MainMenu },
        { Screen.MainMenu, "Down Right Enter", GameState.GameSettings, GameState.MainMenu },
        { Screen.MainMenu, "Down Right Up Enter", GameState.LevelSelection, GameState.MainMenu },
        { Screen.MainMenu, "PadDpadDown PadDpadRight PadSouth", GameState.GameSettings, GameState.MainMenu },
        { Screen.MainMenu, "Tab Enter", GameState.CharacterSelection, GameState.MainMenu },
        { Screen.MainMenu, "Tab Tab Shift+Tab Enter", GameState.CharacterSelection, GameState.MainMenu },
        // Every other menu screen goes back to the main menu, as its Back button does.
        { Screen.LevelSelection, "Escape", GameState.MainMenu, GameState.LevelSelection },
        { Screen.LevelSelection, "Backspace", GameState.MainMenu, GameState.LevelSelection },
        { Screen.LevelSelection, "PadEast", GameState.MainMenu, GameState.LevelSelection },
        { Screen.LevelSelection, "Enter", GameState.Gameplay, GameState.LevelSelection },
        { Screen.Settings, "Escape", GameState.MainMenu, GameState.GameSettings },
        { Screen.Settings, "Backspace", GameState.MainMenu, GameState.GameSettings },
        { Screen.Settings, "PadEast", GameState.MainMenu, GameState.GameSettings },
        { Screen.Shop, "Escape", GameState.MainMenu, GameState.Shop },
        { Screen.Shop, "Backspace", GameState.MainMenu, GameState.Shop },
        { Screen.Shop, "PadEast", GameState.MainMenu, GameState.Shop },
        { Screen.Vehicles, "Escape", GameState.MainMenu, GameState.CharacterSelection },
        { Screen.Vehicles, "Backspace", GameState.MainMenu, GameState.CharacterSelection },
        { Screen.Vehicles, "PadEast", GameState.MainMenu, GameState.CharacterSelection },
        // The car in use shows "Selected" and takes no press, so the focus starts on Back.
        { Screen.Vehicles, "Enter", GameState.MainMenu, GameState.CharacterSelection },
        // Back from the key bindings is the settings screen again, and from there the main menu.
        { Screen.KeyBindings, "Escape", GameState.GameSettings, null },
        { Screen.KeyBindings, "Escape Escape", GameState.MainMenu, GameState.GameSettings },
        { Screen.KeyBindings, "PadEast PadEast", GameState.MainMenu, GameState.GameSettings },
        // A lesson: the objectives dialog takes no back key, its one button takes Enter.
        { Screen.Objectives, "Escape", GameState.Gameplay, null },
        { Screen.Objectives, "PadEast", GameState.Gameplay, null },
        { Screen.Driving, "Escape", GameState.LevelPaused, GameState.Gameplay },
        { Screen.Driving, "Backspace", GameState.LevelPaused, GameState.Gameplay },
        { Screen.Driving, "PadEast", GameState.LevelPaused, GameState.Gameplay },
        { Screen.Driving, "PadStart", GameState.LevelPaused, GameState.Gameplay },
        // Arrows, Enter and Space drive the car, they do not work the HUD.
        { Screen.Driving, "Enter Space Down Tab", GameState.Gameplay, null },
        // On the pause panel the way back is Resume, which also has the focus.
        { Screen.Paused, "Escape", GameState.Gameplay, GameState.LevelPaused },
        { Screen.Paused, "Backspace", GameState.Gameplay, GameState.LevelPaused },
        { Screen.Paused, "PadEast", GameState.Gameplay, GameState.LevelPaused },
        { Screen.Paused, "Enter", GameState.Gameplay, GameState.LevelPaused },
        { Screen.Paused, "Down Down Enter", GameState.MainMenu, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Keys_and_pad_work_every_screen(Screen screen, string keys, GameState state, GameState? previous)
    {
        using var game = Reach(screen);
        game.PressAll(keys);
        game.Seconds(1);
        Assert.Equal(state, game.State);
        if (previous is { } p) Assert.Equal(p, game.Manager.PreviousState);
        switch (screen)
        {
            case Screen.Objectives:
                // Still waiting for its OK; nothing of the lesson has started.
                Assert.NotNull(game.Button("OkBtn"));
                Assert.Null(game.Services.MenuHandler!.XP_Handler);
                break;
            case Screen.Driving when state == GameState.Gameplay:
                Assert.False(game.Runtime.Simulation.IsPaused);
                Assert.False(game.Services.MenuHandler!.gameplayHandler!.PauseMenu.ActiveSelf);
                break;
            case Screen.Paused when state == GameState.Gameplay:
                Assert.False(game.Runtime.Simulation.IsPaused);
                break;
            case Screen.KeyBindings when state == GameState.GameSettings:
                Assert.Null(game.Button("ResetBindingsBtn"));
                Assert.NotNull(game.Button("KeyBindingsBtn"));
                break;
        }
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("PadSouth")]
    public void The_objectives_dialog_is_confirmed_from_the_keys_and_the_lesson_starts(string press)
    {
        using var game = Reach(Screen.Objectives);
        game.Press(press);
        game.Seconds(1);
        Assert.Null(game.Runtime.FindFirst<DialogPopupHandler>());
        Assert.NotNull(game.Services.MenuHandler!.XP_Handler);
        Assert.True(game.Services.MenuHandler!.VCX_Canvas!.ActiveSelf);
    }

    [Fact]
    public void The_level_selection_offers_the_furthest_unlocked_lesson_first()
    {
        using var game = new GameHarness(p => p.SetInt(GameSettings.UnlockedLevel.Key, 4)).AtMainMenu();
        game.PressAll("Enter Enter");
        game.Until(() => game.State == GameState.Gameplay, 5, "the lesson");
        Assert.Equal(3, game.Services.Progress.CurrentLevel);
    }

    [Fact]
    public void Locked_lessons_are_skipped_by_the_focus()
    {
        using var game = new GameHarness(p => p.SetInt(GameSettings.UnlockedLevel.Key, 2)).AtMainMenu();
        game.Press("Enter");
        // From lesson 2 (the furthest) rightwards there is only locked lessons: the focus stays.
        game.PressAll("Right Right");
        Assert.Equal("Level 2", Focused(game)!.Object.Name);
        game.Press("Left");
        Assert.Equal("Level 1", Focused(game)!.Object.Name);
        game.Press("Up");
        Assert.Equal("BackBtn", Focused(game)!.Object.Name);
    }

    [Fact]
    public void Coming_back_to_the_main_menu_finds_the_focus_where_it_was()
    {
        using var game = new GameHarness().AtMainMenu();
        game.PressAll("Down Right Enter");
        Assert.Equal(GameState.GameSettings, game.State);
        game.Press("Escape");
        Assert.Equal(GameState.MainMenu, game.State);
        Assert.Equal("SettingsBtn", Focused(game)!.Object.Name);
    }

    [Fact]
    public void The_settings_controls_answer_the_keys()
    {
        using var game = new GameHarness().AtMainMenu();
        game.PressAll("Down Right Enter");
        var settings = game.Runtime.FindFirst<SettingsUIHandler>()!;
        // The quality list opens on Enter; Down twice and Enter choose its third entry.
        game.PressAll("Enter Down Down Enter");
        Assert.False(settings.GraphicsSettingsDropDown.IsOpen);
        Assert.Equal(2, settings.GraphicsSettingsDropDown.Value);
        Assert.Equal(0, game.Runtime.App.Quality.Level);
        // Escape closes an open list without going back.
        game.PressAll("Enter Escape");
        Assert.False(settings.GraphicsSettingsDropDown.IsOpen);
        Assert.Equal(GameState.GameSettings, game.State);
        Assert.Equal(2, settings.GraphicsSettingsDropDown.Value);

        Assert.Same(settings.PostProcessingToggle, FocusOnto(game, settings.PostProcessingToggle));
        game.Press("Space");
        Assert.True(settings.PostProcessingToggle.IsOn);
        Assert.True(game.Runtime.Render.PostProcessing);

        Assert.Same(settings.MusicSlider, FocusOnto(game, settings.MusicSlider));
        game.PressAll("Left Left");
        Assert.Equal(0.9f, settings.MusicSlider.Value, 4);
        Assert.Equal(0.9f, game.ReadPrefsFile().GetFloat("MusicLevel", 1f), 4);
        game.Press("Right");
        Assert.Equal(0.95f, settings.MusicSlider.Value, 4);
    }

    [Fact]
    public void A_held_arrow_repeats_after_a_pause()
    {
        using var game = new GameHarness().AtMainMenu();
        game.PressAll("Down Right Enter");
        var settings = game.Runtime.FindFirst<SettingsUIHandler>()!;
        FocusOnto(game, settings.SoundSlider);
        game.Runtime.Input.SetKey(Key.Left, true);
        game.Frames(1);
        Assert.Equal(0.95f, settings.SoundSlider.Value, 4);
        // Nothing more until the repeat delay has passed, then steady steps.
        game.Seconds(FocusNavigator.RepeatDelay - 0.05);
        Assert.Equal(0.95f, settings.SoundSlider.Value, 4);
        game.Seconds(0.05 + FocusNavigator.RepeatInterval * 3.5);
        game.Runtime.Input.SetKey(Key.Left, false);
        game.Frames(1);
        Assert.InRange(settings.SoundSlider.Value, 0.75f - 1e-4f, 0.8f + 1e-4f);
    }

    [Fact]
    public void The_focus_follows_the_mouse_and_the_ring_shows_only_for_keys_and_pad()
    {
        using var game = new GameHarness().AtMainMenu();
        var focus = game.Runtime.Ui.Focus;
        game.Click("ShopBtn");
        Assert.False(focus.RingVisible);
        game.Click("BackBtn");
        // The pointer last pressed Back, which is gone: the keys carry on from the main menu's Shop button.
        game.Press("Right");
        Assert.True(focus.RingVisible);
        Assert.Equal("SettingsBtn", Focused(game)!.Object.Name);
        game.Runtime.Input.GamepadConnected = true;
        game.Runtime.Input.SetAxis(PadAxis.LeftX, -1f);
        game.Frames(1);
        game.Runtime.Input.SetAxis(PadAxis.LeftX, 0f);
        game.Frames(1);
        Assert.Equal(InputDevice.Gamepad, game.Runtime.Input.LastDevice);
        Assert.Equal("ShopBtn", Focused(game)!.Object.Name);
    }

    private static Selectable? Focused(GameHarness game) => game.Runtime.Ui.Focus.Resolve(game.Runtime.Ui.Layout());

    /// <summary>Tabs until <paramref name="target"/> has the focus, as a player would; fails if it never does.</summary>
    private static Selectable FocusOnto(GameHarness game, Selectable target)
    {
        for (var i = 0; i < 20 && Focused(game) != target; i++) game.Press("Tab");
        Assert.Same(target, Focused(game));
        return target;
    }

    internal static GameHarness Reach(Screen screen)
    {
        var game = new GameHarness(options: screen is Screen.Objectives or Screen.Driving or Screen.Paused ? new GameOptions { Level = 1 } : null);
        try
        {
            ReachOn(game, screen);
            return game;
        }
        catch
        {
            // A game left running would keep the static handles for the next test.
            game.Dispose();
            throw;
        }
    }

    private static void ReachOn(GameHarness game, Screen screen)
    {
        switch (screen)
        {
            case Screen.Objectives or Screen.Driving or Screen.Paused:
                game.Until(() => game.Runtime.FindFirst<DialogPopupHandler>() is { IsActiveAndEnabled: true }, 20, "the objectives dialog");
                game.Seconds(0.5);
                if (screen == Screen.Objectives) return;
                game.Click("OkBtn");
                game.Until(() => game.Runtime.FindFirst<DialogPopupHandler>() == null, 5, "the dialog to close");
                if (screen == Screen.Paused)
                {
                    game.Press("Escape");
                    game.Seconds(0.5);
                    Assert.Equal(GameState.LevelPaused, game.State);
                }
                return;
            default:
                game.AtMainMenu();
                var button = screen switch
                {
                    Screen.LevelSelection => "PlayBtn",
                    Screen.Settings or Screen.KeyBindings => "SettingsBtn",
                    Screen.Shop => "ShopBtn",
                    Screen.Vehicles => "CharacterSelectionBtn",
                    _ => null,
                };
                if (button != null) game.Click(button);
                if (screen == Screen.KeyBindings) game.Click("KeyBindingsBtn");
                return;
        }
    }
}
