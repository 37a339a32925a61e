/*
 * Runs the game's `AdsManager` against `FakeAdmob` and `FakeNimbus`, and checks both what it asks
 * of the networks and what it does with their answers. The manager tests start through
 * `AdGames.WithClients`, which puts the fakes in, applies the `configure` callback and then runs
 * one frame, in which the set-up happens; ids, test mode and priorities therefore belong in that
 * callback. Answers from a network are raised on a second thread that is joined, and their effects
 * are looked for only after `Frames(1)`. The last test needs no game and works on a
 * `RewardedCompletion` directly.
 */
using DrivingSchool.Game.Ads;
using DrivingSchool.Platform.AdNetworks;
using DrivingSchool.Platform.App;

namespace DrivingSchool.Tests.Ads;

public class AdsManagerTests
{
    /// <summary>
    /// Test mode swaps only the three Admob ids. The second network's game id is the configured one
    /// in every row, trimmed: " 5120734\r\n" becomes "5120734" with test mode on or off. The last
    /// row shows that blank Admob ids do not matter while the test units are in use.
    /// </summary>
    [Theory]
    [InlineData(false, " unit/banner ", "unit/inter\n", "\tunit/reward", " 5120734\r\n", "unit/banner", "unit/inter", "unit/reward", "5120734")]
    [InlineData(true, " unit/banner ", "unit/inter\n", "\tunit/reward", " 5120734\r\n", AdmobTestUnits.Banner, AdmobTestUnits.Interstitial, AdmobTestUnits.Rewarded, "5120734")]
    [InlineData(true, "", "", "", "77", AdmobTestUnits.Banner, AdmobTestUnits.Interstitial, AdmobTestUnits.Rewarded, "77")]
    public void The_ids_in_use_are_the_configured_ones_or_the_test_units_trimmed_of_white_space(
        bool testMode, string banner, string interstitial, string rewarded, string game,
        string bannerUsed, string interstitialUsed, string rewardedUsed, string gameUsed)
    {
        var admob = new FakeAdmob();
        var nimbus = new FakeNimbus();
        // The callback runs before the first frame. Values set after `WithClients` returns would
        // come too late for the ads the set-up has already requested.
        using var g = AdGames.WithClients(admob, nimbus, configure: a =>
        {
            a.EnableTestMode = testMode;
            a.AndroidAdIds = new AdIds { AdmobBannerId = banner, AdmobInterstitalId = interstitial, AdmobRewardedAdId = rewarded, NimbusAdId = game };
        });
        var ads = g.Ads();
        Assert.Equal((bannerUsed, interstitialUsed, rewardedUsed, gameUsed), (ads.AdmobBannerId, ads.AdmobInterstitialId, ads.AdmobRewardedId, ads.NimbusAdId));
        // The set-up asked each network with exactly these.
        Assert.Equal(bannerUsed, Assert.Single(admob.Banners).UnitId);
        Assert.Equal(interstitialUsed, Assert.Single(admob.Interstitials).UnitId);
        Assert.Equal(rewardedUsed, Assert.Single(admob.Rewardeds).UnitId);
        // `Initialised` is null until `Initialize` is called, so this also fails if the second
        // network was never started. The test flag must reach it along with the id.
        Assert.Equal((gameUsed, testMode), nimbus.Initialised);
        Assert.Same(ads, Assert.Single(nimbus.Listeners));
        // The fake never calls `onComplete`, so the ads found above were created without waiting
        // for the first network to report that it is ready.
        Assert.True(admob.Initialised);
    }

