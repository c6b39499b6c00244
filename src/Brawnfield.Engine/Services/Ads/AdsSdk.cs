namespace Brawnfield.Engine;

/// <summary>One load request as the stand-in SDK received it.</summary>
public readonly record struct AdLoadRequest(AdFormat Format, string AdUnitId, IReadOnlyList<string> Keywords);

/// <summary>
/// The in-process stand-in for a mobile advertising SDK: initialisation, five ad formats, a consent companion,
/// an app-state notifier and the ad inspector. Nothing leaves the machine: every "network" answer is made here,
/// after <see cref="AdsOptions.AnswerSeconds"/> of real time, on the thread <see cref="AdsOptions.Delivery"/> names.
/// While a full-screen ad covers the game and the app pauses on background, game time and sound stop.
/// </summary>
public sealed class AdsSdk
{
    public const string TestInterstitialUnit = "test/interstitial";
    public const string TestRewardedUnit = "test/rewarded";
    private const string TestUnitPrefix = "test/";
    internal static readonly AdValue StandInValue = new("USD", 0);

    private readonly Engine engine;
    private readonly object gate = new();
    private readonly List<(double Due, Action Action)> pending = new();
    private readonly List<(double Due, Action Action)> due = new();
    private readonly List<AdLoadRequest> requests = new();
    private readonly List<BannerView> banners = new();
    private int mainThreadId;
    private float pausedTimeScale;
    private bool pausedMuted;

    internal AdsSdk(Engine engine)
    {
        this.engine = engine;
        mainThreadId = Environment.CurrentManagedThreadId;
        Consent = new ConsentInformation(this);
    }

    public AdsOptions Options => engine.Options.Ads;
    public ConsentInformation Consent { get; }
    public AppStateNotifier AppState { get; } = new();
    public RequestConfiguration RequestConfiguration { get; private set; } = new();
    /// <summary>Pause the app while a full-screen ad covers it.</summary>
    public bool AppPauseOnBackground { get; private set; }
    public bool IsInitialized { get; private set; }
    public int InitializeCount { get; private set; }
    /// <summary>The full-screen ad on screen, or null.</summary>
    public ShownAd? Showing { get; private set; }

    /// <summary>The banner on screen (the last loaded one still shown), or null.</summary>
    public BannerView? Banner
    {
        get
        {
            lock (gate)
            {
                for (var i = banners.Count - 1; i >= 0; i--)
                    if (banners[i].IsVisible) return banners[i];
                return null;
            }
        }
    }

    /// <summary>Every load request so far, oldest first.</summary>
    public IReadOnlyList<AdLoadRequest> Requests
    {
        get { lock (gate) return requests.ToArray(); }
    }

    /// <summary>True on the thread that steps the engine.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    public static bool IsTestUnit(string adUnitId) => adUnitId.StartsWith(TestUnitPrefix, StringComparison.Ordinal);

    public void SetRequestConfiguration(RequestConfiguration configuration) =>
        RequestConfiguration = configuration ?? throw new ArgumentNullException(nameof(configuration));

    public void SetiOSAppPauseOnBackground(bool pause) => AppPauseOnBackground = pause;

    public void Initialize(Action<InitializationStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        InitializeCount++;
        Later(() =>
        {
            IsInitialized = true;
            onComplete(new InitializationStatus(true));
        });
    }

