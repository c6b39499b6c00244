/*
 * Runs the ad manager inside a simulated game host and checks what it asks of the ad service, what
 * it logs and which flags it leaves behind. Connection, consent and failure options that must
 * shape start-up are set before the club loads; simulated time is then advanced until the requests
 * are answered. Much of the evidence is log counts, so the message texts are part of what is
 * pinned down. AdsDriver at the end gives the shared starting point, a connected club with both
 * ads loaded. A test that begins there must allow for the two requests and the one counted
 * interstitial load already made.
 */
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

public class AdManagerTests
{
    /// <summary>
    /// The manager is left offline for three seconds and must make no request in that time. Nothing
    /// but the connection option is then changed, so the initialisation that follows has to come
    /// from the manager's own waiting routine.
    /// </summary>
    [Fact]
    public void Starting_offline_waits_for_the_connection_then_initialises_without_asking_consent_and_loads_both_ads()
    {
        using var g = ComputerDriver.Club();
        var ads = OrvantaAdManage.Instance!;
        Assert.Equal(1, g.LogCount("Error. Check internet connection!"));
        Assert.Equal(1, g.LogCount("Internet Waiting Start"));
        Assert.False(ads.isAdManagerInit);
        Assert.True(ads.isInternetCheckingStart);
        g.Advance(3f);
        Assert.Empty(g.Engine.Ads.Requests);

        g.Engine.Options.InternetReachable = true;
        Assert.True(g.Host.AdvanceUntil(() => ads.CheckIsIntersitalLoaded() && ads.RewardAdsLoadedStatus(), 2f));
        Assert.True(ads.isAdManagerInit);
        Assert.False(ads.isInternetCheckingStart);
        // A start that has to wait for the connection skips the consent form; the theory on
        // consent below covers a start that is online from the beginning.
        Assert.Equal(0, g.Engine.Ads.Consent.GatherCount);
        Assert.Equal(0, g.LogCount("Gathering consent."));
        Assert.Equal(1, g.Engine.Ads.InitializeCount);
        Assert.Equal(1, g.LogCount("Initialization complete."));
        // The comparison covers order and number: interstitial first, rewarded second, and no
        // duplicate request from the wait ending.
        Assert.Equal(new[] { AdFormat.Interstitial, AdFormat.Rewarded }, g.Engine.Ads.Requests.Select(r => r.Format));
        Assert.All(g.Engine.Ads.Requests, r => Assert.Equal(new[] { OrvantaAdManage.AdKeyword }, r.Keywords));
        Assert.Equal(new[] { "SIMULATOR" }, g.Engine.Ads.RequestConfiguration.TestDeviceIds);
        Assert.Equal(TagForChildDirectedTreatment.Unspecified, g.Engine.Ads.RequestConfiguration.TagForChildDirectedTreatment);
        Assert.True(g.Engine.Ads.AppPauseOnBackground);
        Assert.Equal(1, g.LogCount("Interstitial ad loaded."));
        Assert.Equal(1, g.LogCount("Rewarded ad loaded."));
    }

    /// <summary>
    /// Uses a bare host with the manager as a lone component, so the routine counts below are not
    /// disturbed by a loaded scene.
    /// </summary>
    [Fact]
    public void Two_offline_loads_start_one_wait_the_second_ends_after_a_frame()
    {
        using var g = new GameHost();
        var ads = new GameObject("OrvantaAdManage").AddComponent<OrvantaAdManage>();
        g.Step();
        // This one routine is the wait begun by the manager's own start.
        Assert.Equal(1, g.Engine.Routines.RunningCount);

        ads.RequestAndLoadInterstitialAd();
        ads.RequestAndLoadRewardedAd();
        // Each offline load starts a routine of its own, so 1 + 2 = 3. After the next frame the
        // two extra ones have ended, because a wait is already under way.
        Assert.Equal(3, g.Engine.Routines.RunningCount);
        g.Step();
        Assert.Equal(1, g.Engine.Routines.RunningCount);
        Assert.Equal(1, g.LogCount("Internet Waiting Start"));
        // A load refused for want of a connection is not counted, so the number stays zero and no
        // count is logged.
        Assert.Equal(0, ads.loadCount);
        Assert.Equal(0, g.LogCount("load count"));
    }

