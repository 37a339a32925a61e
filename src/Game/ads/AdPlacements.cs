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

/// <summary>Networks of the rewarded order. Note the numbering is the reverse of the interstitial one.</summary>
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

    public void ShowRewardedAd()
    {
        if (Offline) return;
        if (DisplayFirstRewardedAd(rewardedAds)) Runtime.Log.Info("Orbo AD Stuff : 1st Rewarded Priority Ad on Element was sucessfull");
        else if (DisplaySecondRewardedAd(rewardedAds)) Runtime.Log.Info("Orbo AD Stuff : 2nd Rewarded Priority Ad on Element was sucessfull");
        else if (DisplayThirdRewardedAd(rewardedAds)) Runtime.Log.Info("Orbo AD Stuff : 3rd Rewarded Priority Ad on Element was sucessfull");
    }

    private bool Offline => Runtime.App.Reachability.Current == NetworkReachability.NotReachable;

    private void ShowInterstitial(AdsDisplayProperties placement)
    {
        if (Offline) return;
        if (DisplayFirstPriortyAd(placement)) Runtime.Log.Info("Orbo AD Stuff : 1st Priority Ad on Element was sucessfull");
        else if (DisplaySecondPriortyAd(placement)) Runtime.Log.Info("Orbo AD Stuff : 2nd Priority Ad on Element was sucessfull");
        else if (DisplayThirdPriortyAd(placement)) Runtime.Log.Info("Orbo AD Stuff : 3rd Priority Ad on Element was sucessfull");
    }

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

    // The network clients are not connected in this build: no ad is ever loaded, so every show attempt
    // reports "nothing shown" and the placement carries on quietly, as it does when no network is ready.
    internal bool ShowAdmobInterstitialAd() => false;
    internal bool ShowNimbusAds() => false;
    public bool ShowAdmobRewardedAd() => false;
    internal bool ShowNimbusRewardedAd() => false;
}
