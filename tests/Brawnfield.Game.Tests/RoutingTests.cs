/*
 * Checks where a club member is sent after changing and after each exercise set: to a machine, to
 * a spot in a machine's line, to the vending queue or to the exit. A test opens a club through
 * TrainingDriver.Club, brings members to the floor with Member, starts a set with StepOn, then
 * advances the simulated clock just short of or just past a delay and inspects the result. Because
 * StepOn returns once the exercise bubble is showing, later waits count from the start of the set.
 * Tests share state through manager singletons such as NPCManager.Instance, so the club must exist
 * before anything else is touched.
 */
using System.Numerics;
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

public class RoutingTests
{
    /// <summary>
    /// Set length in seconds handed to Club. At 5 the bubble loses a fifth of its fill each second,
    /// which gives the 0.8 expected after the first one.
    /// </summary>
    private const float Set = 5f;

    /// <summary>
    /// Each row pairs a starting category with the whole fee for the visit. A Premium member does
    /// three sets (Premium, Standard, Basic) yet pays a single Premium fee, not one fee per set.
    /// </summary>
    [Theory]
    [InlineData(NPC_Category.Premium, NPCBehaviour.PremiumPayment)]
    [InlineData(NPC_Category.Standard, NPCBehaviour.StandardPayment)]
    [InlineData(NPC_Category.Basic, NPCBehaviour.BasicPayment)]
    public void A_member_trains_down_its_programme_and_pays_once_six_and_a_half_seconds_after_its_last_routing(NPC_Category category, int fee)
    {
        using var g = TrainingDriver.Club(level: 5, set: Set);
        // Cash paid by members gathers in this pile, so its total shows both how much was paid and
        // whether it was paid twice.
        var pile = UIManager.Instance.CounterCashAddition;
        var npc = TrainingDriver.Member(g, category, machine: 1);

        // Counting down relies on the enum order Basic, Standard, Premium. A Premium member passes
        // through the body three times, a Basic one once.
        for (var c = category; c >= NPC_Category.Basic; c--)
        {
            var machine = TrainingDriver.Slot(c, 1);
            Assert.Equal(c, npc.Temp_NPC_Category);
            Assert.True(machine.isOccupied);
            // Occupancy is held in three places: the flag, the occupant object and the transform
            // on the station's trigger. They are set together here and must be cleared together
            // below, or the machine would look half taken.
            Assert.Same(npc.GameObject, machine.NPCOnTheMachine);
            Assert.Same(npc.Transform, machine._DestinationReached._NPC_On_Machine);
            Assert.Equal(machine._Machine_Destination.Position, npc._NPCAgent.Destination);

            TrainingDriver.StepOn(g, npc);
            // Brackets the routing moment: 0.1 s before it the machine is still held, and the next
            // 0.2 s carry the clock 0.1 s past it.
            g.Advance(Set + NPCBehaviour.RoutingDelay - 0.1f);
            Assert.True(machine.isOccupied);
            g.Advance(0.2f);
            Assert.False(machine.isOccupied);
            Assert.Null(machine.NPCOnTheMachine);
            Assert.Null(machine._DestinationReached._NPC_On_Machine);
            Assert.True(npc._NPCAgent.Enabled);
            Assert.Equal("Walking", npc._NPC_Anim.CurrentStateName);
        }

        // The last routing decision has just sent it home; the fee lands 6.5 s later, once.
        Assert.Equal(NPCManager.Instance.End_NPC_Position.Position, npc._NPCAgent.Destination);
        // The working category stops at Basic once there is nothing lower to train on; it is not
        // reset to the category the member arrived with.
        Assert.Equal(NPC_Category.Basic, npc.Temp_NPC_Category);
        // The loop ended about 0.1 s after the last routing. With a step of 6.5 s, this wait
        // reaches 6.4 s, when nothing may be paid, and the next 0.2 s reach 6.6 s, when the fee
        // must be there.
        g.Advance(PaymentStep - 0.2f);
        Assert.Equal(0f, pile.totalCash);
        g.Advance(0.2f);
        Assert.True(pile.GameObject.ActiveSelf);
        Assert.Equal(fee, pile.totalCash);
        // A long further wait would expose a second payment left over from one of the earlier
        // sets.
        g.Advance(10f);
        Assert.Equal(fee, pile.totalCash);
        Assert.Equal((int)category + 1, npc.checkToGiveCash);
    }

