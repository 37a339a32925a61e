/*
 * Plays whole lessons with the built-in autopilot and checks how they are judged and what follows.
 * The first class runs a lesson twice, each time in a fresh harness, and expects the careful style
 * to pass and the careless one to fail. The second class follows one careful run through payout,
 * unlock, the next lesson and the way home. Game objects are reached through static handlers such
 * as MenuHandler.menuHandler, so the classes share the "Game" collection, which keeps xUnit from
 * running them in parallel with each other.
 */
using DrivingSchool.Game;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Tests.Game;

[Collection("Game")]
public class AutopilotTests
{
    private static (string? verdict, int xp, int target) Play(int level, string style, double maxSeconds = 240)
    {
        using var game = new GameHarness(options: new GameOptions { Level = level, Autoplay = style });
        game.Until(() => Verdict.Of(MenuHandler.menuHandler?.gameplayHandler) != null, maxSeconds, $"a verdict on level {level}");
        var status = GameBoot.Status(game.Runtime);
        // The status is copied into plain values here, because the harness is disposed when the
        // method returns.
        return ((string?)status["verdict"], (int)status["xp"]!, (int)status["target"]!);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void A_careful_driver_passes_and_a_careless_one_fails(int level)
    {
        var careful = Play(level, "careful");
        Assert.True(careful.verdict == "complete", $"careful: {careful}");
        Assert.True(careful.xp >= careful.target);
        var careless = Play(level, "careless");
        Assert.True(careless.verdict == "failed", $"careless: {careless}");
    }
}

[Collection("Game")]
public class AutopilotJourneyTests
{
    [Fact]
    public void A_careful_run_of_level_one_pays_unlocks_level_two_then_next_plays_it_and_home_returns()
    {
        using var game = new GameHarness(options: new GameOptions { Level = 1, Autoplay = "careful" });
        game.Until(() => game.State == GameState.LevelComplete, 240, "level 1 to be passed");
        game.Seconds(1.5);
        // The XP depends on how the run went, so the expected payout is built from the ledger: the
        // 100 welcome coins of a fresh store plus this lesson's XP.
        var xp = MenuHandler.menuHandler!.XP_Handler!.Total_Level_XPs;
        var file = game.ReadPrefsFile();
        // The payout is stored without a flush, but the unlock right after it flushes the store.
        Assert.Equal(100 + xp, file.GetInt("TotalCoinsEarned", 0));
        Assert.Equal(2, file.GetInt("UnlockedLevel", 0));
        Assert.True(MenuHandler.menuHandler.gameplayHandler!.LevelCompleteMenu.ActiveSelf);

        game.Click("NextBtn");
        // CurrentLevel counts from zero, so 1 is level 2. Without that half of the condition, the
        // "complete" verdict of level 1 could end the wait at once.
        game.Until(() => GameConstants.CurrentLevel == 1 && Verdict.Of(MenuHandler.menuHandler.gameplayHandler) == "complete", 240, "level 2 to be passed");
        game.Until(() => MenuHandler.menuHandler.gameplayHandler!.LevelCompleteMenu.ActiveSelf, 10);
        game.Seconds(1);
        Assert.Equal(3, game.ReadPrefsFile().GetInt("UnlockedLevel", 0));

        game.Click("HomeBtn");
        game.AtMainMenu();
        Assert.Equal(GameState.MainMenu, game.State);
    }
}
