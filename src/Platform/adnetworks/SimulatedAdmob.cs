/*
 * Simulates an ad network that hands out a separate object per ad and leaves timing, fill
 * decisions and event delivery to a shared SimulatedNetwork. Load puts a callback on that
 * network's timetable; Pump, called once a frame, runs it when due, and the ad then becomes ready
 * or reports failure. A banner puts itself up once ready unless hidden, while interstitial and
 * rewarded ads wait for Show and need a new Load after each showing. Events go through Notify,
 * which holds the caller until the handlers have run.
 */
namespace DrivingSchool.Platform.AdNetworks;

/// <summary>The first network's published test units: requests for them are filled with cards marked as test ads.</summary>
public static class AdmobTestUnits
{
    public const string Banner = "admob-test/banner";
    public const string Interstitial = "admob-test/interstitial";
    public const string Rewarded = "admob-test/rewarded";

    /// <summary>
    /// Compares the whole string, case included; null is simply not a test unit.
    /// </summary>
    public static bool IsTest(string unitId) => unitId is Banner or Interstitial or Rewarded;
}

/// <summary>
/// The first ad network, simulated: every ad object loads in a moment of game time and is then filled or not
/// (see <see cref="AdFill"/>), shows the studio's own cards in the game's window, and reports what happens to it
/// on a background thread. A blank unit id never fills. Offline, nothing fills.
/// </summary>
public sealed class SimulatedAdmob : IAdmobClient
{
    private const string Network = "Admob";

    private readonly SimulatedNetwork _net;

    internal SimulatedAdmob(SimulatedNetwork net) => _net = net;

    /// <summary>
    /// The 0.2 is game seconds, so completion depends on Pump being called. It completes offline
    /// too, and loads do not wait for it.
    /// </summary>
    public void Initialize(Action onComplete) => _net.After(0.2, () => _net.Notify(onComplete));

    public IBannerView CreateBanner(string unitId, AdSize size, AdPosition position) => new Banner(_net, unitId, size, position);

    public IInterstitialAd CreateInterstitial(string unitId) => new Interstitial(_net, unitId);

    public IRewardedAd CreateRewarded(string unitId) => new Rewarded(_net, unitId);

    internal void Pump() => _net.Pump();

    /// <summary>What every format shares: a load that takes time and fills or fails, once per request.</summary>
    private abstract class Ad(SimulatedNetwork net, string unitId)
    {
        /// <summary>
        /// Number of the latest Load. After two loads in a row, the first finds 1 != 2 when it
        /// falls due and ends without an event, so only the second reports.
        /// </summary>
        private int _request;

        protected SimulatedNetwork Net { get; } = net;
        protected string UnitId { get; } = unitId;
        protected bool Destroyed { get; set; }
        /// <summary>
        /// Set by a filled load, cleared by a new Load and, for full-window ads, once their panel
        /// is up. Creative is assigned before it, which is what lets the showing code use Creative!
        /// without a null check.
        /// </summary>
        protected bool Ready { get; set; }
        protected AdCreative? Creative { get; private set; }
        protected bool IsTestAd => AdmobTestUnits.IsTest(UnitId);

        public void Load(AdRequest request)
        {
            ArgumentNullException.ThrowIfNull(request);
            if (Destroyed) return;
            var mine = ++_request;
            Ready = false;
            // Outcome, reason and card are settled at the request, so going offline before the
            // load falls due does not change them. The draws share the network's seeded random
            // numbers: adding or reordering one shifts later results for the same seed.
            var fills = UnitId.Length > 0 && Net.Fills();
            var error = UnitId.Length == 0 ? new AdError("Invalid ad unit id") : Net.NoFillReason();
            var creative = Net.PickCreative();
            // With a delay of 1.5 drawn at game time 10, the callback runs in the first Pump from
            // 11.5 on.
            Net.After(Net.LoadSeconds(), () =>
            {
                // A newer request, or the end of this ad, makes this one moot.
                if (Destroyed || mine != _request) return;
                if (!fills)
                {
                    Net.Notify(() => RaiseFailedToLoad(error));
                    return;
                }
                Creative = creative;
                Ready = true;
                OnLoaded();
            });
        }

        public bool IsLoaded() => Ready && !Destroyed;

        protected abstract void RaiseFailedToLoad(AdError error);
        protected abstract void OnLoaded();
    }

    private sealed class Banner(SimulatedNetwork net, string unitId, AdSize size, AdPosition position) : Ad(net, unitId), IBannerView
    {
        private bool _hidden;
        private Scene.SceneObject? _onScreen;

        public event Action? Loaded;
        public event Action<AdError>? FailedToLoad;
        public event Action<AdValue>? Paid;

        // The studio's banners open no landing page when clicked, so a banner never opens or closes one.
        public event Action? Opening { add { } remove { } }
        public event Action? Closed { add { } remove { } }

        protected override void RaiseFailedToLoad(AdError error) => FailedToLoad?.Invoke(error);

