using DrivingSchool.Platform.App;

namespace DrivingSchool.Game.Ads;

/// <summary>Networks of an interstitial placement: 0 is the first network, 1 the second.</summary>
public sealed class AdsDisplayProperties
{
    public enum AdPriority { Admob = 0, Nimbus = 1 }

    public AdPriority FirstPriority;
    public AdPriority SecondPriority;
    public AdPriority ThirdPriority;
}

/// <summary>Networks of the rewarded order: 0 is the second network, 1 the first, the reverse of the interstitial numbering.</summary>
public sealed class RewardedAds
{
    public enum AdPriority { Nimbus = 0, Admob = 1 }

    public AdPriority FirstPriority;
    public AdPriority SecondPriority;
    public AdPriority ThirdPriority;
}

public sealed partial class AdsManager
{
    public void ShowGameOverAd() => ShowInterstitial(LevelOver);
    public void ShowLevelPauseAd() => ShowInterstitial(LevelPause);
    public void ShowBackToMenuAd() => ShowInterstitial(BackToMenu);
    public void ShowOtherAreasAd() => ShowInterstitial(OtherAreas);

    public void ShowRewardedAd() => TryShowRewardedAd();

    /// <summary>The interstitial placements by name, as a screen's row names its ad moment.</summary>
    public static readonly IReadOnlyList<string> Placements = [nameof(LevelOver), nameof(LevelPause), nameof(BackToMenu), nameof(OtherAreas)];

    /// <summary>Shows the interstitial of the placement named <paramref name="placement"/> (one of <see cref="Placements"/>).</summary>
    public void ShowInterstitialAt(string placement) => ShowInterstitial(placement switch
    {
        nameof(LevelOver) => LevelOver,
        nameof(LevelPause) => LevelPause,
        nameof(BackToMenu) => BackToMenu,
        nameof(OtherAreas) => OtherAreas,
        _ => throw new ArgumentException($"No interstitial placement is called \"{placement}\".", nameof(placement)),
    });

    /// <summary>
    /// The rewarded order, telling whether a network took a video for display (not whether it will be watched:
    /// that arrives later through <see cref="RewardedCompletion.OnRewardedAdShown"/>). The video buttons use the answer to tell
    /// the player when no video is ready.
    /// </summary>
    public bool TryShowRewardedAd()
    {
        if (Offline) return false;
        if (DisplayFirstRewardedAd(rewardedAds)) Runtime.Log.Info("Orbo AD Stuff : 1st Rewarded Priority Ad on Element was sucessfull");
        else if (DisplaySecondRewardedAd(rewardedAds)) Runtime.Log.Info("Orbo AD Stuff : 2nd Rewarded Priority Ad on Element was sucessfull");
        else if (DisplayThirdRewardedAd(rewardedAds)) Runtime.Log.Info("Orbo AD Stuff : 3rd Rewarded Priority Ad on Element was sucessfull");
        else return false;
        RewardedVideoOnScreen();
        return true;
    }

    private bool Offline => Runtime.App.Reachability.Current == NetworkReachability.NotReachable;

    private void ShowInterstitial(AdsDisplayProperties placement)
    {
        if (Offline) return;
        if (HeldBackByCap() is { } why)
        {
            // Held back for good: a moment that passes without its ad does not get one later.
            Runtime.Log.Info("Orbo Ads Manager : interstitial held back: " + why);
            return;
        }
        if (DisplayFirstPriortyAd(placement)) Runtime.Log.Info("Orbo AD Stuff : 1st Priority Ad on Element was sucessfull");
        else if (DisplaySecondPriortyAd(placement)) Runtime.Log.Info("Orbo AD Stuff : 2nd Priority Ad on Element was sucessfull");
        else if (DisplayThirdPriortyAd(placement)) Runtime.Log.Info("Orbo AD Stuff : 3rd Priority Ad on Element was sucessfull");
        else return;
        _lastInterstitialAt = Now;
    }

    /// <summary>Seconds of game time, menus included, from one interstitial to the next at the earliest.</summary>
    public double InterstitialSpacingSeconds = 90;

    /// <summary>Seconds of game time after a rewarded video (from its start and from its end) with no interstitial.</summary>
    public double InterstitialQuietAfterRewardedSeconds = 60;

    private double? _lastInterstitialAt;
    private double? _lastRewardedAt;

    // The runtime's frame clock: it runs in the menus and under a pause or an ad, as a player's time does, and
    // never reads the wall clock.
    private double Now => Runtime.Clock.Time;

    /// <summary>Why an interstitial asked for now is not shown, or null when it may be.</summary>
    private string? HeldBackByCap()
    {
        var now = Now;
        if (_lastInterstitialAt is { } shown && now - shown < InterstitialSpacingSeconds - 1e-9)
            return $"the last one was {now - shown:0.0} s ago (at most one in {InterstitialSpacingSeconds:0.#} s)";
        if (_lastRewardedAt is { } video && now - video < InterstitialQuietAfterRewardedSeconds - 1e-9)
            return $"a rewarded video was on screen {now - video:0.0} s ago (none within {InterstitialQuietAfterRewardedSeconds:0.#} s of one)";
        return null;
    }

    /// <summary>A rewarded video started or ended: the quiet time after it counts from here.</summary>
    internal void RewardedVideoOnScreen() => _lastRewardedAt = Now;

    internal bool DisplayFirstPriortyAd(AdsDisplayProperties temp) => ShowOn((int)temp.FirstPriority);
    internal bool DisplaySecondPriortyAd(AdsDisplayProperties temp) => ShowOn((int)temp.SecondPriority);
    internal bool DisplayThirdPriortyAd(AdsDisplayProperties temp) => ShowOn((int)temp.ThirdPriority);

    internal bool DisplayFirstRewardedAd(RewardedAds temp) => ShowRewardedOn((int)temp.FirstPriority);
    internal bool DisplaySecondRewardedAd(RewardedAds temp) => ShowRewardedOn((int)temp.SecondPriority);
    internal bool DisplayThirdRewardedAd(RewardedAds temp) => ShowRewardedOn((int)temp.ThirdPriority);

    // A value naming neither network makes the step fail without asking anyone.
    private bool ShowOn(int network) => network switch
    {
        (int)AdsDisplayProperties.AdPriority.Nimbus => ShowNimbusAds(),
        (int)AdsDisplayProperties.AdPriority.Admob => ShowAdmobInterstitialAd(),
        _ => false,
    };

    private bool ShowRewardedOn(int network) => network switch
    {
        (int)RewardedAds.AdPriority.Admob => ShowAdmobRewardedAd(),
        (int)RewardedAds.AdPriority.Nimbus => ShowNimbusRewardedAd(),
        _ => false,
    };
}