    /// <summary>
    /// Both delays run from the end of a set, so their difference is the time from the routing
    /// decision to the payment.
    /// </summary>
    private const float PaymentStep = NPCBehaviour.PaymentDelay - NPCBehaviour.RoutingDelay;

    /// <summary>
    /// The fill moves in whole-second steps rather than smoothly: at 1.05 s it is exactly 4/5,
    /// where a continuous countdown would give 0.79 and fail at three decimals.
    /// </summary>
    [Fact]
    public void The_exercise_bubble_counts_the_set_down_and_goes_a_second_after_it_is_empty()
    {
        using var g = TrainingDriver.Club(level: 1, set: Set);
        var npc = TrainingDriver.Member(g, NPC_Category.Basic);
        TrainingDriver.StepOn(g, npc);
        Assert.True(npc.MachineTimerCanvas.ActiveSelf);
        Assert.Equal(1f, npc.Machine_Timer_Filler.FillAmount);
        Assert.Equal(Set, npc.totalExerciseTimer);

        g.Advance(1.05f);
        Assert.Equal(0.8f, npc.Machine_Timer_Filler.FillAmount, 3);
        // Now 5.05 s in: the fill is at zero but the bubble stays up. It is hidden only after the
        // sixth second has passed.
        g.Advance(4f);
        Assert.Equal(0f, npc.Machine_Timer_Filler.FillAmount, 3);
        Assert.True(npc.MachineTimerCanvas.ActiveSelf);
        g.Advance(1f);
        Assert.False(npc.MachineTimerCanvas.ActiveSelf);
    }

    /// <summary>
    /// At level 2 there is no waiting for a busy next machine, so the programme ends early. Owning
    /// a vending machine changes only where the member goes next, not whether it pays.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_standard_member_at_level_2_whose_basic_machine_is_busy_leaves_after_one_set_unpaid(bool vendingOwned)
    {
        using var g = TrainingDriver.Club(level: 2, set: Set, vending: vendingOwned);
        var basic = TrainingDriver.Slot(NPC_Category.Basic, 0);
        TrainingDriver.Busy(g, basic);
        var npc = TrainingDriver.Member(g, NPC_Category.Standard, snack: true);
        TrainingDriver.StepOn(g, npc);
        g.Advance(Set + NPCBehaviour.RoutingDelay + 0.1f);

        var manager = NPCManager.Instance;
        // The working category drops only when a lower machine or line spot is actually obtained,
        // so it still reads Standard here.
        Assert.Equal(NPC_Category.Standard, npc.Temp_NPC_Category);
        Assert.All(basic.waitingListIsOccupied, taken => Assert.False(taken));
        Assert.False(TrainingDriver.Slot(NPC_Category.Standard, 0).isOccupied);
        var target = vendingOwned ? manager._VendingQueue[0]._Vending_Queue.Position : manager.End_NPC_Position.Position;
        Assert.Equal(target, npc._NPCAgent.Destination);
        Assert.Equal(vendingOwned, manager._VendingQueue[0].isOccupied);
        g.Advance(10f);
        Assert.Equal(0f, UIManager.Instance.CounterCashAddition.totalCash);
        // One set was finished, so the counter stands at 1; a Standard member needs 2 before it
        // pays.
        Assert.Equal(1, npc.checkToGiveCash);
    }

    [Fact]
    public void Without_a_vending_machine_a_finished_member_shows_its_reaction_two_seconds_after_setting_off()
    {
        using var g = TrainingDriver.Club(level: 1, set: Set);
        var npc = TrainingDriver.Member(g, NPC_Category.Basic, snack: true);
        TrainingDriver.StepOn(g, npc);
        // Lands 0.05 s after the member sets off. The two waits that follow then end 0.05 s before
        // and 0.05 s after the reaction is due.
        g.Advance(Set + NPCBehaviour.RoutingDelay + 0.05f);
        Assert.Equal(NPCManager.Instance.End_NPC_Position.Position, npc._NPCAgent.Destination);
        g.Advance(NPCBehaviour.ReactionAfterSetOff - 0.1f);
        Assert.False(npc.WorkoutCanvas.ActiveSelf);
        g.Advance(0.1f);
        Assert.True(npc.WorkoutCanvas.ActiveSelf);
        // The canvas is shared by the snack picture and the reaction picture. Even a member that
        // wanted a snack shows the reaction when there is no vending machine.
        Assert.False(npc.SnacksBG.GameObject.ActiveSelf);
        Assert.True(npc.WorkoutImage.GameObject.ActiveSelf);
        Assert.Contains(npc.WorkoutImage.Sprite, NPCManager.Instance.npcReactions);
    }

