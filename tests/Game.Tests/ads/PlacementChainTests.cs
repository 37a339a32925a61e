/*
 * Checks how AdsManager walks the three steps of a placement's record and what each step leaves
 * behind. Cases feeds the main theory, which sets the readiness of two fake networks, calls the
 * placement through Show, and compares shows, fresh requests, destroyed ads and log lines. The
 * remaining tests cover records left at their defaults, which screens ask for an ad when opened,
 * and a network that throws midway. Counts and log positions are taken after the setup, so what
 * start-up requested is not mistaken for the call's own work.
 */
using DrivingSchool.Game;
using DrivingSchool.Game.Ads;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.AdNetworks;
using DrivingSchool.Tests.Game;

namespace DrivingSchool.Tests.Ads;

/// <summary>
/// The rule behind the expected numbers: steps run in order until one network shows. A
/// first-network step that is reached requests a fresh ad whether it showed or missed, while a
/// second-network step requests none.
/// </summary>
public class PlacementChainTests
{
    private const string Nimbus = "Nimbus", Admob = "Admob";

    /// <summary>
    /// Placement, its three steps as stored numbers, whether the second network's placement is ready and the first
    /// network's ad loaded, offline; then who shows it (or nobody), the step whose success line is logged (0: none)
    /// and how many fresh first-network ads of the placement's format the call requested. Interstitial records number
    /// the first network 0 and the second 1; the rewarded record the other way round; 2 and 5 name neither.
    /// </summary>
    public static TheoryData<string, int[], bool, bool, bool, string?, int, int> Cases => new()
    {
        { "GameOver", new[] { 1, 0, 1 }, true, true, false, Nimbus, 1, 0 },
        { "LevelPause", new[] { 1, 0, 1 }, false, true, false, Admob, 2, 1 },
        { "BackToMenu", new[] { 1, 0, 1 }, false, false, false, null, 0, 1 },
        { "OtherAreas", new[] { 0, 0, 0 }, false, false, false, null, 0, 3 },
        { "GameOver", new[] { 2, 1, 0 }, true, false, false, Nimbus, 2, 0 },
        { "LevelPause", new[] { 2, 2, 2 }, true, true, false, null, 0, 0 },
        { "BackToMenu", new[] { 0, 1, 1 }, true, true, false, Admob, 1, 1 },
        { "OtherAreas", new[] { 1, 1, 0 }, false, true, false, Admob, 3, 1 },
        { "GameOver", new[] { 1, 0, 1 }, true, true, true, null, 0, 0 },
        { "GameOver", new[] { 0, 0, 0 }, true, true, false, Admob, 1, 1 },
        { "Rewarded", new[] { 0, 0, 0 }, true, true, false, Nimbus, 1, 0 },
        { "Rewarded", new[] { 0, 1, 0 }, false, true, false, Admob, 2, 1 },
        { "Rewarded", new[] { 1, 0, 1 }, true, true, false, Admob, 1, 1 },
        { "Rewarded", new[] { 1, 1, 1 }, true, false, false, null, 0, 3 },
        { "Rewarded", new[] { 5, 2, 0 }, true, false, false, Nimbus, 3, 0 },
        { "Rewarded", new[] { 0, 1, 0 }, true, true, true, null, 0, 0 },
    };