    /// <summary>
    /// The expected number of starts adds two chances: one at launch if consent is already on file,
    /// and one after the form if ads may then be requested. Consent on file gives 1 + 1 = 2, even
    /// when the form fails; a first launch gives 0 + 1 = 1, or 0 when the form fails or the user
    /// refuses.
    /// </summary>
    [Theory]
    [InlineData(false, true, null, 1, 1, false)]   // first launch: the form is asked, then ads start
    [InlineData(true, true, null, 1, 2, false)]    // consent on file: ads start at once and again after the form
    [InlineData(false, true, "form gone", 1, 0, true)]
    [InlineData(true, true, "form gone", 1, 2, true)]
    [InlineData(false, false, null, 1, 0, false)]  // the user said no
    public void Consent_is_gathered_online_and_ads_start_whenever_they_may(bool known, bool granted, string? error, int gathered, int inits, bool consentKeyWritten)
    {
        // The options are set before the club loads because the manager acts on them while
        // starting.
        using var g = new GameHost();
        g.Engine.Options.InternetReachable = true;
        g.Engine.Options.Ads.ConsentKnown = known;
        g.Engine.Options.Ads.ConsentGranted = granted;
        g.Engine.Options.Ads.ConsentError = error;
        g.LoadClubWithServices();
        g.Advance(1f);

        Assert.Equal(gathered, g.Engine.Ads.Consent.GatherCount);
        Assert.Equal(1, g.LogCount("Gathering consent."));
        Assert.Equal(inits, g.Engine.Ads.InitializeCount);
        Assert.Equal(inits, g.LogCount("Initialization complete."));
        // A refusal still counts as an update: the form was answered without an error. The two
        // messages exclude each other.
        Assert.Equal(error == null ? 1 : 0, g.LogCount("Consent updated."));
        Assert.Equal(error == null ? 0 : 1, g.LogCount("Failed to gather consent with error: " + error));
        Assert.Equal(consentKeyWritten, g.Engine.Prefs.HasKey(OrvantaAdManage.Consent));
        // The value reads 0 in all rows, whether zero was stored or nothing was. Only the HasKey
        // check above tells these apart, and the key is written just when the form fails.
        Assert.Equal(0, g.Pref(OrvantaAdManage.Consent));
        Assert.Equal(inits > 0, OrvantaAdManage.Instance!.isAdManagerInit);
    }

    [Fact]
    public void Interstitial_loads_are_counted_and_the_third_logs_load_count3()
    {
        using var g = AdsDriver.OnlineClub();
        var ads = OrvantaAdManage.Instance!;
        // The start-up load has already been counted, so two more requests reach the third.
        Assert.Equal(1, ads.loadCount);
        ads.RequestAndLoadInterstitialAd();
        ads.RequestAndLoadInterstitialAd();
        Assert.Equal(1, g.LogCount("load count3"));
        // Guards the exact wording: the number follows the word directly, with no space between.
        Assert.DoesNotContain(g.Log.Messages(), m => m.StartsWith("load count ", StringComparison.Ordinal));
        Assert.Equal(3, g.LogCount("adunit brawnfield/interstitial"));
    }

    [Fact]
    public void The_gated_show_waits_for_permission_while_the_fixed_show_does_not()
    {
        using var g = AdsDriver.OnlineClub();
        var ads = OrvantaAdManage.Instance!;
        var policy = AdsRespnseHandle.Instance!;
        // A non-zero clock makes the reset by the fixed show visible further down.
        policy.currentTimeForInteruptiveAd = 7f;
        // Closes the gate by hand. The interstitial itself is loaded, so the refusal that follows
        // comes from this flag and not from a missing ad.
        ads.showInterstitial = false;

        ads.ShowInterstitialAd();
        Assert.Equal(1, g.LogCount("Interstitial ad is not ready yet."));
        Assert.Null(g.Engine.Ads.Showing);
        Assert.Equal(0, ads.showCount);

        // The fixed show ignores the closed gate. It also counts the show, starts the policy's
        // timers and puts the timed ad's clock back to zero.
        ads.ShowInterstitialAdFixed();
        Assert.Equal(AdFormat.Interstitial, g.Engine.Ads.Showing!.Format);
        Assert.Equal(1, g.LogCount("show count1"));
        Assert.True(ads.startTimerForAd);
        Assert.False(ads.showInterstitial);
        Assert.False(ads.showInterruptiveAd);
        Assert.Equal(0f, policy.currentTimeForInteruptiveAd);

        AdsDriver.WaitForClose(g);
        foreach (var line in new[]
                 {
                     "Interstitial ad opening.", "Interstitial ad recorded an impression.",
                     "Interstitial ad received a paid event. (currency: USD, value: 0", "Interstitial ad closed.",
                     "Interstitial ad close 0",
                 })
            Assert.Equal(1, g.LogCount(line));
        // Closing asks for the next one at once.
        Assert.Equal(2, ads.loadCount);
        Assert.True(g.Host.AdvanceUntil(ads.CheckIsIntersitalLoaded, 1f));
    }