    /// <summary>
    /// A spot of -1 means the member goes straight to the exit. With spot 0 taken, a Premium line
    /// offers spot 1 only at level 5, while a Basic line offers it from level 3 in these rows.
    /// </summary>
    [Theory]
    // Own machine busy, spot 0 of its line taken: how long a line the level allows decides.
    [InlineData(NPC_Category.Premium, 2, -1)]
    [InlineData(NPC_Category.Premium, 3, -1)]
    [InlineData(NPC_Category.Premium, 4, -1)]
    [InlineData(NPC_Category.Premium, 5, 1)]
    [InlineData(NPC_Category.Basic, 3, 1)]
    [InlineData(NPC_Category.Basic, 4, 1)]
    [InlineData(NPC_Category.Basic, 5, 1)]
    public void Fresh_from_the_cubicle_a_member_joins_the_first_line_spot_its_level_allows_or_leaves_untrained(NPC_Category category, int level, int spot)
    {
        using var g = TrainingDriver.Club(level: level, set: Set);
        var machine = TrainingDriver.Slot(category, 0);
        TrainingDriver.Busy(g, machine);
        // Only the flag is set, with no customer object behind it; the flag alone is enough to
        // make the spot count as taken.
        machine.waitingListIsOccupied[0] = true;
        var npc = TrainingDriver.Member(g, category);

        Assert.Equal(category, npc.Temp_NPC_Category);
        if (spot < 0)
        {
            Assert.Equal(NPCManager.Instance.End_NPC_Position.Position, npc._NPCAgent.Destination);
            Assert.DoesNotContain(npc.GameObject, machine.waitingQueueGameObject);
            return;
        }
        Assert.True(machine.waitingListIsOccupied[spot]);
        Assert.Same(npc.GameObject, machine.waitingQueueGameObject[spot]);
        Assert.Equal(machine.WaitingQueueForMachine[spot].Position, npc._NPCAgent.Destination);
    }

    /// <summary>
    /// A free machine is checked before its line, so a newcomer is not made to queue behind a taken
    /// spot.
    /// </summary>
    [Fact]
    public void A_member_whose_machine_is_free_takes_it_even_with_customers_in_its_line()
    {
        using var g = TrainingDriver.Club(level: 2, set: Set);
        var machine = TrainingDriver.Slot(NPC_Category.Basic, 0);
        machine.waitingListIsOccupied[0] = true;
        var npc = TrainingDriver.Member(g, NPC_Category.Basic);
        Assert.Same(npc.GameObject, machine.NPCOnTheMachine);
        Assert.Equal(machine._Machine_Destination.Position, npc._NPCAgent.Destination);
    }

