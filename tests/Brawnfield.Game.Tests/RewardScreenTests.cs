using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

/// <summary>
/// The level-up, level-down and tutorial-complete screens: each settles its reward or penalty once per showing,
/// whenever (and however often) its button is pressed and however the screen closes.
/// </summary>
public class RewardScreenTests
{
    public enum Screen { LevelUp, LevelDown, TutorialComplete }

    /// <summary>A club past its tutorial with the small level table 100, 150, 200 (levels start at 0, 100, 250).</summary>
    private static GameHost Club(int level = 1, int xp = 0, int withinLevel = 0, int cash = 1000)
    {
        var g = new GameHost();
        g.Engine.Prefs.SetInt(TutorialManager.Tutorial, 1);
        g.Engine.Prefs.SetInt(MembershipPanel.OneTimeTutorialPanelShow, 1);
        g.Engine.Prefs.SetInt("GamePlayStarted", 1);
        g.Engine.Prefs.SetInt(ConstantManager.totalCash, cash);
        g.Engine.Prefs.SetInt(LevelManager.LevelKey, level);
        g.Engine.Prefs.SetInt(LevelManager.XPKey, xp);
        g.Engine.Prefs.SetInt(LevelManager.TotalXpKey, withinLevel);
        g.PlayFromMenu();
        var levels = LevelManager.Instance;
        levels.LevelList.Clear();
        levels.LevelList.AddRange(new[] { 100, 150, 200 });
        levels.HelpingLevelList.Clear();
        levels.HelpingLevelList.AddRange(new[] { 0, 100, 250 });
        g.Advance(0.5f);
        return g;
    }

    /// <summary>Brings the screen up the way the game does and returns its button.</summary>
    private static Button Show(GameHost g, Screen screen)
    {
        var ui = UIManager.Instance;
        switch (screen)
        {
            case Screen.LevelUp:
                LevelManager.Instance.AddXP(100);
                return ButtonOf(ui.Level_Up.GameObject, "Card/CollectButton");
            case Screen.LevelDown:
                LevelManager.Instance.SubtractXP(10);
                return ButtonOf(ui.Level_Down.GameObject, "Card/OkButton");
            default:
                ui.tutorialCompleted.GameObject.SetActive(true);
                return ui.tutorialCompleted.GetComponentInChildren<Button>()!;
        }
    }

    private static Button ButtonOf(GameObject screen, string path) => screen.Transform.Find(path)!.GameObject.GetComponent<Button>()!;

    private static GameObject ScreenObject(Screen screen) => screen switch
    {
        Screen.LevelUp => UIManager.Instance.Level_Up.GameObject,
        Screen.LevelDown => UIManager.Instance.Level_Down.GameObject,
        _ => UIManager.Instance.tutorialCompleted.GameObject,
    };

    /// <summary>What the showing was worth: cash and cumulative XP against the moment the screen came up.</summary>
    private sealed record Worth(int Cash, int Xp);

    private static Worth Now(GameHost g) => new(g.Pref(ConstantManager.totalCash), LevelManager.Instance.currentXP);

    private static Worth Expected(Screen screen, bool settles) => (screen, settles) switch
    {
        (_, false) => new Worth(0, 0),
        (Screen.LevelUp, true) => new Worth(LevelUp.RewardCash, LevelUp.RewardXp),
        (Screen.LevelDown, true) => new Worth(0, -LevelDown.PenaltyXp),
        _ => new Worth(TutorialCompleted.Reward, 0),
    };

    private static Worth Since(GameHost g, Worth before) { var now = Now(g); return new Worth(now.Cash - before.Cash, now.Xp - before.Xp); }

    // The level-up and tutorial screens open on a fresh level; the level-down one at the first point of level 3.
    private static GameHost ClubFor(Screen screen) => screen == Screen.LevelDown ? Club(level: 3, xp: 250) : Club();

    [Theory]
    [InlineData(Screen.LevelUp)]
    [InlineData(Screen.LevelDown)]
    [InlineData(Screen.TutorialComplete)]
    public void Pressed_again_and_again_in_one_showing_the_screen_settles_once(Screen screen)
    {
        using var g = ClubFor(screen);
        var button = Show(g, screen);
        var before = Now(g);
        g.Step();

        // Two clicks in one frame, then more while the icons fly.
        g.Engine.UI.Click(button);
        g.Engine.UI.Click(button);
        for (var i = 0; i < 4; i++)
        {
            g.Advance(0.2f);
            g.Engine.UI.Click(button);
        }
        g.Advance(3f);

        Assert.Equal(Expected(screen, settles: true), Since(g, before));
        Assert.False(ScreenObject(screen).ActiveSelf);
    }

    /// <summary>
    /// Pressed at any moment of its showing, even while its own close is under way, the press counts once; a
    /// reward never collected is still paid as the screen closes, a loss never acknowledged is not taken.
    /// </summary>
    [Theory]
    [InlineData(Screen.LevelUp, -1f, true)]
    [InlineData(Screen.LevelUp, 0.3f, true)]
    [InlineData(Screen.LevelUp, 1.5f, true)]
    [InlineData(Screen.LevelUp, 1.95f, true)]
    [InlineData(Screen.LevelUp, 2.2f, true)]
    [InlineData(Screen.LevelDown, -1f, false)]
    [InlineData(Screen.LevelDown, 0.3f, true)]
    [InlineData(Screen.LevelDown, 1.5f, true)]
    [InlineData(Screen.LevelDown, 1.95f, true)]
    [InlineData(Screen.LevelDown, 2.1f, true)]
    public void A_press_at_any_moment_of_the_showing_counts_once_and_an_unpressed_screen_settles_as_its_kind_says(Screen screen, float pressAt, bool settles)
    {
        using var g = ClubFor(screen);
        var button = Show(g, screen);
        var before = Now(g);
        if (pressAt >= 0f)
        {
            g.Advance(pressAt);
            g.Engine.UI.Click(button);
            // The screen's own close waits for a press already flying.
            if (pressAt > 1.4f && pressAt < 2f)
            {
                g.Advance(2.4f - pressAt);
                Assert.True(ScreenObject(screen).ActiveSelf);
            }
        }
        g.Advance(4f);

        Assert.Equal(Expected(screen, settles), Since(g, before));
        Assert.False(ScreenObject(screen).ActiveSelf);
    }