    [Theory]
    [InlineData(0.0, true)]
    [InlineData(3.9, true)]
    [InlineData(4.0, false)]
    [InlineData(30.0, false)]
    public void An_app_open_ad_shows_on_return_to_the_foreground_until_four_hours_after_loading(double hoursAgo, bool shown)
    {
        using var g = AdsDriver.OnlineClub();
        var ads = OrvantaAdManage.Instance!;
        ads.RequestAndLoadAppOpenAd();
        Assert.Equal(1, g.LogCount("Requesting App Open ad."));
        Assert.True(g.Host.AdvanceUntil(() => ads.appOpenAd != null, 1f));
        Assert.Equal(1, g.LogCount("App Open ad loaded. Please background the app and return."));
        // The expiry is set from the wall clock, so a little real time has passed by now. The
        // one-minute margin below four hours absorbs it.
        Assert.InRange(ads.appOpenExpireTime - DateTime.Now, TimeSpan.FromHours(4) - TimeSpan.FromMinutes(1), TimeSpan.FromHours(4));
        Assert.Equal(ScreenOrientation.Portrait, ((AppOpenAd)ads.appOpenAd!).Orientation);

        // Moves the expiry instead of waiting: an ad loaded 3.9 hours ago has 0.1 hour left, about
        // six minutes, while 4.0 hours leaves nothing and the ad counts as expired.
        ads.appOpenExpireTime = DateTime.Now + ads.APPOPEN_TIMEOUT - TimeSpan.FromHours(hoursAgo);
        g.Engine.Ads.AppState.Notify(AppState.Background);
        g.Step();
        Assert.Null(g.Engine.Ads.Showing);
        g.Engine.Ads.AppState.Notify(AppState.Foreground);
        Assert.Equal(1, g.LogCount("App State is Background"));
        Assert.Equal(1, g.LogCount("App State is Foreground"));
        // The change of state is logged at once, but the ad appears a frame later. This check
        // before the step and the one after it fix that order.
        Assert.Null(g.Engine.Ads.Showing);
        g.Step();
        // With no ad showing the format is null, which compares as false and so matches the
        // expired rows.
        Assert.Equal(shown, g.Engine.Ads.Showing?.Format == AdFormat.AppOpen);
    }

    [Theory]
    [InlineData(true, AdsSdk.TestInterstitialUnit, AdsSdk.TestRewardedUnit)]
    [InlineData(false, "brawnfield/interstitial", "brawnfield/rewarded")]
    public void Test_mode_swaps_only_the_interstitial_and_rewarded_units(bool testing, string interstitial, string rewarded)
    {
        using var g = AdsDriver.OnlineClub();
        var ads = OrvantaAdManage.Instance!;
        // The flag is raised after start-up, so the first two requests were made with the ordinary
        // units.
        ads.isTesing = testing;
        ads.RequestAndLoadInterstitialAd();
        ads.RequestAndLoadRewardedAd();
        ads.RequestAndLoadRewardedInterstitialAd();
        ads.RequestAndLoadAppOpenAd();
        ads.RequestBannerAd();
        // Skips the interstitial and rewarded requests of start-up. Left in, they would repeat a
        // format as key and ToDictionary would throw.
        var units = g.Engine.Ads.Requests.Skip(2).ToDictionary(r => r.Format, r => r.AdUnitId);
        Assert.Equal(interstitial, units[AdFormat.Interstitial]);
        Assert.Equal(rewarded, units[AdFormat.Rewarded]);
        Assert.Equal("brawnfield/rewarded-interstitial", units[AdFormat.RewardedInterstitial]);
        Assert.Equal("brawnfield/app-open", units[AdFormat.AppOpen]);
        Assert.Equal("brawnfield/banner", units[AdFormat.Banner]);
        // Without test mode the start-up load used the same unit.
        Assert.Equal(testing ? 1 : 2, g.LogCount("adunit " + interstitial));
        Assert.Equal(1, g.LogCount("Requesting Banner ad."));
    }

