using System.Numerics;
using DrivingSchool.Game;
using DrivingSchool.Game.Ads;
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Menus;
using DrivingSchool.Platform.AdNetworks;
using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;
using DrivingSchool.Tests.Ads;
using DrivingSchool.Tests.Game;
using DrivingSchool.Tests.Rules;

namespace DrivingSchool.Tests.Menus;

/// <summary>
/// What the rows of the table of screens do by themselves: a screen whose row holds the simulation stops the lesson
/// while it is open, a screen whose row names an ad moment asks for that placement at its moment, and every screen
/// the game builds is built by its row's builder.
/// </summary>
public class ScreenRowsTests
{
    /// <summary>Every row that holds the simulation: a new one fails below until the test knows how a player opens it.</summary>
    public static TheoryData<string> HoldingScreens => new(GameScreens.Table.Where(r => r.HoldsSimulation).Select(r => r.Name));

    [Theory]
    [MemberData(nameof(HoldingScreens))]
    public void A_holding_screen_stops_the_car_and_the_lesson_clock_while_it_is_open(string name)
    {
        var ads = name == GameScreens.RewardedAd.Name || name == GameScreens.InterstitialAd.Name;
        using var g = ads ? AdGames.Filled(new GameOptions { Level = 1 }) : new GameHarness(options: new GameOptions { Level = 1 });
        g.Until(() =>
        {
            // The interstitial of the way in (Play) is closed as a player would.
            if (g.Panel() is { Kind: AdPanelKind.Interstitial }) g.Click(AdScreen.CloseButtonName);
            return g.Runtime.FindFirst<DialogPopupHandler>() is { IsActiveAndEnabled: true };
        }, 20, "the objectives dialog");
        g.Frames(2);
        g.Click("OkBtn");
        g.Until(() => g.Runtime.FindFirst<DialogPopupHandler>() == null, 5, "the attempt");
        var lesson = g.Runtime.Simulation.Clock;
        var car = g.Runtime.Vehicles.ActivePlayer!;
        // Driving when the screen opens, or parked in the bay after the verdict (the lesson's world goes on there).
        var driving = name != GameScreens.LessonReport.Name && name != GameScreens.Replay.Name && name != GameScreens.RewardedAd.Name;
        if (driving)
        {
            // An interstitial comes at most once in 90 s: the pause's waits out the one of the way in.
            if (name == GameScreens.InterstitialAd.Name) g.Seconds(91);
            g.Click("EngineStartBtn");
            g.Runtime.Input.SetKey(Key.W, true);
            g.Seconds(1.5);
            g.Press("Escape");
            if (name == GameScreens.ControlsCard.Name) g.Click("ControlsBtn");
            else if (name == GameScreens.ObjectivesCard.Name) g.Click("ObjectivesBtn");
            else if (name == GameScreens.InterstitialAd.Name) g.UntilPanel(AdPanelKind.Interstitial);
            else Assert.Equal(GameScreens.Pause.Name, name);
        }
        else
        {
            g.FinishInTheBay(pass: name == GameScreens.RewardedAd.Name);
            g.Until(() => g.Button("ReportBtn") != null, 5, "the offer or the result");
            g.Seconds(1);
            if (name == GameScreens.RewardedAd.Name)
            {
                g.UntilVideoReady();
                g.Click("GetDoubleXpBtn");
                g.UntilPanel(AdPanelKind.Rewarded);
            }
            else
            {
                g.Click("ReportBtn");
                g.Seconds(1);
                if (name == GameScreens.Replay.Name) g.Click("ReplayAllBtn");
            }
        }
        g.Seconds(0.5);
        Assert.Contains(g.Runtime.Ui.Screens.Open(), s => s.Info.Name == name);

        var (at, time) = (car.Transform.Position, lesson.Time);
        g.Seconds(2);
        Assert.Equal(at, car.Transform.Position);
        Assert.Equal(time, lesson.Time);

        // Closed by the back key, screen after screen (a card, then the pause panel; a replay, then the report); a
        // rewarded video ends by itself.
        g.Until(() =>
        {
            if (!g.Runtime.Simulation.IsPaused) return true;
            g.Press("Escape");
            return false;
        }, 10, "the lesson to go on");
        g.Seconds(1);
        Assert.True(lesson.Time > time + 0.5, $"the lesson's clock stands at {lesson.Time} s after the screen closed");
        if (driving) Assert.True(Vector3.Distance(at, car.Transform.Position) > 0.5f, "the car stands still after the screen closed");
    }

    /// <summary>The rows with an ad moment, each with what brings the moment about from the game it starts in.</summary>
    public static TheoryData<string> MomentScreens => new()
    {
        GameScreens.MainMenu.Name, GameScreens.LevelSelection.Name, GameScreens.Pause.Name, GameScreens.Complete.Name, GameScreens.Failed.Name,
    };

