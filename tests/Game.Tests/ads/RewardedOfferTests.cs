/*
 * Plays four rewarded-video offers under four outcomes and checks that only a video watched to its
 * end pays, and pays once. Open brings the game to the offer and returns an Offer with the button,
 * a live balance reader and the expected pay, so one theory can treat coins, unlocked levels and
 * lesson XP alike. Watch presses the button and sees the video through. Two further tests follow
 * the doubled XP into the coins, once by hand and once with the autopilot driving.
 */
using DrivingSchool.Game;
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Menus;
using DrivingSchool.Platform.AdNetworks;
using DrivingSchool.Tests.Game;

namespace DrivingSchool.Tests.Ads;

/// <summary>The four "watch a video" offers, played through their buttons with the simulated networks.</summary>
public class RewardedOfferTests
{
    /// <summary>
    /// NoFill means that the networks have no ad to give; Offline keeps them willing but cuts the
    /// connection. The player must see the same in both cases.
    /// </summary>
    public enum Outcome { Watched, Skipped, NoFill, Offline }

    /// <summary>
    /// Four offers by four outcomes make 16 cases. The outcomes are read from the enum, so a new
    /// member joins the table by itself and lands in the theory's default branch.
    /// </summary>
    public static TheoryData<string, Outcome> Cases()
    {
        var data = new TheoryData<string, Outcome>();
        foreach (var offer in new[] { "shop", "showroom", "levels", "doubleXp" })
            foreach (var outcome in Enum.GetValues<Outcome>())
                data.Add(offer, outcome);
        return data;
    }

    /// <summary>An offer on screen: its button, what it pays in (read fresh), and what one watched video pays.</summary>
    private sealed record Offer(GameHarness Game, string Button, Func<int> Balance, int Pays);

