/*
 * Drives the engine's simulated ad SDK and its analytics through a headless test engine, with no
 * real ad service behind them. Each test sets options first (answer delay, no fill, errors, reward
 * order), makes a call, then advances game time, because answers and most ad events arrive only as
 * frames are stepped. Online gives each test an engine with an empty scene and the network on, and
 * LoadOne turns the callback of a full-screen load into a plain return value. The tests read
 * results back through Ads.Showing, Ads.Banner, the recorded requests and ordered lists of the
 * events heard.
 */
using Brawnfield.Engine;

namespace Brawnfield.Engine.Tests;

/// <summary>
/// Event lists are compared whole and in order, so a missing, repeated or misplaced ad event fails
/// a test just as a wrong one does.
/// </summary>
public class AdsSdkTests
{
    // A hang detector for an answer from another thread, not a speed limit: it normally comes at once.
    private static readonly TimeSpan ThreadHop = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The network is switched on before anything is loaded, since an offline load is answered with
    /// "No internet connection." instead of an ad. The caller owns the engine and must dispose it.
    /// </summary>
    private static TestEngine Online()
    {
        var t = new TestEngine();
        t.Engine.Options.InternetReachable = true;
        t.Load(_ => { });
        return t;
    }

    /// <summary>
    /// Steps the engine for up to 1 s until the load callback has stored an ad or an error. An
    /// answer without fill carries neither, so it would end here as "no answer"; tests of failing
    /// loads therefore call the SDK directly.
    /// </summary>
    private static T LoadOne<T>(TestEngine t, Action<Action<T?, LoadAdError?>> load) where T : FullScreenAd
    {
        T? loaded = null;
        LoadAdError? failed = null;
        load((ad, error) => { loaded = ad; failed = error; });
        Assert.True(t.Host.AdvanceUntil(() => loaded != null || failed != null, 1f), "no answer");
        Assert.Null(failed);
        return loaded!;
    }

    /// <summary>
    /// The delay is bracketed from both sides: at 0.4 s nothing has come, and at 0.6 s the 0.5 s
    /// delay has passed. The request must be recorded with its format, unit and keywords.
    /// </summary>
    [Fact]
    public void A_load_answers_after_the_set_time_on_the_main_thread_with_the_request_recorded()
    {
        using var t = Online();
        t.Engine.Options.Ads.AnswerSeconds = 0.5f;
        var request = new AdRequest();
        request.Keywords.Add("fitness");
        InterstitialAd? ad = null;
        // Starts as -1, which no managed thread has as its id, so the later comparison can hold
        // only if the callback ran.
        var thread = -1;
        t.Engine.Ads.LoadInterstitial("unit/a", request, (a, _) => { ad = a; thread = Environment.CurrentManagedThreadId; });

        t.Advance(0.4f);
        Assert.Null(ad);
        t.Advance(0.2f);
        Assert.NotNull(ad);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.True(ad!.CanShowAd());
        Assert.False(ad.IsTestAd);
        var recorded = Assert.Single(t.Engine.Ads.Requests);
        Assert.Equal(AdFormat.Interstitial, recorded.Format);
        Assert.Equal("unit/a", recorded.AdUnitId);
        Assert.Equal(new[] { "fitness" }, recorded.Keywords);
    }

    /// <summary>
    /// The second row is offline and has an empty unit, and expects the unit message, so the unit
    /// is checked before the connection. The last row is no fill, which for a full-screen ad means
    /// an answer with both the ad and the error null.
    /// </summary>
    [Theory]
    [InlineData("unit/a", true, null, false, "No internet connection.")]
    [InlineData("", true, null, false, "Invalid ad unit id.")]
    [InlineData("unit/a", false, "Server busy", false, "Server busy")]
    [InlineData("unit/a", false, null, true, null)]
    public void Loads_fail_offline_with_a_bad_unit_on_an_error_or_without_fill(string unit, bool offline, string? error, bool noFill, string? expected)
    {
        using var t = Online();
        t.Engine.Options.InternetReachable = !offline;
        t.Engine.Options.Ads.LoadError = error;
        t.Engine.Options.Ads.NoFill = noFill;
        // A separate flag is needed because a no-fill answer leaves both ad and failure null,
        // which looks the same as no answer yet.
        var answered = false;
        RewardedAd? ad = null;
        LoadAdError? failure = null;
        t.Engine.Ads.LoadRewarded(unit, new AdRequest(), (a, e) => { answered = true; ad = a; failure = e; });
        Assert.True(t.Host.AdvanceUntil(() => answered, 1f));
        Assert.Null(ad);
        Assert.Equal(expected, failure?.Message);
    }

