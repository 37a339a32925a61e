using DrivingSchool.Game.Core;
using DrivingSchool.Platform.AdNetworks;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Game.Ads;

/// <summary>
/// The game's single ad manager. It shows interstitials at fixed placements, trying the configured networks
/// in order, and owns the store links and the analytics events.
/// </summary>
public sealed partial class AdsManager : Behaviour
{
    /// <summary>The running game's AdsManager, or null (see <see cref="Core.GameContext"/>).</summary>
    public static AdsManager? Instance
    {
        get => Core.GameContext.Current?.AdsManager;
        set => Core.GameContext.Set(value, static (c, v) => c.AdsManager = v);
    }

    public AdsDisplayProperties LevelOver = new();
    public AdsDisplayProperties LevelPause = new();
    public AdsDisplayProperties BackToMenu = new();
    public AdsDisplayProperties OtherAreas = new();
    public RewardedAds rewardedAds = new();

    /// <summary>The application identifier, recorded at creation.</summary>
    public string PackageName = "";

    /// <summary>Where analytics events go.</summary>
    public AnalyticsClient? Analytics;

    protected override void Awake()
    {
        if (Singleton.IsLive(Instance) && Instance != this)
        {
            Runtime.Destroy(Object);
            return;
        }
        Instance = this;
        Object.SurviveSceneLoad();
        PackageName = Runtime.App.Identifier;
        SetUpLinks();
        Runtime.App.Screen.SleepTimeout = -1;
    }
}
