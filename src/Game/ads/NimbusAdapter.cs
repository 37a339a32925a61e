/*
 * Shows the second network's two placements and turns its notifications into flags, log lines and
 * reward payouts. A ready notification sets a placement's flag, and showing that placement spends
 * it, so each show needs a fresh notification. The handlers post their work through OnMainThread,
 * which keeps flag changes off the network's threads.
 */
using DrivingSchool.Platform.AdNetworks;

namespace DrivingSchool.Game.Ads;

/// <summary>The second network: its two placements, shown by name, and its four notifications.</summary>
public sealed partial class AdsManager : INimbusListener
{
    internal bool ShowNimbusAds()
    {
        if (!isLoadedNimbusSimpleVideoAd) return false;
        NimbusClient.Show(NimbusSimpleVideoAd);
        // A ready notification arriving during Show is queued for a later frame, so this reset
        // cannot wipe it out.
        isLoadedNimbusSimpleVideoAd = false;
        return true;
    }

    internal bool ShowNimbusRewardedAd()
    {
        if (!isLoadedNimbusRewardedVideoAd) return false;
        NimbusClient.Show(NimbusRewardedVideoAd);
        isLoadedNimbusRewardedVideoAd = false;
        return true;
    }

    public void OnNimbusAdsReady(string placementId) => OnMainThread(() =>
    {
        Runtime.Log.Info("Orbo Ads Manager : " + placementId + " Nimbus Ad is ready to display");
        if (placementId == NimbusRewardedVideoAd) isLoadedNimbusRewardedVideoAd = true;
        if (placementId == NimbusSimpleVideoAd) isLoadedNimbusSimpleVideoAd = true;
    });

    public void OnNimbusAdsDidError(string message) =>
        OnMainThread(() => Runtime.Log.Error("Orbo Ads Manager : Nimbus Ad has produced an error = " + message));

    public void OnNimbusAdsDidStart(string placementId) =>
        OnMainThread(() => Runtime.Log.Info("Orbo Ads Manager : " + placementId + " Nimbus Ad has started"));

    public void OnNimbusAdsDidFinish(string placementId, NimbusShowResult result) => OnMainThread(() =>
    {
        // A skipped rewarded video counts as having been on screen but pays nothing; a failed one
        // does neither.
        if (placementId == NimbusRewardedVideoAd && result != NimbusShowResult.Failed) RewardedVideoOnScreen();
        switch (result)
        {
            case NimbusShowResult.Failed:
                Runtime.Log.Error("Orbo Ads Manager : Nimbus Ad Failed Due to some error.");
                break;
            case NimbusShowResult.Skipped:
                Runtime.Log.Warning("Orbo Ads Manager : Nimbus Ad was skipped.");
                break;
            // The guard limits the payout to the rewarded placement; a finished simple video
            // matches no case and passes silently.
            case NimbusShowResult.Finished when placementId == NimbusRewardedVideoAd:
                Runtime.Log.Info("Orbo Ads Manager : Nimbus Ad has finished displaying.");
                Runtime.Services.Rewarded.Raise();
                break;
        }
    });
}
