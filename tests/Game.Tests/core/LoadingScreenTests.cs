/*
 * Runs real loading screens in a headless game and checks how long they last and what their end
 * does to the shared loading and gameplay flags. Each test boots its own game to the main menu,
 * creates screens directly and steps frames until one is no longer alive.
 */
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Tests.Game;

public class LoadingScreenTests
{
    [Fact]
    public void Every_loading_screen_stays_between_two_and_three_and_a_half_seconds()
    {
        using var game = new GameHarness().AtMainMenu();
        var seen = new List<double>();
        for (var i = 0; i < 12; i++)
        {
            var screen = MenuHandler.CreateLoadingScreen(game.Runtime);
            var start = game.Runtime.Clock.Time;
            game.Until(() => !screen.IsAlive, 5, "the loading screen to go");
            seen.Add(game.Runtime.Clock.Time - start);
        }
        // The game clock is read between frames, so a screen can be seen to go slightly after its
        // limit; only the upper bound gets slack.
        Assert.All(seen, d => Assert.InRange(d, LoadingHandler.MinSeconds, LoadingHandler.MaxSeconds + 2 * GameHarness.Frame));
        // Twelve equal durations, say 2.5 s each, would pass the range check but give a spread of
        // 0 here.
        Assert.True(seen.Max() - seen.Min() > 0.2, "durations should vary");
    }

    [Fact]
    public void With_two_overlapping_screens_loading_ends_when_the_first_one_does()
    {
        using var game = new GameHarness().AtMainMenu();
        var a = MenuHandler.CreateLoadingScreen(game.Runtime);
        game.Seconds(0.5);
        var b = MenuHandler.CreateLoadingScreen(game.Runtime);
        Assert.True(game.Manager.isLoading);
        game.Until(() => !a.IsAlive, 5);
        Assert.False(game.Manager.isLoading);
        // The flag is already down while this screen lives, so it does not count open screens.
        Assert.True(b.IsAlive);
    }

    [Theory]
    [InlineData(GameState.Gameplay, true)]
    [InlineData(GameState.MainMenu, false)]
    [InlineData(GameState.LevelComplete, false)]
    [InlineData(GameState.LevelPaused, false)]
    public void A_screen_that_ends_during_play_marks_the_game_as_in_gameplay(GameState state, bool expected)
    {
        using var game = new GameHarness().AtMainMenu();
        // Cleared first, so a true value at the end must have been set during this run.
        game.Services.Progress.isInGameplay = false;
        var screen = MenuHandler.CreateLoadingScreen(game.Runtime);
        // Changed after the screen is created, so the state differs between cases only while it is
        // up.
        game.Manager.ChangeGameState(state);
        game.Until(() => !screen.IsAlive, 5);
        Assert.Equal(expected, game.Services.Progress.isInGameplay);
    }
}