    /// <summary>
    /// Arrival at a line spot must stop only a customer still bound for that spot. A customer
    /// already called to the machine may cross the same place and has to keep walking.
    /// </summary>
    [Fact]
    public void A_customer_reaching_its_line_spot_faces_it_and_idles_and_one_sent_on_first_walks_past_it_to_the_machine()
    {
        using var g = TrainingDriver.Club(level: 5, set: Set);
        var machine = TrainingDriver.Slot(NPC_Category.Premium, 0);
        var a = TrainingDriver.Member(g, NPC_Category.Premium);
        var b = TrainingDriver.Member(g, NPC_Category.Premium);
        var c = TrainingDriver.Member(g, NPC_Category.Premium);
        Assert.Same(b.GameObject, machine.waitingQueueGameObject[0]);
        Assert.Same(c.GameObject, machine.waitingQueueGameObject[1]);

        // C gets to its spot; B is still on its way when A's set ends.
        var spot1 = machine.WaitingQueueForMachine[1];
        // Starts C half a unit from its spot, so the last stretch is really walked and the arrival
        // handling runs. A disabled agent is the sign that it has settled.
        c._NPCAgent.Warp(spot1.Position + new Vector3(0.5f, 0f, 0f));
        c._NPCAgent.SetDestination(spot1.Position);
        Assert.True(g.Host.AdvanceUntil(() => !c._NPCAgent.Enabled, 3f));
        Assert.Equal("Idle", c._NPC_Anim.CurrentStateName);
        Assert.False(c._NPC_AudioSource.IsPlaying);
        Assert.Equal(0f, MathX.QuaternionAngle(spot1.Rotation, c.Transform.Rotation), 1);

        TrainingDriver.StepOn(g, a);
        b._NPCAgent.Warp(machine.WaitingQueueForMachine[0].Position + new Vector3(0.6f, 0f, 0f));
        b._NPCAgent.SetDestination(machine.WaitingQueueForMachine[0].Position);
        g.Advance(Set + NPCBehaviour.RoutingDelay + 0.05f);
        Assert.Same(b.GameObject, machine.NPCOnTheMachine);

        // Its way to the machine crosses the spot it was heading for: it does not stop there.
        b._NPCAgent.Warp(machine.WaitingQueueForMachine[0].Position);
        b._NPCAgent.SetDestination(machine._Machine_Destination.Position);
        g.Advance(0.3f);
        Assert.True(b._NPCAgent.Enabled);
        Assert.Equal("Walking", b._NPC_Anim.CurrentStateName);
        Assert.True(g.Host.AdvanceUntil(() => b.MachineTimerCanvas.ActiveSelf, 8f));
    }

    /// <summary>
    /// Columns are category, level when the machine is freed, the log tag expected (null for none
    /// of the five) and whether the customer behind moves up. Only the level 5 rows shift the line;
    /// below that the head is called in and spot 0 is left empty.
    /// </summary>
    [Theory]
    [InlineData(NPC_Category.Premium, 5, "L6", true)]
    [InlineData(NPC_Category.Premium, 4, "L5", false)]
    [InlineData(NPC_Category.Standard, 5, "L4", true)]
    [InlineData(NPC_Category.Standard, 3, "L3", false)]
    [InlineData(NPC_Category.Basic, 4, "L1", false)]
    [InlineData(NPC_Category.Basic, 5, null, true)]
    // The level has dropped since they queued: the line is still served, so nobody waits there for ever.
    [InlineData(NPC_Category.Premium, 2, null, false)]
    public void The_freed_machine_goes_to_the_head_of_its_line_and_the_line_moves_up_from_level_5(NPC_Category category, int level, string? logLine, bool shifts)
    {
        // The club opens at level 5 so that both B and C can get a spot, whatever level the row
        // goes on to test.
        using var g = TrainingDriver.Club(level: 5, set: Set);
        var machine = TrainingDriver.Slot(category, 0);
        var a = TrainingDriver.Member(g, category);
        var b = TrainingDriver.Member(g, category);
        var c = TrainingDriver.Member(g, category);
        Assert.Same(b.GameObject, machine.waitingQueueGameObject[0]);
        Assert.Same(c.GameObject, machine.waitingQueueGameObject[1]);
        Settle(g, machine, b, 0);
        Settle(g, machine, c, 1);

        // Lowered only after the line has formed, so the level affects how the line is served and
        // not who could join it.
        LevelManager.Instance.level = level;
        TrainingDriver.StepOn(g, a);
        // Drops what was logged while the members were being set up, so the tags checked below
        // come from this routing alone.
        g.Log.ClearMemory();
        g.Advance(Set + NPCBehaviour.RoutingDelay + 0.05f);

        Assert.True(machine.isOccupied);
        Assert.Same(b.GameObject, machine.NPCOnTheMachine);
        Assert.Same(b.Transform, machine._DestinationReached._NPC_On_Machine);
        Assert.Equal(machine._Machine_Destination.Position, b._NPCAgent.Destination);
        Assert.True(b._NPCAgent.Enabled);
        Assert.Equal("Walking", b._NPC_Anim.CurrentStateName);
        // A standard line at levels 3 and 4 walks its customer over without footsteps.
        Assert.Equal(category != NPC_Category.Standard || level is < 3 or >= 5, b._NPC_AudioSource.IsPlaying);
        // Checks absence as well as presence: a Premium row at level 5 must log L6 and none of the
        // other four tags.
        foreach (var tag in new[] { "L1", "L3", "L4", "L5", "L6" })
            Assert.Equal(tag == logLine, g.Log.Messages().Contains(tag));

        if (shifts)
        {
            Assert.Same(c.GameObject, machine.waitingQueueGameObject[0]);
            Assert.True(machine.waitingListIsOccupied[0]);
            // Moving up has to empty the old spot, flag and object alike; otherwise C would hold
            // two spots and the back one would stay blocked.
            Assert.False(machine.waitingListIsOccupied[1]);
            Assert.Null(machine.waitingQueueGameObject[1]);
            Assert.Equal(machine.WaitingQueueForMachine[0].Position, c._NPCAgent.Destination);
            Assert.True(g.Host.AdvanceUntil(() => !c._NPCAgent.Enabled, 3f));
            Assert.Equal("Idle", c._NPC_Anim.CurrentStateName);
            Assert.False(c._NPC_AudioSource.IsPlaying);
        }
        else
        {
            Assert.False(machine.waitingListIsOccupied[0]);
            Assert.Null(machine.waitingQueueGameObject[0]);
            // Without a shift C stays at spot 1, still settled with its agent off, although spot 0
            // in front of it is free.
            Assert.Same(c.GameObject, machine.waitingQueueGameObject[1]);
            Assert.False(c._NPCAgent.Enabled);
        }

        // B's set starts on the station it was handed.
        b._NPCAgent.Warp(machine._Machine_Destination.Position);
        Assert.True(g.Host.AdvanceUntil(() => b.MachineTimerCanvas.ActiveSelf, 1f));
        if (shifts) return;
        // The next one to finish calls in the customer left at the back, whatever the level.
        g.Advance(Set + NPCBehaviour.RoutingDelay + 0.05f);
        // The search for the next customer must look past the empty spot 0 and find C at spot 1,
        // or C would be stranded.
        Assert.Same(c.GameObject, machine.NPCOnTheMachine);
        Assert.False(machine.waitingListIsOccupied[1]);
    }

