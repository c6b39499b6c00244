/*
 * Loads and shows ads through Engine.Ads and raises an AdEvent for the steps that other code
 * listens to. Start gathers consent and initialises the SDK or, with no connection, starts a
 * routine that waits for one first. When initialisation completes, the first interstitial and
 * rewarded ad are requested. A successful load stores the ad in its field and attaches handlers to
 * it, and the show methods then work from that field. SDK callbacks that change fields or raise
 * events are first handed to the main thread, by OnMainThread, ExecuteInUpdate or the dispatcher.
 */
using System.Collections;
using System.Globalization;
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// The game's gateway to the advertising network: consent, start-up, the five ad formats, waiting for the
/// internet when there is none, and the events the ad policy listens to. Lives for the whole run.
/// </summary>
public class OrvantaAdManage : Behaviour
{
    // Per thread, like the managers: each thread drives its own engine.
    [ThreadStatic] private static OrvantaAdManage? instance;

    public static OrvantaAdManage? Instance
    {
        // The stored reference counts only while the object still exists and belongs to the engine
        // now current on this thread. A manager left over from an earlier engine therefore reads
        // as null, and callers must be ready for that.
        get => instance.Exists() && instance!.Engine == Brawnfield.Engine.Engine.Current ? instance : null;
        private set => instance = value;
    }

    /// <summary>Written as 0 when gathering consent fails; nothing reads it.</summary>
    public const string Consent = "Consent";
    /// <summary>Every request carries this keyword.</summary>
    public const string AdKeyword = "fitness";

    /// <summary>
    /// How long a loaded app open ad may be offered; added to the moment of loading to give
    /// appOpenExpireTime.
    /// </summary>
    public readonly TimeSpan APPOPEN_TIMEOUT = TimeSpan.FromHours(4);
    /// <summary>
    /// Local clock time, set by each successful app open load. Before the first load it holds the
    /// default DateTime, which lies in the past, so nothing counts as available.
    /// </summary>
    public DateTime appOpenExpireTime;
    public AppOpenAd? appOpenAd;
    public BannerView? bannerView;
    /// <summary>
    /// Null until the first load succeeds. A later request destroys the old ad but leaves the field
    /// pointing at it until a new one arrives, so ask CheckIsIntersitalLoaded rather than testing
    /// for null.
    /// </summary>
    public InterstitialAd? interstitialAd;
    public RewardedAd? rewardedAd;
    public RewardedInterstitialAd? rewardedInterstitialAd;

    // Each format reports its loads and closes on events of its own, so a handler hears only the format it is
    // for: closing an interstitial must never count as closing a rewarded ad.
    /// <summary>An interstitial has loaded, or failed to.</summary>
    public AdEvent OnAdLoadedEvent = new();
    /// <summary>
    /// Raised when the SDK reports an error and also when it returns neither an error nor an ad.
    /// </summary>
    public AdEvent OnAdFailedToLoadEvent = new();
    public AdEvent OnBannerAdLoadedEvent = new();
    public AdEvent OnBannerAdFailedToLoadEvent = new();
    /// <summary>
    /// Shared by interstitial, banner, rewarded interstitial and app open ads, so a handler cannot
    /// tell from it which format opened. Rewarded ads use OnUserAdOpeningRewardEvent instead.
    /// </summary>
    public AdEvent OnAdOpeningEvent = new();
    /// <summary>
    /// Raised from the reward callback of ShowRewardedAd, not from closing the ad: a rewarded ad
    /// that closes without a reward raises only its closed event.
    /// </summary>
    public AdEvent OnUserEarnedRewardEvent = new();
    public AdEvent OnUserAdOpeningRewardEvent = new();
    public AdEvent OnInterstitialAdClosedEvent = new();
    public AdEvent OnRewardedAdClosedEvent = new();
    public AdEvent OnRewardedInterstitialAdClosedEvent = new();
    public AdEvent OnAppOpenAdClosedEvent = new();
    public AdEvent OnBannerAdClosedEvent = new();
    /// <summary>
    /// Only rewarded ads have this event; for the other full-screen formats a failed show is just
    /// logged.
    /// </summary>
    public AdEvent OnRewardedAdFailedToShowEvent = new();

