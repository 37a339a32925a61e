using DrivingSchool.Platform.AdNetworks;

namespace DrivingSchool.Tests.Ads;

/// <summary>
/// A first network whose ads load only when a test says so, and which counts what the ad manager asks of it:
/// the ads it made (in order), and per ad its loads, shows and whether it was destroyed.
/// </summary>
internal sealed class FakeAdmob : IAdmobClient
{
    public readonly List<FakeAd> Banners = new(), Interstitials = new(), Rewardeds = new();
    public bool Initialised;

    public void Initialize(Action onComplete) => Initialised = true;

    public IBannerView CreateBanner(string unitId, AdSize size, AdPosition position) => Add(Banners, unitId);
    public IInterstitialAd CreateInterstitial(string unitId) => Add(Interstitials, unitId);
    public IRewardedAd CreateRewarded(string unitId) => Add(Rewardeds, unitId);

    private static FakeAd Add(List<FakeAd> list, string unitId)
    {
        var ad = new FakeAd(unitId);
        list.Add(ad);
        return ad;
    }
}

internal sealed class FakeAd(string unitId) : IBannerView, IInterstitialAd, IRewardedAd
{
    public string UnitId { get; } = unitId;
    public bool Ready;
    public int Loads, Shows, LoadedQuestions;
    public bool Destroyed, Hidden;
    public AdRequest? LastRequest;

    private Action? _earned;

    public event Action? Loaded { add { } remove { } }
    public event Action<AdError>? FailedToLoad { add { } remove { } }
    public event Action? Opening { add { } remove { } }
    public event Action? Closed { add { } remove { } }
    public event Action? ImpressionRecorded { add { } remove { } }
    public event Action<AdError>? FailedToShow { add { } remove { } }
    public event Action<AdValue>? Paid { add { } remove { } }

    public event Action<AdReward>? EarnedReward
    {
        add => _earned += () => value?.Invoke(new AdReward("coins", 1));
        remove { }
    }

    /// <summary>The network telling the manager that this ad's video was watched to the end.</summary>
    public void RaiseEarnedReward() => _earned?.Invoke();

    public void Load(AdRequest request)
    {
        Loads++;
        LastRequest = request;
    }

    public bool IsLoaded()
    {
        LoadedQuestions++;
        return Ready;
    }

    public void Show() => Shows++;
    public void Hide() => Hidden = true;
    public void Destroy() => Destroyed = true;
}

/// <summary>A second network that records what it is asked; with <see cref="ThrowOnShow"/> it fails like a broken client.</summary>
internal sealed class FakeNimbus : INimbusClient
{
    public readonly List<INimbusListener> Listeners = new();
    public readonly List<string> Shown = new();
    public (string GameId, bool TestMode)? Initialised;
    public bool ThrowOnShow;

    public void AddListener(INimbusListener listener) => Listeners.Add(listener);

    public void Initialize(string gameId, bool testMode) => Initialised = (gameId, testMode);

    public void Show(string placementId)
    {
        if (ThrowOnShow) throw new InvalidOperationException("the video service crashed");
        Shown.Add(placementId);
    }
}
