/*
 * Covers a member's trip to the vending machine: choosing a spot, buying or finding the product
 * sold out, paying into the counter's cash pile and leaving with a reaction. Some tests let a
 * finished workout route the member there; others use Buy, which starts the same machine routine
 * directly with a fixed spot, product and kind. Kind 0 means beverages and kind 1 snacks. Stock
 * lives in the ComputerHandler catalogue and spots in NPCManager's _VendingQueue, so both are set
 * before the trip starts. The level test instead runs the whole club with a scripted player at the
 * desk.
 */
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

public class VendingTripTests
{
    /// <summary>
    /// Seconds of one workout set, kept short. Tests that wait for routing advance by this plus
    /// RoutingDelay and a small margin.
    /// </summary>
    private const float Set = 5f;

    [Fact]
    public void With_one_unit_left_the_first_of_two_buyers_gets_it_and_the_second_sees_it_sold_out()
    {
        using var g = TrainingDriver.Club(level: 1, set: Set, vending: true);
        var catalogue = g.Find<ComputerHandler>();
        var drink = catalogue.beverages[2];
        drink.productsWeCanUse = 1;
        var pile = UIManager.Instance.CounterCashAddition;
        var spots = NPCManager.Instance._VendingQueue;
        var first = TrainingDriver.Member(g, NPC_Category.Basic);
        var second = TrainingDriver.Member(g, NPC_Category.Basic);

        Buy(g, first, 0, 2, kind: 0);
        Assert.Equal(0, drink.productsWeCanUse);
        Assert.Equal(drink.buyPrice * NPCBehaviour.SnackPriceFactor, pile.totalCash, 3);
        Assert.True(pile.GameObject.ActiveSelf);
        Assert.Same(UIManager.Instance.snacksAvailableSprite, first.SnacksBG.Sprite);
        Assert.Same(drink.productSmallImage, first.snacksImg.Sprite);
        Assert.Contains("Snack 2Beverage Type Bought", g.Log.Messages());
        // Loads the list back from the saves, which shows that the sale was stored and not only
        // changed in memory.
        Assert.Equal(0, g.Engine.Saves.Load<ShopProducts>(nameof(ComputerHandler.beverages))![2].productsWeCanUse);

        Buy(g, second, 1, 2, kind: 0);
        Assert.Equal(0, drink.productsWeCanUse);
        // The same total as after the first buyer: a sold-out visit adds no money.
        Assert.Equal(drink.buyPrice * NPCBehaviour.SnackPriceFactor, pile.totalCash, 3);
        // The test stocks no other product, so there is nothing for the second member to take
        // instead.
        Assert.Same(UIManager.Instance.snacksunAvailableSprite, second.SnacksBG.Sprite);
        Assert.True(second.WorkoutCanvas.ActiveSelf);
        Assert.False(second.WorkoutImage.GameObject.ActiveSelf);
        // Contains compares whole messages, so this is the line without the word Bought, which a
        // failed attempt leaves in the log.
        Assert.Contains("Snack 2Beverage Type", g.Log.Messages());
        Assert.Single(g.Log.Messages(), m => m.StartsWith("Snack 2Beverage Type Bought"));
        // Both members are still at the machine; a spot is freed only when its member sets off
        // about a second later.
        Assert.True(spots[0].isOccupied && spots[1].isOccupied);
    }

