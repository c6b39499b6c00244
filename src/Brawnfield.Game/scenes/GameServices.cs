using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// The services that live for the whole run: the analytics reporter, the ad network manager and the ad policy,
/// plus the country lookup of the menu scene. A later visit to the menu builds a new reporter (it takes over from
/// the old one) and a new country lookup, but keeps the one ad manager and the one policy it already has.
/// </summary>
public static class GameServices
{
    public static void Build()
    {
        var settings = GameSettings.Current;
        new GameObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        new GameObject("Locating").AddComponent<Locating>().geolocationHost = settings.GeolocationBaseUrl;
        if (OrvantaAdManage.Instance.Exists() || AdsRespnseHandle.Instance.Exists()) return;

        var ads = new GameObject("OrvantaAdManage").AddComponent<OrvantaAdManage>();
        ads.androidInterstitialAdId = settings.InterstitialAdUnit;
        ads.androidRewardAdId = settings.RewardedAdUnit;
        ads.bannerAdId = settings.BannerAdUnit;
        ads.rewardedInterstitialAdId = settings.RewardedInterstitialAdUnit;
        ads.appOpenAdId = settings.AppOpenAdUnit;
        ads.isTesing = settings.TestMode;

        var policy = new GameObject("AdsRespnseHandle").AddComponent<AdsRespnseHandle>();
        policy.maxTimeForInteruptiveAd = settings.maxTimeForInteruptiveAd;
        policy.MaxTimeForAd = settings.MaxTimeForAd;
        policy.timeForRVAd = settings.timeForRVAd;

        // Each handler hears the reports of its own format only.
        ads.OnAdLoadedEvent.AddListener(policy.InterstitialLoadAdEvent);
        ads.OnAdFailedToLoadEvent.AddListener(policy.InterstitialFailToLoadEvent);
        ads.OnInterstitialAdClosedEvent.AddListener(policy.IntersititialAdClose);
        ads.OnRewardedAdClosedEvent.AddListener(policy.RewardedAdCloseEvent);
        ads.OnUserEarnedRewardEvent.AddListener(policy.RewardedAdEarnRewardEvent);
        ads.OnRewardedAdFailedToShowEvent.AddListener(policy.RewardedAdFailToShowEvent);
    }
}
