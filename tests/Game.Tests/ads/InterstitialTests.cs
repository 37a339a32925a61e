/*
 * Plays the game through its own buttons and the Escape key and checks when an interstitial or the
 * banner appears, and what happens to the screen, the clock and the input beneath it. Lesson tests
 * start from InLesson, which clears the entry ad and the objectives dialog; menu tests start from
 * AtMainMenu. Each test builds its own harness and disposes of it, so none depends on another.
 * Throughout, a null Panel() means that no ad is up, and an open ad must be closed before a button
 * below it can be clicked.
 */
using DrivingSchool.Game;
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Menus;
using DrivingSchool.Platform.AdNetworks;
using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Tests.Game;

namespace DrivingSchool.Tests.Ads;

/// <summary>The interstitial placements and the banner, with both simulated networks filling every request.</summary>
public class InterstitialTests
{
    /// <summary>Lesson 1 being driven: the Play interstitial closed and the objectives confirmed.</summary>
    private static GameHarness InLesson()
    {
        // Starting at level 1 passes through the level-selection placement, so an ad is already
        // open when the harness is handed over. It has to be closed first, because it would cover
        // the OkBtn clicked below.
        var game = AdGames.Filled(new GameOptions { Level = 1 });
        game.CloseInterstitial();
        // These play each placement on its own, one soon after another; how often they may come is InterstitialCapTests'.
        game.Ads().InterstitialSpacingSeconds = 0;
        // Waits for the dialog to be active and enabled, since finding the object alone would not
        // show that its button can be pressed.
        game.Until(() => game.Runtime.FindFirst<DialogPopupHandler>() is { IsActiveAndEnabled: true }, 20, "the objectives dialog");
        game.Frames(2);
        game.Click("OkBtn");
        // Both conditions count: callers read the session through MenuHandler, and a dialog still
        // on screen would get in the way of their first key or click.
        game.Until(() => game.Services.MenuHandler!.XP_Handler != null && game.Runtime.FindFirst<DialogPopupHandler>() == null, 5, "the lesson");
        return game;
    }

    private static void Press(GameHarness game, Key key)
    {
        // The frame after the tap lets the game handle the key before the caller asserts anything.
        game.Runtime.Input.Tap(key);
        game.Frames(1);
    }

    /// <summary>
    /// Null when there is no living root named "Ad Banner" and also when that root has no "Banner"
    /// child, so a null result covers both a removed banner and one not yet built.
    /// </summary>
    private static SceneObject? Banner(GameHarness game) =>
        game.Runtime.RootObjects.FirstOrDefault(o => o.Name == "Ad Banner" && o.IsAlive)?.FindChild("Banner");

    [Fact]
    public void An_interstitial_on_pause_holds_the_lesson_and_takes_the_input_until_it_is_closed()
    {
        using var game = InLesson();
        var session = game.Services.MenuHandler!.gameplayHandler!;
        game.Seconds(2);
        Press(game, Key.Escape);
        var ad = game.Panel();
        Assert.Equal(AdPanelKind.Interstitial, ad?.Kind);
        Assert.NotNull(ad);
        Assert.True(session.PauseMenu.ActiveSelf);
        // The ad is itself a holder of the simulation, apart from the pause panel. That is why the
        // hold can be gone after the ad closes while the state is still LevelPaused, and why
        // IsPaused is checked only after ResumeBtn.
        Assert.True(game.Runtime.Simulation.IsHeldBy(ad!));
        var covered = Assert.ThrowsAny<Exception>(() => game.Click("ResumeBtn"));
        Assert.Contains("covered", covered.Message);

        // Escape is the ad's now: it closes the ad and does not reach the pause panel beneath.
        Press(game, Key.Escape);
        Assert.Null(game.Panel());
        Assert.False(game.Runtime.Simulation.IsHeldBy(ad));
        // Half a second gives a late reaction to the same key press time to show; the pause panel
        // must still be open after it.
        game.Seconds(0.5);
        Assert.True(session.PauseMenu.ActiveSelf);
        Assert.Equal(GameState.LevelPaused, game.State);

        game.Click("ResumeBtn");
        game.Until(() => !session.PauseMenu.ActiveSelf, 3, "the pause panel to close");
        Assert.False(game.Runtime.Simulation.IsPaused);
    }

    [Fact]
    public void The_lesson_stands_still_behind_an_interstitial_and_goes_on_where_it_was()
    {
        using var game = InLesson();
        game.Seconds(1);
        Press(game, Key.Escape);
        game.UntilPanel(AdPanelKind.Interstitial);
        // Read once the ad is up. Three seconds of play later the simulation clock must agree to
        // six decimals, so no lesson time passes behind the ad.
        var sim = game.Runtime.Simulation.Clock.Time;
        game.Seconds(3);
        Assert.Equal(sim, game.Runtime.Simulation.Clock.Time, 6);
        game.Click(AdScreen.CloseButtonName);
        Assert.Null(game.Panel());
    }