    /// <summary>
    /// With worker delivery, game time decides when the answer is due, but it then arrives in real
    /// time on another thread. So the test advances the engine first and then blocks on an event.
    /// </summary>
    [Fact]
    public void Answers_can_come_from_a_worker_thread()
    {
        using var t = Online();
        t.Engine.Options.Ads.Delivery = AdsDelivery.WorkerThread;
        var thread = 0;
        using var answered = new ManualResetEventSlim();
        t.Engine.Ads.LoadInterstitial("unit/a", new AdRequest(), (_, _) =>
        {
            // The id is stored before Set, so the waiting test thread is sure to see it once Wait
            // returns.
            thread = Environment.CurrentManagedThreadId;
            answered.Set();
        });
        t.Advance(0.2f);
        Assert.True(answered.Wait(ThreadHop));
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.True(t.Engine.Ads.IsMainThread);
    }

    /// <summary>
    /// Follows one ad through its whole life with a 0.5 s countdown. The countdown has to run
    /// although the time scale is 0 while the card is up, so it can't depend on scaled time.
    /// </summary>
    [Fact]
    public void A_shown_interstitial_pauses_the_game_counts_down_and_closes_itself_once()
    {
        using var t = Online();
        t.Engine.Ads.SetiOSAppPauseOnBackground(true);
        t.Engine.Options.Ads.ShowSeconds = 0.5f;
        var ad = LoadOne<InterstitialAd>(t, cb => t.Engine.Ads.LoadInterstitial("unit/a", new AdRequest(), cb));
        var events = new List<string>();
        ad.OnAdFullScreenContentOpened += () => events.Add("opened");
        ad.OnAdImpressionRecorded += () => events.Add("impression");
        ad.OnAdPaid += v => events.Add("paid " + v.CurrencyCode);
        ad.OnAdFullScreenContentClosed += () => events.Add("closed");
        ad.OnAdFullScreenContentFailed += e => events.Add("failed " + e.Message);

        ad.Show();
        var shown = t.Engine.Ads.Showing;
        Assert.NotNull(shown);
        Assert.Equal(AdFormat.Interstitial, shown!.Format);
        Assert.False(ad.CanShowAd());
        Assert.Equal(0f, t.Engine.Time.TimeScale);
        Assert.True(t.Engine.Audio.Muted);
        t.Advance(0.2f);
        Assert.False(shown.CanClose);
        // 0.2 s of the 0.5 s have run, which leaves about 0.3 s; the range allows for frame
        // rounding.
        Assert.InRange(shown.TimeLeft, 0.25f, 0.35f);
        Assert.Equal(new[] { "opened", "impression", "paid USD" }, events);

        // 0.6 s in all, past the countdown, so the card closes without any call and both the time
        // scale and the sound are restored.
        t.Advance(0.4f);
        Assert.Null(t.Engine.Ads.Showing);
        Assert.False(shown.IsOpen);
        Assert.Equal(1f, t.Engine.Time.TimeScale);
        Assert.False(t.Engine.Audio.Muted);
        Assert.Equal("closed", events[^1]);

        // An ad is good for one showing. The second Show raises the failed event and opens no
        // card.
        ad.Show();
        t.Step();
        Assert.Equal("failed The ad has already been shown.", events[^1]);
        Assert.Null(t.Engine.Ads.Showing);
    }

    /// <summary>Game code under the card: counts the back presses and the walking it hears.</summary>
    private sealed class Listener : Behaviour
    {
        /// <summary>
        /// Both counters should stay at 0 while a card is up, because the card keeps input from the
        /// game.
        /// </summary>
        public int Backs;
        public int WalkingFrames;

        protected internal override void Update()
        {
            if (Engine.Input.BackPressed) Backs++;
            if (Engine.Input.MoveAxis != System.Numerics.Vector2.Zero) WalkingFrames++;
        }
    }

    /// <summary>
    /// Each entry makes one back press between two frames. The keys go down and up within the
    /// action, while the gamepad button stays down until the test's Back helper lets go of it.
    /// </summary>
    public static readonly TheoryData<string, Action<InputSource>> BackPresses = new()
    {
        { "Esc", i => { i.PressKey(Key.Escape); i.SetKey(Key.Escape, false); } },
        { "the gamepad's B", i => { i.Gamepad.SetConnected(true); i.Gamepad.SetButton(GamepadButton.B, true); } },
        { "a back key rebound to Q", i => { i.Bindings.Set(InputAction.Back, Key.Q); i.PressKey(Key.Q); i.SetKey(Key.Q, false); } },
    };