    /// <summary>
    /// A spot of -1 means the member goes home. At level 3 a free spot 0 is used, at level 4 a
    /// taken spot 0 ends the programme, and at level 5 spot 1 is used instead.
    /// </summary>
    [Theory]
    // A Premium member's Standard machine is busy; a line of three behind it.
    [InlineData(2, false, -1)]
    [InlineData(3, false, 0)]
    [InlineData(4, true, -1)]
    [InlineData(5, true, 1)]
    public void After_a_set_a_busy_next_machine_is_queued_for_as_the_level_allows_else_the_programme_ends(int level, bool spot0Taken, int spot)
    {
        using var g = TrainingDriver.Club(level: level, set: Set);
        var next = TrainingDriver.Slot(NPC_Category.Standard, 0);
        TrainingDriver.Busy(g, next);
        next.waitingListIsOccupied[0] = spot0Taken;
        var npc = TrainingDriver.Member(g, NPC_Category.Premium);
        TrainingDriver.StepOn(g, npc);
        g.Advance(Set + NPCBehaviour.RoutingDelay + 0.05f);

        // The member's own machine is freed in every row, whether or not it finds a next one.
        Assert.False(TrainingDriver.Slot(NPC_Category.Premium, 0).isOccupied);
        if (spot < 0)
        {
            Assert.Equal(NPC_Category.Premium, npc.Temp_NPC_Category);
            Assert.Equal(NPCManager.Instance.End_NPC_Position.Position, npc._NPCAgent.Destination);
            return;
        }
        Assert.Equal(NPC_Category.Standard, npc.Temp_NPC_Category);
        Assert.Same(npc.GameObject, next.waitingQueueGameObject[spot]);
        Assert.Equal(next.WaitingQueueForMachine[spot].Position, npc._NPCAgent.Destination);
        // The member walks the whole way here instead of being warped, hence the generous 20 s
        // limit.
        Assert.True(g.Host.AdvanceUntil(() => !npc._NPCAgent.Enabled, 20f));
        Assert.Equal("Idle", npc._NPC_Anim.CurrentStateName);
    }