    /// <summary>
    /// Becomes true once the SDK has finished initialising, not when InitAdManager is called.
    /// WaitForInternetConnection reads it to choose between starting the SDK and reloading ads.
    /// </summary>
    public bool isAdManagerInit;
    public ConsentInformation _consentController = null!;
    public string androidInterstitialAdId = "";
    public string androidRewardAdId = "";
    public string bannerAdId = "";
    public string rewardedInterstitialAdId = "";
    public string appOpenAdId = "";
    /// <summary>
    /// Read at each interstitial or rewarded request, so a change takes effect with the next load
    /// and not for an ad already held.
    /// </summary>
    public bool isTesing;
    /// <summary>
    /// True while one routine waits for the connection; it keeps a second one from waiting
    /// alongside it.
    /// </summary>
    public bool isInternetCheckingStart;
    public bool startTimerForAd;
    /// <summary>
    /// Gate for ShowInterstitialAd only. Showing an interstitial closes it, and nothing in this
    /// class opens it again, so the code that does so decides the pace.
    /// </summary>
    public bool showInterstitial = true;
    public bool showInterruptiveAd;
    /// <summary>
    /// Counts interstitial requests that got past the connection check, whether or not an ad came
    /// back.
    /// </summary>
    public int loadCount;
    public int showCount;

    /// <summary>
    /// Created at the first wait and reused afterwards; the isInternetCheckingStart guard means one
    /// routine at a time yields it.
    /// </summary>
    private WaitUntil? internetBack;

    protected override void Awake()
    {
        Instance = this;
        // The ads and their handlers hang on this object, so it has to survive scene changes.
        GameObject.DontDestroyOnLoad(GameObject);
        // Fetched here because Start may go straight into GatherConsentAndStart, which uses it at
        // once.
        _consentController = Engine.Ads.Consent;
    }

    protected override void Start()
    {
        if (CheckInternetConnection())
        {
            GatherConsentAndStart();
            return;
        }
        Log.Error("Error. Check internet connection!");
        isAdManagerInit = false;
        StartRoutine(WaitForInternetConnection());
    }

    public bool CheckInternetConnection() => Engine.Device.InternetReachable;

    private void GatherConsentAndStart()
    {
        // Consent that already allows requests lets the ads start without waiting for the answer
        // gathered below.
        if (_consentController.CanRequestAds) InitAdManager();
        Log.Info("Gathering consent.");
        // The answer may arrive on an SDK thread, and the callback writes PlayerPrefs and may
        // start the ads, so it is moved to the main thread.
        _consentController.GatherConsent(error => OnMainThread(() =>
        {
            if (error != null)
            {
                Log.Error("Failed to gather consent with error: " + error);
                PlayerPrefs.SetInt(Consent, 0);
            }
            else
            {
                Log.Info("Consent updated.");
            }
            // Reached after an error as well: the controller's own state decides whether ads may
            // be requested, not the outcome of this one update.
            if (_consentController.CanRequestAds) InitAdManager();
        }));
    }

    public void InitAdManager()
    {
        var ads = Engine.Ads;
        ads.SetiOSAppPauseOnBackground(true);
        var configuration = new RequestConfiguration { TagForChildDirectedTreatment = TagForChildDirectedTreatment.Unspecified };
        configuration.TestDeviceIds.Add("SIMULATOR");
        ads.SetRequestConfiguration(configuration);
        ads.Initialize(_ =>
        {
            Log.Info("Initialization complete.");
            // The completion callback only queues this work, so the flag and the first two
            // requests run in the engine's update. Each request checks the connection again and
            // falls back to waiting if it has been lost.
            ads.ExecuteInUpdate(() =>
            {
                isAdManagerInit = true;
                RequestAndLoadInterstitialAd();
                RequestAndLoadRewardedAd();
            });
        });
        ads.AppState.AppStateChanged += OnAppStateChanged;
    }

    private IEnumerator WaitForInternetConnection()
    {
        // If the interstitial and the rewarded request both find no connection, each starts this
        // routine. The first sets the flag and waits; the second ends here after one frame.
        if (isInternetCheckingStart)
        {
            yield return null;
            yield break;
        }
        Log.Info("Internet Waiting Start");
        isInternetCheckingStart = true;
        yield return internetBack ??= new WaitUntil(CheckInternetConnection);
        // True means the SDK is running and only the ads need refreshing. False means start-up
        // never got that far, so the SDK is initialised and its completion callback makes the
        // first requests.
        if (isAdManagerInit)
        {
            if (interstitialAd != null && !interstitialAd.CanShowAd()) RequestAndLoadInterstitialAd();
            if (!RewardAdsLoadedStatus()) RequestAndLoadRewardedAd();
        }
        else
        {
            InitAdManager();
        }
        isInternetCheckingStart = false;
    }

