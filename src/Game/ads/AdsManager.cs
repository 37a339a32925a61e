using DrivingSchool.Platform.UI;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.AdNetworks;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Time;

namespace DrivingSchool.Game.Ads;

/// <summary>The identifiers of one platform build with the two networks.</summary>
public sealed class AdIds
{
    public string AdmobBannerId = "";
    public string AdmobInterstitalId = "";
    public string AdmobRewardedAdId = "";
    public string NimbusAdId = "";
}

/// <summary>
/// The game's single ad manager. It keeps the first network's banner, interstitial and rewarded ads loaded,
/// follows which placements of the second network are ready, shows interstitials at fixed placements trying the
/// configured networks in order, pays for watched rewarded videos through <see cref="OnRewardedAdShown"/>, and
/// owns the store links and the analytics events. Lives for the whole run.
/// </summary>
/// <remarks>
/// The networks deliver their notifications on their own threads. Each handler here hands its whole effect to the
/// main thread, so the flags, the action lists, the log and the completion's subscribers (which change widgets,
/// stored values and the XP ledger) only ever run there, at the start of the next frame.
/// </remarks>
public sealed partial class AdsManager : Behaviour
{
    /// <summary>The running game's AdsManager, or null (see <see cref="Core.GameContext"/>).</summary>
    public static AdsManager? Instance
    {
        get => Core.GameContext.Current?.AdsManager;
        set => Core.GameContext.Set(value, static (c, v) => c.AdsManager = v);
    }

    public AdPosition GeneralAdmobBannerAdPostion = AdPosition.Top;
    public AdIds AndroidAdIds = new();
    public bool EnableTestMode;

    /// <summary>The application identifier, recorded at creation.</summary>
    public string PackageName = "";

    public AdsDisplayProperties LevelOver = new();
    public AdsDisplayProperties LevelPause = new();
    public AdsDisplayProperties BackToMenu = new();
    public AdsDisplayProperties OtherAreas = new();
    public RewardedAds rewardedAds = new();

    public IBannerView? bannerView;
    public IInterstitialAd? interstitialAd;
    public IRewardedAd? rewardedAd;

    public UiEvent OnAdLoadedEvent = new();
    public UiEvent OnAdFailedToLoadEvent = new();
    public UiEvent OnAdOpeningEvent = new();
    public UiEvent OnAdFailedToShowEvent = new();
    public UiEvent OnUserEarnedRewardEvent = new();
    public UiEvent OnAdClosedEvent = new();

    /// <summary>The identifiers in use, after selection, test substitution and trimming.</summary>
    public string AdmobBannerId = "", AdmobInterstitialId = "", AdmobRewardedId = "", NimbusAdId = "";


    /// <summary>The second network's placement names, as set up with that network.</summary>
    public const string SimpleVideoPlacement = "Interstitial_Android", RewardedVideoPlacement = "Rewarded_Android";

    public string NimbusSimpleVideoAd = SimpleVideoPlacement;
    public string NimbusRewardedVideoAd = RewardedVideoPlacement;
    public bool isLoadedNimbusSimpleVideoAd;
    public bool isLoadedNimbusRewardedVideoAd;

    /// <summary>The two network clients.</summary>
    public IAdmobClient AdmobClient = null!;
    public INimbusClient NimbusClient = null!;

    /// <summary>Where analytics events go.</summary>
    public AnalyticsClient? Analytics;

    private MainThreadQueue _mainThread = null!;
    private bool _started;

    protected override void Awake()
    {
        if (Singleton.IsLive(Instance) && Instance != this)
        {
            Runtime.Destroy(Object);
            return;
        }
        Instance = this;
        Object.SurviveSceneLoad();
        _mainThread = Runtime.MainThread;
        PackageName = Runtime.App.Identifier;
        SetUpLinks();
        Runtime.App.Screen.SleepTimeout = -1;
    }

    protected override void Start()
    {
        SelectIDsPlatform();
        _started = true;
        AdInit();
    }

    internal void SelectIDsPlatform()
    {
        AdmobBannerId = AndroidAdIds.AdmobBannerId;
        AdmobInterstitialId = AndroidAdIds.AdmobInterstitalId;
        AdmobRewardedId = AndroidAdIds.AdmobRewardedAdId;
        NimbusAdId = AndroidAdIds.NimbusAdId;
        if (EnableTestMode)
        {
            AdmobInterstitialId = AdmobTestUnits.Interstitial;
            AdmobBannerId = AdmobTestUnits.Banner;
            AdmobRewardedId = AdmobTestUnits.Rewarded;
        }
        RemoveWhiteSpaces();
    }

    internal void RemoveWhiteSpaces()
    {
        AdmobBannerId = (AdmobBannerId ?? "").Trim();
        AdmobInterstitialId = (AdmobInterstitialId ?? "").Trim();
        AdmobRewardedId = (AdmobRewardedId ?? "").Trim();
        NimbusAdId = (NimbusAdId ?? "").Trim();
    }

    /// <summary>Starts both networks and the first network's three formats, one step after the other, waiting for none.</summary>
    internal void AdInit()
    {
        AdmobClient.Initialize(() => { });
        RequestAdmobBanner();
        RequestAdmobInterstitialAd();
        RequestAdmobRewardedAd();
        NimbusClient.AddListener(this);
        NimbusClient.Initialize(NimbusAdId, EnableTestMode);
    }

    /// <summary>Runs <paramref name="effect"/> on the main thread at the start of the next frame.</summary>
    private void OnMainThread(Action effect) => _mainThread.Post(effect);

    /// <summary>
    /// Asks the live manager for an ad on behalf of the game's own flow: a state change, a menu, a button. The
    /// manager's operations let a network client's error pass to their caller; this is that caller, and it writes
    /// the error to the log and lets the game go on, so that an unlock, a payout or a result event that follows
    /// the ad is never lost to a broken network. Without a manager it does nothing.
    /// </summary>
    public static void Request(Action<AdsManager> ad) => Request(a =>
    {
        ad(a);
        return true;
    }, false);

    /// <inheritdoc cref="Request(Action{AdsManager})"/>
    /// <returns>What <paramref name="ad"/> returned, or <paramref name="failed"/> when there was no manager or it failed.</returns>
    public static T Request<T>(Func<AdsManager, T> ad, T failed)
    {
        if (!Singleton.IsLive(Instance)) return failed;
        var manager = Instance!;
        try
        {
            return ad(manager);
        }
        catch (Exception e)
        {
            manager.Runtime.Log.Error($"Orbo Ads Manager : an ad network failed; the game goes on without the ad: {e}");
            return failed;
        }
    }
}
