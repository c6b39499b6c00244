/*
 * Checks how XP moves levels up and down in LevelManager, what the HUD and the level screens show,
 * and the separate cleaning counter in XPManager. Two figures run side by side: the XP within the
 * current level, which restarts on a level-up, and the total. Most tests start from ClubWithTable,
 * which saves a starting state, plays in from the menu and swaps in a small table so results can
 * be worked out by hand. Gains come directly through AddXP or as badges that land later, so some
 * checks depend on game time.
 */
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

public class LevelTests
{
    /// <summary>A club whose level table is the small one of the examples: 100, 150, 200 (starts 0, 100, 250).</summary>
    private static (GameHost g, LevelManager levels) ClubWithTable(int level = 1, int xp = 0, int withinLevel = 0)
    {
        var g = new GameHost();
        // These values are saved before the game is entered because the managers pick up their
        // starting state from them.
        g.Engine.Prefs.SetInt(TutorialManager.Tutorial, 1);
        g.Engine.Prefs.SetInt(LevelManager.LevelKey, level);
        g.Engine.Prefs.SetInt(LevelManager.XPKey, xp);
        g.Engine.Prefs.SetInt(LevelManager.TotalXpKey, withinLevel);
        g.PlayFromMenu();
        var levels = LevelManager.Instance;
        // The tables can be replaced only once the manager exists. The second holds each level's
        // starting total, the running sum of the first (0, 0+100, 100+150), so the two must be
        // changed together.
        levels.LevelList.Clear();
        levels.LevelList.AddRange(new[] { 100, 150, 200 });
        levels.HelpingLevelList.Clear();
        levels.HelpingLevelList.AddRange(new[] { 0, 100, 250 });
        return (g, levels);
    }

    [Fact]
    public void Ten_badges_of_ten_raise_the_level_on_the_tenth_landing()
    {
        var (g, levels) = ClubWithTable();
        using var _ = g;
        for (var i = 0; i < 10; i++) EconomyManager.Instance.addXp(10);
        // The XP counts when a badge lands, not when it is sent. The tenth lands between 1.95 s
        // and 2.05 s and brings the 100 points that level 1 needs.
        g.Advance(1.95f);
        Assert.Equal(1, levels.level);
        g.Advance(0.1f);
        Assert.Equal(2, levels.level);
        Assert.Equal(0, levels.currentTotalXp);
        Assert.Equal(100, levels.currentXP);
        Assert.True(UIManager.Instance.Level_Up.GameObject.ActiveSelf);
        Assert.Equal(2, g.Pref(LevelManager.LevelKey));
    }

    [Fact]
    public void Level_up_drops_the_surplus_and_opens_standard_at_three()
    {
        var (g, levels) = ClubWithTable(level: 2, xp: 195, withinLevel: 95);
        using var _ = g;
        g.Advance(0.5f);
        Assert.Equal(0, g.Pref(Computer_Panel.standardMachinesUnlocked));
        // 95 + 60 = 155 passes the 150 that level 2 needs; the extra 5 is not carried over, so
        // level 3 starts at 0.
        levels.AddXP(60);
        Assert.Equal(3, levels.level);
        Assert.Equal(0, levels.currentTotalXp);
        Assert.Equal(1, g.Pref(Computer_Panel.standardMachinesUnlocked));
        Assert.Equal(0, g.Pref(Computer_Panel.premiumMachinesUnlocked));
    }

    [Fact]
    public void Premium_opens_from_level_five_and_levels_past_the_table_use_its_last_entry()
    {
        var (g, levels) = ClubWithTable(level: 4, xp: 500, withinLevel: 0);
        using var _ = g;
        g.Advance(0.5f);
        // Level 4 lies past the three entries, so it needs the last one, 200: 199 points are not
        // enough and one more is.
        levels.AddXP(199);
        Assert.Equal(4, levels.level);
        levels.AddXP(1);
        Assert.Equal(5, levels.level);
        Assert.Equal(1, g.Pref(Computer_Panel.premiumMachinesUnlocked));
        levels.AddXP(100);
        // The bar divides by the second-to-last entry from the end of the table onwards.
        var fill = g.Engine.Scenes.ActiveScene.Find("HUD/LevelPanel/LevelBar/Fill")!.GetComponent<Image>()!.FillAmount;
        Assert.Equal(100f / 150f, fill, 3);
    }