    private static AdRequest CreateAdRequest()
    {
        // A fresh request object for each load, so no two loads share a keyword list.
        var request = new AdRequest();
        request.Keywords.Add(AdKeyword);
        return request;
    }

    // ---- interstitial ----

    public void RequestAndLoadInterstitialAd()
    {
        // With no connection nothing is counted or destroyed and no load event is raised; the
        // waiting routine takes over.
        if (!CheckInternetConnection())
        {
            StartRoutine(WaitForInternetConnection());
            return;
        }
        loadCount++;
        Log.Info("load count" + loadCount);
        var unit = isTesing ? AdsSdk.TestInterstitialUnit : androidInterstitialAdId;
        Log.Info("adunit " + unit);
        // Releases the previous ad before asking for its replacement, so at most one interstitial
        // is held.
        interstitialAd?.Destroy();
        Engine.Ads.LoadInterstitial(unit, CreateAdRequest(), (ad, error) => OnMainThread(() =>
        {
            if (error != null)
            {
                Log.Error("Interstitial ad failed to load with error: " + error.Message);
                OnAdFailedToLoadEvent.Invoke();
                return;
            }
            // An answer with neither error nor ad is treated as a failure, so listeners get one
            // event, loaded or failed, for each answer.
            if (ad == null)
            {
                Log.Error("Interstitial ad failed to load.");
                OnAdFailedToLoadEvent.Invoke();
                return;
            }
            Log.Info("Interstitial ad loaded.");
            interstitialAd = ad;
            // Handlers go on before OnAdLoadedEvent, so a listener that shows the ad at once still
            // gets its opening and closed events.
            AttachHandlers(ad, "Interstitial ad", "Interstitial ad opening.", OnAdOpeningEvent, OnInterstitialAdClosedEvent);
            OnAdLoadedEvent.Invoke();
        }));
    }

    public bool CheckIsIntersitalLoaded() => interstitialAd != null && interstitialAd.CanShowAd();

    /// <summary>The policy-gated show: only while the ad policy allows the next interstitial.</summary>
    public void ShowInterstitialAd()
    {
        if (InterruptiveAdsOff()) return;
        if (!CheckIsIntersitalLoaded() || !showInterstitial)
        {
            Log.Info("Interstitial ad is not ready yet.");
            return;
        }
        ShowLoadedInterstitial();
    }

    /// <summary>
    /// Ignores the showInterstitial gate, for places where an interstitial is due regardless of the
    /// policy's pace. The player's setting and the readiness check still apply.
    /// </summary>
    public void ShowInterstitialAdFixed()
    {
        if (InterruptiveAdsOff()) return;
        if (!CheckIsIntersitalLoaded())
        {
            Log.Info("Interstitial ad is not ready yet.");
            return;
        }
        ShowLoadedInterstitial();
    }

    /// <summary>The player switched interstitials off in the settings; rewarded ads, which the player asks for, stay.</summary>
    public bool InterruptiveAdsOff()
    {
        if (DesktopSettings.For(Engine).InterruptiveAds) return false;
        Log.Info("Interstitial ad skipped: interruptive ads are off in the settings.");
        return true;
    }

    /// <summary>
    /// Callers must have checked CheckIsIntersitalLoaded first, since the ad is used here without a
    /// null test. Both show methods end here, so each shown interstitial resets the pacing state in
    /// the same way.
    /// </summary>
    private void ShowLoadedInterstitial()
    {
        showCount++;
        Log.Info("show count" + showCount);
        interstitialAd!.Show();
        showInterruptiveAd = false;
        startTimerForAd = true;
        showInterstitial = false;
        var policy = AdsRespnseHandle.Instance;
        // The wait for the next interruptive ad counts from this show. The policy object may not
        // exist, hence the test.
        if (policy.Exists()) policy!.currentTimeForInteruptiveAd = 0f;
    }

    // ---- rewarded ----

