using System.Collections;
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// When the game shows interstitials, and the reward of a watched rewarded ad. Keeps one interstitial and one
/// rewarded ad loaded, lets the decision points show an interstitial at most once per cool-down, adds a timed
/// one in the club, and pays 500 cash for a rewarded ad watched from the out-of-cash alert.
/// </summary>
public class AdsRespnseHandle : Behaviour
{
    [ThreadStatic] private static AdsRespnseHandle? instance;

    public static AdsRespnseHandle? Instance
    {
        get => instance.Exists() && instance!.Engine == Brawnfield.Engine.Engine.Current ? instance : null;
        private set => instance = value;
    }

    public const int RewardCash = 500;

    public float maxTimeForInteruptiveAd = 120f;
    public float currentTimeForInteruptiveAd;
    public int timeForRVAd = 20;
    public bool isInsterstitialAdLoaded;
    public bool isRewardAdCompleted;
    public bool isRewardAdClose;
    public float MaxTimeForAd = 45f;
    public float currentTimeForAd;

    private static readonly WaitForSeconds OneSecond = new(1f);
    private WaitForSeconds reloadWait = null!;
    private Routine? adTimer;

    protected override void Awake()
    {
        Instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        currentTimeForInteruptiveAd = 0f;
        // Both reload routines wait the same, scene-set period.
        reloadWait = new WaitForSeconds(timeForRVAd);
        StartRoutine(LoadRewardedAdAfterTime());
        StartRoutine(LoadInterstitalAdAfterTime());
    }

    protected override void Update()
    {
        var ads = OrvantaAdManage.Instance;
        if (!ads.Exists() || !ads!.startTimerForAd) return;
        var dt = Time.DeltaTime;

        if (!ads.showInterstitial)
        {
            if (currentTimeForAd < MaxTimeForAd) currentTimeForAd += dt;
            else
            {
                ads.showInterstitial = true;
                currentTimeForAd = 0f;
            }
        }

        // The timed interstitial belongs to the club: the game manager only exists there. It does not count while
        // the player has interruptive ads off, so switching them on again does not bring one at once.
        if (!ads.showInterruptiveAd && GameManager.Instance.Exists() && DesktopSettings.For(Engine).InterruptiveAds)
        {
            if (currentTimeForInteruptiveAd < maxTimeForInteruptiveAd) currentTimeForInteruptiveAd += dt;
            else
            {
                ads.showInterstitial = true;
                ads.showInterruptiveAd = true;
                // A new cycle means an interstitial was shown since the last one: that one's wait is over.
                StopRoutine(adTimer);
                adTimer = StartRoutine(AdTimer());
            }
        }
    }

    /// <summary>A decision point: shows an interstitial if the policy allows one now.</summary>
    public void ShowAd()
    {
        var ads = OrvantaAdManage.Instance;
        if (ads.Exists()) ads!.ShowInterstitialAd();
    }

    public void ShowRewardedAd()
    {
        var ads = OrvantaAdManage.Instance;
        if (ads.Exists()) ads!.ShowRewardedAd();
    }

    public void LoadAd()
    {
        var ads = OrvantaAdManage.Instance;
        if (ads.Exists() && !ads!.CheckIsIntersitalLoaded()) ads.RequestAndLoadInterstitialAd();
    }

    public void LoadReward()
    {
        var ads = OrvantaAdManage.Instance;
        if (!ads.Exists() || ads!.RewardAdsLoadedStatus()) return;
        isRewardAdCompleted = false;
        ads.RequestAndLoadRewardedAd();
    }

    public IEnumerator LoadRewardedAdAfterTime()
    {
        yield return reloadWait;
        var ads = OrvantaAdManage.Instance;
        if (ads.Exists() && !ads!.RewardAdsLoadedStatus()) LoadReward();
        StartRoutine(LoadRewardedAdAfterTime());
    }

    public IEnumerator LoadInterstitalAdAfterTime()
    {
        yield return reloadWait;
        var ads = OrvantaAdManage.Instance;
        if (ads.Exists() && !isInsterstitialAdLoaded && !ads!.CheckIsIntersitalLoaded()) LoadAd();
        StartRoutine(LoadInterstitalAdAfterTime());
    }

    /// <summary>The club's own interstitial: loads one if need be, and shows it five seconds later unless one was shown meanwhile.</summary>
    public IEnumerator AdTimer()
    {
        var ads = OrvantaAdManage.Instance;
        if (!isInsterstitialAdLoaded && !(ads.Exists() && ads!.CheckIsIntersitalLoaded())) LoadAd();
        for (var i = 0; i < 5; i++) yield return OneSecond;
        ads = OrvantaAdManage.Instance;
        if (ads.Exists() && ads!.showInterruptiveAd) ShowAd();
        yield return null;
    }

    // ---- handlers of the ad network manager's events (connected by the scene) ----

    public void InterstitialLoadAdEvent()
    {
        Log.Info("loadad");
        isInsterstitialAdLoaded = true;
    }

    public void InterstitialFailToLoadEvent()
    {
        Log.Info("AdFail");
        isInsterstitialAdLoaded = false;
    }

    public void IntersititialAdClose()
    {
        Log.Info("Interstitial ad close 0");
        LoadAd();
    }

    // The network reports the reward and the closing in either order: the second of the two pays.
    public void RewardedAdEarnRewardEvent()
    {
        Log.Info("user earned Reward");
        isRewardAdCompleted = true;
        if (isRewardAdClose) GiveRewardToUser();
    }

    public void RewardedAdCloseEvent()
    {
        Log.Info("Rewarded Close");
        isRewardAdClose = true;
        if (isRewardAdCompleted)
        {
            GiveRewardToUser();
            return;
        }
        // Skipped (so far): the game runs on; a reward that still arrives pays, since the close is remembered.
        Time.TimeScale = 1f;
        var ads = OrvantaAdManage.Instance;
        if (ads.Exists() && !ads!.RewardAdsLoadedStatus()) LoadReward();
    }

    public void RewardedAdFailToShowEvent() => Log.Info("Rewarded Ad fail to show");

    public void GiveRewardToUser()
    {
        isRewardAdCompleted = false;
        isRewardAdClose = false;
        Time.TimeScale = 1f;
        if (GameManager.Instance.Exists() && GameManager.Instance.giveCashAfterRv) GetCashByRV();
        Time.TimeScale = 1f;
        // The engine's one global sound switch; a full-screen ad silences the game while it is up.
        Engine.Audio.Muted = false;
        Log.Info("Give Reward to Use");
        var ads = OrvantaAdManage.Instance;
        if (ads.Exists() && !ads!.RewardAdsLoadedStatus()) LoadReward();
    }

    public void GetCashByRV()
    {
        if (!GameManager.Instance.Exists()) return;
        GameManager.Instance.giveCashAfterRv = false;
        UIManager.Instance._OutOfCashAlert.GameObject.SetActive(false);
        EconomyManager.Instance.addCash(RewardCash);
    }
}
