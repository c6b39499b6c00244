/*
 * Checks when the ad policy lets an interstitial appear and how a finished rewarded ad turns into
 * cash, with policy, ad manager and game running together in the simulated host. Two clocks run
 * once a first interstitial has been shown: MaxTimeForAd reopens the gate for decision points, and
 * maxTimeForInteruptiveAd leads to the timed interstitial in the club. A rewarded ad pays when
 * both its close and its reward have been reported, and the state is then cleared so that it
 * cannot pay twice. Tests shorten the limits on the policy after the club has loaded, since
 * loading hands it the values from the settings.
 */
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

public class AdPolicyTests
{
    /// <summary>An online club where buying a vending machine fails for want of cash, leaving the out-of-cash alert up.</summary>
    private static GameHost OutOfCash(Action<GameHost>? setup = null)
    {
        var g = AdsDriver.OnlineClub(cash: 10, setup: setup);
        // No interstitial at the computer's decision points: this is about the rewarded ad.
        OrvantaAdManage.Instance!.showInterstitial = false;
        // The gate closed above stays closed: the clock that would reopen it does not run before a
        // first interstitial has been shown.
        ComputerDriver.OpenComputer(g);
        var page = ComputerDriver.OpenPage(g, 3).GetComponent<Accessories_Panel>()!;
        // With 10 in cash the purchase fails and the alert opens. That balance is also why the
        // tests expect 10 + 500 = 510 after one reward.
        ComputerDriver.Press(g, page.buyButton);
        if (!UIManager.Instance._OutOfCashAlert.GameObject.ActiveSelf) throw new InvalidOperationException("The out-of-cash alert did not open.");
        return g;
    }

    /// <summary>
    /// Includes the request made at start-up, so tests take the number beforehand and compare
    /// against it.
    /// </summary>
    private static int RewardedRequests(GameHost g) => g.Engine.Ads.Requests.Count(r => r.Format == AdFormat.Rewarded);

    [Theory]
    [InlineData(RewardOrder.ClosedThenEarned)]
    [InlineData(RewardOrder.EarnedThenClosed)]
    public void The_alerts_ad_button_pays_500_once_and_closes_the_alert_whichever_report_comes_first(RewardOrder order)
    {
        using var g = OutOfCash(h => h.Engine.Options.Ads.RewardOrder = order);
        var alert = UIManager.Instance._OutOfCashAlert;
        var requests = RewardedRequests(g);

        // The press raises the flag that marks the coming reward as cash, and shows the ad in the
        // same frame.
        ComputerDriver.Press(g, alert.AdBtn!);
        Assert.True(GameManager.Instance.giveCashAfterRv);
        Assert.Equal(AdFormat.Rewarded, g.Engine.Ads.Showing!.Format);
        Assert.Equal(1, g.LogCount("Rewarded ad opening."));
        AdsDriver.WaitForClose(g);
        // An extra frame beyond the close, so that both reports have been handled before the
        // balance is read.
        g.Step();

        Assert.Equal(510, g.Pref(ConstantManager.totalCash));
        Assert.False(alert.GameObject.ActiveSelf);
        Assert.False(GameManager.Instance.giveCashAfterRv);
        Assert.Equal(1, g.LogCount("Give Reward to Use"));
        var messages = g.Log.Messages();
        // Holds for both rows: even when the ad service reports the reward first, the game hears
        // the close first.
        Assert.True(messages.IndexOf("Rewarded Close") < messages.IndexOf("user earned Reward"), "the close is heard first");
        Assert.Equal(1f, g.Engine.Time.TimeScale);
        // A fresh rewarded ad is asked for at once, ready for the next time.
        Assert.True(RewardedRequests(g) > requests);
        Assert.True(g.Host.AdvanceUntil(OrvantaAdManage.Instance!.RewardAdsLoadedStatus, 1f));

        // A stray second close has no reward to pair with, because paying cleared both marks. The
        // 2.5 seconds give any delayed payment time to show up.
        AdsRespnseHandle.Instance!.RewardedAdCloseEvent();
        g.Advance(2.5f);
        Assert.Equal(510, g.Pref(ConstantManager.totalCash));
        Assert.Equal(1, g.LogCount("Give Reward to Use"));
        Assert.Equal("510", UIManager.Instance.Cash_Text.Value);
    }