    [Theory]
    [InlineData(0, 3, 10, "Snack 3Beverage Type Bought")]
    [InlineData(1, 3, 10, "Snack 3Snacks Type Bought")]
    [InlineData(0, 0, 7, "Snack 0Beverage Type Bought")]
    public void A_buyer_takes_its_product_of_its_kind_and_pays_one_point_two_times_the_price(int kind, int number, int price, string logLine)
    {
        using var g = TrainingDriver.Club(level: 1, set: Set, vending: true);
        var catalogue = g.Find<ComputerHandler>();
        var wanted = kind == 1 ? catalogue.snacks[number] : catalogue.beverages[number];
        // The same number in the other kind, stocked equally, so a sale taken from the wrong list
        // would show as 3 here.
        var other = kind == 1 ? catalogue.beverages[number] : catalogue.snacks[number];
        wanted.buyPrice = price;
        wanted.productsWeCanUse = 4;
        other.productsWeCanUse = 4;
        var npc = TrainingDriver.Member(g, NPC_Category.Basic);

        Buy(g, npc, 0, number, kind);
        Assert.Equal(3, wanted.productsWeCanUse);
        Assert.Equal(4, other.productsWeCanUse);
        // The factor is written out, so a change to SnackPriceFactor fails this test. The rows
        // give 10 * 1.2 = 12 and 7 * 1.2 = 8.4.
        Assert.Equal(price * 1.2f, UIManager.Instance.CounterCashAddition.totalCash, 3);
        Assert.Contains(logLine, g.Log.Messages());
    }

    [Fact]
    public void A_finished_member_wanting_a_snack_walks_to_a_free_vending_spot_then_out_with_its_reaction_four_seconds_later()
    {
        using var g = TrainingDriver.Club(level: 1, set: Set, vending: true);
        var catalogue = g.Find<ComputerHandler>();
        // The member picks drink or shake itself, so everything is stocked and either choice ends
        // in a sale.
        foreach (var product in catalogue.beverages.Concat(catalogue.snacks)) product.productsWeCanUse = 5;
        var spots = NPCManager.Instance._VendingQueue;
        var npc = TrainingDriver.Member(g, NPC_Category.Basic, snack: true, snackNo: 1);
        TrainingDriver.StepOn(g, npc);
        g.Advance(Set + NPCBehaviour.RoutingDelay + 0.05f);
        Assert.True(spots[0].isOccupied);
        Assert.Equal(spots[0]._Vending_Queue.Position, npc._NPCAgent.Destination);

        // It reaches the machine, buys, and a second later sets off with its product bubble.
        Assert.True(g.Host.AdvanceUntil(() => npc.WorkoutCanvas.ActiveSelf, 30f));
        Assert.Equal("Idle", npc._NPC_Anim.CurrentStateName);
        Assert.Equal(0f, MathX.QuaternionAngle(spots[0]._Vending_Queue.Rotation, npc.Transform.Rotation), 1);
        g.Advance(1.05f);
        Assert.False(spots[0].isOccupied);
        Assert.True(npc._NPCAgent.Enabled);
        Assert.Equal("Walking", npc._NPC_Anim.CurrentStateName);
        Assert.Equal(NPCManager.Instance.End_NPC_Position.Position, npc._NPCAgent.Destination);
        Assert.True(npc.SnacksBG.GameObject.ActiveSelf);
        // Counted from the sale, this is ReactionAfterVending plus 0.95 s. Setting off took one
        // second, so the reaction is due 0.05 s later, and the next 0.1 s step crosses that
        // moment.
        g.Advance(NPCBehaviour.ReactionAfterVending - 0.1f);
        Assert.False(npc.WorkoutImage.GameObject.ActiveSelf);
        g.Advance(0.1f);
        Assert.False(npc.SnacksBG.GameObject.ActiveSelf);
        Assert.True(npc.WorkoutImage.GameObject.ActiveSelf);
        // Only membership is checked, since any sprite from the reaction list will do.
        Assert.Contains(npc.WorkoutImage.Sprite, NPCManager.Instance.npcReactions);
    }

