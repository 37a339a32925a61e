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
/// configured networks in order, pays for watched rewarded videos through <see cref="RewardedCompletion.OnRewardedAdShown"/>, and
/// owns the store links and the analytics events. Lives for the whole run.
/// </summary>
/// <remarks>
/// The networks deliver their notifications on their own threads. Each handler here hands its whole effect to the
/// main thread, so the flags, the action lists, the log and the completion's subscribers (which change widgets,
/// stored values and the XP ledger) only ever run there, at the start of the next frame.
/// </remarks>
public sealed partial class AdsManager : Behaviour
{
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
        var services = Runtime.Services;
        if (Singleton.IsLive(services.AdsManager) && services.AdsManager != this)
        {
            Runtime.Destroy(Object);
            return;
        }
        services.AdsManager = this;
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
}
