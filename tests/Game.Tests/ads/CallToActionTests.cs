using DrivingSchool.Game;
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Menus;
using DrivingSchool.Platform.AdNetworks;
using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Prefs;
using DrivingSchool.Tests.Game;

namespace DrivingSchool.Tests.Ads;

/// <summary>The studio ads' call to action: it closes the ad and opens the lesson or the showroom car it promotes.</summary>
public class CallToActionTests
{
    // Lessons 1 to 4 unlocked and the Wren bought: the lesson cards of 1 to 4 and the cars 2 and 3 may be shown.
    private const int Unlocked = 4;
    private static readonly int[] Owned = [0, 1];

    private static void Profile(PreferenceStore p)
    {
        p.SetInt("FirstTimeEntry", 1);
        p.SetInt("TotalCoinsEarned", 100);
        p.SetInt("UnlockedLevel", Unlocked);
        foreach (var car in Owned) p.SetInt("UnlockedCharacter" + car, 1);
    }

    /// <summary>A moment that brings an ad: how to get there, how to bring the ad up, how to be ready for another.</summary>
    private sealed record Moment(Func<GameHarness> Boot, Action<GameHarness> Open, Action<GameHarness> Again);

    private static readonly Dictionary<string, Moment> Moments = new()
    {
        ["levels"] = new(
            () => AdGames.Filled(prefs: Profile).AtMainMenu(),
            g => { g.UntilInterstitialReady(); g.Click("PlayBtn"); g.UntilPanel(AdPanelKind.Interstitial); },
            g => { g.Click(AdScreen.CloseButtonName); g.Click("BackBtn"); }),
        ["pause"] = new(
            () => InLesson(),
            g => { g.UntilInterstitialReady(); g.Runtime.Input.Tap(Key.Escape); g.UntilPanel(AdPanelKind.Interstitial); },
            g =>
            {
                g.Click(AdScreen.CloseButtonName);
                g.Click("ResumeBtn");
                g.Until(() => !g.Session.PauseMenu.ActiveSelf, 3, "the pause panel to close");
            }),
        ["shop"] = new(
            () => { var g = AdGames.Filled(prefs: Profile).AtMainMenu(); g.Click("ShopBtn"); return g; },
            g => { g.UntilVideoReady(); g.Click("VideoBtn"); g.UntilPanel(AdPanelKind.Rewarded); },
            g => g.Click(AdScreen.SkipButtonName)),
        ["doubleXp"] = new(
            () => AtOffer(),
            g => { g.UntilVideoReady(); g.Click("GetDoubleXpBtn"); g.UntilPanel(AdPanelKind.Rewarded); },
            g => g.Click(AdScreen.SkipButtonName)),
    };

    private static GameHarness InLesson()
    {
        var game = AdGames.Filled(new GameOptions { Level = 1 }, Profile);
        game.CloseInterstitial();
        game.Until(() => game.Services.GameManager?.ObjectivesDialog is { IsActiveAndEnabled: true }, 20, "the objectives dialog");
        game.Frames(2);
        game.Click("OkBtn");
        game.Until(() => game.Services.MenuHandler!.XP_Handler != null && game.Services.GameManager!.ObjectivesDialog == null, 5, "the lesson");
        return game;
    }