    [Fact]
    public void A_rewarded_ad_closed_early_gives_nothing_reloads_and_a_late_reward_still_pays()
    {
        using var g = OutOfCash(h =>
        {
            // The ad would run for ten seconds and never closes by itself, so the close after one
            // second counts as early.
            h.Engine.Options.Ads.AutoClose = false;
            h.Engine.Options.Ads.ShowSeconds = 10f;
        });
        var alert = UIManager.Instance._OutOfCashAlert;
        var requests = RewardedRequests(g);
        ComputerDriver.Press(g, alert.AdBtn!);
        g.Advance(1f);
        // The game stands still while the ad is up; the close must set the scale back to 1 even
        // though no reward came.
        Assert.Equal(0f, g.Engine.Time.TimeScale);
        g.Engine.Ads.Showing!.Close();
        g.Step();

        Assert.Equal(1, g.LogCount("Rewarded Close"));
        Assert.Equal(0, g.LogCount("user earned Reward"));
        Assert.Equal(10, g.Pref(ConstantManager.totalCash));
        Assert.True(alert.GameObject.ActiveSelf);
        // The cash flag outlives the early close, which is what lets a late reward still be paid.
        Assert.True(GameManager.Instance.giveCashAfterRv);
        Assert.Equal(1f, g.Engine.Time.TimeScale);
        Assert.Equal(requests + 1, RewardedRequests(g));
        var policy = AdsRespnseHandle.Instance!;
        // The close is remembered as the first half of the pair and waits for the reward.
        Assert.True(policy.isRewardAdClose);

        // The late report completes the pair: 10 + 500 = 510, and both marks are lowered again.
        policy.RewardedAdEarnRewardEvent();
        Assert.Equal(510, g.Pref(ConstantManager.totalCash));
        Assert.False(policy.isRewardAdClose);
        Assert.False(policy.isRewardAdCompleted);
    }

    /// <summary>Each format's close reaches its own handler only: an interstitial closing is not a rewarded ad closing.</summary>
    [Theory]
    [InlineData(AdFormat.Interstitial, "Interstitial ad close 0")]
    [InlineData(AdFormat.Rewarded, "Rewarded Close")]
    [InlineData(AdFormat.RewardedInterstitial, null)]
    public void A_closing_ad_is_reported_to_the_handler_of_its_format_only(AdFormat format, string? heard)
    {
        using var g = AdsDriver.OnlineClub();
        var ads = OrvantaAdManage.Instance!;
        var policy = AdsRespnseHandle.Instance!;
        switch (format)
        {
            case AdFormat.Interstitial:
                ads.ShowInterstitialAdFixed();
                break;
            case AdFormat.Rewarded:
                ads.ShowRewardedAd();
                break;
            default:
                // Unlike the other two formats, this one is not loaded at start-up and must be
                // requested first.
                ads.RequestAndLoadRewardedInterstitialAd();
                Assert.True(g.Host.AdvanceUntil(() => ads.rewardedInterstitialAd != null, 1f));
                ads.ShowRewardedInterstitialAd();
                break;
        }
        Assert.Equal(format, g.Engine.Ads.Showing!.Format);
        AdsDriver.WaitForClose(g);

        // The null of the rewarded interstitial equals neither line, so both are then expected
        // zero times.
        foreach (var line in new[] { "Interstitial ad close 0", "Rewarded Close" })
            Assert.Equal(line == heard ? 1 : 0, g.LogCount(line));
        // No close of another format is left behind to pair with a later reward.
        Assert.False(policy.isRewardAdClose);
    }

