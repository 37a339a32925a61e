/*
 * Plays whole lessons through GameHarness with the autopilot at the wheel, in a "careful" or a
 * "careless" style, and checks what comes of them. Each test starts its own game from GameOptions,
 * waits with Until for a verdict, panel or status value, and fails if that does not come within
 * the given seconds. The tests cover the verdict and XP of a lesson, the way from one lesson to
 * the next and home, and what GameBoot.Status reports at each stage. Lessons are numbered from 1
 * in the options, while the game's current level counts from 0.
 */
using DrivingSchool.Game;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Tests.Game;

public class AutopilotTests
{
    /// <summary>
    /// Returns plain values taken from the status at the moment a verdict appears, so nothing the
    /// caller holds depends on the game, which is disposed on return.
    /// </summary>
    private static (string? verdict, int xp, int target) Play(int level, string style, double maxSeconds = 240)
    {
        using var game = new GameHarness(options: new GameOptions { Level = level, Autoplay = style });
        game.Until(() => Verdict.Of(game.Services.MenuHandler?.gameplayHandler) != null, maxSeconds, $"a verdict on level {level}");
        var status = GameBoot.Status(game.Runtime);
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
        // The two styles run in separate games, so the careful pass leaves no XP or verdict behind
        // for the careless drive.
        var careful = Play(level, "careful");
        Assert.True(careful.verdict == "complete", $"careful: {careful}");
        Assert.True(careful.xp >= careful.target);
        var careless = Play(level, "careless");
        Assert.True(careless.verdict == "failed", $"careless: {careless}");
    }
}

public class AutopilotJourneyTests
{
    [Fact]
    public void A_careful_run_of_level_one_pays_unlocks_level_two_then_next_plays_it_and_home_returns()
    {
        using var game = new GameHarness(options: new GameOptions { Level = 1, Autoplay = "careful" });
        game.Until(() => game.State == GameState.LevelComplete, 240, "level 1 to be passed");
        // The state changes before the payout and the result screen are checked; this wait has to
        // cover both, since the assertions below read them once and do not poll.
        game.Seconds(1.5);
        // The expected coins are 100 plus this total: a total of 70 must leave 170 in the file.
        var xp = game.Services.MenuHandler!.XP_Handler!.Total_Level_XPs;
        var file = game.ReadPrefsFile();
        // The payout is stored without a flush, but the unlock right after it flushes the store.
        Assert.Equal(100 + xp, file.GetInt("TotalCoinsEarned", 0));
        Assert.Equal(2, file.GetInt("UnlockedLevel", 0));
        Assert.True(game.Services.MenuHandler.gameplayHandler!.LevelCompleteMenu.ActiveSelf);

        game.Click("NextBtn");
        // The level is checked along with the verdict because level one also ended in "complete";
        // the verdict alone could match before level two is driven. CurrentLevel 1 is level two.
        game.Until(() => game.Services.Progress.CurrentLevel == 1 && Verdict.Of(game.Services.MenuHandler.gameplayHandler) == "complete", 240, "level 2 to be passed");
        game.Until(() => game.Services.MenuHandler.gameplayHandler!.LevelCompleteMenu.ActiveSelf, 10);
        game.Seconds(1);
        Assert.Equal(3, game.ReadPrefsFile().GetInt("UnlockedLevel", 0));

        game.Click("HomeBtn");
        game.AtMainMenu();
        Assert.Equal(GameState.MainMenu, game.State);
    }
}

public class AutopilotRetryTests
{
    /// <summary>
    /// Asked anew on every call, so the conditions polled by Until see current values.
    /// </summary>
    private static IReadOnlyDictionary<string, object?> Status(GameHarness game) => GameBoot.Status(game.Runtime);