    /// <summary>A notification of the second network, whether it pays for a video, the two ready flags after it, and the line it logs.</summary>
    public static TheoryData<string, string, NimbusShowResult?, bool, bool, bool, LogLevel?, string?> Notifications => new()
    {
        { "ready", "Rewarded_Android", null, false, true, false, LogLevel.Info, "Orbo Ads Manager : Rewarded_Android Nimbus Ad is ready to display" },
        { "ready", "Interstitial_Android", null, false, false, true, LogLevel.Info, "Orbo Ads Manager : Interstitial_Android Nimbus Ad is ready to display" },
        { "ready", "rewarded_android", null, false, false, false, LogLevel.Info, "Orbo Ads Manager : rewarded_android Nimbus Ad is ready to display" },
        { "start", "Rewarded_Android", null, false, false, false, LogLevel.Info, "Orbo Ads Manager : Rewarded_Android Nimbus Ad has started" },
        { "error", "no fill today", null, false, false, false, LogLevel.Error, "Orbo Ads Manager : Nimbus Ad has produced an error = no fill today" },
        { "finish", "Rewarded_Android", NimbusShowResult.Finished, true, false, false, LogLevel.Info, "Orbo Ads Manager : Nimbus Ad has finished displaying." },
        { "finish", "Interstitial_Android", NimbusShowResult.Finished, false, false, false, null, null },
        { "finish", "Rewarded_Android", NimbusShowResult.Skipped, false, false, false, LogLevel.Warning, "Orbo Ads Manager : Nimbus Ad was skipped." },
        { "finish", "Interstitial_Android", NimbusShowResult.Failed, false, false, false, LogLevel.Error, "Orbo Ads Manager : Nimbus Ad Failed Due to some error." },
        { "finish", "Rewarded_Android", NimbusShowResult.Failed, false, false, false, LogLevel.Error, "Orbo Ads Manager : Nimbus Ad Failed Due to some error." },
    };

    /// <summary>
    /// Placement names are matched by case: "rewarded_android" is logged as ready but raises
    /// neither flag. Only a finished "Rewarded_Android" pays. A finished interstitial neither pays
    /// nor logs, which is why its level and line are null.
    /// </summary>
    [Theory]
    [MemberData(nameof(Notifications))]
    public void A_notification_from_the_networks_thread_takes_effect_on_the_main_thread_in_the_next_frame(
        string kind, string text, NimbusShowResult? result, bool pays, bool rewardedReady, bool simpleReady, LogLevel? level, string? line)
    {
        using var game = AdGames.WithClients(new FakeAdmob(), new FakeNimbus());
        var ads = game.Ads();
        var mainThread = Environment.CurrentManagedThreadId;
        // Holds one thread id per payment, so the check after the frame catches a payment made
        // twice as well as one made on the network's thread.
        var paidOn = new List<int>();
        rewardedAdShown subscriber = () => paidOn.Add(Environment.CurrentManagedThreadId);
        game.Services.Rewarded.OnRewardedAdShown += subscriber;
        try
        {
            // The set-up may already have logged lines; this count lets the checks below look only
            // at what the notification adds.
            var linesBefore = game.Runtime.Log.Recent().Count;
            var network = new Thread(() =>
            {
                INimbusListener listener = ads;
                switch (kind)
                {
                    case "ready": listener.OnNimbusAdsReady(text); break;
                    case "start": listener.OnNimbusAdsDidStart(text); break;
                    case "error": listener.OnNimbusAdsDidError(text); break;
                    // Takes the "finish" rows, the only ones with a result. A row of another kind
                    // falling through here with a null result would throw on the network's thread,
                    // outside the reach of the test's asserts.
                    default: listener.OnNimbusAdsDidFinish(text, result!.Value); break;
                }
            });
            network.Start();
            // After the join the notification has been delivered in full and no frame has run
            // since, so the checks that follow do not depend on timing.
            network.Join();
            // Nothing of it has touched the game yet.
            Assert.Empty(paidOn);
            Assert.False(ads.isLoadedNimbusRewardedVideoAd || ads.isLoadedNimbusSimpleVideoAd);
            Assert.Equal(linesBefore, game.Runtime.Log.Recent().Count);

            game.Frames(1);

            Assert.Equal(pays ? new[] { mainThread } : Array.Empty<int>(), paidOn);
            Assert.Equal((rewardedReady, simpleReady), (ads.isLoadedNimbusRewardedVideoAd, ads.isLoadedNimbusSimpleVideoAd));
            // The frame may log lines of other parts of the game; only those with the ad manager's
            // prefix are compared.
            var lines = game.Runtime.Log.Recent().Skip(linesBefore).Where(l => l.Message.StartsWith("Orbo", StringComparison.Ordinal)).ToList();
            Assert.Equal(line == null ? Array.Empty<LogLine>() : new[] { new LogLine(level!.Value, line) }, lines);
        }
        finally
        {
            game.Services.Rewarded.OnRewardedAdShown -= subscriber;
        }
    }