    /// <summary>Runs <paramref name="action"/> on the main thread at the start of the next frame.</summary>
    public void ExecuteInUpdate(Action action) => engine.Dispatcher.Post(action ?? throw new ArgumentNullException(nameof(action)));

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> onAnswer) =>
        Load(AdFormat.Interstitial, adUnitId, request, onAnswer, () => new InterstitialAd(this, adUnitId));

    public void LoadRewarded(string adUnitId, AdRequest request, Action<RewardedAd?, LoadAdError?> onAnswer) =>
        Load(AdFormat.Rewarded, adUnitId, request, onAnswer, () => new RewardedAd(this, adUnitId));

    public void LoadRewardedInterstitial(string adUnitId, AdRequest request, Action<RewardedInterstitialAd?, LoadAdError?> onAnswer) =>
        Load(AdFormat.RewardedInterstitial, adUnitId, request, onAnswer, () => new RewardedInterstitialAd(this, adUnitId));

    public void LoadAppOpen(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<AppOpenAd?, LoadAdError?> onAnswer) =>
        Load(AdFormat.AppOpen, adUnitId, request, onAnswer, () => new AppOpenAd(this, adUnitId, orientation));

    public BannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var banner = new BannerView(this, adUnitId ?? "", size, position);
        lock (gate) banners.Add(banner);
        return banner;
    }

    /// <summary>Opens the ad inspector; <paramref name="onClosed"/> gets an error, or null when it worked.</summary>
    public void OpenAdInspector(Action<AdError?> onClosed)
    {
        ArgumentNullException.ThrowIfNull(onClosed);
        Later(() => onClosed(Options.InspectorError is { } error ? new AdError(error) : null));
    }

    internal void LoadBanner(BannerView banner, AdRequest request)
    {
        Record(AdFormat.Banner, banner.AdUnitId, request);
        Later(() => banner.Answer(LoadProblem(banner.AdUnitId, banner: true)));
    }

    private void Load<T>(AdFormat format, string adUnitId, AdRequest request, Action<T?, LoadAdError?> onAnswer, Func<T> make) where T : FullScreenAd
    {
        ArgumentNullException.ThrowIfNull(onAnswer);
        adUnitId ??= "";
        Record(format, adUnitId, request);
        Later(() =>
        {
            if (LoadProblem(adUnitId, banner: false) is { } error) onAnswer(null, error);
            else if (Options.NoFill) onAnswer(null, null);
            else onAnswer(make(), null);
        });
    }

    private void Record(AdFormat format, string adUnitId, AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        lock (gate) requests.Add(new AdLoadRequest(format, adUnitId, request.Keywords.ToArray()));
    }

    // Decided when the answer is due, as a real network would: the connection may have dropped meanwhile.
    private LoadAdError? LoadProblem(string adUnitId, bool banner)
    {
        if (string.IsNullOrWhiteSpace(adUnitId)) return new LoadAdError("Invalid ad unit id.");
        if (!engine.Device.InternetReachable) return new LoadAdError("No internet connection.");
        if (Options.LoadError is { } message) return new LoadAdError(message);
        if (banner && Options.NoFill) return new LoadAdError("No fill.");
        return null;
    }

    internal void Show(FullScreenAd ad, Action<Reward>? onReward)
    {
        var problem = ad.IsDestroyed ? "The ad has been destroyed."
            : ad.Shown ? "The ad has already been shown."
            : Showing != null ? "Another ad is showing."
            : null;
        if (problem != null)
        {
            Deliver(() => ad.RaiseFailed(new AdError(problem)));
            return;
        }
        ad.Shown = true;
        Showing = new ShownAd(this, ad, onReward, Math.Max(0f, Options.ShowSeconds));
        if (AppPauseOnBackground)
        {
            pausedTimeScale = engine.Time.TimeScale;
            pausedMuted = engine.Audio.Muted;
            engine.Time.TimeScale = 0f;
            engine.Audio.Muted = true;
        }
        Deliver(() =>
        {
            ad.RaiseOpened();
            ad.RaiseImpression();
            ad.RaisePaid(StandInValue);
        });
    }

    internal void Close(ShownAd shown)
    {
        if (!shown.IsOpen || Showing != shown) return;
        shown.IsOpen = false;
        Showing = null;
        if (AppPauseOnBackground)
        {
            engine.Time.TimeScale = pausedTimeScale;
            engine.Audio.Muted = pausedMuted;
        }
        var ad = shown.Ad;
        var reward = shown.IsRewarded && shown.CanClose ? shown.OnReward : null;
        var earned = new Reward("coins", Options.RewardAmount);
        Deliver(() =>
        {
            if (reward != null && Options.RewardOrder == RewardOrder.EarnedThenClosed) reward(earned);
            ad.RaiseClosed();
            if (reward != null && Options.RewardOrder == RewardOrder.ClosedThenEarned) reward(earned);
        });
    }

    /// <summary>Queues an answer for <see cref="AdsOptions.AnswerSeconds"/> from now.</summary>
    internal void Later(Action action)
    {
        var seconds = Options.AnswerSeconds;
        var at = float.IsNaN(seconds) ? double.PositiveInfinity : engine.Time.RealTimeAsDouble + Math.Max(0f, seconds);
        lock (gate) pending.Add((at, action));
    }

    /// <summary>Queues an event for this frame's delivery.</summary>
    internal void Deliver(Action action)
    {
        lock (gate) pending.Add((engine.Time.RealTimeAsDouble, action));
    }

    /// <summary>
    /// Once a frame: runs the shown ad's clock, lets the back key (Esc unless rebound) or the gamepad's B close
    /// it once it has run, keeps the frame's input from the game while it is up, and delivers what is due.
    /// </summary>
    internal void Step()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        if (Showing is { } shown)
        {
            shown.Elapsed += engine.Time.UnscaledDeltaTime;
            if (shown.CanClose && (Options.AutoClose || engine.Input.BackPressed)) shown.Close();
            // The card has the screen: the back press that closed it is its own too, so it pauses nothing behind.
            engine.Input.Withhold();
        }

        var now = engine.Time.RealTimeAsDouble;
        lock (gate)
        {
            // In place and without a lambda: a quiet frame allocates nothing.
            var kept = 0;
            for (var i = 0; i < pending.Count; i++)
            {
                if (pending[i].Due <= now) due.Add(pending[i]);
                else pending[kept++] = pending[i];
            }
            if (due.Count == 0) return;
            pending.RemoveRange(kept, pending.Count - kept);
        }
        var batch = due.ConvertAll(d => d.Action);
        due.Clear();
        if (Options.Delivery == AdsDelivery.WorkerThread) RunOnWorker(batch);
        else Run(batch);
    }

    // One work item for the batch keeps the answers in order, as one SDK thread would.
    private void RunOnWorker(List<Action> batch) => ThreadPool.QueueUserWorkItem(_ => Run(batch));

    private void Run(List<Action> batch)
    {
        foreach (var action in batch)
        {
            try { action(); }
            catch (Exception ex)
            {
                engine.Log.Error($"Ad callback threw {ex.GetType().Name}: {ex.Message}");
                engine.Log.Exception(ex);
            }
        }
    }
}