    /// <summary>
    /// Covers both ways a load can fail: with an error that has a message, and with neither an ad
    /// nor an error, where the log line has no reason to add.
    /// </summary>
    [Theory]
    [InlineData("server busy", false, "Interstitial ad failed to load with error: server busy", "Rewarded ad failed to load with error: server busy")]
    [InlineData(null, true, "Interstitial ad failed to load.", "Rewarded ad failed to load.")]
    public void Failed_loads_log_the_message_and_keep_no_ad(string? error, bool noFill, string interstitialLine, string rewardedLine)
    {
        using var g = new GameHost();
        g.Engine.Options.InternetReachable = true;
        g.Engine.Options.Ads.LoadError = error;
        g.Engine.Options.Ads.NoFill = noFill;
        g.LoadClubWithServices();
        // Long enough for both answers, yet short, since the policy's reload routines would
        // otherwise try again and raise the counts.
        g.Advance(1f);
        var ads = OrvantaAdManage.Instance!;
        Assert.Equal(1, g.LogCount(interstitialLine));
        Assert.Equal(1, g.LogCount(rewardedLine));
        // Two loads failed but this line appears once: the rewarded failure does not go through
        // the interstitial's handler.
        Assert.Equal(1, g.LogCount("AdFail"));
        Assert.Null(ads.interstitialAd);
        Assert.False(ads.CheckIsIntersitalLoaded());
        Assert.False(ads.RewardAdsLoadedStatus());
        Assert.False(AdsRespnseHandle.Instance!.isInsterstitialAdLoaded);

        ads.RequestBannerAd();
        g.Advance(0.2f);
        Assert.Equal(noFill ? 1 : 0, g.LogCount("Banner ad failed to load with error: No fill."));
        // The banner's failure is its own: the interstitial's handler does not hear it.
        Assert.Equal(1, g.LogCount("AdFail"));
    }

    [Fact]
    public void Answers_from_another_thread_reach_the_game_on_the_main_thread()
    {
        using var g = new GameHost();
        g.Engine.Options.InternetReachable = true;
        // Answers now come from a real worker thread, so the waits below use StepUntil, which lets
        // real time pass, and not AdvanceUntil.
        g.Engine.Options.Ads.Delivery = AdsDelivery.WorkerThread;
        g.LoadClubWithServices();
        var ads = OrvantaAdManage.Instance!;
        var main = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        ads.OnAdLoadedEvent.AddListener(() => threads.Add(Environment.CurrentManagedThreadId));
        ads.OnInterstitialAdClosedEvent.AddListener(() => threads.Add(Environment.CurrentManagedThreadId));
        Assert.True(AdsDriver.StepUntil(g, () => ads.CheckIsIntersitalLoaded() && ads.RewardAdsLoadedStatus()));
        ads.ShowInterstitialAdFixed();
        Assert.True(AdsDriver.StepUntil(g, () => g.LogCount("Interstitial ad close 0") == 1));
        Assert.True(AdsRespnseHandle.Instance!.isInsterstitialAdLoaded);
        // Exactly two entries are expected, the interstitial's load and its close. The rewarded
        // load adds none, and the wait above stops on the frame the close is logged, before the
        // next interstitial has reported in.
        Assert.Equal(new[] { main, main }, threads);
    }

    [Fact]
    public void The_rewarded_interstitial_and_the_ad_inspector_log_what_happened()
    {
        using var g = AdsDriver.OnlineClub();
        var ads = OrvantaAdManage.Instance!;
        // Start-up does not load this format, so the first show is refused until the test requests
        // one.
        ads.ShowRewardedInterstitialAd();
        Assert.Equal(1, g.LogCount("Rewarded Interstitial ad is not ready yet."));
        ads.RequestAndLoadRewardedInterstitialAd();
        Assert.True(g.Host.AdvanceUntil(() => ads.rewardedInterstitialAd != null, 1f));
        Assert.Equal(1, g.LogCount("Rewarded interstitial ad loaded."));
        ads.ShowRewardedInterstitialAd();
        AdsDriver.WaitForClose(g);
        Assert.Equal(1, g.LogCount("Rewarded interstitial ad opening."));
        Assert.Equal(1, g.LogCount("Rewarded interstitial ad closed."));
        Assert.Equal(1, g.LogCount("Rewarded interstitial granded a reward: 1"));

        ads.OpenAdInspector();
        // Lets the first answer arrive before the error is set, so that the failure belongs to the
        // second opening alone.
        g.Advance(0.2f);
        g.Engine.Options.Ads.InspectorError = "inspector needs a test device";
        ads.OpenAdInspector();
        g.Advance(0.2f);
        Assert.Equal(2, g.LogCount("Open ad Inspector."));
        Assert.Equal(1, g.LogCount("Ad Inspector opened successfully."));
        Assert.Equal(1, g.LogCount("ad Inspector failed to open with error: inspector needs a test device"));
    }