    [Theory]
    // lesson, style, the result screen's button pressed at once, the lesson it drives next, the state kept meanwhile
    [InlineData(2, "careful", "NextBtn", 3, GameState.LevelComplete)]
    [InlineData(2, "careless", "RestartBtn", 2, GameState.LevelFailed)]
    public void The_status_tells_a_retry_being_driven_from_its_result_screen_and_the_autopilot_declines_the_next_offer_too(
        int lesson, string style, string button, int next, GameState kept)
    {
        using var game = new GameHarness(options: new GameOptions { Level = lesson, Autoplay = style });
        game.Until(() => game.Services.GameManager?.ObjectivesDialog is { IsActiveAndEnabled: true }, 20, "the objectives dialog");
        // While the objectives dialog is up the lesson is loaded but not being driven: lesson 2
        // reports lesson 2, level 1, driving false.
        Assert.Equal((lesson, lesson - 1, false), ((int)Status(game)["lesson"]!, (int)Status(game)["level"]!, (bool)Status(game)["driving"]!));
        game.Until(() => (bool)Status(game)["driving"]!, 5, "the drive to start");

        var result = style == "careful" ? game.Session.LevelCompleteMenu : game.Session.LevelFailMenu;
        game.Until(() => result.ActiveSelf, 240, "the result screen");
        Assert.False((bool)Status(game)["driving"]!);
        Assert.Equal(kept.ToString(), Status(game)["state"]);
        // Pressed within a second of the result screen opening, before the autopilot's second on the offer ran out.
        game.Click(button);
        game.Until(() => (bool)Status(game)["driving"]!, 20, "the next attempt to be driven");
        // The state still names the last result while the new attempt is driven, so only "driving"
        // tells the two apart.
        Assert.Equal(kept.ToString(), Status(game)["state"]);
        Assert.Equal((next, next - 1), ((int)Status(game)["lesson"]!, (int)Status(game)["level"]!));
        // The old verdict must be gone by now, or the wait for the next one would end at once.
        Assert.Null(Status(game)["verdict"]);

        // The next attempt's offer is declined as well, and its result screen opens.
        game.Until(() => Status(game)["verdict"] != null, 240, "the next verdict");
        // Either screen will do: this test is about the offer being declined, not about how the
        // second attempt ends.
        game.Until(() => game.Session.LevelCompleteMenu.ActiveSelf || game.Session.LevelFailMenu.ActiveSelf, 10, "the next result screen");
        Assert.False((bool)Status(game)["driving"]!);
    }

    [Fact]
    public void A_pause_is_part_of_the_drive()
    {
        using var game = new GameHarness(options: new GameOptions { Level = 1, Autoplay = "careful" });
        game.Until(() => (bool)Status(game)["driving"]!, 20, "the drive to start");
        game.Seconds(2);
        game.Press("Escape");
        game.Until(() => game.Session.PauseMenu.ActiveSelf, 2, "the pause panel");
        // Pausing changes the state but leaves "driving" true, unlike a result screen, which turns
        // it false.
        Assert.Equal(("LevelPaused", true), ((string?)Status(game)["state"], (bool)Status(game)["driving"]!));
    }

    [Theory]
    [InlineData(1, "careful")]
    [InlineData(4, "careless")]
    public void With_every_ad_filled_the_autopilot_closes_the_interstitials_it_meets_and_plays_the_lesson_through(int lesson, string style)
    {
        using var game = new GameHarness(options: new GameOptions { Level = lesson, Autoplay = style, AdFill = DrivingSchool.Platform.AdNetworks.AdFill.Always });
        // The lesson list's interstitial stood over the lesson for good: nothing here closes an ad but the autopilot.
        game.Until(() => game.Runtime.FindFirst<DrivingSchool.Platform.AdNetworks.AdPanel>() != null, 20, "an interstitial");
        // Session can still be null while the game is loading, hence the pattern before its menus
        // are read.
        game.Until(() => game.Session is { } s && (s.LevelCompleteMenu.ActiveSelf || s.LevelFailMenu.ActiveSelf), 300, "the result screen");
        Assert.Equal(style == "careful" ? "complete" : "failed", Status(game)["verdict"]);
        Assert.Equal(lesson, (int)Status(game)["lesson"]!);
    }
}
