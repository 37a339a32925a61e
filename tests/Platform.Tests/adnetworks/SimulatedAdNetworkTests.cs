/*
 * Runs two simulated ad networks on a runtime stepped by hand in 1/60 s frames, so that loading,
 * countdowns and retries pass in game time. Net builds the runtime, a connection that can be
 * switched off and the networks, while Heard and Listener gather the notifications, which arrive
 * on another thread. A typical test subscribes, loads or initializes, runs some seconds, shows an
 * ad, closes it or lets it end, and compares what was heard with the expected list. Subscribing
 * comes before loading, and game time must pass before showing, or no ad is ready.
 */
using DrivingSchool.Platform.AdNetworks;
using DrivingSchool.Platform.App;
using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Tests.Platform;

/// <summary>The two simulated networks on a bare runtime: loading, fill, their panels, and where their notifications come from.</summary>
public class SimulatedAdNetworkTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The one creative Net hands over unless a test's settings replace it, which is why the
    /// call-to-action test can expect exactly this card.
    /// </summary>
    private static readonly AdCreative Card = new("Lesson 1", "Drive.", "LESSON 1", "Drive it now", "ad:lesson", Rgba.White);

    private sealed class Net : IDisposable
    {
        /// <summary>
        /// A test changes the base settings through the settings function, usually with a "with"
        /// expression; without one, or if it returns null, the base settings are used unchanged.
        /// </summary>
        public Net(AdFill fill, bool online = true, int seed = 3, Func<AdNetworkSettings, AdNetworkSettings>? settings = null)
        {
            Runtime = new Runtime { RethrowExceptions = true };
            Online = online;
            // The probe reads Online anew at each look, and the zero cache duration keeps no old
            // answer, so a test that flips Online is believed from the next look on.
            Runtime.App = new AppServices
            {
                Reachability = new Reachability(() => Online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable,
                    cacheDuration: TimeSpan.Zero),
            };
            var given = new AdNetworkSettings { Fill = fill, Seed = seed, Creatives = new[] { Card } };
            // The tests address these two placements by name: "Video" pays nothing, "Reward" opens
            // a rewarded panel.
            Networks = SimulatedAdNetworks.Attach(Runtime, settings?.Invoke(given) ?? given,
                new[] { new NimbusPlacement("Video", Rewarded: false), new NimbusPlacement("Reward", Rewarded: true) });
        }

        public Runtime Runtime { get; }
        public bool Online { get; set; }
        public SimulatedAdNetworks Networks { get; }
        /// <summary>
        /// Null while no ad is up, which the tests use as proof that a panel has gone.
        /// </summary>
        public AdPanel? Panel => Networks.Screen.OpenPanel;

        public void Seconds(double s) => Runtime.RunSeconds(s, Frame);

        /// <summary>
        /// Asks the click before each frame whether it is done and runs a frame if not, so a click
        /// costs some game time. The loop ends when BeforeFrame returns true; the assert then turns
        /// a click that failed into a failed test.
        /// </summary>
        public void Click(string button)
        {
            var click = new PointerClick(button);
            while (!click.BeforeFrame(Runtime)) Runtime.Frame(Frame);
            Assert.Null(click.Failure);
        }

        public void Dispose() => Runtime.Dispose();
    }

    /// <summary>Notes each notification with the thread it came on.</summary>
    private sealed class Heard
    {
        /// <summary>
        /// Also serves as the lock: notifications are added on the network's thread while the test
        /// reads on its own. What and Threads copy under the lock, so an array in hand does not
        /// change when more arrives.
        /// </summary>
        private readonly List<(string What, int Thread)> _all = new();
        public void Add(string what) { lock (_all) _all.Add((what, Environment.CurrentManagedThreadId)); }
        public string[] What { get { lock (_all) return _all.Select(a => a.What).ToArray(); } }
        public int[] Threads { get { lock (_all) return _all.Select(a => a.Thread).ToArray(); } }
    }

    /// <summary>
    /// Subscribes before calling Load so that no answer can be missed, then returns with the
    /// request still open: the caller has to run frames to get it answered.
    /// </summary>
    private static (IInterstitialAd Ad, Heard Heard) Interstitial(Net net, string unit = "unit/inter")
    {
        var ad = net.Networks.Admob.CreateInterstitial(unit);
        var heard = new Heard();
        ad.Loaded += () => heard.Add("loaded");
        ad.FailedToLoad += e => heard.Add("failed: " + e.Message);
        ad.Opening += () => heard.Add("opening");
        ad.Closed += () => heard.Add("closed");
        ad.FailedToShow += e => heard.Add("failed to show: " + e.Message);
        ad.Load(AdRequest.WithKeywords("k"));
        return (ad, heard);
    }

    [Theory]
    [InlineData(AdFill.Always, true, "unit/inter", "loaded")]
    [InlineData(AdFill.Never, true, "unit/inter", "failed: No fill")]
    [InlineData(AdFill.Always, false, "unit/inter", "failed: No network connection")]
    [InlineData(AdFill.Always, true, "", "failed: Invalid ad unit id")]
    public void A_request_is_answered_after_a_moment_of_game_time_on_another_thread(AdFill fill, bool online, string unit, string answer)
    {
        using var net = new Net(fill, online);
        var (ad, heard) = Interstitial(net, unit);
        // One frame is too short for an answer, good or bad, so even a bad unit id or a missing
        // connection is not reported at once.
        net.Runtime.Frame(Frame);
        Assert.Empty(heard.What);
        Assert.False(ad.IsLoaded());
        // Net leaves MaxLoadSeconds at its default, so a fresh settings object gives the right
        // limit; the extra 0.1 s is six more frames.
        net.Seconds(new AdNetworkSettings().MaxLoadSeconds + 0.1);
        Assert.Equal(new[] { answer }, heard.What);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, heard.Threads);
        Assert.Equal(answer == "loaded", ad.IsLoaded());
    }

    [Fact]
    public void A_network_answers_on_one_thread_of_its_own_that_ends_with_the_runtime()
    {
        // No using here, because the test disposes the runtime itself and then looks at what
        // became of the thread.
        var net = new Net(AdFill.Always);
        // Holds the Thread objects, not their ids: an id can be used again after a thread ends,
        // and Join needs the object.
        var threads = new List<Thread>();
        for (var i = 0; i < 3; i++)
        {
            var ad = net.Networks.Admob.CreateInterstitial("unit/inter");
            ad.Loaded += () => { lock (threads) threads.Add(Thread.CurrentThread); };
            ad.Load(AdRequest.WithKeywords("k"));
            net.Seconds(new AdNetworkSettings().MaxLoadSeconds + 0.1);
        }

        Assert.Equal(3, threads.Count);
        var thread = Assert.Single(threads.Distinct());
        Assert.NotEqual(Thread.CurrentThread, thread);
        net.Dispose();
        // Join returns false if the thread is still running after ten seconds of real time.
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)), "the notification thread outlived its runtime");
    }

    /// <summary>
    /// Draws the answers as text: 120 frames (2 s) joined by "|", each with one character per ad,
    /// "." for no answer yet, "L" for loaded and "x" for failed. Two equal strings therefore mean
    /// the same answers on the same frames; "..L|x.L" would show the first ad failing one frame
    /// after the third had loaded.
    /// </summary>
    private static string Outcomes(int seed)
    {
        using var net = new Net(AdFill.Random, seed: seed);
        // ToList makes the 24 ads once. Left lazy, the query would run again in each frame below
        // and create new ads with new requests.
        var ads = Enumerable.Range(0, 24).Select(_ => Interstitial(net)).ToList();
        var frames = new List<string>();
        for (var f = 0; f < 120; f++)
        {
            net.Runtime.Frame(Frame);
            frames.Add(string.Concat(ads.Select(a => a.Heard.What.Length == 0 ? "." : a.Heard.What[0] == "loaded" ? "L" : "x")));
        }
        return string.Join("|", frames);
    }

    [Fact]
    public void Random_fill_fills_some_requests_and_a_seed_gives_the_same_answers_on_the_same_frames()
    {
        var first = Outcomes(11);
        Assert.Equal(first, Outcomes(11));
        Assert.NotEqual(first, Outcomes(12));
        // The last frame shows how all 24 requests ended: no "." means each was answered within
        // the 2 s, and both outcomes must occur.
        var last = first.Split('|')[^1];
        Assert.DoesNotContain('.', last);
        Assert.Contains('L', last);
        Assert.Contains('x', last);
    }

    [Fact]
    public void An_interstitial_holds_the_simulation_and_the_keys_until_closed_and_shows_once()
    {
        using var net = new Net(AdFill.Always);
        var (ad, heard) = Interstitial(net);
        net.Seconds(2);
        ad.Show();
        var panel = net.Panel!;
        Assert.Equal(AdPanelKind.Interstitial, panel.Kind);
        // The hold belongs to the panel itself, so it has to go when the panel goes.
        Assert.True(net.Runtime.Simulation.IsHeldBy(panel));
        // The key goes down while the ad is up and reads as not pressed, yet the press is kept:
        // after closing, W reads as down without being set again.
        net.Runtime.Input.SetKey(Key.W, true);
        net.Runtime.Frame(Frame);
        Assert.False(net.Runtime.Input.IsKeyDown(Key.W));
        Assert.False(ad.IsLoaded());

        // Showing has already used the ad up, so a second Show reports a failure and leaves the
        // open panel alone. That is why the failure stands between "opening" and "closed" below.
        ad.Show();
        net.Click(AdScreen.CloseButtonName);
        Assert.Null(net.Panel);
        Assert.False(net.Runtime.Simulation.IsPaused);
        Assert.True(net.Runtime.Input.IsKeyDown(Key.W));
        Assert.Equal(new[] { "loaded", "opening", "failed to show: The ad is not loaded", "closed" }, heard.What);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rewarded_video_counts_down_and_earns_its_reward_only_at_its_end(bool skip)
    {
        using var net = new Net(AdFill.Always);
        var ad = net.Networks.Admob.CreateRewarded("unit/reward");
        var heard = new Heard();
        ad.EarnedReward += r => heard.Add($"earned {r.Amount} {r.Type}");
        ad.Closed += () => heard.Add("closed");
        ad.Load(AdRequest.WithKeywords("k"));
        net.Seconds(2);
        ad.Show();
        var panel = net.Panel!;
        net.Runtime.Frame(Frame);
        Assert.Equal("Reward in 5 s", panel.Countdown!.Text);
        // About 2.52 s have now run, leaving 2.48 s of the 5, and the text rounds up to 3. Another
        // 2.6 s brings the total to 5.12 s, past the end, and the panel closes without a click.
        net.Seconds(2.5);
        Assert.Equal("Reward in 3 s", panel.Countdown.Text);
        if (skip) net.Click(AdScreen.SkipButtonName);
        else net.Seconds(2.6);
        Assert.Null(net.Panel);
        Assert.False(net.Runtime.Simulation.IsPaused || net.Runtime.Input.IsBlocked);
        // Runs well past the full length, so a reward paid late after a skip would still be heard.
        net.Seconds(6);
        Assert.Equal(skip ? new[] { "closed" } : new[] { "earned 1 coins", "closed" }, heard.What);
    }

    [Fact]
    public void A_panel_taken_down_from_outside_lets_go_of_the_lesson_and_pays_nothing()
    {
        using var net = new Net(AdFill.Always);
        var ad = net.Networks.Admob.CreateRewarded("unit/reward");
        var heard = new Heard();
        ad.EarnedReward += _ => heard.Add("earned");
        ad.Closed += () => heard.Add("closed");
        ad.Load(AdRequest.WithKeywords("k"));
        net.Seconds(2);
        ad.Show();
        // Destroys the panel's object directly, with no button and no countdown reaching its end.
        // The pause and the input block must still be released and Closed still raised, or the
        // game would stay frozen.
        net.Runtime.Destroy(net.Panel!.Object);
        net.Runtime.Frame(Frame);
        Assert.False(net.Runtime.Simulation.IsPaused || net.Runtime.Input.IsBlocked);
        net.Seconds(6);
        Assert.Equal(new[] { "closed" }, heard.What);
    }

    /// <summary>
    /// Writes each callback as one line that starts with its kind, so that a test can sort or
    /// filter by the first word.
    /// </summary>
    private sealed class Listener : INimbusListener
    {
        public readonly Heard Heard = new();
        public void OnNimbusAdsReady(string placementId) => Heard.Add("ready " + placementId);
        public void OnNimbusAdsDidError(string message) => Heard.Add("error " + message);
        public void OnNimbusAdsDidStart(string placementId) => Heard.Add("start " + placementId);
        public void OnNimbusAdsDidFinish(string placementId, NimbusShowResult result) => Heard.Add($"finish {placementId} {result}");
    }

    [Fact]
    public void The_second_network_prepares_its_placements_itself_and_again_after_each_showing()
    {
        using var net = new Net(AdFill.Always);
        var nimbus = net.Networks.Nimbus;
        var listener = new Listener();
        nimbus.AddListener(listener);
        // Shown before Initialize on purpose: the listener gets an error and also a finish with
        // Failed, so a caller waiting for the finish is not left hanging.
        nimbus.Show("Reward");
        nimbus.Initialize("5120734", testMode: false);
        net.Seconds(3);
        Assert.Equal(new[] { "error Placement 'Reward' is not ready", "finish Reward Failed" }, listener.Heard.What.Take(2));
        // Which placement gets ready first is not fixed, so the two lines are sorted before
        // comparing.
        Assert.Equal(new[] { "ready Reward", "ready Video" }, listener.Heard.What.Skip(2).Order());

        nimbus.Show("Reward");
        Assert.Equal(AdPanelKind.Rewarded, net.Panel!.Kind);
        // Long enough for the 5 s rewarded video to end by itself, which leaves the screen free
        // for the next placement.
        net.Seconds(5.2);
        nimbus.Show("Video");
        net.Click(AdScreen.CloseButtonName);
        net.Seconds(3);
        // The ready lines can fall anywhere between the others, so they are taken out here and
        // counted below: two placements, each ready once at the start and once more after its
        // showing, make four.
        Assert.Equal(new[] { "start Reward", "finish Reward Finished", "start Video", "finish Video Finished" }, listener.Heard.What.Skip(4).Where(w => !w.StartsWith("ready", StringComparison.Ordinal)));
        Assert.Equal(4, listener.Heard.What.Count(w => w.StartsWith("ready", StringComparison.Ordinal)));
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, listener.Heard.Threads);
    }

    /// <summary>
    /// A missing fill is silent, while a missing connection or a blank game id gives one error. The
    /// exact comparison after 65 s also shows that the error is not repeated.
    /// </summary>
    [Theory]
    [InlineData(AdFill.Never, true, "5120734", new string[0])]
    [InlineData(AdFill.Always, false, "5120734", new[] { "error Initialisation failed: no network connection" })]
    [InlineData(AdFill.Always, true, " ", new[] { "error Initialisation failed: no game id" })]
    public void The_second_network_without_a_fill_a_network_or_a_game_id_never_gets_ready(AdFill fill, bool online, string gameId, string[] heard)
    {
        using var net = new Net(fill, online);
        var listener = new Listener();
        net.Networks.Nimbus.AddListener(listener);
        net.Networks.Nimbus.Initialize(gameId, testMode: true);
        net.Seconds(65);
        Assert.Equal(heard, listener.Heard.What);
    }

    [Fact]
    public void A_placement_the_second_network_cannot_fill_is_tried_again_without_garbage()
    {
        using var net = new Net(AdFill.Never);
        var listener = new Listener();
        net.Networks.Nimbus.AddListener(listener);
        net.Networks.Nimbus.Initialize("5120734", testMode: true);
        var retry = new AdNetworkSettings().RetrySeconds;
        // This first stretch also keeps one-time allocations, such as those of code running for
        // the first time, out of the windows measured below.
        net.Seconds(2 * retry); // started, and each placement tried more than once

        // Each window holds several tries of every placement, so garbage made by a try shows in every one; a
        // loaded machine can make the runtime allocate on this thread once in a while, so one clean window of three
        // is the proof.
        var windows = new List<long>();
        // Stops at the first window without allocations and gives up after three.
        for (var i = 0; i < 3 && (windows.Count == 0 || windows[^1] != 0); i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            net.Seconds(4 * retry);
            // The difference is worked out before Add runs, so memory the list takes to grow falls
            // between two windows and not inside one.
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, windows.Min());
        Assert.Empty(listener.Heard.What);
    }

    [Fact]
    public void The_second_network_started_offline_gets_ready_once_the_network_is_back()
    {
        using var net = new Net(AdFill.Always, online: false);
        var listener = new Listener();
        net.Networks.Nimbus.AddListener(listener);
        net.Networks.Nimbus.Initialize("5120734", testMode: false);
        net.Seconds(5);
        net.Online = true;
        // The next try may be a whole retry interval away; the 2 s on top leave time for the
        // placements to load.
        net.Seconds(new AdNetworkSettings().RetrySeconds + 2);
        Assert.Equal(new[] { "error Initialisation failed: no network connection", "ready Reward", "ready Video" },
            listener.Heard.What.Take(1).Concat(listener.Heard.What.Skip(1).Order()));
    }

    /// <summary>
    /// The last argument is the card's target, which the Usable check below compares. House has
    /// none, so its target is null, as the "none" case expects.
    /// </summary>
    private static readonly AdCreative Car = new("The Wren", "A saloon.", "300 COINS", "See it in the showroom", "ad:car:saloon", Rgba.White, "car:1");
    private static readonly AdCreative House = new("Driving School", "Ten lessons.", "KESTREL", "Keep driving", "ad:lesson", Rgba.White);

    [Theory]
    // which cards may be shown when the ad comes up, the card it then shows
    [InlineData("both", "either")]
    [InlineData("car", "car:1")]
    [InlineData("none", null)]
    public void A_card_that_is_no_longer_usable_when_its_ad_comes_up_gives_way_to_one_that_is_or_to_the_fallback(string usable, string? shown)
    {
        // Usable reads this variable at each call, so changing it after loading changes the
        // verdict on cards that are already loaded.
        var allowed = "both";
        using var net = new Net(AdFill.Always, settings: s => s with
        {
            Creatives = new[] { Card with { Target = "lesson:0" }, Car },
            Usable = c => allowed == "both" || (allowed == "car" && c.Target == "car:1"),
            Fallback = House,
        });
        var (ad, _) = Interstitial(net);
        net.Seconds(2);
        // Loaded while every card was usable; what it promotes changed before it came up.
        allowed = usable;
        ad.Show();
        Assert.NotNull(net.Panel);
        var card = net.Panel!.Creative!;
        // With both cards usable the choice between them is open, so either target passes.
        if (shown == "either") Assert.Contains(card.Target, new[] { "lesson:0", "car:1" });
        else Assert.Equal(shown, card.Target);
        if (shown == null) Assert.Same(House, card);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_call_to_action_takes_the_ad_down_unpaid_and_then_hands_over_its_card(bool rewarded)
    {
        // Notes, at the moment of the call, whether the panel was gone and the input free, since
        // checking afterwards could not prove the order.
        var followed = new List<(AdCreative Card, bool PanelGone, bool InputFree)>();
        // Declared ahead because the callback refers to the net that is still being built; it is
        // read at the click, when the variable has been set.
        Net? net = null;
        using var n = net = new Net(AdFill.Always, settings: s => s with
        {
            CallToAction = c => followed.Add((c, net!.Panel == null, !net.Runtime.Input.IsBlocked)),
        });
        var heard = new Heard();
        if (rewarded)
        {
            var video = n.Networks.Admob.CreateRewarded("unit/reward");
            video.EarnedReward += _ => heard.Add("reward");
            video.Closed += () => heard.Add("closed");
            video.Load(AdRequest.WithKeywords("k"));
            n.Seconds(2);
            video.Show();
        }
        else
        {
            var (ad, h) = Interstitial(n);
            heard = h;
            n.Seconds(2);
            ad.Show();
        }
        Assert.NotNull(n.Panel);
        n.Click(AdScreen.CallToActionButtonName);
        // Outlasts the 5 s video, so a reward or a second hand-over coming late would be caught.
        n.Seconds(6);
        Assert.Equal([(Card, true, true)], followed);
        Assert.Contains("closed", heard.What);
        Assert.DoesNotContain("reward", heard.What);
    }
}