    /// <summary>
    /// With auto-close off, the card outlives its 1 s countdown and waits for the player. The first
    /// press comes at about 0.5 s and must be ignored; the second comes after more than 1.1 s and
    /// must close it.
    /// </summary>
    [Theory]
    [MemberData(nameof(BackPresses))]
    public void Back_closes_a_card_only_once_it_has_run_and_the_game_under_it_hears_nothing(string name, Action<InputSource> pressBack)
    {
        using var t = Online();
        t.Engine.Options.Ads.AutoClose = false;
        t.Engine.Options.Ads.ShowSeconds = 1f;
        var listener = new GameObject("Listener").AddComponent<Listener>();
        var ad = LoadOne<InterstitialAd>(t, cb => t.Engine.Ads.LoadInterstitial("unit/a", new AdRequest(), cb));
        var closed = 0;
        ad.OnAdFullScreenContentClosed += () => closed++;
        // W goes down just before Show with no frame between, so the listener has counted no
        // walking when the card opens. It is never released, which also checks the frame after the
        // card has gone.
        t.Engine.Input.SetKey(Key.W, true);
        ad.Show();
        t.Step();

        void Back()
        {
            pressBack(t.Engine.Input);
            t.Step();
            // Lets go of the gamepad button after the frame has seen it, so that the next call
            // counts as a new press and not as a held button.
            t.Engine.Input.Gamepad.SetButton(GamepadButton.B, false);
        }

        t.Advance(0.5f);
        Back();
        Assert.True(t.Engine.Ads.Showing != null, $"{name} closed the card before its countdown ran");
        t.Advance(0.6f);
        Back();
        Assert.True(t.Engine.Ads.Showing == null, $"{name} did not close the finished card");
        // One more frame, in which a second close event would be caught.
        t.Step();
        Assert.Equal(1, closed);
        // Neither press reached the game, nor the walking key held since before the card.
        Assert.Equal(0, listener.Backs);
        Assert.Equal(0, listener.WalkingFrames);

        // With the card gone the next press is the game's again.
        Back();
        Assert.Equal(1, listener.Backs);
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// Both orders must be possible, since game code may have to cope with a close that comes
    /// before the reward. The amount of 3 shows that the reward carries the value set in the
    /// options.
    /// </summary>
    [Theory]
    [InlineData(RewardOrder.EarnedThenClosed, new[] { "reward 3", "closed" })]
    [InlineData(RewardOrder.ClosedThenEarned, new[] { "closed", "reward 3" })]
    public void A_watched_rewarded_ad_reports_reward_and_close_in_the_set_order(RewardOrder order, string[] expected)
    {
        using var t = Online();
        t.Engine.Options.Ads.RewardOrder = order;
        t.Engine.Options.Ads.RewardAmount = 3;
        var ad = LoadOne<RewardedAd>(t, cb => t.Engine.Ads.LoadRewarded(AdsSdk.TestRewardedUnit, new AdRequest(), cb));
        // The SDK's own test unit marks the ad as a test ad, unlike a made-up unit such as
        // "unit/a".
        Assert.True(ad.IsTestAd);
        var events = new List<string>();
        ad.OnAdFullScreenContentClosed += () => events.Add("closed");
        ad.Show(r => events.Add("reward " + r.Amount));
        Assert.True(t.Engine.Ads.Showing!.IsRewarded);
        t.Advance(0.5f);
        Assert.Equal(expected, events);
    }

    /// <summary>
    /// After 1 s of a 10 s countdown the card can't be closed by the player, yet Close called from
    /// code still ends it, without a reward. The refused interstitial fails but isn't used up, so
    /// it can be shown later.
    /// </summary>
    [Fact]
    public void A_rewarded_ad_closed_before_it_has_run_earns_nothing_and_blocks_other_shows_meanwhile()
    {
        using var t = Online();
        t.Engine.Options.Ads.AutoClose = false;
        t.Engine.Options.Ads.ShowSeconds = 10f;
        var rewarded = LoadOne<RewardedAd>(t, cb => t.Engine.Ads.LoadRewarded("unit/r", new AdRequest(), cb));
        var other = LoadOne<InterstitialAd>(t, cb => t.Engine.Ads.LoadInterstitial("unit/i", new AdRequest(), cb));
        var events = new List<string>();
        rewarded.OnAdFullScreenContentClosed += () => events.Add("closed");
        other.OnAdFullScreenContentFailed += e => events.Add("failed " + e.Message);
        rewarded.Show(_ => events.Add("reward"));
        other.Show();
        t.Advance(1f);
        // Without auto-close it stays up until the player closes it.
        var shown = t.Engine.Ads.Showing!;
        Assert.False(shown.CanClose);
        Assert.Equal(new[] { "failed Another ad is showing." }, events);

        shown.Close();
        t.Step();
        Assert.Null(t.Engine.Ads.Showing);
        Assert.Equal(new[] { "failed Another ad is showing.", "closed" }, events);
        Assert.True(other.CanShowAd());
    }

    /// <summary>
    /// Destroy silences the ad: a later Show doesn't even raise the failed event, which an ad that
    /// was already shown would raise.
    /// </summary>
    [Fact]
    public void A_destroyed_ad_cannot_show_and_raises_nothing()
    {
        using var t = Online();
        var ad = LoadOne<AppOpenAd>(t, cb => t.Engine.Ads.LoadAppOpen("unit/o", ScreenOrientation.Portrait, new AdRequest(), cb));
        var raised = 0;
        ad.OnAdFullScreenContentFailed += _ => raised++;
        ad.Destroy();
        Assert.False(ad.CanShowAd());
        ad.Show();
        t.Step();
        Assert.Equal(0, raised);
        Assert.Null(t.Engine.Ads.Showing);
    }

    /// <summary>
    /// LoadAd alone puts nothing on screen; Ads.Banner stays null until the load has answered. A
    /// click is heard after the next frame.
    /// </summary>
    [Fact]
    public void A_banner_shows_once_loaded_until_it_is_hidden_or_destroyed()
    {
        using var t = Online();
        var banner = t.Engine.Ads.CreateBanner("unit/b", AdSize.Banner, AdPosition.Top);
        var events = new List<string>();
        banner.OnBannerAdLoaded += () => events.Add("loaded");
        banner.OnAdImpressionRecorded += () => events.Add("impression");
        banner.OnAdClicked += () => events.Add("clicked");
        banner.LoadAd(new AdRequest());
        Assert.Null(t.Engine.Ads.Banner);
        t.Advance(0.2f);
        Assert.Same(banner, t.Engine.Ads.Banner);
        Assert.Equal(new AdSize(320, 50), banner.Size);
        banner.Click();
        t.Step();
        Assert.Equal(new[] { "loaded", "impression", "clicked" }, events);
        banner.Hide();
        Assert.Null(t.Engine.Ads.Banner);
        // Shown again first, so that the null after Destroy isn't just left over from Hide.
        banner.Show();
        banner.Destroy();
        Assert.Null(t.Engine.Ads.Banner);

        // For a banner, no fill arrives as a load failure with a message, whereas a full-screen
        // load answers with a null error.
        t.Engine.Options.Ads.NoFill = true;
        var empty = t.Engine.Ads.CreateBanner("unit/b", AdSize.Banner, AdPosition.Top);
        string? failure = null;
        empty.OnBannerAdLoadFailed += e => failure = e.Message;
        empty.LoadAd(new AdRequest());
        t.Advance(0.2f);
        Assert.Equal("No fill.", failure);
    }

    /// <summary>
    /// The columns are known, granted, error, then CanRequestAds before and after. With an error
    /// the answer set in the options isn't applied: the third row stays true, and the last stays
    /// false although consent would have been granted.
    /// </summary>
    [Theory]
    [InlineData(false, true, null, false, true)]
    [InlineData(false, false, null, false, false)]
    [InlineData(true, true, "form unavailable", true, true)]
    [InlineData(false, true, "form unavailable", false, false)]
    public void Consent_is_gathered_once_asked_and_an_error_leaves_it_as_it_was(bool known, bool granted, string? error, bool before, bool after)
    {
        using var t = Online();
        t.Engine.Options.Ads.ConsentKnown = known;
        t.Engine.Options.Ads.ConsentGranted = granted;
        t.Engine.Options.Ads.ConsentError = error;
        var consent = t.Engine.Ads.Consent;
        Assert.Equal(before, consent.CanRequestAds);
        var answered = false;
        // A placeholder text, so that a null answer, meaning success, differs from no answer.
        string? answer = "none yet";
        consent.GatherConsent(e => { answered = true; answer = e; });
        Assert.True(t.Host.AdvanceUntil(() => answered, 1f));
        Assert.Equal(error, answer);
        Assert.Equal(after, consent.CanRequestAds);
    }

    /// <summary>
    /// ExecuteInUpdate only queues the action: the count is still 0 right after the call and
    /// becomes 1 with the next step. The inspector hands its error to the callback in the same
    /// delayed way as a load.
    /// </summary>
    [Fact]
    public void Initialisation_completes_and_the_executor_runs_in_the_next_frame()
    {
        using var t = Online();
        var complete = false;
        t.Engine.Ads.Initialize(s => complete = s.Ready);
        Assert.True(t.Host.AdvanceUntil(() => complete, 1f));
        Assert.True(t.Engine.Ads.IsInitialized);
        var ran = 0;
        t.Engine.Ads.ExecuteInUpdate(() => ran++);
        Assert.Equal(0, ran);
        t.Step();
        Assert.Equal(1, ran);

        string? inspector = "open";
        t.Engine.Options.Ads.InspectorError = "not in test mode";
        t.Engine.Ads.OpenAdInspector(e => inspector = e?.Message);
        t.Advance(0.2f);
        Assert.Equal("not in test mode", inspector);
    }

    /// <summary>
    /// The notifier starts in the foreground, so the first call is no change, and the repeated
    /// background is dropped. Four calls leave two events.
    /// </summary>
    [Fact]
    public void The_app_state_notifier_reports_changes_only()
    {
        using var t = Online();
        var heard = new List<AppState>();
        t.Engine.Ads.AppState.AppStateChanged += heard.Add;
        t.Engine.Ads.AppState.Notify(AppState.Foreground);
        t.Engine.Ads.AppState.Notify(AppState.Background);
        t.Engine.Ads.AppState.Notify(AppState.Background);
        t.Engine.Ads.AppState.Notify(AppState.Foreground);
        Assert.Equal(new[] { AppState.Background, AppState.Foreground }, heard);
    }

    // ---- analytics ----

    [Theory]
    [InlineData(DependencyStatus.Available)]
    [InlineData(DependencyStatus.UnavailableMissing)]
    public void The_dependency_check_completes_off_the_main_thread_with_the_set_status(DependencyStatus status)
    {
        // The status takes between 0.05 s and 0.15 s of game time to arrive, and is the same path
        // whether the dependencies are available or missing.
        using var t = Online();
        t.Engine.Options.Analytics.DependencyStatus = status;
        var check = t.Engine.Analytics.CheckAndFixDependenciesAsync();
        var thread = 0;
        var follow = check.ContinueWith(_ => thread = Environment.CurrentManagedThreadId, TaskScheduler.Default);
        t.Advance(0.05f);
        Assert.False(check.IsCompleted);
        t.Advance(0.1f);
        // Waits on the continuation and not on the check itself. Once it has finished, the thread
        // id is stored and check.Result can be read without blocking.
        Assert.True(follow.Wait(ThreadHop));
        Assert.Equal(status, check.Result);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(1, t.Engine.Analytics.CheckCount);
    }

    /// <summary>
    /// Two engines use the same data folder one after the other; the inner block disposes the first
    /// before the second opens the database. Refused names return false, log one warning each and
    /// must not turn up among the stored events.
    /// </summary>
    [Fact]
    public void Events_go_into_a_table_of_the_game_database_and_survive_a_restart()
    {
        // A fresh folder for each run, so that events from an earlier run can't be read back.
        var dir = Path.Combine(Path.GetTempPath(), "bf-engine-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new Engine(new EngineOptions { DataDir = dir, LogToFile = false }))
            {
                first.Prefs.SetInt("Tutorial", 1);
                Assert.True(first.Analytics.LogEvent("B_C_T1"));
                Assert.True(first.Analytics.LogEvent("B_C_T1_UnitedStates"));
                Assert.False(first.Analytics.LogEvent("B_C_T4_Côted'Ivoire"));
                // 41 characters is too long for an event name; the next one is refused because it
                // starts with a digit.
                Assert.False(first.Analytics.LogEvent(new string('A', 41)));
                Assert.False(first.Analytics.LogEvent("1st"));
                Assert.Equal(3, first.Log.Messages(LogLevel.Warning).Count);
            }
            using var second = new Engine(new EngineOptions { DataDir = dir, LogToFile = false });
            Assert.Equal(new[] { "B_C_T1", "B_C_T1_UnitedStates" }, second.Analytics.Events());
            // The extra table leaves the stores' own checks happy: nothing is moved aside.
            Assert.Equal(1, second.Prefs.GetInt("Tutorial"));
            Assert.Null(second.Database.MovedAsidePath);
            Assert.Empty(second.Log.Messages(LogLevel.Error));
        }
        finally
        {
            // The second engine is disposed when the try block ends, before this runs, so its
            // files are closed by then. An IOException from the cleanup is ignored so that it
            // can't hide the test's own result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