    /// <summary>Going home while a screen is up, or while its icons fly, still settles what the player earned or confirmed.</summary>
    [Theory]
    [InlineData(Screen.LevelUp, false, true)]
    [InlineData(Screen.LevelUp, true, true)]
    [InlineData(Screen.TutorialComplete, false, true)]
    [InlineData(Screen.TutorialComplete, true, true)]
    [InlineData(Screen.LevelDown, false, false)]
    [InlineData(Screen.LevelDown, true, true)]
    public void Ending_the_club_mid_showing_settles_what_is_owed_once(Screen screen, bool pressed, bool settles)
    {
        using var g = ClubFor(screen);
        var button = Show(g, screen);
        var before = new Worth(g.Pref(ConstantManager.totalCash), g.Pref(LevelManager.XPKey));
        g.Advance(0.3f);
        if (pressed)
        {
            g.Engine.UI.Click(button);
            g.Advance(0.5f);
        }

        g.LoadMenu();
        g.Step(2);

        var after = new Worth(g.Pref(ConstantManager.totalCash), g.Pref(LevelManager.XPKey));
        Assert.Equal(Expected(screen, settles), new Worth(after.Cash - before.Cash, after.Xp - before.Xp));
        Assert.Equal(0, g.LogCount("Routine could not start"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_the_level_down_screen_closes_the_next_cash_gain_shows_its_badge(bool acknowledged)
    {
        using var g = Club(level: 3, xp: 250);
        var ok = Show(g, Screen.LevelDown);
        if (acknowledged)
        {
            g.Step();
            g.Engine.UI.Click(ok);
        }
        g.Advance(3f);
        Assert.False(UIManager.Instance.Level_Down.GameObject.ActiveSelf);

        EconomyManager.Instance.addCash(70);
        Assert.True(UIManager.Instance._AnimatedCashParent.ActiveSelf);
        Assert.Equal("+70", UIManager.Instance.cashText.Value);
        Assert.False(EconomyManager.Instance.setLevelUp);
    }

    [Fact]
    public void A_fee_earned_while_the_level_up_reward_flies_keeps_its_badge_and_the_reward_shows_none()
    {
        using var g = Club();
        var collect = Show(g, Screen.LevelUp);
        g.Step();
        g.Engine.UI.Click(collect);
        g.Advance(0.4f);

        EconomyManager.Instance.addCash(60);
        var badge = UIManager.Instance._AnimatedCashParent;
        Assert.True(badge.ActiveSelf);
        Assert.Equal("+60", UIManager.Instance.cashText.Value);

        // The fee's badge lands 2 s after it was shown; the reward landed meanwhile without one of its own.
        g.Advance(1.0f);
        Assert.Equal("+60", UIManager.Instance.cashText.Value);
        g.Advance(3f);
        Assert.Equal(1160, g.Pref(ConstantManager.totalCash));
        Assert.False(EconomyManager.Instance.setLevelUp);
    }

    /// <summary>A further level while the level-up screen is up starts a new showing with its own reward: none is folded away.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_level_gained_during_a_showing_shows_the_screen_again_and_pays_it_too(bool lostALevelMeanwhile)
    {
        using var g = Club();
        var levels = LevelManager.Instance;
        var collect = Show(g, Screen.LevelUp);
        var cash = g.Pref(ConstantManager.totalCash);
        var screen = UIManager.Instance.Level_Up.GameObject;
        g.Step();
        if (lostALevelMeanwhile)
        {
            // Back to the first point of level 2: a loss now drops to level 1, and the reward climbs back.
            levels.SubtractXP(10);
            Assert.Equal(1, levels.level);
        }
        else
        {
            // XP that landed meanwhile: the reward's own 10 reaches the next threshold.
            levels.currentTotalXp = 145;
            g.Engine.UI.Click(collect);
        }
        // The first reward lands (pressed: after 1 s; unpressed: collected as the screen closes, at 3 s).
        g.Advance(lostALevelMeanwhile ? 3.1f : 1.2f);

        Assert.True(screen.ActiveSelf);
        Assert.Equal(lostALevelMeanwhile ? 2 : 3, levels.level);
        Assert.Equal(cash + LevelUp.RewardCash, g.Pref(ConstantManager.totalCash));
        Assert.True(g.Engine.UI.Click(collect));
        g.Advance(3f);

        Assert.False(screen.ActiveSelf);
        Assert.Equal(cash + 2 * LevelUp.RewardCash, g.Pref(ConstantManager.totalCash));
        Assert.Equal(lostALevelMeanwhile ? 110 : 120, levels.currentXP);
        Assert.False(UIManager.Instance.Level_Down.GameObject.ActiveSelf);
    }
}