    public void RequestAndLoadRewardedAd()
    {
        if (!CheckInternetConnection())
        {
            StartRoutine(WaitForInternetConnection());
            return;
        }
        var unit = isTesing ? AdsSdk.TestRewardedUnit : androidRewardAdId;
        rewardedAd?.Destroy();
        Engine.Ads.LoadRewarded(unit, CreateAdRequest(), (ad, error) => OnMainThread(() =>
        {
            if (error != null)
            {
                Log.Error("Rewarded ad failed to load with error: " + error.Message);
                return;
            }
            if (ad == null)
            {
                Log.Error("Rewarded ad failed to load.");
                return;
            }
            Log.Info("Rewarded ad loaded.");
            rewardedAd = ad;
            // The only caller that passes a failed-to-show event, so code waiting for a reward can
            // learn that the ad never appeared.
            AttachHandlers(ad, "Rewarded ad", "Rewarded ad opening.", OnUserAdOpeningRewardEvent, OnRewardedAdClosedEvent, OnRewardedAdFailedToShowEvent);
        }));
    }

    public bool CheckIsRewardedAvailable() => rewardedAd != null;

    /// <summary>
    /// Stricter than CheckIsRewardedAvailable, which only says that an ad object is held; this also
    /// asks whether it can be shown.
    /// </summary>
    public bool RewardAdsLoadedStatus() => rewardedAd != null && rewardedAd.CanShowAd();

    public void ShowRewardedAd()
    {
        if (!RewardAdsLoadedStatus()) return;
        // Both are taken before the show, so the reward callback does not have to reach through
        // this component from whatever thread it arrives on.
        var dispatcher = Engine.Dispatcher;
        var time = Engine.Time;
        rewardedAd!.Show(_ => dispatcher.Post(() =>
        {
            // Time runs normally again before the event is raised, so reward listeners never start
            // under a paused or slowed clock.
            time.TimeScale = 1f;
            OnUserEarnedRewardEvent.Invoke();
        }));
    }

    public void SetTimeNormal() => Time.TimeScale = 1f;

    // ---- banner ----

    public void RequestBannerAd()
    {
        Log.Info("Requesting Banner ad.");
        bannerView?.Destroy();
        var banner = Engine.Ads.CreateBanner(bannerAdId, AdSize.Banner, AdPosition.Top);
        bannerView = banner;
        banner.OnBannerAdLoaded += () => OnMainThread(() =>
        {
            Log.Info("Banner ad loaded.");
            OnBannerAdLoadedEvent.Invoke();
        });
        banner.OnBannerAdLoadFailed += error => OnMainThread(() =>
        {
            Log.Error("Banner ad failed to load with error: " + error.Message);
            OnBannerAdFailedToLoadEvent.Invoke();
        });
        // Impression, click and paid callbacks only write a log line and touch no game state, so
        // they are not moved to the main thread.
        banner.OnAdImpressionRecorded += () => Log.Info("Banner ad recorded an impression.");
        banner.OnAdClicked += () => Log.Info("Banner ad recorded a click.");
        banner.OnAdFullScreenContentOpened += () => OnMainThread(() =>
        {
            Log.Info("Banner ad opening.");
            OnAdOpeningEvent.Invoke();
        });
        banner.OnAdFullScreenContentClosed += () => OnMainThread(() =>
        {
            Log.Info("Banner ad closed.");
            OnBannerAdClosedEvent.Invoke();
        });
        banner.OnAdPaid += value => Log.Info(PaidLine("Banner ad received a paid event.", value));
        // Comes last, after all the handlers are attached, so that even an immediate answer is
        // heard.
        banner.LoadAd(CreateAdRequest());
    }

    // ---- rewarded interstitial ----

    public void RequestAndLoadRewardedInterstitialAd()
    {
        if (!CheckInternetConnection())
        {
            StartRoutine(WaitForInternetConnection());
            return;
        }
        Engine.Ads.LoadRewardedInterstitial(rewardedInterstitialAdId, CreateAdRequest(), (ad, error) => OnMainThread(() =>
        {
            if (error != null)
            {
                Log.Error("Rewarded interstitial ad failed to load with error: " + error.Message);
                return;
            }
            if (ad == null)
            {
                Log.Error("Rewarded interstitial ad failed to load.");
                return;
            }
            Log.Info("Rewarded interstitial ad loaded.");
            rewardedInterstitialAd = ad;
            AttachHandlers(ad, "Rewarded interstitial ad", "Rewarded interstitial ad opening.", OnAdOpeningEvent, OnRewardedInterstitialAdClosedEvent);
        }));
    }

    public void ShowRewardedInterstitialAd()
    {
        if (rewardedInterstitialAd == null)
        {
            Log.Info("Rewarded Interstitial ad is not ready yet.");
            return;
        }
        var log = Log;
        rewardedInterstitialAd.Show(reward =>
            log.Info("Rewarded interstitial granded a reward: " + reward.Amount.ToString(CultureInfo.InvariantCulture)));
    }