        protected override void OnLoaded()
        {
            // Notify returns after the handlers have run, so Loaded is heard before the Paid that
            // Appear raises.
            Net.Notify(() => Loaded?.Invoke());
            Appear();
        }

        /// <summary>
        /// Before the load is done this only clears the hidden flag, and OnLoaded puts the banner
        /// up later.
        /// </summary>
        public void Show()
        {
            if (Destroyed) return;
            _hidden = false;
            Appear();
        }

        /// <summary>
        /// Ready and the card are kept, so a later Show needs no new Load. A banner hidden while
        /// loading stays down when the load finishes.
        /// </summary>
        public void Hide()
        {
            _hidden = true;
            TakeDown();
        }

        public void Destroy()
        {
            Destroyed = true;
            TakeDown();
        }

        private void Appear()
        {
            // An object no longer alive counts as gone, so a new one can go up. After a reload
            // with the banner still on screen, the old card stays.
            if (_hidden || Destroyed || !Ready || _onScreen is { IsAlive: true }) return;
            // Ready is not cleared here, so each return to the screen chooses through ForShowing
            // again and raises Paid again, with a value of zero.
            _onScreen = Net.Screen.ShowBanner(Net.ForShowing(Creative!), IsTestAd, position, size);
            Net.Notify(() => Paid?.Invoke(new AdValue("USD", 0)));
        }

        private void TakeDown()
        {
            if (_onScreen is { IsAlive: true } shown) shown.Runtime.Destroy(shown);
            _onScreen = null;
        }
    }

    private sealed class Interstitial(SimulatedNetwork net, string unitId) : Ad(net, unitId), IInterstitialAd
    {
        public event Action? Loaded;
        public event Action<AdError>? FailedToLoad;
        public event Action? Opening;
        public event Action? Closed;
        public event Action? ImpressionRecorded;
        public event Action<AdError>? FailedToShow;
        public event Action<AdValue>? Paid;

        protected override void RaiseFailedToLoad(AdError error) => FailedToLoad?.Invoke(error);

        protected override void OnLoaded() => Net.Notify(() => Loaded?.Invoke());

        public void Show()
        {
            if (Destroyed) return;
            if (!Ready)
            {
                Net.Notify(() => FailedToShow?.Invoke(new AdError("The ad is not loaded")));
                return;
            }
            // Destroyed is read when the panel ends, not when it opens, so destroying the ad in
            // between suppresses Closed.
            var panel = Net.Screen.ShowPanel(AdPanelKind.Interstitial, Net.ForShowing(Creative!), Network, IsTestAd, 0, _ =>
            {
                if (!Destroyed) Net.Notify(() => Closed?.Invoke());
            });
            // Ready is still set on this path, so the same ad can be shown later without another
            // Load.
            if (panel == null)
            {
                Net.Notify(() => FailedToShow?.Invoke(new AdError("Another ad is on screen")));
                return;
            }
            Ready = false;
            Net.Notify(() => Opening?.Invoke(), () => ImpressionRecorded?.Invoke(), () => Paid?.Invoke(new AdValue("USD", 0)));
        }

        public void Destroy() => Destroyed = true;
    }

    private sealed class Rewarded(SimulatedNetwork net, string unitId) : Ad(net, unitId), IRewardedAd
    {
        public event Action? Loaded;
        public event Action<AdError>? FailedToLoad;
        public event Action? Opening;
        public event Action<AdError>? FailedToShow;
        public event Action? Closed;
        public event Action<AdReward>? EarnedReward;
        public event Action? ImpressionRecorded;
        public event Action<AdValue>? Paid;

        protected override void RaiseFailedToLoad(AdError error) => FailedToLoad?.Invoke(error);

        protected override void OnLoaded() => Net.Notify(() => Loaded?.Invoke());

        public void Show()
        {
            // IRewardedAd has no Destroy and nothing here sets Destroyed, so Ready alone decides.
            if (!Ready)
            {
                Net.Notify(() => FailedToShow?.Invoke(new AdError("The ad is not loaded")));
                return;
            }
            var panel = Net.Screen.ShowPanel(AdPanelKind.Rewarded, Net.ForShowing(Creative!), Network, IsTestAd, Net.Settings.RewardedSeconds, outcome =>
            {
                // The reward is earned once, by watching to the end; a skip only closes the video.
                if (outcome == AdPanelOutcome.Completed) Net.Notify(() => EarnedReward?.Invoke(new AdReward("coins", 1)), () => Closed?.Invoke());
                else Net.Notify(() => Closed?.Invoke());
            });
            if (panel == null)
            {
                Net.Notify(() => FailedToShow?.Invoke(new AdError("Another ad is on screen")));
                return;
            }
            // One load gives one showing: a second Show raises FailedToShow until another Load has
            // filled.
            Ready = false;
            Net.Notify(() => Opening?.Invoke(), () => ImpressionRecorded?.Invoke(), () => Paid?.Invoke(new AdValue("USD", 0)));
        }
    }
}