    [Fact]
    public void The_bars_figure_sits_beside_the_bar_at_every_fill_and_looks_unlike_the_total()
    {
        using var g = new GameHost();
        g.Engine.Prefs.SetInt(TutorialManager.Tutorial, 1);
        g.PlayFromMenu();
        g.Advance(0.5f);
        var levels = LevelManager.Instance;
        var scene = g.Engine.Scenes.ActiveScene;
        var bar = scene.Find("HUD/LevelPanel/LevelBar")!.GetComponent<Image>()!;
        var fill = scene.Find("HUD/LevelPanel/LevelBar/Fill")!.GetComponent<Image>()!;
        var label = levels.Level_Text!;
        var total = levels.xpText!;
        // Each pass adds 10 points, one step of the label. The shipped first level has three
        // steps, so the label is read at 0, 10 and 20 points, before the level can change.
        for (var tenths = 0; tenths < 3; tenths++)
        {
            Assert.Equal($"{tenths} / 3", label.Value);
            Assert.Equal((tenths * 10).ToString(System.Globalization.CultureInfo.InvariantCulture), total.Value);
            Assert.Equal(tenths / 3f, fill.FillAmount, 3);
            // Beside the bar, on the dark panel: no fill runs under the digits, whatever its amount.
            Assert.True(label.Rect.X >= bar.Rect.X + bar.Rect.Width, $"the figure {label.Rect} overlaps the bar {bar.Rect}");
            levels.AddXP(10);
        }
        // The steps to the next level and the XP in all look different at a glance.
        Assert.NotEqual(total.Color, label.Color);
    }

    /// <summary>
    /// A total of 250 is exactly where level 3 starts, so losing 10 falls back into level 2 at 150
    /// - 10 = 140. At 260 the loss only returns to that start, and with no XP at all the figures
    /// stay at 0.
    /// </summary>
    [Theory]
    [InlineData(250, 0, 2, 140, 240, true)]
    [InlineData(260, 10, 3, 0, 250, false)]
    [InlineData(0, 0, 3, 0, 0, false)]
    public void Loss_drops_a_level_only_at_the_first_point_of_a_level(int xp, int within, int levelAfter, int withinAfter, int xpAfter, bool screen)
    {
        var (g, levels) = ClubWithTable(level: 3, xp: xp, withinLevel: within);
        using var _ = g;
        levels.SubtractXP(10);
        Assert.Equal(levelAfter, levels.level);
        Assert.Equal(withinAfter, levels.currentTotalXp);
        Assert.Equal(xpAfter, levels.currentXP);
        Assert.Equal(screen, UIManager.Instance.Level_Down.GameObject.ActiveSelf);
    }

    /// <summary>Level 1 is the floor: a loss there, even at what the table calls a level's first point, only lowers the figures.</summary>
    [Theory]
    [InlineData(100, 5, 90, 0)]
    [InlineData(100, 50, 90, 40)]
    [InlineData(5, 5, 0, 0)]
    [InlineData(30, 0, 20, 0)]
    public void A_loss_at_level_one_keeps_level_one_and_floors_the_figures_at_zero(int xp, int within, int xpAfter, int withinAfter)
    {
        // The row with total 100 sits on the table's start of level 2, which would be the trigger
        // for a drop at a higher level. Here it gives 90 in total, and 5 - 10 within the level
        // stops at 0.
        var (g, levels) = ClubWithTable(level: 1, xp: xp, withinLevel: within);
        using var _ = g;
        levels.SubtractXP(10);
        Assert.Equal(1, levels.level);
        Assert.Equal(xpAfter, levels.currentXP);
        Assert.Equal(withinAfter, levels.currentTotalXp);
        Assert.False(UIManager.Instance.Level_Down.GameObject.ActiveSelf);
        Assert.Equal(1, g.Pref(LevelManager.LevelKey));
    }