    [Fact]
    public void Going_back_to_the_menu_keeps_one_ad_manager_and_one_policy_and_the_new_reporter_takes_over()
    {
        using var g = new GameHost();
        g.PlayFromMenu();
        var ads = OrvantaAdManage.Instance;
        var policy = AdsRespnseHandle.Instance;
        var reporter = AnalyticsManager.Instance;
        Assert.NotNull(ads);
        Assert.NotNull(reporter);

        g.PlayFromMenu();
        Assert.Same(ads, OrvantaAdManage.Instance);
        Assert.Same(policy, AdsRespnseHandle.Instance);
        // Inactive objects are searched too, so a duplicate that was merely switched off would be
        // found and fail the test.
        Assert.Single(g.Engine.FindObjectsOfType<OrvantaAdManage>(includeInactive: true));
        Assert.Single(g.Engine.FindObjectsOfType<AdsRespnseHandle>(includeInactive: true));
        var reporters = g.Engine.FindObjectsOfType<AnalyticsManager>(includeInactive: true);
        Assert.Same(AnalyticsManager.Instance, Assert.Single(reporters));
        // The reporter follows the opposite rule to the two ad components: the one from the second
        // visit replaces the first, and a reference kept across visits goes stale.
        Assert.NotSame(reporter, AnalyticsManager.Instance);
        // The host is offline, and one error over two visits shows that no second ad manager went
        // through its start.
        Assert.Equal(1, g.LogCount("Error. Check internet connection!"));
        // Two menu visits, two fixed interstitials asked for.
        Assert.Equal(2, g.LogCount("Interstitial ad is not ready yet."));
    }
}

/// <summary>Online clubs with the run's services, and waiting for ads as a player would.</summary>
internal static class AdsDriver
{
    /// <summary>A club past its tutorial on a connected device, with an interstitial and a rewarded ad loaded.</summary>
    public static GameHost OnlineClub(int cash = 1000, Action<GameHost>? setup = null)
    {
        // The caller owns the returned host and must dispose of it.
        var g = new GameHost();
        g.Engine.Options.InternetReachable = true;
        g.Engine.Prefs.SetInt(TutorialManager.Tutorial, 1);
        g.Engine.Prefs.SetInt("GamePlayStarted", 1);
        g.Engine.Prefs.SetInt(ConstantManager.totalCash, cash);
        // Runs after the defaults, so a test can override them, and before the load, so that
        // start-up sees the result.
        setup?.Invoke(g);
        g.LoadClubWithServices();
        var ads = OrvantaAdManage.Instance!;
        // Throws instead of returning a club without ads, so a broken start is not mistaken for a
        // failure of the behaviour under test.
        if (!g.Host.AdvanceUntil(() => ads.CheckIsIntersitalLoaded() && ads.RewardAdsLoadedStatus(), 2f))
            throw new InvalidOperationException("The ads did not load.");
        g.Advance(0.2f);
        return g;
    }

    /// <summary>Lets the shown ad run out and close by itself.</summary>
    public static void WaitForClose(GameHost g)
    {
        // Relies on the ad closing itself. With AutoClose off the two seconds pass and this
        // throws, so such tests must close the ad on their own.
        if (!g.Host.AdvanceUntil(() => g.Engine.Ads.Showing == null, 2f)) throw new InvalidOperationException("The ad did not close.");
        // One more frame, so that the game has had its turn after the close before the caller
        // checks anything.
        g.Step();
    }

    /// <summary>
    /// Steps frames, giving other threads a moment between them, until the condition holds. It normally takes a
    /// fraction of a second; the generous limit is for a machine busy running every other test at once.
    /// </summary>
    public static bool StepUntil(GameHost g, Func<bool> condition)
    {
        // Measures real time, because worker threads do not follow the simulated clock.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (condition()) return true;
            g.Step();
            Thread.Sleep(1);
        }
        // The last step may have met the condition just as the limit passed, so it is checked once
        // more. A timeout comes back as false and not as an exception; callers have to assert the
        // result.
        return condition();
    }
}