    private static GameHarness AtOffer()
    {
        var game = InLesson();
        game.FinishInTheBay(pass: true);
        game.Until(() => game.Services.MenuHandler!.gameplayHandler!.GetDoubleXpMenu.ActiveSelf, 5, "the double-XP offer");
        game.Seconds(1);
        return game;
    }

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var moment in new[] { "levels", "pause", "shop", "doubleXp" })
            foreach (var kind in new[] { "lesson:", "car:" })
                data.Add(moment, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_call_to_action_closes_the_ad_and_opens_that_lesson_or_the_showroom_on_that_car(string moment, string kind)
    {
        var m = Moments[moment];
        using var game = m.Boot();
        // Each try brings an interstitial here, however soon after the last: the cap has tests of its own.
        game.Ads().InterstitialSpacingSeconds = 0;
        var card = ShowCard(game, m, kind);
        var index = int.Parse(card.Target![kind.Length..], System.Globalization.CultureInfo.InvariantCulture);
        var coins = game.Coins();
        var xp = game.Services.MenuHandler!.XP_Handler?.Total_Level_XPs ?? 0;

        game.Click(AdScreen.CallToActionButtonName);
        Assert.Null(game.Panel());
        Assert.False(game.Runtime.Input.IsBlocked);
        var loading = false;
        if (kind == "lesson:")
        {
            // Into the lesson through its loading screen and objectives, as the lesson list's button goes.
            game.Until(() =>
            {
                loading |= game.Runtime.FindFirst<LoadingHandler>() != null;
                return game.Services.GameManager?.ObjectivesDialog is { IsActiveAndEnabled: true } && !game.Manager.isLoading;
            }, 20, "the lesson's objectives");
            Assert.True(loading);
            Assert.Equal(index, game.Services.Progress.CurrentLevel);
            Assert.Equal(index + 1, (int)GameBoot.Status(game.Runtime)["lesson"]!);
            Assert.False(game.Runtime.Simulation.IsPaused);
        }
        else
        {
            game.Until(() => game.Runtime.FindFirst<CharacterSelectionUIHandler>() is { IsActiveAndEnabled: true } && !game.Manager.isLoading, 20, "the showroom");
            var showroom = game.Runtime.FindFirst<CharacterSelectionUIHandler>()!;
            game.Frames(2);
            Assert.Equal(index, showroom.CurrentSelectedCharacter);
            Assert.Equal(GameState.CharacterSelection, game.State);
            Assert.True(showroom.UnlockCharacterBtn.Object.ActiveSelf);
        }
        // A video left for its card is not watched: nothing is paid for it. A passed lesson's offer left this way is
        // declined, so the lesson pays its XP and unlocks the next as its No thanks does.
        var paid = moment == "doubleXp" ? xp : 0;
        Assert.Equal(coins + paid, game.Coins());
        game.Seconds(3);
        Assert.Equal(coins + paid, game.Coins());
    }

    /// <summary>Brings ads up at the moment until one promotes a <paramref name="kind"/>; every one shown must be usable.</summary>
    private static AdCreative ShowCard(GameHarness game, Moment m, string kind)
    {
        for (var i = 0; i < 30; i++)
        {
            m.Open(game);
            var card = game.Panel()!.Creative!;
            AssertUsable(card);
            if (card.Target!.StartsWith(kind, StringComparison.Ordinal)) return card;
            m.Again(game);
        }
        throw new Xunit.Sdk.XunitException($"no {kind} card in 30 ads");
    }

    private static void AssertUsable(AdCreative card, int unlocked = Unlocked, IReadOnlyCollection<int>? owned = null)
    {
        var target = card.Target;
        Assert.NotNull(target);
        var index = int.Parse(target![(target.IndexOf(':') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        if (target.StartsWith("lesson:", StringComparison.Ordinal)) Assert.True(index < unlocked, $"{target} is locked");
        else Assert.DoesNotContain(index, owned ?? Owned);
    }

    [Theory]
    // lessons unlocked, cars owned
    [InlineData(1, new[] { 0 })]
    [InlineData(4, new[] { 0, 1 })]
    [InlineData(11, new[] { 0, 1, 2, 3 })]
    public void The_ads_promote_only_lessons_unlocked_and_cars_not_owned(int unlocked, int[] owned)
    {
        using var game = AdGames.Filled(prefs: p =>
        {
            p.SetInt("FirstTimeEntry", 1);
            p.SetInt("UnlockedLevel", unlocked);
            foreach (var car in owned) p.SetInt("UnlockedCharacter" + car, 1);
        }).AtMainMenu();
        game.Ads().InterstitialSpacingSeconds = 0;
        var seen = new HashSet<string>();
        for (var i = 0; i < 16; i++)
        {
            game.UntilInterstitialReady();
            game.Click("PlayBtn");
            game.UntilPanel(AdPanelKind.Interstitial);
            var card = game.Panel()!.Creative!;
            AssertUsable(card, unlocked, owned);
            seen.Add(card.Target!);
            game.Click(AdScreen.CloseButtonName);
            game.Click("BackBtn");
        }
        // Some of both kinds while there is a car left to buy.
        Assert.Contains(seen, t => t.StartsWith("lesson:", StringComparison.Ordinal));
        Assert.Equal(owned.Length < 4, seen.Any(t => t.StartsWith("car:", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_click_on_the_menus_banner_follows_its_card_too()
    {
        using var game = AdGames.Filled(prefs: Profile).AtMainMenu();
        game.Until(() => game.Button("Banner") != null, 5, "the banner");
        var banner = game.Button("Banner")!;
        var headline = banner.Object.FindChild("Headline")!.GetComponent<DrivingSchool.Platform.UI.Label>()!.Text;
        // It is the pointer's: the keys go round the menu's own buttons without landing on it.
        for (var i = 0; i < 12; i++)
        {
            game.Press("Tab");
            Assert.NotSame(banner, game.Runtime.Ui.Focus.Current);
        }
        game.Click("Banner");
        if (headline.StartsWith("Lesson ", StringComparison.Ordinal))
        {
            var lesson = int.Parse(headline["Lesson ".Length..headline.IndexOf(':')], System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(lesson <= Unlocked);
            game.Until(() => game.Services.GameManager?.ObjectivesDialog is { IsActiveAndEnabled: true }, 20, "the lesson's objectives");
            Assert.Equal(lesson, (int)GameBoot.Status(game.Runtime)["lesson"]!);
        }
        else
        {
            game.Until(() => game.Runtime.FindFirst<CharacterSelectionUIHandler>() is { IsActiveAndEnabled: true }, 20, "the showroom");
            game.Frames(2);
            Assert.Equal(headline, "The " + game.Runtime.FindFirst<CharacterSelectionUIHandler>()!.CharacterName.Text);
        }
    }
}
