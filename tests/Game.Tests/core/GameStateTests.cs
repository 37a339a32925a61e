/*
 * Checks how the game manager keeps its current and previous state, both when a test changes them
 * directly and during the real start-up from splash to main menu.
 */
using DrivingSchool.Game.Core;

namespace DrivingSchool.Tests.Game;

public class GameStateTests
{
    [Theory]
    [InlineData(GameState.Gameplay, GameState.MainMenu, GameState.MainMenu, GameState.Gameplay)]
    [InlineData(GameState.LevelPaused, GameState.LevelPaused, GameState.LevelPaused, GameState.LevelPaused)]
    [InlineData(GameState.MainMenu, GameState.LevelFailed, GameState.LevelFailed, GameState.MainMenu)]
    public void Each_change_shifts_the_current_state_into_the_previous_one(GameState first, GameState second, GameState current, GameState previous)
    {
        using var game = new GameHarness().AtMainMenu();
        game.Manager.ChangeGameState(first);
        game.Manager.ChangeGameState(second);
        Assert.Equal(current, game.Manager.CurrentState);
        Assert.Equal(previous, game.Manager.PreviousState);
    }

    [Fact]
    public void The_splash_change_to_the_main_menu_leaves_the_start_up_state_behind()
    {
        using var game = new GameHarness();
        game.Until(() => game.Runtime.Scenes.ActiveIndex == 1, 10, "the main scene");
        // The menu switcher's own switch has run by now: the fallback of the first loading screen must not fire.
        Assert.Equal(GameState.MainMenu, game.Manager.CurrentState);
        Assert.Equal(GameState.MainMenu, game.Manager.PreviousState);
        game.AtMainMenu();
        // Single fails on none as well as on two, so the menu must have been built exactly once.
        Assert.Single(game.Runtime.FindAll<DrivingSchool.Game.Menus.MainMenuUIHandler>());
    }
}
