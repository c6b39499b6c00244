using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

/// <summary>
/// The club's arithmetic checked on the classes that hold it, with no scene: the level tables, the payment at
/// the end of a programme, the set time, the wait between customers and the shop's cart. The club-scene tests
/// (LevelTests, RoutingTests, MachineStationTests, CustomerQueueTests, ShopScreenTests) show the same rules at work.
/// </summary>
public class ClubArithmeticTests
{
    // The small table of the examples: 100, 150, 200 XP within levels 1, 2 and 3, which begin at 0, 100 and 250.
    private static readonly int[] Levels = [100, 150, 200];
    private static readonly int[] Starts = [0, 100, 250];

    [Theory]
    [InlineData(1, 100)]
    [InlineData(2, 150)]
    [InlineData(3, 200)]
    [InlineData(4, 200)]
    [InlineData(12, 200)]
    [InlineData(0, 100)]
    [InlineData(int.MinValue, 100)]
    public void The_xp_to_the_next_level_is_the_levels_entry_and_the_last_one_past_the_table(int level, int expected) =>
        Assert.Equal(expected, LevelManager.XpToNextLevel(Levels, level));

    [Theory]
    [InlineData(1, 50, 0.5f)]
    [InlineData(2, 75, 0.5f)]
    // From the table's last level on, the bar divides by the entry before the last.
    [InlineData(3, 100, 100f / 150f)]
    [InlineData(5, 150, 1f)]
    [InlineData(0, 50, 0.5f)]
    public void The_level_bar_fills_with_the_xp_within_the_level(int level, int within, float expected) =>
        Assert.Equal(expected, LevelManager.BarFill(Levels, level, within), 4);

    [Theory]
    [InlineData(5, 100, "0 / 10")]
    [InlineData(45, 150, "4 / 15")]
    [InlineData(199, 200, "19 / 20")]
    [InlineData(0, 30, "0 / 3")]
    public void The_progress_label_reads_in_tenths_rounded_down(int within, int needed, string expected) =>
        Assert.Equal(expected, LevelManager.ProgressLabel(within, needed));

    [Theory]
    [InlineData(2, 100, true)]
    [InlineData(2, 101, false)]
    // Level 1 is the floor.
    [InlineData(1, 100, false)]
    [InlineData(1, 0, false)]
    [InlineData(3, 250, true)]
    [InlineData(3, 260, false)]
    [InlineData(3, 0, false)]
    [InlineData(4, 450, true)]
    // Past the tables their last entries stand in: no index can fall off them.
    [InlineData(12, 900, false)]
    public void A_loss_drops_the_level_only_at_the_levels_first_point(int level, int xp, bool drops) =>
        Assert.Equal(drops, LevelManager.AtFirstPointOfLevel(Levels, Starts, level, xp));

    [Theory]
    [InlineData(2, 100)]
    [InlineData(3, 150)]
    [InlineData(9, 200)]
    public void A_dropped_level_starts_from_what_the_level_below_took(int level, int expected) =>
        Assert.Equal(expected, LevelManager.XpOfLevelBelow(Levels, level));

    [Fact]
    public void The_clubs_own_tables_agree_every_level_begins_where_the_one_below_ended()
    {
        var levels = ClubBalance.LevelList;
        var starts = ClubBalance.HelpingLevelList;
        Assert.Equal(levels.Length, starts.Length);
        Assert.Equal(0, starts[0]);
        for (var level = 2; level <= levels.Length; level++)
        {
            Assert.Equal(starts[level - 2] + levels[level - 2], starts[level - 1]);
            Assert.True(LevelManager.AtFirstPointOfLevel(levels, starts, level, starts[level - 1]), $"level {level} begins at {starts[level - 1]}");
            Assert.False(LevelManager.AtFirstPointOfLevel(levels, starts, level, starts[level - 1] + 1));
        }
    }

    // ---- the payment at the end of a programme: one set for Basic, two for Standard, three for Premium ----

    [Theory]
    [InlineData(NPC_Category.Basic, new[] { NPCBehaviour.BasicPayment, 0, 0, 0 })]
    [InlineData(NPC_Category.Standard, new[] { 0, NPCBehaviour.StandardPayment, 0, 0 })]
    [InlineData(NPC_Category.Premium, new[] { 0, 0, NPCBehaviour.PremiumPayment, 0 })]
    public void A_member_pays_once_after_the_last_set_of_its_programme(NPC_Category category, int[] afterSets)
    {
        for (var setsBefore = 0; setsBefore < afterSets.Length; setsBefore++)
            Assert.True(afterSets[setsBefore] == NPCBehaviour.PaymentDue(category, setsBefore), $"{category} after {setsBefore} sets before");
        Assert.Equal(0, NPCBehaviour.PaymentDue((NPC_Category)3, 3));
    }

    // ---- the set's length and the wait between customers ----

    [Theory]
    [InlineData(0, new[] { 0, 10, 20 }, 80f)]
    [InlineData(1, new[] { 0, 10, 20 }, 80f)]
    [InlineData(2, new[] { 0, 10, 20 }, 70f)]
    [InlineData(3, new[] { 0, 10, 20, 30 }, 60f)]
    public void A_set_lasts_the_base_time_less_the_speed_of_the_level_below_the_machines(int level, int[] speeds, float expected) =>
        Assert.Equal(expected, DestinationReached.SetSeconds(level, speeds));

    [Theory]
    [InlineData(1, 20)]
    [InlineData(2, 15)]
    [InlineData(3, 10)]
    [InlineData(7, 10)]
    [InlineData(0, 20)]
    [InlineData(-3, 20)]
    public void The_wait_between_customers_is_the_levels_entry_held_at_both_ends(int level, int seconds) =>
        Assert.Equal(seconds, NPCManager.CustomerInterval([20, 15, 10], level));

    // ---- the shop's cart ----

    [Theory]
    [InlineData(10, 3, 30)]
    [InlineData(7, 1, 7)]
    [InlineData(25, 0, 0)]
    [InlineData(int.MaxValue / 2, 3, int.MaxValue)]
    public void A_cart_costs_its_units_times_the_unit_price_and_never_wraps_round(int unitPrice, int units, int total) =>
        Assert.Equal(total, Shop_Panel.CartTotal(unitPrice, units));
}