    /// <summary>
    /// Worked through for LevelPause with 1, 0, 1, Nimbus not ready and Admob loaded: step 1 asks
    /// Nimbus and misses, step 2 shows the Admob ad and requests its successor, step 3 is not
    /// reached. That gives Admob, step 2, one fresh ad. With 0, 0, 0 and nothing loaded, all three
    /// steps miss and request, hence three.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_placement_tries_its_networks_in_order_and_the_first_that_can_show_does(
        string placement, int[] order, bool nimbusReady, bool admobLoaded, bool offline, string? shownBy, int step, int fresh)
    {
        var admob = new FakeAdmob();
        var nimbus = new FakeNimbus();
        using var game = AdGames.WithClients(admob, nimbus);
        var ads = game.Ads();
        var rewarded = placement == "Rewarded";
        var format = rewarded ? admob.Rewardeds : admob.Interstitials;
        // The manager has already requested an ad of each format by now, and the newest one is the
        // ad it holds. Readiness is set on that one, as it is the one the call can show.
        var current = format[^1];
        current.Ready = admobLoaded;
        ads.isLoadedNimbusSimpleVideoAd = ads.isLoadedNimbusRewardedVideoAd = nimbusReady;
        game.Runtime.App.Reachability.ForceOffline = offline;
        var before = format.Count;
        var linesBefore = game.Runtime.Log.Recent().Count;

        Show(ads, placement, order);

        var created = format.Skip(before).ToList();
        Assert.Equal(fresh, created.Count);
        Assert.Equal(shownBy == Admob ? 1 : 0, current.Shows);
        var video = rewarded ? "Rewarded_Android" : "Interstitial_Android";
        // Compares the whole list, so a second show or the wrong format's placement would fail as
        // well.
        Assert.Equal(shownBy == Nimbus ? new[] { video } : Array.Empty<string>(), nimbus.Shown);
        // Showing uses up the loaded flag. A ready video that was not chosen, because Admob came
        // first or the game is offline, keeps its flag for the next call.
        Assert.Equal(nimbusReady && shownBy != Nimbus, rewarded ? ads.isLoadedNimbusRewardedVideoAd : ads.isLoadedNimbusSimpleVideoAd);
        // Offline, the call ends before the first network is even asked whether its ad is loaded.
        if (offline) Assert.Equal(0, current.LoadedQuestions);

        // An interstitial request replaces the one before; a rewarded request leaves the old ad to finish its video.
        var all = new[] { current }.Concat(created).ToList();
        // For interstitials with three fresh requests the list holds four ads: the first three
        // must be destroyed and the last alive. With no fresh request the list is only the current
        // ad, nothing precedes it, and it must still be alive.
        Assert.All(all.Take(all.Count - 1), ad => Assert.Equal(!rewarded, ad.Destroyed));
        Assert.False(all[^1].Destroyed);
        Assert.All(created, ad => Assert.Equal(new[] { AdsManager.RequestKeyword }, ad.LastRequest!.Keywords));

        var lines = game.Runtime.Log.Recent().Skip(linesBefore).Select(l => l.Message).Where(m => m.StartsWith("Orbo AD Stuff", StringComparison.Ordinal));
        // Step 0 also falls to "3rd", but the next line expects no log lines in that case and does
        // not use the ordinal.
        var ordinal = step switch { 1 => "1st", 2 => "2nd", _ => "3rd" };
        // A miss logs nothing under this prefix, so there is one line at most. The text has to
        // match the game's log letter for letter, spelling included.
        Assert.Equal(step == 0 ? Array.Empty<string>() : new[] { $"Orbo AD Stuff : {ordinal} {(rewarded ? "Rewarded " : "")}Priority Ad on Element was sucessfull" }, lines);
    }

    /// <summary>
    /// Writes the record under test into the manager right before the call, so the configured order
    /// of that placement does not matter.
    /// </summary>
    private static void Show(AdsManager ads, string placement, int[] o)
    {
        // Casting an int to an enum is not range-checked in C#, so numbers that name no network
        // reach the manager unchanged.
        AdsDisplayProperties Steps() => new()
        {
            FirstPriority = (AdsDisplayProperties.AdPriority)o[0],
            SecondPriority = (AdsDisplayProperties.AdPriority)o[1],
            ThirdPriority = (AdsDisplayProperties.AdPriority)o[2],
        };
        switch (placement)
        {
            case "GameOver":
                ads.LevelOver = Steps();
                ads.ShowGameOverAd();
                break;
            case "LevelPause":
                ads.LevelPause = Steps();
                ads.ShowLevelPauseAd();
                break;
            case "BackToMenu":
                ads.BackToMenu = Steps();
                ads.ShowBackToMenuAd();
                break;
            case "OtherAreas":
                ads.OtherAreas = Steps();
                ads.ShowOtherAreasAd();
                break;
            // Takes "Rewarded" and any name not listed above. The rewarded record has its own
            // AdPriority type with its own numbering, so Steps() cannot build it.
            default:
                ads.rewardedAds = new RewardedAds
                {
                    FirstPriority = (RewardedAds.AdPriority)o[0],
                    SecondPriority = (RewardedAds.AdPriority)o[1],
                    ThirdPriority = (RewardedAds.AdPriority)o[2],
                };
                ads.ShowRewardedAd();
                break;
        }
    }

    [Fact]
    public void An_unconfigured_record_means_the_first_network_for_interstitials_and_the_second_for_videos()
    {
        var admob = new FakeAdmob();
        var nimbus = new FakeNimbus();
        using var game = AdGames.WithClients(admob, nimbus);
        var ads = game.Ads();
        ads.LevelOver = new AdsDisplayProperties();
        ads.rewardedAds = new RewardedAds();
        // Both networks are ready in both formats, which leaves the default order as the only
        // thing that can decide who shows.
        admob.Interstitials[^1].Ready = admob.Rewardeds[^1].Ready = true;
        ads.isLoadedNimbusSimpleVideoAd = ads.isLoadedNimbusRewardedVideoAd = true;

        ads.ShowGameOverAd();
        ads.ShowRewardedAd();

        // Showing requested a successor, so the shown interstitial is now second from the end. The
        // rewarded ad is still the last of its list, because the second network took that call.
        Assert.Equal(1, admob.Interstitials[^2].Shows);
        Assert.Equal(0, admob.Rewardeds[^1].Shows);
        Assert.Equal(new[] { "Rewarded_Android" }, nimbus.Shown);
    }

    [Theory]
    [InlineData("LevelFailMenu", false, 1)]
    [InlineData("LevelCompleteMenu", false, 1)]
    [InlineData("PauseMenu", false, 1)]
    [InlineData("LevelFailMenu", true, 0)]
    [InlineData("PauseMenu", true, 0)]
    [InlineData("GetDoubleXpMenu", false, 0)]
    [InlineData("LessonReport", false, 0)]
    public void Each_opening_of_the_pause_or_a_result_screen_asks_for_its_ad_unless_ads_are_off(string screen, bool noAds, int each)
    {
        var admob = new FakeAdmob();
        using var game = AdGames.WithClients(admob, new FakeNimbus(), new GameOptions { Level = 1 });
        // Waits until loading has ended, so that ads requested on the way into the lesson are in
        // the count taken below and not in the difference.
        game.Until(() => game.Services.MenuHandler?.gameplayHandler != null && !game.Manager.isLoading, 20, "the lesson");
        var ads = game.Ads();
        // Every step names the first network, which has nothing loaded: each ask requests three fresh interstitials.
        ads.LevelOver = new AdsDisplayProperties();
        ads.LevelPause = new AdsDisplayProperties();
        game.Manager.ShowNoAds = noAds;
        var panel = game.Session.Object.FindChild(screen)!;
        var before = admob.Interstitials.Count;
        for (var i = 0; i < 2; i++)
        {
            // The panel is hidden again each time, since only a change from hidden to shown is an
            // opening.
            panel.SetActive(true);
            panel.SetActive(false);
        }
        // Two openings of three missed steps make 6 requests for a screen that asks, and 0 for one
        // that does not or when ads are off.
        Assert.Equal(2 * 3 * each, admob.Interstitials.Count - before);
    }

    [Fact]
    public void A_network_that_throws_stops_the_chain_there_and_the_error_reaches_the_caller()
    {
        var admob = new FakeAdmob();
        var nimbus = new FakeNimbus { ThrowOnShow = true };
        using var game = AdGames.WithClients(admob, nimbus);
        var ads = game.Ads();
        ads.LevelOver = new AdsDisplayProperties
        {
            FirstPriority = AdsDisplayProperties.AdPriority.Nimbus,
            SecondPriority = AdsDisplayProperties.AdPriority.Admob,
        };
        // This ad could have been shown by the second step, so a chain that carried on past the
        // throw would give itself away.
        var loaded = admob.Interstitials[^1];
        loaded.Ready = true;
        ads.isLoadedNimbusSimpleVideoAd = true;
        var linesBefore = game.Runtime.Log.Recent().Count;

        // The manager lets the exception out; logging it and carrying on is left to the game code
        // that calls it.
        Assert.Throws<InvalidOperationException>(ads.ShowGameOverAd);

        // The second network in the order was neither shown nor asked, and the single interstitial
        // below is the one from start-up.
        Assert.Equal(0, loaded.Shows + loaded.LoadedQuestions);
        Assert.Single(admob.Interstitials);
        // The flag outlives a failed show, so the same video counts as ready at the next call.
        Assert.True(ads.isLoadedNimbusSimpleVideoAd);
        Assert.DoesNotContain(game.Runtime.Log.Recent().Skip(linesBefore), l => l.Message.StartsWith("Orbo AD Stuff", StringComparison.Ordinal));
    }
}