    /// <summary>Whatever level the manager is handed, gaining and losing XP work and the HUD reads sensibly.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(1000)]
    public void The_level_arithmetic_takes_any_level_value_without_throwing(int level)
    {
        var (g, levels) = ClubWithTable();
        using var _ = g;
        // The fields are set directly, so the arithmetic meets these values without the loading
        // code in between.
        levels.level = level;
        levels.currentXP = 500;
        levels.currentTotalXp = 50;

        levels.AddXP(10);
        levels.SubtractXP(10);
        levels.AddXP(int.MaxValue);
        levels.SubtractXP(int.MaxValue);
        g.Advance(3f);

        Assert.InRange(levels.currentXP, 0, int.MaxValue);
        Assert.InRange(levels.currentTotalXp, 0, int.MaxValue);
        // The level may stay below 1 if it was handed in that way, but no change may push it lower
        // than the smaller of its start and 1.
        Assert.True(levels.level >= Math.Min(level, 1), $"level {levels.level} from {level}");
        Assert.Matches("^-?[0-9]+ / [0-9]+$", levels.Level_Text!.Value);
        // This also rejects NaN, which .NET orders below every number, so a division of zero by
        // zero would be caught.
        Assert.InRange(levels.LevelProgress, 0f, float.PositiveInfinity);
    }

    [Fact]
    public void XP_figures_stop_at_the_top_of_their_range_instead_of_wrapping()
    {
        // 5 below the limit plus 10 would wrap to a negative total; the figure has to stop at the
        // limit instead.
        var (g, levels) = ClubWithTable(level: 12, xp: int.MaxValue - 5, withinLevel: 0);
        using var _ = g;
        levels.AddXP(10);
        Assert.Equal(int.MaxValue, levels.currentXP);
        var counter = XPManager.Instance;
        counter.level = int.MaxValue;
        counter.currentXP = int.MaxValue - 1;
        counter.AddXP(5);
        Assert.Equal(int.MaxValue, counter.level);
        Assert.True(counter.currentXP >= 0);
    }

    /// <summary>
    /// Both numbers are whole tens, rounded down: 45 of 150 reads "4 / 15". Level 7 is past the
    /// table and uses 200, so 199 reads "19 / 20".
    /// </summary>
    [Theory]
    [InlineData(1, 5, "0 / 10")]
    [InlineData(2, 45, "4 / 15")]
    [InlineData(7, 199, "19 / 20")]
    public void Progress_label_reads_in_tenths(int level, int within, string expected)
    {
        // Starts one point short, so that the AddXP below brings the figure to the wanted value
        // and refreshes the label.
        var (g, levels) = ClubWithTable(level: level, xp: 1000, withinLevel: within - 1);
        using var _ = g;
        levels.AddXP(1);
        Assert.Equal(expected, levels.Level_Text!.Value);
    }

    [Fact]
    public void Loss_far_past_the_table_reads_its_last_entries()
    {
        var (g, levels) = ClubWithTable(level: 12, xp: 900, withinLevel: 40);
        using var _ = g;
        // The total of 900 is not the last listed start, 250, so no level is lost and both figures
        // just fall by 10.
        levels.SubtractXP(10);
        Assert.Equal(12, levels.level);
        Assert.Equal(30, levels.currentTotalXp);
        Assert.Equal(890, levels.currentXP);
    }

