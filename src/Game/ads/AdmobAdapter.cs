using DrivingSchool.Platform.AdNetworks;

namespace DrivingSchool.Game.Ads;

/// <summary>The first network: requesting, showing and destroying its banner, interstitial and rewarded ads.</summary>
public sealed partial class AdsManager
{
    public const string RequestKeyword = "nimbus-admob-sample";

    internal AdRequest CreateAdRequest() => AdRequest.WithKeywords(RequestKeyword);

    /// <summary>
    /// Shows the current banner and requests the next one at the same place; the menus call it each time the main
    /// menu is displayed. Before the manager has started there is nothing to show yet: the banner it requests when
    /// it starts comes up by itself.
    /// </summary>
    public void ShowAdmobBannerAd()
    {
        if (!_started) return;
        bannerView?.Show();
        RequestAdmobBanner();
    }

    public void DestoryAdmobBannerAd()
    {
        if (bannerView == null) return;
        bannerView.Hide();
        bannerView.Destroy();
        bannerView = null;
    }

    public void DestroyInterstitialAd()
    {
        if (interstitialAd == null) return;
        interstitialAd.Destroy();
        interstitialAd = null;
    }

    internal bool ShowAdmobInterstitialAd()
    {
        if (interstitialAd != null && interstitialAd.IsLoaded())
        {
            interstitialAd.Show();
            RequestAdmobInterstitialAd();
            return true;
        }
        RequestAdmobInterstitialAd();
        return false;
    }

    public bool ShowAdmobRewardedAd()
    {
        if (rewardedAd != null && rewardedAd.IsLoaded())
        {
            rewardedAd.Show();
            RequestAdmobRewardedAd();
            return true;
        }
        RequestAdmobRewardedAd();
        return false;
    }

    internal void RequestAdmobBanner()
    {
        bannerView?.Destroy();
        var banner = AdmobClient.CreateBanner(AdmobBannerId, AdSize.Banner, GeneralAdmobBannerAdPostion);
        bannerView = banner;
        banner.Loaded += () => OnMainThread(OnAdLoadedEvent.Invoke);
        banner.FailedToLoad += _ => OnMainThread(OnAdFailedToLoadEvent.Invoke);
        banner.Opening += () => OnMainThread(OnAdOpeningEvent.Invoke);
        banner.Closed += () => OnMainThread(OnAdClosedEvent.Invoke);
        banner.Paid += value => OnMainThread(() => Paid("Banner ad received a paid event.", value));
        banner.Load(CreateAdRequest());
    }

    internal void RequestAdmobInterstitialAd()
    {
        interstitialAd?.Destroy();
        var ad = AdmobClient.CreateInterstitial(AdmobInterstitialId);
        interstitialAd = ad;
        ad.Loaded += () => OnMainThread(OnAdLoadedEvent.Invoke);
        ad.FailedToLoad += _ => OnMainThread(OnAdFailedToLoadEvent.Invoke);
        ad.Opening += () => OnMainThread(OnAdOpeningEvent.Invoke);
        ad.Closed += () => OnMainThread(OnAdClosedEvent.Invoke);
        // An interstitial's impression and a failure to show change nothing in the game.
        ad.Paid += value => OnMainThread(() => Paid("Interstitial ad received a paid event.", value));
        ad.Load(CreateAdRequest());
    }

    /// <summary>
    /// A new rewarded ad becomes the current one. The previous one is not destroyed: it may still be on screen, and
    /// when its video has been watched its reward is paid all the same.
    /// </summary>
    internal void RequestAdmobRewardedAd()
    {
        var ad = AdmobClient.CreateRewarded(AdmobRewardedId);
        rewardedAd = ad;
        ad.Loaded += () => OnMainThread(OnAdLoadedEvent.Invoke);
        ad.FailedToLoad += _ => OnMainThread(OnAdFailedToLoadEvent.Invoke);
        ad.Opening += () => OnMainThread(OnAdOpeningEvent.Invoke);
        ad.FailedToShow += _ => OnMainThread(OnAdFailedToShowEvent.Invoke);
        ad.Closed += () => OnMainThread(() =>
        {
            RewardedVideoOnScreen();
            OnAdClosedEvent.Invoke();
        });
        ad.EarnedReward += _ => OnMainThread(() =>
        {
            OnUserEarnedRewardEvent.Invoke();
            Runtime.Services.Rewarded.Raise();
        });
        ad.Paid += value => OnMainThread(() => Paid("Rewarded ad received a paid event.", value));
        ad.Load(CreateAdRequest());
    }

    private void Paid(string what, AdValue value) =>
        Runtime.Log.Info("Orbo Ads Manager : " + string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} (currency: {1}, value: {2}", what, value.CurrencyCode, value.Value));
}