    /// <summary>
    /// The harness inside the returned Offer belongs to the caller, who must dispose of it. The
    /// offer is on screen on return, with no interstitial over it.
    /// </summary>
    private static Offer Open(string offer, Outcome outcome)
    {
        var fill = outcome == Outcome.NoFill ? AdFill.Never : AdFill.Always;
        var options = new GameOptions { AdFill = fill, Level = offer == "doubleXp" ? 1 : null };
        var game = new GameHarness(options: options);
        game.Runtime.App.Reachability.ForceOffline = outcome == Outcome.Offline;
        // Tells whether interstitials come up on the way; without fill or a connection there is
        // none to close.
        var ads = fill == AdFill.Always && outcome != Outcome.Offline;
        switch (offer)
        {
            case "shop":
                game.AtMainMenu().Click("ShopBtn");
                return new Offer(game, "VideoBtn", game.Coins, game.Services.StoreManager!.VideoReward);
            case "showroom":
                game.AtMainMenu().Click("CharacterSelectionBtn");
                return new Offer(game, "VideoBtn", game.Coins, game.Services.StoreManager!.VideoReward);
            case "levels":
                game.AtMainMenu().Click("PlayBtn");
                // Opening level selection from the main menu is an interstitial placement of its own.
                if (ads) game.CloseInterstitial();
                // Here the balance is the saved level number and a video is worth one level, so 1
                // becomes 2. An unset key reads as 1.
                return new Offer(game, "RewardedBtn", () => game.ReadPrefsFile().GetInt("UnlockedLevel", 1), 1);
            default:
                // The lesson was started through the main menu's Play, which brought an interstitial with it.
                if (ads) game.CloseInterstitial();
                game.Until(() => game.Runtime.FindFirst<DialogPopupHandler>() is { IsActiveAndEnabled: true }, 20, "the objectives dialog");
                game.Frames(2);
                game.Click("OkBtn");
                game.Until(() => game.Services.MenuHandler!.XP_Handler != null, 5, "the ledger");
                // The balance reader keeps this ledger object, so the total can still be read
                // after the offer has closed.
                var ledger = game.Services.MenuHandler!.XP_Handler!;
                game.Until(() => game.Runtime.FindFirst<DialogPopupHandler>() == null, 5, "the dialog to close");
                game.FinishInTheBay(pass: true);
                game.Seconds(1);
                // The expected pay is the total at this moment, while the balance is read live: a
                // total of 50 would have to become 100.
                return new Offer(game, "GetDoubleXpBtn", () => ledger.Total_Level_XPs, ledger.Total_Level_XPs);
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_video_pays_once_when_watched_to_the_end_and_nothing_otherwise(string offer, Outcome outcome)
    {
        var o = Open(offer, outcome);
        using var game = o.Game;
        var before = o.Balance();
        switch (outcome)
        {
            case Outcome.Watched:
                Watch(o);
                Assert.Equal(before + o.Pays, o.Balance());
                // Nothing comes of it later: the payout was the one completion.
                game.Seconds(3);
                Assert.Equal(before + o.Pays, o.Balance());
                break;
            case Outcome.Skipped:
                // Pressing before a video is loaded would bring the "No video available" toast in
                // place of the panel.
                game.UntilVideoReady();
                game.Click(o.Button);
                game.UntilPanel(AdPanelKind.Rewarded);
                // Part of the video is played before it is skipped, so a partial view is shown to
                // pay nothing.
                game.Seconds(1.5);
                game.Click(AdScreen.SkipButtonName);
                game.Seconds(1);
                Assert.Null(game.Panel());
                Assert.Equal(before, o.Balance());
                // The button is still there for another try, and that one, watched, pays once.
                Watch(o);
                Assert.Equal(before + o.Pays, o.Balance());
                break;
            // Serves NoFill and Offline. The toast has to appear and go again, and a second press
            // with a longer wait must leave the balance untouched as well.
            default:
                game.Click(o.Button);
                game.Frames(2);
                Assert.Null(game.Panel());
                Assert.Equal("No video available right now", game.Toast());
                game.Seconds(3);
                Assert.Null(game.Toast());
                game.Click(o.Button);
                game.Seconds(6);
                Assert.Equal(before, o.Balance());
                break;
        }
    }

    /// <summary>
    /// Needs the offer's button on screen and uncovered. It checks only that the balance changed;
    /// the exact amount is left to the caller.
    /// </summary>
    private static void Watch(Offer o)
    {
        var game = o.Game;
        game.UntilVideoReady();
        game.Click(o.Button);
        game.UntilPanel(AdPanelKind.Rewarded);
        Assert.Equal("rewarded", GameBoot.Status(game.Runtime)["adPanel"]);
        Assert.True(game.Runtime.Simulation.IsPaused);
        Assert.True(game.Runtime.Input.IsBlocked);
        // Read with the panel already open, so a payout made at the press would go unseen here and
        // fail the check after the video.
        var before = o.Balance();
        game.Until(() => game.Panel() == null, 10, "the video to end");
        // One more frame after the panel has gone lets the payout arrive and the input be
        // released.
        game.Frames(1);
        Assert.NotEqual(before, o.Balance());
        Assert.False(game.Runtime.Input.IsBlocked);
    }

    [Fact]
    public void Doubling_by_video_pays_the_double_on_the_complete_screen_and_no_game_over_ad_comes_straight_after_the_video()
    {
        var o = Open("doubleXp", Outcome.Watched);
        using var game = o.Game;
        // With no spacing required between interstitials, the recent rewarded video is the only
        // reason left for holding one back, and the log line at the end names it.
        game.Ads().InterstitialSpacingSeconds = 0;
        var coins = game.Coins();
        var earned = game.Services.MenuHandler!.XP_Handler!.Total_Level_XPs;
        Watch(o);
        var session = game.Services.MenuHandler!.gameplayHandler!;
        game.Until(() => session.LevelCompleteMenu.ActiveSelf, 5, "the complete screen");
        // The coins were read before the video, and the lesson pays when the complete screen
        // opens. With 50 earned the balance rises by 100, the doubled total.
        Assert.Equal(coins + 2 * earned, game.Coins());
        Assert.Equal(GameState.LevelComplete, game.State);
        // The lesson's end is an interstitial's moment, but it came a second after a rewarded video.
        game.Seconds(5);
        Assert.Null(game.Panel());
        Assert.Contains(game.AdLines(), l => l.Message.Contains("interstitial held back: a rewarded video", StringComparison.Ordinal));
    }

    [Fact]
    public void The_autopilot_waits_out_a_video_chosen_over_the_double_XP_offer_and_the_doubled_total_is_what_the_lesson_pays()
    {
        using var game = AdGames.Filled(new GameOptions { Level = 1, Autoplay = "careful" });
        // Looked up afresh on each call, because there is no session until the lesson exists.
        GameplayHandler? Session() => game.Services.MenuHandler?.gameplayHandler;
        // The lesson's own interstitials are closed as a player would; the autopilot waits them out meanwhile.
        game.Until(() =>
        {
            if (game.Panel() is { Kind: AdPanelKind.Interstitial }) game.Click(AdScreen.CloseButtonName);
            return Session() is { GetDoubleXpMenu.ActiveSelf: true };
        }, 200, "the double-XP offer");
        var earned = game.Services.MenuHandler!.XP_Handler!.Total_Level_XPs;
        var coins = game.Coins();

        game.UntilVideoReady();
        game.Click("GetDoubleXpBtn");
        game.UntilPanel(AdPanelKind.Rewarded);
        // Waits for the rewarded panel to go and not for an empty screen, as an interstitial may
        // take its place at once.
        game.Until(() => game.Panel() is not { Kind: AdPanelKind.Rewarded }, 10, "the video to end");
        game.Until(() => Session()!.LevelCompleteMenu.ActiveSelf, 5, "the complete screen"); // the game-over ad follows

        Assert.Equal(2 * earned, game.Services.MenuHandler!.XP_Handler!.Total_Level_XPs);
        // The lesson pays the doubled total in one go: were the plain total paid as well, the rise
        // would be three times what was earned.
        Assert.Equal(coins + 2 * earned, game.Coins());
    }
}