    [Fact]
    public void A_banner_that_loads_or_fails_says_nothing_about_the_interstitial()
    {
        using var g = AdsDriver.OnlineClub();
        var ads = OrvantaAdManage.Instance!;
        var policy = AdsRespnseHandle.Instance!;
        // The start-up load had raised this flag. Lowering it by hand makes it show if a banner's
        // load were ever passed to the interstitial's handler.
        policy.isInsterstitialAdLoaded = false;
        ads.RequestBannerAd();
        g.Advance(0.5f);
        Assert.Equal(1, g.LogCount("Banner ad loaded."));
        Assert.False(policy.isInsterstitialAdLoaded);
    }

    [Fact]
    public void Decision_points_in_the_cool_down_show_nothing_and_the_first_after_it_shows_one()
    {
        using var g = AdsDriver.OnlineClub();
        var ads = OrvantaAdManage.Instance!;
        var policy = AdsRespnseHandle.Instance!;
        // Shortens the cool-down to three seconds so that the test can cross it.
        policy.MaxTimeForAd = 3f;

        policy.ShowAd();
        Assert.Equal(1, ads.showCount);
        AdsDriver.WaitForClose(g);
        // Waits for the next interstitial, so that the refusals below are due to the cool-down and
        // not to a missing ad.
        Assert.True(g.Host.AdvanceUntil(ads.CheckIsIntersitalLoaded, 1f));

        g.Advance(1f);
        policy.ShowAd();
        // The two attempts fall 1 and 2.5 seconds after that load, both inside the three-second
        // limit, and each logs a refusal.
        g.Advance(1.5f);
        policy.ShowAd();
        Assert.Equal(1, ads.showCount);
        Assert.Equal(2, g.LogCount("Interstitial ad is not ready yet."));
        Assert.Null(g.Engine.Ads.Showing);

        Assert.True(g.Host.AdvanceUntil(() => ads.showInterstitial, 1f));
        // The clock returns to zero as the gate opens, ready for the next cool-down.
        Assert.Equal(0f, policy.currentTimeForAd);
        policy.ShowAd();
        Assert.Equal(2, ads.showCount);
        Assert.Equal(AdFormat.Interstitial, g.Engine.Ads.Showing!.Format);
    }

    /// <summary>
    /// Both rows let the timed ad be decided on. In one it is left to appear after its delay; in
    /// the other a decision point shows an ad during the delay, which must cancel the pending one.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_club_shows_a_timed_interstitial_five_seconds_after_deciding_but_never_a_second_one(bool decisionMeanwhile)
    {
        using var g = AdsDriver.OnlineClub();
        var ads = OrvantaAdManage.Instance!;
        var policy = AdsRespnseHandle.Instance!;
        // With a hundred seconds here, the decision-point clock cannot open the gate within the
        // test.
        policy.MaxTimeForAd = 100f;
        policy.maxTimeForInteruptiveAd = 2f;
        ads.ShowInterstitialAdFixed();
        AdsDriver.WaitForClose(g);
        Assert.True(g.Host.AdvanceUntil(ads.CheckIsIntersitalLoaded, 1f));

        Assert.True(g.Host.AdvanceUntil(() => ads.showInterruptiveAd, 2.5f));
        // The gate is open long before the hundred seconds are over, so deciding on the timed ad
        // opened it.
        Assert.True(ads.showInterstitial);
        var decidedAt = g.Engine.Time.TimeAsDouble;
        if (decisionMeanwhile)
        {
            g.Advance(2f);
            policy.ShowAd();
            Assert.Equal(2, ads.showCount);
            Assert.False(ads.showInterruptiveAd);
            Assert.Equal(0f, policy.currentTimeForInteruptiveAd);
            AdsDriver.WaitForClose(g);
            // With the two seconds before, this makes 5.5 seconds since the decision, past the
            // five at which the cancelled ad would have come.
            g.Advance(3.5f);
            Assert.Equal(2, ads.showCount);
        }
        else
        {
            // Stops just short of five seconds, so an ad that came too early would be caught here.
            g.Advance(4.8f);
            Assert.Equal(1, ads.showCount);
            Assert.True(g.Host.AdvanceUntil(() => ads.showCount == 2, 0.5f));
            // The range leaves room for whole frames on either side of five seconds.
            Assert.InRange(g.Engine.Time.TimeAsDouble - decidedAt, 4.95, 5.1);
            Assert.False(ads.showInterruptiveAd);
            Assert.Equal(0f, policy.currentTimeForInteruptiveAd);
        }
    }