    [Fact]
    public void Cleaning_counter_rolls_over_into_its_next_level()
    {
        using var g = new GameHost();
        // One point short of the first level's 10, so a single point fills it; the next level asks
        // for 20 and the waste bar empties.
        g.Engine.Prefs.SetInt(XPManager.XPKey, 9);
        g.LoadClub();
        g.Step();
        var counter = XPManager.Instance;
        counter.AddXP(1);
        Assert.Equal(2, counter.level);
        Assert.Equal(0, counter.currentXP);
        Assert.Equal(20, counter.xpToNextLevel);
        Assert.Equal("0 / 20", counter.xpText!.Value);
        Assert.Equal(0f, UIManager.Instance._Waste_Filler.FillAmount);
        Assert.Equal(2, g.Pref(XPManager.LevelKey));
    }

    [Fact]
    public void Level_up_screen_pays_its_reward_and_closes()
    {
        var (g, levels) = ClubWithTable();
        using var _ = g;
        g.Advance(1f);
        var cashBefore = g.Pref(ConstantManager.totalCash);
        levels.AddXP(100);
        var screen = UIManager.Instance.Level_Up;
        Assert.True(screen.GameObject.ActiveSelf);
        g.Step();
        g.Click(screen.GameObject.Transform.Find("Card/CollectButton")!.GameObject.GetComponent<Button>()!);
        // Collecting is not instant: the reward and the closing are checked after 1.1 s. The 100
        // XP was used up by the level-up, so the 10 left within level 2 comes from the reward.
        g.Advance(1.1f);
        Assert.False(screen.GameObject.ActiveSelf);
        Assert.Equal(cashBefore + 100, g.Pref(ConstantManager.totalCash));
        Assert.Equal(10, levels.currentTotalXp);
    }

    [Fact]
    public void Level_down_screen_takes_its_ten_xp_when_acknowledged_and_closes()
    {
        var (g, levels) = ClubWithTable(level: 3, xp: 250, withinLevel: 0);
        using var _ = g;
        // The loss itself leaves level 2 with 140 within it and 240 in total; pressing OK takes a
        // further 10 from each.
        levels.SubtractXP(10);
        var screen = UIManager.Instance.Level_Down;
        Assert.True(screen.GameObject.ActiveSelf);
        g.Step();
        g.Click(screen.GameObject.Transform.Find("Card/OkButton")!.GameObject.GetComponent<Button>()!);
        Assert.True(EconomyManager.Instance.setLevelUp);
        g.Advance(1.1f);
        Assert.False(screen.GameObject.ActiveSelf);
        Assert.Equal(2, levels.level);
        Assert.Equal(130, levels.currentTotalXp);
        Assert.Equal(230, levels.currentXP);
    }

    [Fact]
    public void Screens_close_by_themselves_two_seconds_after_showing()
    {
        var (g, levels) = ClubWithTable();
        using var _ = g;
        levels.AddXP(100);
        var screen = UIManager.Instance.Level_Up;
        g.Advance(1.9f);
        Assert.True(screen.GameObject.ActiveSelf);
        // Uncollected, the reward flies to the HUD as the screen closes, and the screen goes when it lands.
        g.Advance(0.6f);
        Assert.True(screen.GameObject.ActiveSelf);
        g.Advance(0.6f);
        Assert.False(screen.GameObject.ActiveSelf);
        Assert.Equal(LevelUp.RewardXp, levels.currentTotalXp);

        // Puts the same club at the first point of level 3 by hand, where a loss brings up the
        // other screen. That one carries no flying reward, so it is gone by 2.5 s, when the
        // level-up screen was still showing.
        levels.currentXP = 250;
        levels.level = 3;
        levels.currentTotalXp = 0;
        levels.SubtractXP(10);
        var down = UIManager.Instance.Level_Down;
        g.Advance(1.9f);
        Assert.True(down.GameObject.ActiveSelf);
        g.Advance(0.6f);
        Assert.False(down.GameObject.ActiveSelf);
    }
}