    /// <summary>
    /// Routing has happened but the payment is still pending when the member reaches the exit. Its
    /// removal must cancel that payment, so the pile stays hidden and empty.
    /// </summary>
    [Fact]
    public void A_member_leaving_through_the_exit_before_its_payment_is_gone_and_pays_nothing()
    {
        using var g = TrainingDriver.Club(level: 1, set: Set);
        var npc = TrainingDriver.Member(g, NPC_Category.Basic);
        TrainingDriver.StepOn(g, npc);
        g.Advance(Set + NPCBehaviour.RoutingDelay + 0.05f);
        // Kept in a local so that the object's removal can be checked after the member is gone.
        var obj = npc.GameObject;

        npc._NPCAgent.Warp(NPCManager.Instance.End_NPC_Position.Position);
        g.Advance(0.2f);
        Assert.False(obj.Exists());
        Assert.DoesNotContain(npc, CustomerDriver.Customers(g));
        g.Advance(10f);
        Assert.Equal(0f, UIManager.Instance.CounterCashAddition.totalCash);
        Assert.False(UIManager.Instance.CounterCashAddition.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The exit removes customers that reach it, so it has to tell them apart from the player
    /// standing on the same point.
    /// </summary>
    [Fact]
    public void The_player_walks_through_the_exit_untouched()
    {
        using var g = TrainingDriver.Club(level: 1, set: Set);
        var player = WasteManager.Instance._Player;
        player.Position = NPCManager.Instance.End_NPC_Position.Position;
        g.Advance(0.3f);
        Assert.True(player.GameObject.Exists());
        Assert.True(player.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_facing_object_turns_toward_the_player_about_the_vertical_axis_only()
    {
        using var g = TrainingDriver.Club(level: 1, set: Set);
        var player = WasteManager.Instance._Player;
        var sign = new GameObject("Sign");
        // Four units to the side and three above the player, so a full look-at would tilt the sign
        // downwards. The height difference must be ignored.
        sign.Transform.Position = player.Position + new Vector3(4f, 3f, 0f);
        sign.AddComponent<LookInPlayerDirection>();
        g.Step(2);

        var up = Vector3.Transform(Vector3.UnitY, sign.Transform.Rotation);
        // An up vector still pointing straight up proves there is no tilt.
        Assert.Equal(1f, up.Y, 4);
        var flat = player.Position - sign.Transform.Position;
        flat.Y = 0f;
        // With the height removed the direction is (-4, 0, 0), or (-1, 0, 0) normalized. A dot
        // product above 0.999 allows an error of about 2.5 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(flat), sign.Transform.Forward) > 0.999f);
    }

    /// <summary>
    /// Places a queued customer on its spot and waits for the agent to switch off. It throws when
    /// that does not happen, so a broken setup is not mistaken for a failed expectation.
    /// </summary>
    private static void Settle(GameHost g, MachinePropertiesForNPC machine, NPCBehaviour npc, int spot)
    {
        npc._NPCAgent.Warp(machine.WaitingQueueForMachine[spot].Position);
        if (!g.Host.AdvanceUntil(() => !npc._NPCAgent.Enabled, 1f)) throw new InvalidOperationException("Not settled on its spot.");
    }
}

/// <summary>Brings members through the desk and the changing room to the machine floor, owning everything it needs.</summary>
internal static class TrainingDriver
{
    /// <summary>The club after the tutorial at <paramref name="level"/>, every category open and every machine owned, sets of <paramref name="set"/> seconds.</summary>
    public static GameHost Club(int level, float set, bool vending = false)
    {
        // Level and unlocks are passed as saved preferences, so the club starts up with them
        // already in place.
        var g = CustomerDriver.Club(prefs: p =>
        {
            p.SetInt(LevelManager.LevelKey, level);
            p.SetInt(Computer_Panel.basicMachinesUnlocked, 1);
            p.SetInt(Computer_Panel.standardMachinesUnlocked, 1);
            p.SetInt(Computer_Panel.premiumMachinesUnlocked, 1);
        });
        var catalogue = g.Find<ComputerHandler>();
        foreach (var machine in catalogue.basicMachines.Concat(catalogue.standardMachines).Concat(catalogue.premiumMachines))
        {
            machine.isPurchased = true;
            machine.currentLevel = 1;
            // A set lasts 80 minus the speed, so a set of 5 needs speed 75. The cast drops
            // fractions: 5.5 would give 74 and a set of 6 seconds, so pass whole numbers.
            machine.MachineSpeed = new[] { (int)(80f - set) };
        }
        catalogue.Accessories[0].isPurchased = vending;
        // Called last so that it works from the purchase flags and speeds set above.
        catalogue.CheckMachinesUnlocked();
        return g;
    }

    /// <summary>
    /// Any category other than Basic or Standard falls through to the premium list. The index is
    /// not checked here, so one outside the list throws.
    /// </summary>
    public static MachinePropertiesForNPC Slot(NPC_Category category, int index)
    {
        var m = NPCManager.Instance;
        var list = category switch
        {
            NPC_Category.Basic => m.basicMachinesProperties,
            NPC_Category.Standard => m.standardMachinesProperties,
            _ => m.premiumMachinesProperties,
        };
        return list[index];
    }

    /// <summary>Someone who never finishes is on the machine.</summary>
    public static void Busy(GameHost g, MachinePropertiesForNPC machine)
    {
        // Fills in only the flag and the occupant. The station's trigger is given nobody, so no
        // set starts and nothing ever frees the machine.
        machine.isOccupied = true;
        machine.NPCOnTheMachine = new GameObject("Regular");
    }

    /// <summary>A member of <paramref name="category"/> wanting machine <paramref name="machine"/> of every category, accepted and changed.</summary>
    public static NPCBehaviour Member(GameHost g, NPC_Category category, int machine = 0, bool snack = false, int snackNo = 0)
    {
        // Both category fields get the same value, as the working one drops during training while
        // the other stays. One machine number for all three categories makes each later stop
        // predictable.
        var npc = CustomerDriver.SpawnAtDesk(g, n =>
        {
            n._NPC_Category = category;
            n.Temp_NPC_Category = category;
            n._RandomMachine.basicMachineNo = machine;
            n._RandomMachine.standardMachineNo = machine;
            n._RandomMachine.premiumMachineNo = machine;
            n._RandomMachine.IsSnackNeeded = snack;
            n._RandomMachine.snackNumber = snackNo;
            n.clothChangingTime = 0.2f;
        });
        // The desk can only deal with the member at the front, so wait for it to get there before
        // accepting it.
        if (!g.Host.AdvanceUntil(() => npc._NPCHit._NPC_On_The_Priority, 5f)) throw new InvalidOperationException("Never at the front.");
        var desk = RaycastModule.Instance;
        // Stands in for the player's acceptance at the desk. SendNpcToTheChangingRoom takes no
        // argument, so the desk must already hold this member when it is called.
        desk.nPCBehaviour = npc;
        npc._NPCHit._NPC_On_The_Priority = false;
        npc.stopTimer();
        desk.SendNpcToTheChangingRoom();
        // Read only after the send, which assigns the cubicle.
        var cubicle = npc._ChangingRoomTransform!;
        npc._NPCAgent.Warp(cubicle.Position);
        // Leaving is recognised by an enabled agent with a destination other than the cubicle. On
        // return the first routing decision has therefore been made, and callers can assert on it
        // at once.
        if (!g.Host.AdvanceUntil(() => npc._NPCAgent.Enabled && npc._NPCAgent.Destination != cubicle.Position, 3f))
            throw new InvalidOperationException("Never left the cubicle.");
        return npc;
    }

    /// <summary>Puts the member on the machine it was sent to; the station starts its set.</summary>
    public static void StepOn(GameHost g, NPCBehaviour npc)
    {
        // The current destination must be a machine. For a member heading for a line spot or the
        // exit no set begins, and the wait below throws.
        npc._NPCAgent.Warp(npc._NPCAgent.Destination);
        if (!g.Host.AdvanceUntil(() => npc.MachineTimerCanvas.ActiveSelf, 1f)) throw new InvalidOperationException("The set never started.");
    }
}