    [Fact]
    public void With_every_vending_spot_taken_a_snack_wanting_member_goes_home_with_its_reaction()
    {
        using var g = TrainingDriver.Club(level: 1, set: Set, vending: true);
        var spots = NPCManager.Instance._VendingQueue;
        // The flags alone make the spots count as taken; no members need to stand there.
        foreach (var spot in spots) spot.isOccupied = true;
        var npc = TrainingDriver.Member(g, NPC_Category.Basic, snack: true);
        TrainingDriver.StepOn(g, npc);
        g.Advance(Set + NPCBehaviour.RoutingDelay + 0.05f);

        Assert.Equal(NPCManager.Instance.End_NPC_Position.Position, npc._NPCAgent.Destination);
        g.Advance(NPCBehaviour.ReactionAfterSetOff);
        Assert.True(npc.WorkoutCanvas.ActiveSelf);
        Assert.True(npc.WorkoutImage.GameObject.ActiveSelf);
        // A member that found no spot must not free one that belongs to somebody else.
        Assert.All(spots, s => Assert.True(s.isOccupied));
    }

    [Theory]
    // level; the club owns what a player has bought by then: Basic machines first, two Standard ones at level 3,
    // all four and two Premium ones at level 5, everything at level 8
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(8)]
    public void A_stocked_vending_machine_sells_within_a_few_minutes_of_serving_the_desk_at_every_level(int level)
    {
        using var g = DeskDriver.Club();
        var prefs = g.Engine.Prefs;
        prefs.SetInt(MembershipPanel.OneTimeTutorialPanelShow, 1);
        prefs.SetInt(LevelManager.LevelKey, level);
        prefs.SetInt(Computer_Panel.standardMachinesUnlocked, level >= 3 ? 1 : 0);
        prefs.SetInt(Computer_Panel.premiumMachinesUnlocked, level >= 5 ? 1 : 0);
        // The level manager is already running, so its live field is set along with the pref.
        LevelManager.Instance.level = level;
        // A copy, so that nothing done to this club's list can alter the shared balance table for
        // other tests.
        NPCManager.Instance.TimeList = (int[])ClubBalance.CustomerIntervals.Clone();
        var catalogue = g.Find<ComputerHandler>();
        // Counts of Basic, Standard and Premium machines, in that order. Level 8 has no arm of its
        // own and takes the last one.
        var owned = level switch { 1 => (2, 0, 0), 2 => (3, 0, 0), 3 => (4, 2, 0), 5 => (4, 4, 2), _ => (4, 4, 6) };
        for (var i = 0; i < owned.Item1; i++) catalogue.basicMachines[i].isPurchased = true;
        for (var i = 0; i < owned.Item2; i++) catalogue.standardMachines[i].isPurchased = true;
        for (var i = 0; i < owned.Item3; i++) catalogue.premiumMachines[i].isPurchased = true;
        catalogue.Accessories[0].isPurchased = true;
        // Called after all the isPurchased flags are set, since it works from the catalogue as it
        // stands.
        catalogue.CheckMachinesUnlocked();
        // The player stocked one drink, and nothing else.
        var stocked = catalogue.beverages[3];
        stocked.productsWeCanUse = 10;
        var panel = UIManager.Instance.MembershipPanel;

        // The condition also does the work: each check serves the desk once, then looks at the
        // stock. It ends at the first sale, when 10 becomes 9.
        var sold = g.Host.AdvanceUntil(() =>
        {
            ServeTheDesk(g, panel);
            return stocked.productsWeCanUse < 10;
        }, MinutesToASale * 60f);

        Assert.True(sold, $"nothing sold in {MinutesToASale} minutes at level {level}");
        Assert.Contains("Snack 3Beverage Type Bought", g.Log.Messages());
    }

    /// <summary>
    /// Minutes of game time, turned into seconds for AdvanceUntil.
    /// </summary>
    private const float MinutesToASale = 5f;

    /// <summary>The player behind the desk: every front customer is seen to, taken in when the club can, else turned away.</summary>
    private static void ServeTheDesk(GameHost g, MembershipPanel panel)
    {
        // One action per call. An open panel is answered first, and the next customer is left to a
        // later call.
        if (panel.GameObject.ActiveSelf)
        {
            g.Click(panel.IssueMemberShipBtn.Interactable ? panel.IssueMemberShipBtn : panel.RefuseMembershipBtn);
            return;
        }
        var front = NPCManager.Instance._QueueAtCounter[0]._NPC_On_Counter;
        // The counter slot may be empty, so Exists comes before the component is read. A customer
        // not yet given priority, or an active counter camera, means waiting for a later call.
        if (!front.Exists() || !front!.GetComponent<NPCHit>()!._NPC_On_The_Priority || UIManager.Instance.CounterCam.ActiveSelf) return;
        // The player has to face the desk before the action is pressed, as the press acts on what
        // is in view.
        DeskDriver.Look(g, ClubLayout.PlayerAtDesk, yaw: 180f);
        DeskDriver.PressAction(g);
    }

    /// <summary>
    /// Row two wants shake 1 and gets shake 5 although drink 0 is stocked, because its own kind
    /// comes first. With shakes off sale the same stock gives drink 0. In the last row no drink is
    /// left, so the member crosses over to shake 2.
    /// </summary>
    [Theory]
    // wanted kind and number, shakes on sale, stocked (kind:number), what is bought (kind:number)
    [InlineData(0, 2, true, "0:4", "0:4")]
    [InlineData(1, 1, true, "0:0 1:5", "1:5")]
    [InlineData(1, 1, false, "0:0 1:5", "0:0")]
    [InlineData(0, 5, true, "1:2", "1:2")]
    public void A_member_whose_choice_is_sold_out_takes_what_the_machine_holds_of_its_kind_first(int kind, int number, bool shakes, string stocked, string bought)
    {
        using var g = TrainingDriver.Club(level: 3, set: Set, vending: true);
        // This pref decides whether shakes are on sale, so it is set before the member buys.
        g.Engine.Prefs.SetInt(Computer_Panel.standardMachinesUnlocked, shakes ? 1 : 0);
        var catalogue = g.Find<ComputerHandler>();
        List<ShopProducts> Kind(int k) => k == 1 ? catalogue.snacks : catalogue.beverages;
        // Each item is digit, colon, digit. Subtracting '0' turns a character into its number, so
        // "1:5" gives kind 1, product 5; only single digits work.
        foreach (var item in stocked.Split(' ')) Kind(item[0] - '0')[item[2] - '0'].productsWeCanUse = 3;
        var npc = TrainingDriver.Member(g, NPC_Category.Basic);

        Buy(g, npc, 0, number, kind);
        var (k, n) = (bought[0] - '0', bought[2] - '0');
        // Three were stocked and one was taken.
        Assert.Equal(2, Kind(k)[n].productsWeCanUse);
        Assert.Same(Kind(k)[n].productSmallImage, npc.snacksImg.Sprite);
        Assert.Same(UIManager.Instance.snacksAvailableSprite, npc.SnacksBG.Sprite);
        Assert.Contains("Snack " + n + (k == 1 ? "Snacks Type" : "Beverage Type") + " Bought", g.Log.Messages());
    }

    /// <summary>What the routing does for a snack trip, with the kind chosen: the spot is taken and the member walks in.</summary>
    private static void Buy(GameHost g, NPCBehaviour npc, int spot, int number, int kind)
    {
        var place = NPCManager.Instance._VendingQueue[spot];
        place.isOccupied = true;
        // The routine waits for the member to arrive, so it is started first and the warp then
        // puts the member on the spot. With no walk to make, one second is enough for the result
        // to show.
        npc.StartRoutine(npc.checkVendinMachineReached(place._Vending_Queue, npc.GameObject, true, spot, number, kind));
        npc._NPCAgent.Warp(place._Vending_Queue.Position);
        // The canvas comes on whether the product was sold or sold out, so callers can check
        // either outcome. Throwing here separates a trip that never happened from a wrong result.
        if (!g.Host.AdvanceUntil(() => npc.WorkoutCanvas.ActiveSelf, 1f)) throw new InvalidOperationException("Never at the machine.");
    }
}