    [Theory]
    [MemberData(nameof(MomentScreens))]
    public void Each_rows_ad_moment_asks_for_its_placement_once(string name)
    {
        var row = GameScreens.Table.Single(r => r.Name == name);
        var placement = row.AdMoment!;
        var admob = new FakeAdmob();
        var inLesson = name != GameScreens.LevelSelection.Name;
        using var game = AdGames.WithClients(admob, new FakeNimbus(), inLesson ? new GameOptions { Level = 1 } : null, ads =>
        {
            // Only the row's placement names a network (the first, three times, with nothing loaded: each ask requests
            // three fresh interstitials); every other placement names none and asks nobody.
            foreach (var other in AdsManager.Placements)
                typeof(AdsManager).GetField(other)!.SetValue(ads, other == placement ? new AdsDisplayProperties() : NamesNone());
        });
        if (inLesson)
        {
            game.Until(() => game.Runtime.FindFirst<DialogPopupHandler>() is { IsActiveAndEnabled: true }, 20, "the objectives dialog");
            game.Frames(2);
            game.Click("OkBtn");
            game.Until(() => game.Runtime.FindFirst<DialogPopupHandler>() == null, 5, "the attempt");
        }
        else
        {
            game.AtMainMenu();
        }
        if (name == GameScreens.MainMenu.Name)
        {
            game.Press("Escape");
            game.Seconds(0.5);
        }
        if (name == GameScreens.Complete.Name)
        {
            game.FinishInTheBay(pass: true);
            game.Until(() => game.Button("NoThanksBtn") != null, 5, "the offer");
            game.Seconds(0.5);
        }
        var before = admob.Interstitials.Count;
        if (name == GameScreens.MainMenu.Name) game.Click("HomeBtn");
        else if (name == GameScreens.LevelSelection.Name) game.Click("PlayBtn");
        else if (name == GameScreens.Pause.Name) game.Press("Escape");
        else if (name == GameScreens.Complete.Name) game.Click("NoThanksBtn");
        else game.FinishInTheBay(pass: false);
        game.Until(() => game.Runtime.Ui.Screens.Top()?.Info.Name == name && !game.Manager.isLoading, 15, name);
        game.Seconds(2);
        Assert.Equal(3, admob.Interstitials.Count - before);
    }

    [Theory]
    [InlineData(nameof(AdsManager.BackToMenu), 1)]
    [InlineData(nameof(AdsManager.OtherAreas), 0)]
    public void Coming_back_from_a_lesson_to_the_level_selection_is_the_return_not_the_level_selections_opening(string placement, int asks)
    {
        var admob = new FakeAdmob();
        using var game = AdGames.WithClients(admob, new FakeNimbus(), new GameOptions { Level = 1 }, ads =>
        {
            foreach (var other in AdsManager.Placements)
                typeof(AdsManager).GetField(other)!.SetValue(ads, other == placement ? new AdsDisplayProperties() : NamesNone());
        });
        game.Until(() => game.Runtime.FindFirst<DialogPopupHandler>() is { IsActiveAndEnabled: true }, 20, "the objectives dialog");
        game.Frames(2);
        game.Click("OkBtn");
        game.Until(() => game.Runtime.FindFirst<DialogPopupHandler>() == null, 5, "the attempt");
        var before = admob.Interstitials.Count;
        // Where Next leads after the last lesson: the level selection opens behind the menus' loading screen.
        game.Runtime.Destroy(game.Session.SpawnedLevel);
        game.Services.MenuHandler!.DisplayLevelSelection();
        game.Until(() => game.Runtime.Ui.Screens.Top()?.Info.Name == GameScreens.LevelSelection.Name && !game.Manager.isLoading, 15, "the level selection");
        game.Seconds(2);
        Assert.Equal(3 * asks, admob.Interstitials.Count - before);
    }

    private static AdsDisplayProperties NamesNone() => new()
    {
        FirstPriority = (AdsDisplayProperties.AdPriority)2,
        SecondPriority = (AdsDisplayProperties.AdPriority)2,
        ThirdPriority = (AdsDisplayProperties.AdPriority)2,
    };

    [Fact]
    public void Every_screen_the_game_builds_is_built_by_its_rows_builder_and_known_to_the_stack()
    {
        // The ad screens are the ad networks' own; every other row names its builder.
        Assert.All(GameScreens.Table.Where(r => r != GameScreens.RewardedAd && r != GameScreens.InterstitialAd),
            r => Assert.NotNull(r.Builder));

        using var f = new LevelFixture();
        var built = new List<string>();
        var screens = f.Runtime.Ui.Screens;
        screens.Opened += (root, row) => built.Add(row.Name);
        // Each panel of the lesson opens under its canvas as its row's, so the stack tells of it.
        foreach (var row in new[] { GameScreens.Pause, GameScreens.DoubleXpOffer, GameScreens.Complete, GameScreens.Failed, GameScreens.LessonReport, GameScreens.ControlsCard, GameScreens.ObjectivesCard })
        {
            var panel = f.Session.Object.FindChild(row.Name)!;
            panel.SetActive(true);
            panel.SetActive(false);
        }
        Assert.Equal(new[] { "PauseMenu", "GetDoubleXpMenu", "LevelCompleteMenu", "LevelFailMenu", "LessonReport", "ControlsCard", "ObjectivesCard" }, built);
    }
}
