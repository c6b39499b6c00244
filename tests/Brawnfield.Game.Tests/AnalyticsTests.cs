/*
 * Plays the game headlessly through a GameHost and judges analytics by what reaches the log and
 * the engine's own counters. Each test builds its own host, loads the menu or the club, moves the
 * clock by hand with Advance or Step, then counts exact log lines. The first three tests follow
 * the reporter's start: the delay, the dependency check, and the replacement of one reporter by
 * the next. The others click real buttons and check how reports and interstitial requests are
 * ordered around loading and desk decisions.
 */
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

public class AnalyticsTests
{
    /// <summary>
    /// Compares whole messages, so a longer line that merely contains the text is not counted.
    /// </summary>
    private static int Exactly(GameHost g, string line) => g.Log.Messages().Count(m => m == line);

    [Fact]
    public void Reporting_writes_one_log_line_and_sends_nothing_before_during_and_after_the_start()
    {
        using var g = new GameHost();
        g.LoadClubWithServices();
        var reporter = AnalyticsManager.Instance!;
        reporter.ReportEvent("Play_Tap");
        // Goes just past the delay, so the check has been counted when the second report is made;
        // the full start is waited for separately below.
        g.Advance(AnalyticsManager.InitDelay + 0.02f);
        Assert.Equal(1, g.Engine.Analytics.CheckCount);
        reporter.ReportEvent("Play_Tap");
        Assert.True(AdsDriver.StepUntil(g, () => reporter.isAnalyticsInitialized));
        reporter.ReportEvent("Play_Tap");

        // One line for each of the three reports, whatever the state of the start, while the
        // engine's event list stays empty.
        Assert.Equal(3, Exactly(g, "Event Play_Tap"));
        Assert.Empty(g.Engine.Analytics.Events());
    }

    [Theory]
    [InlineData(DependencyStatus.Available)]
    [InlineData(DependencyStatus.UnavailableMissing)]
    public void The_dependency_check_runs_once_and_only_an_available_service_asks_for_the_country(DependencyStatus status)
    {
        using var g = new GameHost();
        g.Engine.Options.Analytics.DependencyStatus = status;
        g.Engine.Prefs.SetInt(Locating.FirstTimeCountryGet, 1);
        g.LoadClubWithServices();
        new GameObject("Locating").AddComponent<Locating>().geolocationHost = "https://geo.test.example";
        var reporter = AnalyticsManager.Instance!;
        g.Advance(AnalyticsManager.InitDelay + 0.2f);
        var available = status == DependencyStatus.Available;
        // Stops on either outcome, the ready flag or the failure line, so both rows of data share
        // this wait; the asserts below decide which one was right.
        AdsDriver.StepUntil(g, () => reporter.isAnalyticsInitialized || g.LogCount("analytics dependencies") > 0);
        g.Advance(1.1f);

        Assert.Equal(1, g.Engine.Analytics.CheckCount);
        Assert.Equal(available, reporter.isAnalyticsInitialized);
        // The expected text names UnavailableMissing, so another failing status in the data would
        // need its own message here.
        Assert.Equal(available ? 0 : 1, g.Log.Messages(LogLevel.Error).Count(m => m == "Could not resolve all analytics dependencies: UnavailableMissing"));
        // Offline, the one lookup the reporter asked for shows as one network error.
        Assert.Equal(available ? 1 : 0, g.LogCount("DD--Error : "));
    }

    [Fact]
    public void Every_reporter_that_starts_checks_once_and_the_newest_takes_over()
    {
        using var g = new GameHost();
        g.PlayFromMenu();
        Assert.Equal(1, g.Engine.Analytics.CheckCount);
        // Held before the second play, because Instance then points at the new reporter and the
        // old one could no longer be checked.
        var first = AnalyticsManager.Instance;
        g.PlayFromMenu();
        Assert.Equal(2, g.Engine.Analytics.CheckCount);
        Assert.False(first.Exists());
        Assert.Same(AnalyticsManager.Instance, Assert.Single(g.Engine.FindObjectsOfType<AnalyticsManager>(includeInactive: true)));
    }

    [Fact]
    public void Play_reports_at_once_and_the_fixed_interstitial_is_asked_for_when_loading_starts()
    {
        using var g = new GameHost();
        g.LoadMenu();
        g.Step();
        g.Click(g.Find<MainMenuHandler>()._PlayBtn);
        Assert.Equal(1, Exactly(g, "Event Play_Tap"));
        // The two steps bracket the moment loading starts: no request at 2.95 seconds, one by
        // 3.05, with the menu scene still active.
        g.Advance(2.95f);
        Assert.Equal(0, g.LogCount("Interstitial ad is not ready yet."));
        g.Advance(0.1f);
        Assert.Equal(1, g.LogCount("Interstitial ad is not ready yet."));
        Assert.Equal(MainMenuScene.Name, g.SceneName);
    }

    [Fact]
    public void Online_the_interstitial_card_comes_between_the_loading_bar_and_the_club()
    {
        using var g = new GameHost();
        g.Engine.Options.InternetReachable = true;
        // Keeps the card open until the test closes it, which lets the wait below show that the
        // scene change is held back.
        g.Engine.Options.Ads.AutoClose = false;
        g.LoadMenu();
        g.Step();
        g.Click(g.Find<MainMenuHandler>()._PlayBtn);
        g.Advance(3.1f);
        var shown = g.Engine.Ads.Showing!;
        Assert.Equal(AdFormat.Interstitial, shown.Format);
        Assert.Equal(1, OrvantaAdManage.Instance!.showCount);
        g.Advance(1f);
        Assert.Equal(MainMenuScene.Name, g.SceneName);

        shown.Close();
        Assert.True(g.Host.AdvanceUntil(() => g.SceneName == ClubScene.Name, 2f));
    }

    [Theory]
    [InlineData(true, "Event Customer_Accept")]
    [InlineData(false, "Event Customer_Reject")]
    public void Each_desk_decision_asks_for_an_interstitial_and_reports_itself(bool accept, string report)
    {
        using var g = new GameHost();
        g.Engine.Prefs.SetInt(TutorialManager.Tutorial, 1);
        g.Engine.Prefs.SetInt("GamePlayStarted", 1);
        g.LoadClubWithServices();
        NPCManager.Instance.TimeList = new[] { 1 };
        var npc = DeskDriver.CustomerAtFront(g);
        if (accept) DeskDriver.OwnEverything(g);
        var panel = DeskDriver.OpenDesk(g, npc);
        // Loading the club and opening the desk may already have logged this line, so only the
        // increase caused by the click is compared.
        var asked = g.LogCount("Interstitial ad is not ready yet.");

        g.Click(accept ? panel.IssueMemberShipBtn : panel.RefuseMembershipBtn);
        Assert.Equal(asked + 1, g.LogCount("Interstitial ad is not ready yet."));
        Assert.Equal(1, Exactly(g, report));
        Assert.Equal(0, Exactly(g, accept ? "Event Customer_Reject" : "Event Customer_Accept"));
        var messages = g.Log.Messages();
        // The last ad request must come before the report. The counts above prove that both lines
        // exist, so neither index can be -1.
        Assert.True(messages.LastIndexOf("Interstitial ad is not ready yet.") < messages.IndexOf(report));
    }
}
