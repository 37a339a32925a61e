namespace DrivingSchool.Platform.AdNetworks;

/// <summary>
/// The first ad network as the game sees it: banners, interstitials and rewarded ads, each an object made per
/// request. Calls are made on the main thread; the objects' notifications may arrive on any thread.
/// </summary>
public interface IAdmobClient
{
    /// <summary>Starts the network; <paramref name="onComplete"/> is called once it is ready (on any thread).</summary>
    void Initialize(Action onComplete);

    IBannerView CreateBanner(string unitId, AdSize size, AdPosition position);

    IInterstitialAd CreateInterstitial(string unitId);

    IRewardedAd CreateRewarded(string unitId);
}

/// <summary>A banner: it appears at its position once loaded, unless hidden.</summary>
public interface IBannerView
{
    event Action Loaded;
    event Action<AdError> FailedToLoad;
    event Action Opening;
    event Action Closed;
    event Action<AdValue> Paid;

    void Load(AdRequest request);
    void Show();
    void Hide();

    /// <summary>Takes the banner off the screen for good; it reports nothing more.</summary>
    void Destroy();
}

/// <summary>A full-window ad between two moments of the game, closed by the player.</summary>
public interface IInterstitialAd
{
    event Action Loaded;
    event Action<AdError> FailedToLoad;
    event Action Opening;
    event Action Closed;
    event Action ImpressionRecorded;
    event Action<AdError> FailedToShow;
    event Action<AdValue> Paid;

    void Load(AdRequest request);

    /// <summary>Loaded and not shown yet.</summary>
    bool IsLoaded();

    void Show();

    /// <summary>Frees the ad. A panel it already put up stays until the player closes it, but the ad reports nothing more.</summary>
    void Destroy();
}

/// <summary>A video the player may watch for a reward, or skip.</summary>
public interface IRewardedAd
{
    event Action Loaded;
    event Action<AdError> FailedToLoad;
    event Action Opening;
    event Action<AdError> FailedToShow;
    event Action Closed;

    /// <summary>The video was watched to the end.</summary>
    event Action<AdReward> EarnedReward;

    event Action ImpressionRecorded;
    event Action<AdValue> Paid;

    void Load(AdRequest request);
    bool IsLoaded();
    void Show();
}