    [Fact]
    public void A_rewarded_ad_shown_and_replaced_still_pays_when_its_video_is_watched()
    {
        var admob = new FakeAdmob();
        // With Admob first, `ShowRewardedAd` turns to the fake ad, which the test can make ready
        // and reward by hand.
        using var game = AdGames.WithClients(admob, new FakeNimbus(), configure: a => a.rewardedAds = new RewardedAds { FirstPriority = RewardedAds.AdPriority.Admob });
        var ads = game.Ads();
        var earned = 0;
        ads.OnUserEarnedRewardEvent.AddListener(() => earned++);
        var paid = 0;
        rewardedAdShown subscriber = () => paid++;
        game.Services.Rewarded.OnRewardedAdShown += subscriber;
        try
        {
            // The reference is kept because showing the ad makes the manager put another in
            // `rewardedAd`; the reward must then come from this older one.
            var shown = admob.Rewardeds[^1];
            shown.Ready = true;
            ads.ShowRewardedAd();
            Assert.NotSame(shown, ads.rewardedAd);
            var network = new Thread(shown.RaiseEarnedReward);
            network.Start();
            network.Join();
            // The reward was raised on another thread, so both the manager's event and the payment
            // wait for the next frame, then happen once each.
            Assert.Equal((0, 0), (earned, paid));
            game.Frames(1);
            Assert.Equal((1, 1), (earned, paid));
        }
        finally
        {
            game.Services.Rewarded.OnRewardedAdShown -= subscriber;
        }
    }

    [Fact]
    public void Each_showing_of_the_banner_shows_the_current_one_and_puts_a_fresh_one_in_its_place()
    {
        var admob = new FakeAdmob();
        using var game = AdGames.WithClients(admob, new FakeNimbus());
        var ads = game.Ads();
        var first = admob.Banners.Single();
        ads.ShowAdmobBannerAd();
        var second = admob.Banners[^1];
        ads.ShowAdmobBannerAd();
        // One banner from the set-up and one for each of the two showings.
        Assert.Equal(3, admob.Banners.Count);
        Assert.Equal((1, true), (first.Shows, first.Destroyed));
        // This banner was made by the first showing and shown by the second, so the same call that
        // shows a banner also destroys it and loads its successor.
        Assert.Equal((1, true, 1), (second.Shows, second.Destroyed, second.Loads));
        Assert.Equal((0, false, 1), (admob.Banners[^1].Shows, admob.Banners[^1].Destroyed, admob.Banners[^1].Loads));
        Assert.Same(admob.Banners[^1], ads.bannerView);

        ads.DestoryAdmobBannerAd();
        Assert.Null(ads.bannerView);
        Assert.True(admob.Banners[^1] is { Hidden: true, Destroyed: true });
        // With no current banner the call must cope with null and still create one, taking the
        // count from 3 to 4.
        ads.ShowAdmobBannerAd();
        Assert.Equal(4, admob.Banners.Count);
    }

    [Fact]
    public void Subscribers_added_and_removed_from_many_threads_at_once_are_none_of_them_lost()
    {
        var completion = new RewardedCompletion();
        const int threads = 8, each = 200;
        var counts = new int[threads];
        // Each subscriber counts in its own slot, so a lost or doubled one can be told from the
        // rest.
        var keep = Enumerable.Range(0, threads).Select(t => (rewardedAdShown)(() => Interlocked.Increment(ref counts[t]))).ToArray();
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            // The 200 add and remove pairs on each of 8 threads keep the list changing while the
            // lasting subscribers go in. An update overwritten by another thread would lose one of
            // those or leave a passing one behind, and the count would not be 8.
            for (var i = 0; i < each; i++)
            {
                rewardedAdShown passing = () => { };
                completion.OnRewardedAdShown += passing;
                completion.OnRewardedAdShown -= passing;
            }
            completion.OnRewardedAdShown += keep[t];
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        Assert.Equal(threads, completion.Subscribers.Count);
        completion.Raise();
        Assert.All(counts, c => Assert.Equal(1, c));
        // Removing one that is not there changes nothing; removing the rest empties the list.
        completion.OnRewardedAdShown -= () => { };
        foreach (var k in keep) completion.OnRewardedAdShown -= k;
        Assert.Empty(completion.Subscribers);
    }
}