    /// <summary>The settings file shipped beside the program, found from the test's folder up.</summary>
    private static string ShippedSettingsFile()
    {
        // Climbs from the build output towards the root, where Parent is null and the loop ends.
        // The first folder that holds the file wins.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "src", "Brawnfield.Desktop", GameSettings.FileName);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("The shipped settings file was not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_shipped_cadence_is_a_pc_one_kept_in_the_settings_file_and_handed_to_the_policy()
    {
        var errors = new List<string>();
        // The lookup passed in answers null for any name, so it supplies no values; problems in
        // reading are collected and must be none.
        var shipped = GameSettings.Load(ShippedSettingsFile(), _ => null, errors.Add);
        Assert.Empty(errors);
        // At most one interstitial of the club's own in ten minutes; decision points quiet for five after any.
        Assert.Equal(600f, shipped.maxTimeForInteruptiveAd);
        Assert.Equal(300f, shipped.MaxTimeForAd);
        // The file and the built-in defaults agree, so a missing file changes nothing.
        var defaults = new GameSettings();
        Assert.Equal((defaults.maxTimeForInteruptiveAd, defaults.MaxTimeForAd, defaults.timeForRVAd),
            (shipped.maxTimeForInteruptiveAd, shipped.MaxTimeForAd, shipped.timeForRVAd));
        // No country service is shipped.
        Assert.Equal("", shipped.GeolocationHost);

        using var g = AdsDriver.OnlineClub();
        var policy = AdsRespnseHandle.Instance!;
        var current = GameSettings.Current;
        // The policy is compared with the settings in force for this run, which need not be those
        // read from the file above.
        Assert.Equal((current.maxTimeForInteruptiveAd, current.MaxTimeForAd, current.timeForRVAd),
            (policy.maxTimeForInteruptiveAd, policy.MaxTimeForAd, policy.timeForRVAd));
    }

    /// <summary>
    /// Plays 25 simulated minutes twice: with a decision point every 20 seconds, and with none,
    /// where 0 switches them off and leaves the timed ad alone.
    /// </summary>
    [Theory]
    [InlineData(20f)]
    [InlineData(0f)]
    public void With_the_shipped_cadence_interstitials_come_five_minutes_apart_at_most_and_ten_without_decisions(float decisionEvery)
    {
        using var g = AdsDriver.OnlineClub();
        // Coarser frames keep the run short: 1500 seconds are about 15000 steps.
        g.Host.FixedStep = 0.1f;
        var ads = OrvantaAdManage.Instance!;
        var policy = AdsRespnseHandle.Instance!;
        Assert.Equal((600f, 300f), (policy.maxTimeForInteruptiveAd, policy.MaxTimeForAd));
        // The loading screen's interstitial starts the clocks, as Play does.
        ads.ShowInterstitialAdFixed();
        var shows = new List<double> { g.Engine.Time.TimeAsDouble };
        var next = decisionEvery;
        while (g.Engine.Time.TimeAsDouble < 25 * 60)
        {
            g.Step();
            if (decisionEvery > 0 && g.Engine.Time.TimeAsDouble >= next)
            {
                policy.ShowAd();
                next += decisionEvery;
            }
            // The list starts with the opening show, so its length equals the shows already noted;
            // a higher count means a new one in this frame.
            if (ads.showCount > shows.Count) shows.Add(g.Engine.Time.TimeAsDouble);
        }
        // Pairs each show with the one after it. Shows at 0, 310 and 620 seconds would give the
        // gaps 310 and 310.
        var gaps = shows.Zip(shows.Skip(1), (a, b) => b - a).ToList();
        Assert.NotEmpty(gaps);
        // After the 300 seconds the next decision may be 20 away, and 5 more are slack, so gaps
        // reach 325 at most. Without decisions the 600 seconds are followed by the timed ad's
        // five-second delay, which the upper bound of 620 covers.
        if (decisionEvery > 0) Assert.All(gaps, gap => Assert.InRange(gap, 300, 300 + decisionEvery + 5));
        else Assert.All(gaps, gap => Assert.InRange(gap, 600, 620));
    }

    [Fact]
    public void With_interruptive_ads_off_no_interstitial_shows_anywhere_but_the_rewarded_ad_still_pays()
    {
        using var g = OutOfCash(h => DesktopSettings.For(h.Engine).InterruptiveAds = false);
        var ads = OrvantaAdManage.Instance!;
        var policy = AdsRespnseHandle.Instance!;
        // Sets everything in favour of an interstitial, an open gate, running timers and a
        // one-second limit, so that the player's setting is all that can hold it back.
        ads.showInterstitial = true;
        ads.startTimerForAd = true;
        policy.maxTimeForInteruptiveAd = 1f;

        ads.ShowInterstitialAdFixed();
        policy.ShowAd();
        // Longer than the one-second limit plus the five-second delay, so a timed ad would have
        // appeared by now.
        g.Advance(8f);
        Assert.Equal(0, ads.showCount);
        Assert.Null(g.Engine.Ads.Showing);
        // The clock does not even run while the setting is off.
        Assert.Equal(0f, policy.currentTimeForInteruptiveAd);
        Assert.True(g.LogCount("interruptive ads are off") >= 2);

        // The setting does not touch ads the player asks for, and this one pays in full.
        ComputerDriver.Press(g, UIManager.Instance._OutOfCashAlert.AdBtn!);
        Assert.Equal(AdFormat.Rewarded, g.Engine.Ads.Showing!.Format);
        AdsDriver.WaitForClose(g);
        g.Step();
        Assert.Equal(510, g.Pref(ConstantManager.totalCash));
    }

    [Fact]
    public void Esc_on_the_card_in_the_club_closes_it_once_its_countdown_ends_and_never_pauses_the_club_too()
    {
        using var g = AdsDriver.OnlineClub(setup: h =>
        {
            // The ad has a two-second countdown and then stays up until it is closed by hand.
            h.Engine.Options.Ads.AutoClose = false;
            h.Engine.Options.Ads.ShowSeconds = 2f;
        });
        var ads = OrvantaAdManage.Instance!;
        var pause = UIManager.Instance._PausePanel.GameObject;
        ads.ShowInterstitialAdFixed();
        g.Step();
        var closes = g.LogCount("Interstitial ad closed.");

        // Presses and releases the key, then runs two frames, so that a pause arriving a frame
        // late would still be seen.
        void Esc()
        {
            g.Engine.Input.PressKey(Key.Escape);
            g.Engine.Input.SetKey(Key.Escape, false);
            g.Step();
            g.Step();
        }

        g.Advance(1f);
        // One second into the countdown the key neither closes the ad nor reaches the club.
        Esc();
        Assert.NotNull(g.Engine.Ads.Showing);
        Assert.False(pause.ActiveSelf);
        // Brings the total past two seconds, so the next press may close the ad, and that press
        // must not open the pause panel as well.
        g.Advance(1.2f);
        Esc();
        Assert.Null(g.Engine.Ads.Showing);
        Assert.False(pause.ActiveSelf);
        Assert.Equal(closes + 1, g.LogCount("Interstitial ad closed."));
        // With no ad in the way the same key pauses the club, which shows the earlier presses were
        // held back by the ad.
        Esc();
        Assert.True(pause.ActiveSelf);
    }

    [Fact]
    public void Before_the_first_interstitial_no_timer_runs()
    {
        using var g = AdsDriver.OnlineClub();
        var ads = OrvantaAdManage.Instance!;
        var policy = AdsRespnseHandle.Instance!;
        // Half-second limits against a three-second wait: a running clock would have opened the
        // gate or decided on an ad several times over.
        policy.MaxTimeForAd = 0.5f;
        policy.maxTimeForInteruptiveAd = 0.5f;
        ads.showInterstitial = false;
        g.Advance(3f);
        Assert.False(ads.startTimerForAd);
        Assert.False(ads.showInterstitial);
        Assert.False(ads.showInterruptiveAd);
        Assert.Equal(0f, policy.currentTimeForAd);
        Assert.Equal(0f, policy.currentTimeForInteruptiveAd);
        Assert.Equal(0, ads.showCount);
        Assert.Null(g.Engine.Ads.Showing);
    }

    [Fact]
    public void The_timed_interstitial_belongs_to_the_club_and_not_to_the_menu()
    {
        using var g = new GameHost();
        g.Engine.Options.InternetReachable = true;
        g.LoadMenu();
        var ads = OrvantaAdManage.Instance!;
        var policy = AdsRespnseHandle.Instance!;
        Assert.True(g.Host.AdvanceUntil(ads.CheckIsIntersitalLoaded, 2f));
        policy.maxTimeForInteruptiveAd = 0.5f;
        // Raised by hand, as if an interstitial had been shown, so that being in the menu is the
        // one thing keeping the clock at zero.
        ads.startTimerForAd = true;
        g.Advance(1.5f);
        Assert.Equal(0f, policy.currentTimeForInteruptiveAd);
        Assert.False(ads.showInterruptiveAd);
    }

    [Fact]
    public void A_reward_without_the_cash_flag_pays_nothing_but_gives_time_and_sound_back()
    {
        using var g = AdsDriver.OnlineClub();
        var policy = AdsRespnseHandle.Instance!;
        // Sets up the state an ad leaves, time stopped and sound off, with both halves of the
        // reward reported but the cash flag not raised.
        g.Engine.Time.TimeScale = 0f;
        g.Engine.Audio.Muted = true;
        policy.isRewardAdClose = true;
        policy.isRewardAdCompleted = true;
        policy.GiveRewardToUser();
        // The balance is still the 1000 the club started with.
        Assert.Equal(1000, g.Pref(ConstantManager.totalCash));
        Assert.Equal(1f, g.Engine.Time.TimeScale);
        Assert.False(g.Engine.Audio.Muted);
        Assert.False(policy.isRewardAdClose);
        Assert.False(policy.isRewardAdCompleted);
        Assert.Equal(1, g.LogCount("Give Reward to Use"));
    }

    [Fact]
    public void Outside_the_club_the_reward_pays_nothing_and_nothing_breaks()
    {
        using var g = new GameHost();
        g.LoadMenu();
        g.Step();
        // Close and reward complete the pair, so the reward routine does run, here with no club to
        // pay into.
        AdsRespnseHandle.Instance!.RewardedAdCloseEvent();
        AdsRespnseHandle.Instance!.RewardedAdEarnRewardEvent();
        Assert.Equal(1, g.LogCount("Give Reward to Use"));
        Assert.Equal(0, g.Pref(ConstantManager.totalCash));
    }

    [Fact]
    public void The_reload_routines_try_again_after_failed_loads()
    {
        using var g = new GameHost();
        g.Engine.Options.InternetReachable = true;
        g.Engine.Options.Ads.LoadError = "no fill today";
        g.LoadClubWithServices();
        var ads = OrvantaAdManage.Instance!;
        var policy = AdsRespnseHandle.Instance!;
        g.Advance(1f);
        Assert.Equal(1, g.LogCount("AdFail"));
        Assert.False(ads.CheckIsIntersitalLoaded());

        // Removing the error loads nothing by itself; the ads come back when the policy's routines
        // next try.
        g.Engine.Options.Ads.LoadError = null;
        // Together with the first second this stands half a second before timeForRVAd, so the
        // rewarded ad must still be missing. The next second crosses that mark.
        g.Advance(policy.timeForRVAd - 1.5f);
        Assert.False(ads.RewardAdsLoadedStatus());
        g.Advance(1f);
        Assert.True(ads.CheckIsIntersitalLoaded());
        Assert.True(ads.RewardAdsLoadedStatus());
        Assert.True(policy.isInsterstitialAdLoaded);
        Assert.Equal(1, g.LogCount("loadad"));
    }
}