    // ---- app open ----

    public void RequestAndLoadAppOpenAd()
    {
        Log.Info("Requesting App Open ad.");
        // Cleared at once, so IsAppOpenAdAvailable is false while the replacement is loading.
        if (appOpenAd != null)
        {
            appOpenAd.Destroy();
            appOpenAd = null;
        }
        Engine.Ads.LoadAppOpen(appOpenAdId, ScreenOrientation.Portrait, CreateAdRequest(), (ad, error) => OnMainThread(() =>
        {
            if (error != null)
            {
                Log.Error("App open ad failed to load with error: " + error.Message);
                return;
            }
            if (ad == null)
            {
                Log.Error("App open ad failed to load.");
                return;
            }
            Log.Info("App Open ad loaded. Please background the app and return.");
            appOpenAd = ad;
            // Counted from the ad's arrival, not from the request.
            appOpenExpireTime = DateTime.Now + APPOPEN_TIMEOUT;
            AttachHandlers(ad, "App open ad", "App open ad opened.", OnAdOpeningEvent, OnAppOpenAdClosedEvent);
        }));
    }

    /// <summary>
    /// The time comparison is strict: an ad loaded at 09:00 expires at 13:00 and is no longer
    /// offered at exactly 13:00.
    /// </summary>
    public bool IsAppOpenAdAvailable => appOpenAd != null && appOpenAd.CanShowAd() && DateTime.Now < appOpenExpireTime;

    public void ShowAppOpenAd()
    {
        if (IsAppOpenAdAvailable) appOpenAd!.Show();
    }

    public void DestroyAppOpenAd()
    {
        if (appOpenAd == null) return;
        appOpenAd.Destroy();
        appOpenAd = null;
    }

    public void OnAppStateChanged(AppState state)
    {
        Log.Info("App State is " + state);
        // The state change may be reported off the main thread, so the show waits for the update.
        // Returning to the foreground without a valid ad does nothing.
        Engine.Ads.ExecuteInUpdate(() =>
        {
            if (state == AppState.Foreground) ShowAppOpenAd();
        });
    }

    // ---- inspector ----

    public void OpenAdInspector()
    {
        Log.Info("Open ad Inspector.");
        Engine.Ads.OpenAdInspector(error => OnMainThread(() =>
        {
            if (error != null) Log.Error("ad Inspector failed to open with error: " + error.Message);
            else Log.Info("Ad Inspector opened successfully.");
        }));
    }

    // ---- shared ----

    private void AttachHandlers(FullScreenAd ad, string name, string openedLine, AdEvent opening, AdEvent closed, AdEvent? failedToShow = null)
    {
        // The handlers belong to this one ad object, so they must be attached once to each newly
        // loaded ad; a replacement starts with none.
        ad.OnAdFullScreenContentOpened += () => OnMainThread(() =>
        {
            Log.Info(openedLine);
            opening.Invoke();
        });
        ad.OnAdFullScreenContentClosed += () => OnMainThread(() =>
        {
            Log.Info(name + " closed.");
            closed.Invoke();
        });
        ad.OnAdImpressionRecorded += () => Log.Info(name + " recorded an impression.");
        ad.OnAdClicked += () => Log.Info(name + " recorded a click.");
        ad.OnAdFullScreenContentFailed += error =>
        {
            Log.Error(name + " failed to show with error: " + error.Message);
            // The log line is written at once, and only the event waits for the main thread.
            // Formats that pass no event stop at the log line.
            if (failedToShow != null) OnMainThread(failedToShow.Invoke);
        };
        ad.OnAdPaid += value => Log.Info(PaidLine(name + " received a paid event.", value));
    }

    /// <summary>
    /// The invariant culture keeps the logged value in the same form whatever the machine's locale.
    /// </summary>
    private static string PaidLine(string what, AdValue value) =>
        string.Format(CultureInfo.InvariantCulture, "{0} (currency: {1}, value: {2}", what, value.CurrencyCode, value.Value);

    // The SDK may answer from its own thread; anything that touches the game waits for the main thread.
    private void OnMainThread(Action action)
    {
        // On the main thread the action has finished when this returns; from any other thread it
        // is only queued and runs later, so callers must not rely on its effects straight away.
        if (Engine.Ads.IsMainThread) action();
        else Engine.Dispatcher.Post(action);
    }
}