    [Fact]
    public void Opening_level_selection_from_the_main_menu_brings_an_interstitial_over_it()
    {
        using var game = AdGames.Filled().AtMainMenu();
        Assert.Null(game.Panel());
        game.Click("PlayBtn");
        Assert.Equal(AdPanelKind.Interstitial, game.Panel()?.Kind);
        // The state has moved on to LevelSelection already, so the ad lies over the new screen and
        // does not delay the change. The same "Level 1" click then throws while covered and works
        // once the ad is closed.
        Assert.Equal((GameState.LevelSelection, GameState.MainMenu), (game.State, game.Manager.PreviousState));
        Assert.ThrowsAny<Exception>(() => game.Click("Level 1"));
        game.Click(AdScreen.CloseButtonName);
        game.Click("Level 1");
        Assert.Equal(GameState.Gameplay, game.State);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_result_screen_pays_and_unlocks_before_the_game_over_ad_comes_up_over_it(bool complete)
    {
        using var game = InLesson();
        var session = game.Services.MenuHandler!.gameplayHandler!;
        // Taken before the lesson ends, so the later comparison sees the whole payout. Both
        // outcomes must raise the balance, a failed lesson included.
        var coins = game.Coins();
        game.FinishInTheBay(pass: complete);
        game.Seconds(1);
        // A passed lesson's offer is declined; a failed one has none, its failed screen is open already.
        if (complete) game.Click("NoThanksBtn");
        Assert.Equal(AdPanelKind.Interstitial, game.Panel()?.Kind);
        Assert.Equal(complete ? GameState.LevelComplete : GameState.LevelFailed, game.State);
        Assert.True(game.Coins() > coins);
        // These checks run with the ad still open, so paying, saving and reporting cannot be
        // waiting for it to close. A pass on lesson 1 stores 2, a fail leaves 1, and the analytics
        // name counts the same lesson from 0.
        Assert.Equal(complete ? 2 : 1, game.ReadPrefsFile().GetInt("UnlockedLevel", 1));
        Assert.Contains(game.Ads().Analytics!.Sent, e => e.Name == (complete ? "User Completed Level: 0" : "User Failed Level: 0"));
    }

    [Fact]
    public void Coming_back_from_a_lesson_brings_the_back_to_menu_ad_once_the_loading_screen_has_gone()
    {
        using var game = InLesson();
        Press(game, Key.Escape);
        game.CloseInterstitial();
        game.Click("HomeBtn");
        game.Until(() => game.Runtime.FindFirst<MainMenuUIHandler>() != null, 5, "the menus");
        // The menus exist while the loading screen is still up. This pins that overlap, which is
        // the period the polling below has to cover.
        Assert.True(game.Manager.isLoading);
        var loadingFrames = 0;
        // The condition doubles as a check: each poll asserts that loading and an ad never
        // coincide, and counts the polls made while loading.
        game.Until(() =>
        {
            if (game.Manager.isLoading) loadingFrames++;
            Assert.False(game.Manager.isLoading && game.Panel() != null, "an ad came up over the loading screen");
            return game.Panel() != null;
        }, 10, "the back-to-menu ad");
        // Without a good number of loading polls the assertion inside the loop would have proved
        // next to nothing.
        Assert.True(loadingFrames > 60);
        Assert.Equal(AdPanelKind.Interstitial, game.Panel()!.Kind);
        game.Click(AdScreen.CloseButtonName);
        game.Seconds(5);
        Assert.Null(game.Panel());
    }

    [Fact]
    public void The_banner_sits_at_the_top_of_the_menus_and_leaves_them_for_a_lesson()
    {
        using var game = AdGames.Filled().AtMainMenu();
        game.Until(() => Banner(game) != null, 5, "the banner");
        // A 320 by 50 strip at y 0 whose horizontal middle is 480 + 160 = 640.
        Assert.Equal(new DrivingSchool.Platform.UI.ScreenRect(480, 0, 320, 50), game.Runtime.Ui.RectOf(Banner(game)!));
        game.Click("ShopBtn");
        Assert.NotNull(Banner(game));
        game.Click("BackBtn");
        game.Click("PlayBtn");
        game.CloseInterstitial();
        game.Click("Level 1");
        // One frame is all the banner gets to go after the level is chosen; the ten seconds that
        // follow show that nothing brings it back.
        game.Frames(1);
        Assert.Null(Banner(game));
        game.Seconds(10);
        Assert.Null(Banner(game));
    }

    [Fact]
    public void Offline_no_banner_and_no_interstitial_ever_come()
    {
        using var game = AdGames.Filled();
        // Set before the walk to the main menu, so the menu steps and the Play placement all run
        // offline.
        game.Runtime.App.Reachability.ForceOffline = true;
        game.AtMainMenu();
        game.Click("PlayBtn");
        game.Seconds(5);
        Assert.Null(game.Panel());
        Assert.Null(Banner(game));
        // That prefix starts the line logged when a placement's step succeeds, so its absence
        // shows that no step claimed a success either.
        Assert.DoesNotContain(game.AdLines(), l => l.Message.StartsWith("Orbo AD Stuff", StringComparison.Ordinal));
    }
}
