/*
 * Runs whole player flows against a network that reports videos as loaded and then throws when
 * asked to show one. Broken builds that setup, and Crashes counts the log lines the game writes
 * for each failure it catches. The count proves that an ad was really attempted at each placement,
 * while the other assertions prove that pausing, paying, unlocking and reporting went on
 * regardless.
 */
using DrivingSchool.Game;
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Menus;
using DrivingSchool.Platform.Input;
using DrivingSchool.Tests.Game;

namespace DrivingSchool.Tests.Ads;

/// <summary>A second network whose client throws whenever it is asked to show: whatever it does, the player loses nothing.</summary>
public class NetworkFaultTests
{
    /// <summary>
    /// Both loaded flags must be set, because a network without a ready video is passed over and
    /// its throw would never be reached.
    /// </summary>
    private static GameHarness Broken(GameOptions? options = null) =>
        AdGames.WithClients(new FakeAdmob(), new FakeNimbus { ThrowOnShow = true }, options,
            a => a.isLoadedNimbusSimpleVideoAd = a.isLoadedNimbusRewardedVideoAd = true);

    /// <summary>
    /// Counts over the recent log, so the figure adds up through a test: 1 after Play, 2 after the
    /// pause, 3 after the result screen.
    /// </summary>
    private static int Crashes(GameHarness game) => game.Runtime.Log.Recent().Count(l =>
        l.Message.StartsWith("Orbo Ads Manager : an ad network failed", StringComparison.Ordinal) && l.Message.Contains("the video service crashed"));

    [Fact]
    public void A_lesson_pauses_and_its_completion_unlocks_pays_and_reports_though_every_ad_throws()
    {
        using var game = Broken(new GameOptions { Level = 1 });
        game.Until(() => game.Runtime.FindFirst<DialogPopupHandler>() is { IsActiveAndEnabled: true }, 20, "the objectives dialog");
        // Play, on the way in, met the broken network already (the level-selection placement).
        Assert.Equal(1, Crashes(game));
        game.Frames(2);
        game.Click("OkBtn");
        game.Seconds(1);
        var session = game.Services.MenuHandler!.gameplayHandler!;

        game.Runtime.Input.Tap(Key.Escape);
        game.Frames(1);
        Assert.True(session.PauseMenu.ActiveSelf);
        Assert.Equal(2, Crashes(game));
        game.Click("ResumeBtn");
        game.Until(() => !session.PauseMenu.ActiveSelf, 3, "the pause panel to close");

        var coins = game.Coins();
        game.FinishInTheBay(pass: true);
        // Read after the lesson has ended and before the offer is declined; the coins must then
        // rise by exactly this total.
        var xp = game.Services.MenuHandler.XP_Handler!.Total_Level_XPs;
        game.Seconds(1);
        game.Click("NoThanksBtn");
        Assert.Equal(3, Crashes(game));
        Assert.True(session.LevelCompleteMenu.ActiveSelf);
        Assert.Equal(GameState.LevelComplete, game.State);
        Assert.Equal(coins + xp, game.Coins());
        Assert.Equal(2, game.ReadPrefsFile().GetInt("UnlockedLevel", 1));
        Assert.Equal("User Completed Level: 0", Assert.Single(game.Ads().Analytics!.Sent).Name);
    }

    [Fact]
    public void A_video_button_with_a_broken_network_pays_nothing_and_stays_usable()
    {
        using var game = Broken().AtMainMenu();
        game.Click("ShopBtn");
        var coins = game.Coins();
        game.Click("VideoBtn");
        Assert.Equal("No video available right now", game.Toast());
        game.Click("VideoBtn");
        game.Seconds(6);
        Assert.Equal(coins, game.Coins());
        // One crash per click: the first failure leaves the video marked as loaded, so the second
        // press reaches the network again.
        Assert.Equal(2, Crashes(game));
        Assert.Equal(GameState.Shop, game.State);
    }
}
