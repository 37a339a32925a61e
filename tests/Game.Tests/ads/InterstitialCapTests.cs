using DrivingSchool.Game;
using DrivingSchool.Game.Content;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.AdNetworks;
using DrivingSchool.Platform.Input;
using DrivingSchool.Tests.Game;

namespace DrivingSchool.Tests.Ads;

/// <summary>How often interstitials come: at most one per 90 s of game time, none within 60 s after a rewarded video.</summary>
public class InterstitialCapTests
{
    /// <summary>Opens the lesson list from the main menu (an interstitial's moment): true when an interstitial came.</summary>
    private static bool OpenLessonList(GameHarness game)
    {
        game.Click("PlayBtn");
        game.Frames(1);
        var shown = game.Panel() is { Kind: AdPanelKind.Interstitial };
        if (shown) game.Click(AdScreen.CloseButtonName);
        return shown;
    }

    private static void BackToMainMenu(GameHarness game)
    {
        game.Click("BackBtn");
        game.AtMainMenu();
    }

    [Theory]
    // seconds from the first interstitial to the next opening of the lesson list, whether that one brings one
    [InlineData(20, false)]
    [InlineData(88, false)]
    [InlineData(91, true)]
    public void The_lesson_list_brings_at_most_one_interstitial_in_90_seconds_and_one_held_back_never_comes_later(double after, bool shown)
    {
        using var game = AdGames.Filled().AtMainMenu();
        Assert.Equal(90, game.Ads().InterstitialSpacingSeconds);
        var first = game.Runtime.Clock.Time;
        Assert.True(OpenLessonList(game));
        BackToMainMenu(game);
        game.Seconds(first + after - game.Runtime.Clock.Time);
        Assert.Equal(shown, OpenLessonList(game));
        if (shown) return;
        Assert.Contains(game.AdLines(), l => l.Message.Contains("interstitial held back: the last one was", StringComparison.Ordinal));
        // The moment has passed: its ad does not turn up afterwards.
        game.Seconds(40);
        Assert.Null(game.Panel());
    }

    [Fact]
    public void The_cap_holds_across_the_menus_and_a_lesson_the_pause_soon_after_the_lesson_list_brings_none()
    {
        using var game = AdGames.Filled(new GameOptions { Level = 1 });
        game.CloseInterstitial();
        game.Until(() => game.Services.GameManager?.ObjectivesDialog is { IsActiveAndEnabled: true }, 20, "the objectives dialog");
        game.Frames(2);
        game.Click("OkBtn");
        game.Seconds(3);
        game.Runtime.Input.Tap(Key.Escape);
        game.Frames(2);
        Assert.True(game.Services.MenuHandler!.gameplayHandler!.PauseMenu.ActiveSelf);
        Assert.Null(game.Panel());
    }

    [Theory]
    // seconds from the end of a watched rewarded video to the opening of the lesson list, whether it brings an interstitial
    [InlineData(2, false)]
    [InlineData(58, false)]
    [InlineData(62, true)]
    public void No_interstitial_comes_within_60_seconds_after_a_rewarded_video(double after, bool shown)
    {
        using var game = AdGames.Filled().AtMainMenu();
        game.Click("ShopBtn");
        game.UntilVideoReady();
        game.Click("VideoBtn");
        game.UntilPanel(AdPanelKind.Rewarded);
        game.Until(() => game.Panel() == null, 10, "the video to end");
        var ended = game.Runtime.Clock.Time;
        BackToMainMenu(game);
        game.Seconds(ended + after - game.Runtime.Clock.Time);
        Assert.Equal(shown, OpenLessonList(game));
    }

    [Theory]
    [InlineData("\"minSecondsBetween\": 90", "\"minSecondsBetween\": -1", "interstitialCap.minSecondsBetween: expected seconds from 0 to 3600")]
    [InlineData("\"minSecondsAfterRewardedVideo\": 60", "\"minSecondsAfterRewardedVideo\": 1e9", "interstitialCap.minSecondsAfterRewardedVideo: expected seconds from 0")]
    [InlineData(", \"minSecondsAfterRewardedVideo\": 60", "", "interstitialCap.minSecondsAfterRewardedVideo: expected seconds")]
    [InlineData("\"interstitialCap\"", "\"interstitialCapp\"", "interstitialCap: expected the cap on interstitials")]
    [InlineData("\"minSecondsBetween\": 90", "\"minSecondsBetween\": \"soon\"", "ads.json")]
    public void A_slip_in_the_cap_is_refused_naming_the_field(string find, string replace, string message)
    {
        using var s = typeof(AdConfig).Assembly.GetManifestResourceStream("DrivingSchool.Game.content.config.ads.json")!;
        var json = new StreamReader(s).ReadToEnd();
        Assert.Contains(find, json);
        var ex = Assert.Throws<ConfigLoadException>(() => AdConfig.Parse(json.Replace(find, replace), "ads.json"));
        Assert.StartsWith("ads.json", ex.Message);
        Assert.Contains(message, ex.Message);
    }
}
