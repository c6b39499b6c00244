/*
 * Checks the customer line at the front desk: the door opening, the timed spawn, arrival,
 * patience, refusal or acceptance, and the queue moving up. NPCManager holds the shared state:
 * spawnCharacters permits the next customer, TimeList sets the wait, and _QueueAtCounter records
 * who stands in each slot. CustomerDriver loads a club with a one-second wait, lets a customer
 * spawn, warps it to its slot and takes the permit back, so a test decides when the next one
 * comes. The club must be loaded before NPCManager.Instance is used.
 */
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

public class CustomerQueueTests
{
    [Fact]
    public void After_the_tutorial_the_door_opens_and_the_first_customer_comes_a_second_and_a_half_in()
    {
        using var g = CustomerDriver.Club();
        var manager = NPCManager.Instance;
        // The permit is off at load and is given once the door has swung open.
        Assert.False(manager.spawnCharacters);
        var door = g.Find<MainDoor>();
        Assert.True(door.anim.Enabled);

        g.Advance(MainDoor.SwingTime + 0.05f);
        Assert.True(manager.spawnCharacters);
        Assert.Equal(90f, door.Transform.LocalEulerAngles.Y, 1);

        // Advance takes a duration, so the clock is subtracted to land on 1.45 s. With the next
        // 0.1 s the two checks stand at 1.45 and 1.55, on either side of a second and a half.
        g.Advance(1.45f - g.Engine.Time.Time);
        Assert.Empty(CustomerDriver.Customers(g));
        g.Advance(0.1f);
        var npc = Assert.Single(CustomerDriver.Customers(g));
        // Spawning spends the permit, so one grant brings one customer.
        Assert.False(manager.spawnCharacters);
        Assert.Same(npc.GameObject, manager._QueueAtCounter[0]._NPC_On_Counter);
        // The slot is taken at spawn, while the customer is still walking, so a later spawn cannot
        // choose it.
        Assert.True(manager._QueueAtCounter[0].isOccupied);
        Assert.Same(manager._CharactersHolder.Transform, npc.Transform.Parent);
        Assert.Equal(1, manager.spawnCounter);
        Assert.Equal("NPC", npc.Tag);
        Assert.Equal("Walking", npc._NPC_Anim.CurrentStateName);
        Assert.True(manager.IsInvoking(nameof(NPCManager.ActiveCustomerIntruction)));
    }

    [Fact]
    public void During_the_tutorial_nobody_comes_until_the_door_is_opened_and_then_wants_machine_zero_with_patience_frozen()
    {
        using var g = CustomerDriver.Club(tutorial: 0);
        var manager = NPCManager.Instance;
        var door = g.Find<MainDoor>();
        // Well past the second and a half at which a customer comes once the tutorial is done.
        g.Advance(8f);
        Assert.False(door.anim.Enabled);
        Assert.Empty(CustomerDriver.Customers(g));

        // The tutorial's door tap switches the door's animation on.
        door.anim.Enabled = true;
        g.Advance(MainDoor.SwingTime + 0.05f);
        // The open door moves the instructions to 8, and the customer's arrival below moves them
        // to 9.
        Assert.Equal(8, InstructionManager.Instance.LastInstructionIndex);
        Assert.True(g.Host.AdvanceUntil(() => CustomerDriver.Customers(g).Count == 1, 3f));
        var npc = CustomerDriver.Customers(g)[0];
        Assert.False(manager.IsInvoking(nameof(NPCManager.ActiveCustomerIntruction)));
        // The list keeps its scene order until the tutorial is done.
        Assert.Equal("Customers/Male1", manager.Characters_List[0]._NPC_Path);
        Assert.Equal("Jake Miller", npc.NPC_Properties.NPC_Name);

        CustomerDriver.Arrive(g, npc);
        // All the choices are zero here, whereas customers after the tutorial get drawn ones.
        Assert.Equal(0, npc._RandomMachine.basicMachineNo);
        Assert.Equal(0, npc._RandomMachine.standardMachineNo);
        Assert.Equal(0, npc._RandomMachine.premiumMachineNo);
        Assert.Equal(0, npc._RandomMachine.snackNumber);
        Assert.True(npc._NPCHit._NPC_On_The_Priority);
        Assert.Equal(9, InstructionManager.Instance.LastInstructionIndex);
        // Arrivals do not grant the next customer during the tutorial.
        Assert.False(manager.spawnCharacters);

        // Ten seconds beyond the full patience, the bar is still full and the counter at zero, so
        // the timer is not running even though the customer has priority.
        g.Advance(npc.totalTimer + 10f);
        Assert.Equal(1f, npc.Time_Filler.FillAmount);
        Assert.Equal(0, npc.counter);
        Assert.True(npc._NPCHit._NPC_On_The_Priority);
        Assert.Single(CustomerDriver.Customers(g));
    }

    [Fact]
    public void With_every_desk_slot_taken_nobody_comes_and_then_the_lowest_free_slot_is_used()
    {
        using var g = CustomerDriver.Club();
        var manager = NPCManager.Instance;
        // The flags alone block spawning. No customer stands in these slots.
        foreach (var slot in manager._QueueAtCounter) slot.isOccupied = true;
        g.Advance(30f);
        // The permit stays unspent while the desk is full, so a customer can come as soon as a
        // slot is freed.
        Assert.True(manager.spawnCharacters);
        Assert.Empty(CustomerDriver.Customers(g));

        // Slot 3 is freed before slot 1, so taking slot 1 shows that the lowest index decides and
        // not the order of freeing.
        manager._QueueAtCounter[3].isOccupied = false;
        manager._QueueAtCounter[1].isOccupied = false;
        Assert.True(g.Host.AdvanceUntil(() => CustomerDriver.Customers(g).Count == 1, 3f));
        var npc = CustomerDriver.Customers(g)[0];
        Assert.Same(npc.GameObject, manager._QueueAtCounter[1]._NPC_On_Counter);
        Assert.Same(manager._QueueAtCounter[1]._Counter_Position, npc._Counter_Transform);
        Assert.False(manager._QueueAtCounter[3].isOccupied);
    }

    /// <summary>
    /// The level picks an entry of the three-item list, and levels beyond the list keep the last
    /// one: level 2 waits 15 seconds, while levels 3 and 7 both wait 10.
    /// </summary>
    [Theory]
    [InlineData(1, 20)]
    [InlineData(2, 15)]
    [InlineData(3, 10)]
    [InlineData(7, 10)]
    public void The_wait_between_customers_follows_the_level(int level, int seconds)
    {
        using var g = CustomerDriver.Club(prefs: p => p.SetInt(LevelManager.LevelKey, level));
        var manager = NPCManager.Instance;
        // Replaces the one-second list that CustomerDriver.Club sets.
        manager.TimeList = new[] { 20, 15, 10 };
        // As if the club's first customer had already come: the next spawn waits the level's interval.
        manager.firstTime = true;
        manager.spawnCharacters = true;
        // The spawn is expected one second after the interval has run. At level 1 nobody has come
        // at 20.9 s and one customer is there at 21.1 s.
        g.Advance(1f + seconds - 0.1f);
        Assert.Empty(CustomerDriver.Customers(g));
        g.Advance(0.2f);
        Assert.Single(CustomerDriver.Customers(g));
    }

    [Fact]
    public void After_the_last_template_the_next_customer_is_template_zero_again()
    {
        using var g = CustomerDriver.Club();
        var manager = NPCManager.Instance;
        var last = manager.Characters_List.Count - 1;
        // The counter names the template used next. Starting on the last index, the first spawn
        // uses that template and wraps the counter to 0, and the second uses template 0 and leaves
        // 1.
        manager.spawnCounter = last;
        var a = CustomerDriver.SpawnAtDesk(g);
        Assert.Equal(0, manager.spawnCounter);
        var b = CustomerDriver.SpawnAtDesk(g);
        Assert.Equal(1, manager.spawnCounter);
        // A customer's object name comes from its template's path, so it tells which template was
        // used.
        Assert.Equal(CustomerDriver.LookOf(manager.Characters_List[last]), a.Name);
        Assert.Equal(CustomerDriver.LookOf(manager.Characters_List[0]), b.Name);
    }

    [Fact]
    public void Every_second_member_wants_a_snack_however_many_are_turned_away_and_choices_stay_within_the_club()
    {
        using var g = DeskDriver.Club();
        g.Engine.Prefs.SetInt(MembershipPanel.OneTimeTutorialPanelShow, 1);
        DeskDriver.OwnEverything(g);
        var manager = NPCManager.Instance;
        // Holds the snack wish of accepted customers only, in the order they were taken in.
        var members = new List<bool>();
        // Turned away, taken in, turned away twice, taken in three times.
        foreach (var take in new[] { false, true, false, false, true, true, true })
        {
            NPCManager.Instance.spawnCharacters = true;
            NPCBehaviour? npc = null;
            // The condition also stores the customer it finds, so npc is set once the wait
            // succeeds.
            Assert.True(g.Host.AdvanceUntil(() => (npc = FrontCustomer()) != null, 30f));
            npc!._NPCAgent.Warp(npc._Counter_Transform!.Position);
            g.Advance(0.3f);
            Assert.InRange(npc._RandomMachine.basicMachineNo, 0, manager.basicMachinesProperties.Count - 1);
            Assert.InRange(npc._RandomMachine.premiumMachineNo, 0, manager.premiumMachinesProperties.Count - 1);
            // The limit is the shorter of the two lists, so the number is a valid index in either.
            Assert.InRange(npc._RandomMachine.snackNumber, 0, Math.Min(manager._ComputerHandler.beverages.Count, manager._ComputerHandler.snacks.Count) - 1);
            // A customer the club can serve cannot be refused: its machine is busy for the ones turned away.
            var own = DeskDriver.Slot((int)npc._NPC_Category, npc);
            own.isOccupied = !take;
            var panel = DeskDriver.OpenDesk(g, npc);
            if (!take)
            {
                g.Click(panel.RefuseMembershipBtn);
                // The machine is freed again so that this refusal does not leave it busy for later
                // customers.
                own.isOccupied = false;
                // A refused customer gets no snack wish, and the refusal does not use up a turn.
                Assert.False(npc._RandomMachine.IsSnackNeeded);
                g.Advance(1f);
                continue;
            }
            g.Click(panel.IssueMemberShipBtn);
            members.Add(npc._RandomMachine.IsSnackNeeded);
            g.Advance(1f);
        }
        // Seven customers give four members. The refusals at positions 1, 3 and 4 leave the
        // alternation alone, so members still go no, yes, no, yes.
        Assert.Equal(new[] { false, true, false, true }, members);

        static NPCBehaviour? FrontCustomer()
        {
            var front = NPCManager.Instance._QueueAtCounter[0]._NPC_On_Counter;
            // Exists is asked first because a destroyed customer may still be referenced by the
            // slot, and a component must not be fetched from it.
            return front.Exists() ? front!.GetComponent<NPCBehaviour>() : null;
        }
    }

    [Fact]
    public void The_front_customer_shows_its_bubble_with_the_machine_it_wants_and_the_others_wait_idle()
    {
        using var g = CustomerDriver.Club();
        var manager = NPCManager.Instance;
        var front = CustomerDriver.SpawnAtDesk(g);
        var second = CustomerDriver.SpawnAtDesk(g);
        Assert.True(front.TimerCanvas.ActiveSelf);
        Assert.False(second.TimerCanvas.ActiveSelf);
        // The second customer's hit component is enabled, yet it has no priority. Priority belongs
        // to the front slot.
        Assert.True(second._NPCHit.Enabled);
        Assert.False(second._NPCHit._NPC_On_The_Priority);
        Assert.Equal("Idle", second._NPC_Anim.CurrentStateName);
        // A waiting customer's agent is switched off and its body takes the slot's facing. It is
        // switched on again when the queue moves.
        Assert.False(second._NPCAgent.Enabled);
        Assert.Equal(manager._QueueAtCounter[1]._Counter_Position.EulerAngles.Y, second.Transform.EulerAngles.Y, 1);

        // Each category has its own machine list and its own drawn index, so the category decides
        // which pair describes the wanted machine.
        var wanted = front._NPC_Category switch
        {
            NPC_Category.Basic => manager.basicMachinesProperties[front._RandomMachine.basicMachineNo],
            NPC_Category.Standard => manager.standardMachinesProperties[front._RandomMachine.standardMachineNo],
            _ => manager.premiumMachinesProperties[front._RandomMachine.premiumMachineNo],
        };
        Assert.Same(wanted.TextImage, front.MachineNeededImage.Sprite);
        // The image takes the sprite's own size, so pictures of different shapes are not
        // stretched.
        Assert.Equal(new System.Numerics.Vector2(wanted.TextImage.Width, wanted.TextImage.Height), front.MachineNeededImage.RectTransform.Size);
        Assert.True(front.MachineNeededImage.GameObject.ActiveInHierarchy);
        var canvas = front.TimerCanvas.GetComponent<Canvas>()!;
        Assert.True(canvas.WorldSpace);
        // The bubble has to hang above the figure's head.
        Assert.True(front.TimerCanvas.Transform.Position.Y > front.GetComponent<Figure>()!.Height);
    }

    [Fact]
    public void Refusing_moves_the_queue_up_to_the_first_gap_and_frees_the_last_moved_slot()
    {
        using var g = CustomerDriver.Club();
        var q = NPCManager.Instance._QueueAtCounter;
        var a = CustomerDriver.SpawnAtDesk(g);
        var b = CustomerDriver.SpawnAtDesk(g);
        var c = CustomerDriver.SpawnAtDesk(g);

        a.stopTimer();
        a.RefuseNpc();
        Assert.Same(b.GameObject, q[0]._NPC_On_Counter);
        Assert.Same(c.GameObject, q[1]._NPC_On_Counter);
        Assert.Null(q[2]._NPC_On_Counter);
        // Three customers stood in slots 0 to 2. Each of the two behind moves up one, slot 2 is
        // cleared, and slot 3 was free all along.
        Assert.Equal(new[] { true, true, false, false }, q.Select(s => s.isOccupied));
        // The refused customer keeps the index of the slot that was freed last, here 2.
        Assert.Equal(2, a.lastIndex);
        Assert.Same(q[0]._Counter_Position, b._Counter_Transform);
        Assert.True(b._NPCAgent.Enabled);
        Assert.Equal("Walking", b._NPC_Anim.CurrentStateName);
        Assert.Same(NPCManager.Instance.End_NPC_Position, Destination(a));

        // The moved customers reach their new slots; the new front one starts its own timer there.
        Assert.False(b._NPCHit._NPC_On_The_Priority);
        // Priority comes with reaching the front slot and not with being assigned to it, so the
        // walk has to finish first.
        Assert.True(g.Host.AdvanceUntil(() => b._NPCHit._NPC_On_The_Priority, 5f));
        Assert.True(b.TimerCanvas.ActiveSelf);
        Assert.False(c._NPCHit._NPC_On_The_Priority);
    }

    [Fact]
    public void With_a_gap_behind_slot_one_only_slot_one_moves_and_becomes_free()
    {
        using var g = CustomerDriver.Club();
        var q = NPCManager.Instance._QueueAtCounter;
        var a = CustomerDriver.SpawnAtDesk(g);
        var b = CustomerDriver.SpawnAtDesk(g);
        var c = CustomerDriver.SpawnAtDesk(g);
        var d = CustomerDriver.SpawnAtDesk(g);
        // Slot 2's customer is gone (a destroyed customer reads as nobody) but the slot is still marked.
        GameObject.Destroy(c.GameObject);
        // The destruction needs a step to take effect before the queue is moved.
        g.Step();

        a.stopTimer();
        a.RefuseNpc();
        Assert.Same(b.GameObject, q[0]._NPC_On_Counter);
        Assert.Null(q[1]._NPC_On_Counter);
        Assert.Same(d.GameObject, q[3]._NPC_On_Counter);
        // The move stops at the first slot without a customer. The second customer leaves slot 1
        // for slot 0, so slot 1 becomes free, while slots 2 and 3 keep their flags and the fourth
        // customer stays where it stands.
        Assert.Equal(new[] { true, false, true, true }, q.Select(s => s.isOccupied));
        Assert.False(d._NPCAgent.Enabled);
        Assert.Same(q[3]._Counter_Position, d._Counter_Transform);
    }

    [Fact]
    public void Refusing_the_only_customer_frees_the_front_costs_ten_xp_and_it_is_removed_at_the_exit()
    {
        // Both XP values start at 25, so a cost of ten can be read as 15 without reaching zero.
        using var g = CustomerDriver.Club(prefs: p => { p.SetInt(LevelManager.XPKey, 25); p.SetInt(LevelManager.TotalXpKey, 25); });
        var q = NPCManager.Instance._QueueAtCounter;
        var a = CustomerDriver.SpawnAtDesk(g);
        a.stopTimer();
        a.RefuseNpc();
        // With nobody behind to move up, the front slot itself is cleared.
        Assert.All(q, s => Assert.False(s.isOccupied));
        Assert.Null(q[0]._NPC_On_Counter);
        Assert.False(a._NPCHit.Enabled);
        Assert.False(a.TimerCanvas.ActiveSelf);

        // The XP is taken about two seconds after the refusal: still 25 at 1.9 s, and 15 at 2.2 s.
        g.Advance(1.9f);
        Assert.Equal(25, LevelManager.Instance.currentXP);
        g.Advance(0.3f);
        Assert.Equal(15, LevelManager.Instance.currentXP);
        // The customer stays alive while it walks out and is destroyed at the end, so this waits
        // for the object to be gone.
        Assert.True(g.Host.AdvanceUntil(() => !a.Exists(), 25f));
    }

    [Fact]
    public void Patience_of_twenty_empties_the_bar_halfway_at_ten_seconds_and_leaves_at_twenty_one()
    {
        using var g = CustomerDriver.Club(prefs: p => { p.SetInt(LevelManager.XPKey, 25); p.SetInt(LevelManager.TotalXpKey, 25); });
        var manager = NPCManager.Instance;
        // Patience is set before arrival because the timer starts when the customer reaches the
        // front.
        var a = CustomerDriver.SpawnAtDesk(g, beforeArrival: npc => npc.totalTimer = 20);
        // SpawnAtDesk stops 0.1 s after the arrival poll; the first tick comes a second after arriving.
        g.Advance(9.95f);
        // Some 10.05 s after arrival ten ticks have passed, and 10 of 20 leaves half the bar.
        Assert.Equal(0.5f, a.Time_Filler.FillAmount, 3);
        // This brings the time to about 20.95 s. All twenty ticks are spent and the bar is empty,
        // but the customer still holds the front.
        g.Advance(10.9f);
        Assert.Equal(0f, a.Time_Filler.FillAmount, 3);
        Assert.True(a._NPCHit._NPC_On_The_Priority);
        // At about 21.05 s the next tick sends it away, so it leaves one second after the bar runs
        // out.
        g.Advance(0.1f);
        Assert.False(a._NPCHit._NPC_On_The_Priority);
        Assert.Same(manager.End_NPC_Position, Destination(a));
        // Leaving resets the counter and refills the bar.
        Assert.Equal(0, a.counter);
        Assert.Equal(1f, a.Time_Filler.FillAmount);
        Assert.False(manager._QueueAtCounter[0].isOccupied);
        g.Advance(2.2f);
        // Running out of patience costs the same ten XP as a refusal, after the same delay.
        Assert.Equal(15, LevelManager.Instance.currentXP);
    }

    [Fact]
    public void A_tapped_and_accepted_customer_costs_no_xp_and_the_next_timer_starts_at_the_front()
    {
        using var g = CustomerDriver.Club(prefs: p => { p.SetInt(LevelManager.XPKey, 25); p.SetInt(LevelManager.TotalXpKey, 25); });
        var manager = NPCManager.Instance;
        var a = CustomerDriver.SpawnAtDesk(g);
        var b = CustomerDriver.SpawnAtDesk(g);
        g.Advance(3f);
        // Does by hand what a tap on the customer does: priority is dropped and the timer is
        // stopped.
        a._NPCHit._NPC_On_The_Priority = false;
        a.stopTimer();
        Assert.False(a.TimerCanvas.ActiveSelf);
        // Five seconds without a change show that the timer has really stopped and is not merely
        // hidden.
        var counterAtTap = a.counter;
        g.Advance(5f);
        Assert.Equal(counterAtTap, a.counter);

        var cubicle = manager._Male_Changing_Room._Changing_Room_Properties[0];
        // The destination has to be set before StopTimerCoroutine, which sends the customer there
        // and moves the queue up.
        a._ChangingRoomTransform = cubicle._NPC_Position;
        a.StopTimerCoroutine();
        Assert.Same(cubicle._NPC_Position, Destination(a));
        // Straight after the move the next customer is still on its way, so it has no priority yet
        // and its bar is full.
        Assert.False(b._NPCHit._NPC_On_The_Priority);
        Assert.Equal(1f, b.Time_Filler.FillAmount);
        Assert.True(g.Host.AdvanceUntil(() => b._NPCHit._NPC_On_The_Priority, 5f));
        // Four seconds also outlast the two-second delay after which a lost customer costs XP, so
        // an unwanted charge would show below.
        g.Advance(4f);
        Assert.Equal(25, LevelManager.Instance.currentXP);
        // One tick a second for four seconds gives 4, or 3 when the last tick falls just after the
        // end of the wait.
        Assert.True(b.counter is >= 3 and <= 4);
    }

    [Fact]
    public void Accepting_before_any_timer_ran_does_nothing()
    {
        using var g = CustomerDriver.Club();
        Assert.True(g.Host.AdvanceUntil(() => CustomerDriver.Customers(g).Count == 1, 3f));
        // This customer has been given its slot but has not reached it, so no timer has started.
        var walking = CustomerDriver.Customers(g)[0];
        walking._ChangingRoomTransform = NPCManager.Instance._Male_Changing_Room._Changing_Room_Properties[0]._NPC_Position;
        // Even with a changing room set, the call leaves the customer in the front slot and still
        // walking.
        walking.StopTimerCoroutine();
        Assert.Same(walking.GameObject, NPCManager.Instance._QueueAtCounter[0]._NPC_On_Counter);
        Assert.True(walking.isActiveNavMesh);
    }

    [Fact]
    public void A_customer_moved_up_while_still_walking_rings_the_bell_once_on_reaching_the_front()
    {
        using var g = new GameHost();
        g.Engine.Prefs.SetInt(TutorialManager.Tutorial, 1);
        g.PlayFromMenu();
        var manager = NPCManager.Instance;
        // This club is entered through the menu and not through CustomerDriver.Club, so the short
        // wait has to be set here.
        manager.TimeList = new[] { 1 };
        Assert.True(g.Host.AdvanceUntil(() => CustomerDriver.Customers(g).Count == 1, 5f));
        var a = CustomerDriver.Customers(g)[0];
        CustomerDriver.Arrive(g, a);
        manager.spawnCharacters = true;
        Assert.True(g.Host.AdvanceUntil(() => CustomerDriver.Customers(g).Count == 2, 5f));
        // Chosen by not being the first customer, so the order of the search result does not
        // matter.
        var b = CustomerDriver.Customers(g).Single(n => n != a);
        g.Advance(2f);
        // Makes sure the second customer is still walking when the queue moves, which is the case
        // under test.
        Assert.True(b.isActiveNavMesh);
        // Drops the sounds of the first customer's arrival, so the count below holds only what
        // follows.
        g.Audio.ClearPlayed();

        a.stopTimer();
        a.RefuseNpc();
        Assert.True(g.Host.AdvanceUntil(() => b._NPCHit._NPC_On_The_Priority, 20f));
        // Gives a second ring time to happen before the count is checked.
        g.Advance(1f);
        Assert.Single(g.Audio.Played, p => p.ClipName == SoundLibrary.Bell.Name);
    }

    /// <summary>
    /// A draw takes place when the unlocked categories run upwards from Basic without a gap. With
    /// basic locked, or with premium unlocked but standard not, the template's value stays. The
    /// test sets that to Premium, so 1, 0, 1 expects Premium alone and not Basic.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, new[] { NPC_Category.Basic })]
    [InlineData(1, 1, 0, new[] { NPC_Category.Basic, NPC_Category.Standard })]
    [InlineData(1, 1, 1, new[] { NPC_Category.Basic, NPC_Category.Standard, NPC_Category.Premium })]
    [InlineData(1, 0, 1, new[] { NPC_Category.Premium })]
    [InlineData(0, 0, 0, new[] { NPC_Category.Premium })]
    [InlineData(0, 1, 1, new[] { NPC_Category.Premium })]
    public void The_category_is_drawn_from_the_unlocked_ones_else_the_template_value_stays(int basic, int standard, int premium, NPC_Category[] expected)
    {
        using var g = CustomerDriver.Club();
        // Lets the club write its unlock defaults first, or they could overwrite the values set
        // below.
        g.Advance(0.5f);
        g.Engine.Prefs.SetInt(Computer_Panel.basicMachinesUnlocked, basic);
        g.Engine.Prefs.SetInt(Computer_Panel.standardMachinesUnlocked, standard);
        g.Engine.Prefs.SetInt(Computer_Panel.premiumMachinesUnlocked, premium);
        var manager = NPCManager.Instance;
        var seen = new HashSet<NPC_Category>();
        // Sixty customers make it very unlikely that a category open to the draw is never seen.
        for (var i = 0; i < 60; i++)
        {
            var template = g.Engine.Resources.Load(manager.Characters_List[i % manager.Characters_List.Count]._NPC_Path)!;
            var npc = GameObject.Instantiate(template, manager._CharactersHolder.Transform).GetComponent<NPCBehaviour>()!;
            // A template value that no row of the table would give.
            npc._NPC_Category = NPC_Category.Premium;
            // Both fields are set before the step because the draw happens when the new customer
            // first runs.
            npc.Temp_NPC_Category = NPC_Category.Premium;
            g.Step();
            Assert.Equal(npc._NPC_Category, npc.Temp_NPC_Category);
            seen.Add(npc._NPC_Category);
            // Removed each round, so sixty customers do not pile up in the club.
            GameObject.Destroy(npc.GameObject);
        }
        // Both sides are sorted because a set keeps no order.
        Assert.Equal(expected.OrderBy(c => c), seen.OrderBy(c => c));
    }

    [Fact]
    public void A_one_element_list_shuffles_unchanged_and_the_reaction_is_from_the_list()
    {
        using var g = CustomerDriver.Club();
        var manager = NPCManager.Instance;
        var one = new List<string> { "only" };
        manager.ShuffleListRandom(one);
        Assert.Equal(new[] { "only" }, one);
        // A copy is taken so that the list can be compared later with what it held before the
        // calls.
        var all = manager.npcReactions.ToList();
        for (var i = 0; i < 20; i++) Assert.Contains(manager.setNpcReaction(), all);
        // The identifiers are compared in sorted order: the calls may reorder the list but must
        // not lose or repeat a reaction.
        Assert.Equal(all.Select(s => s.Id).OrderBy(x => x), manager.npcReactions.Select(s => s.Id).OrderBy(x => x));

        // Leaves just the first entry, to check that a draw from a list of one works.
        manager.npcReactions.RemoveRange(1, manager.npcReactions.Count - 1);
        var single = manager.npcReactions[0];
        Assert.Same(single, manager.setNpcReaction());
    }

    [Fact]
    public void Members_are_named_from_a_large_pool_that_fits_their_figure_and_replays_from_the_seed()
    {
        // The busiest pace brings a customer every eight seconds: an hour is 450 of them.
        const int hour = 450;
        // Builds a host with the given seed and a new name pool, then draws an hour of names.
        // Every third draw, starting with the first, is a woman's.
        static List<string> Names(int seed)
        {
            using var g = new GameHost(seed: seed);
            var names = new CustomerNames();
            return Enumerable.Range(0, hour).Select(i => names.Draw(i % 3 == 0 ? Gender.Female : Gender.Male)).ToList();
        }

        var first = Names(11);
        // The same seed has to give the same names in the same order, and another seed a different
        // list.
        Assert.Equal(first, Names(11));
        Assert.NotEqual(first, Names(12));
        // No full name may come twice within the hour, though first names can repeat.
        Assert.Equal(hour, first.Distinct().Count());
        for (var i = 0; i < hour; i++)
        {
            // The first word is the given name, and the index rule used for drawing tells which
            // list it must come from.
            var given = first[i].Split(' ')[0];
            Assert.Contains(given, i % 3 == 0 ? CustomerNames.WomenFirst : CustomerNames.MenFirst);
        }
    }

    [Fact]
    public void After_the_tutorial_every_new_member_gets_a_fresh_name_while_the_figures_repeat()
    {
        using var g = CustomerDriver.Club();
        var manager = NPCManager.Instance;
        var names = new List<string>();
        // More customers than figures, each sent home so the desk keeps room.
        for (var i = 0; i < manager.Characters_List.Count + 4; i++)
        {
            var npc = CustomerDriver.SpawnAtDesk(g);
            names.Add(npc.NPC_Properties.NPC_Name);
            // The name pool follows the figure's gender, so a repeated figure gets a new name that
            // still fits it.
            var pool = npc._GenderModel == Gender.Male ? CustomerNames.MenFirst : CustomerNames.WomenFirst;
            Assert.Contains(npc.NPC_Properties.NPC_Name.Split(' ')[0], pool);
            // Refusing frees the front slot for the next round. The customer itself is still
            // walking out, which SpawnAtDesk allows for.
            npc.RefuseNpc();
        }
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Fact]
    public void Every_place_a_customer_waits_keeps_a_bodys_width_of_floor_to_the_next_and_a_full_queue_stands_so()
    {
        using var g = CustomerDriver.Club();
        var manager = NPCManager.Instance;
        // Gathers the standing places from the desk, the vending machines, both changing rooms and
        // the machines, each with a label for the failure message.
        var places = new List<(string Name, System.Numerics.Vector3 At)>();
        places.AddRange(manager._QueueAtCounter.Select((s, i) => ($"desk slot {i}", s._Counter_Position.Position)));
        places.AddRange(manager._VendingQueue.Select((s, i) => ($"vending spot {i}", s._Vending_Queue.Position)));
        foreach (var room in new[] { manager._Male_Changing_Room, manager._Female_Changing_Room })
            places.AddRange(room._Waiting_Area_Properties.Select((w, i) => ($"{room.Name} waiting {i}", w._NPC_Position.Position)));
        foreach (var (list, name) in new[] { (manager.basicMachinesProperties, "basic"), (manager.standardMachinesProperties, "standard"), (manager.premiumMachinesProperties, "premium") })
            for (var m = 0; m < list.Count; m++)
            {
                places.Add(($"{name} {m} spot", list[m]._Machine_Destination.Position));
                places.AddRange(list[m].WaitingQueueForMachine.Select((p, k) => ($"{name} {m} line {k}", p.Position)));
            }
        // Compares each pair once, across areas too, so a machine's line may not run into a
        // waiting area. The small allowance covers floating-point rounding.
        for (var i = 0; i < places.Count; i++)
            for (var j = i + 1; j < places.Count; j++)
                Assert.True(System.Numerics.Vector3.Distance(places[i].At, places[j].At) >= ClubLayout.WaitingSpacing - 1e-3f,
                    $"{places[i].Name} and {places[j].Name} are {System.Numerics.Vector3.Distance(places[i].At, places[j].At):0.00} m apart");

        // A full queue, each customer on its slot: a body's width between every two of them.
        var queue = new List<NPCBehaviour>();
        for (var i = 0; i < manager._QueueAtCounter.Count; i++) queue.Add(CustomerDriver.SpawnAtDesk(g));
        // A body's width is the diameter of the customer's capsule.
        var body = queue[0].GetComponent<CapsuleCollider>()!.Radius * 2f;
        // The distance runs from centre to centre. Taking off one body leaves the free floor
        // between the two, which has to hold another: with a radius of 0.3 the centres must be at
        // least 1.2 apart.
        for (var i = 0; i + 1 < queue.Count; i++)
            Assert.True(System.Numerics.Vector3.Distance(queue[i].Transform.Position, queue[i + 1].Transform.Position) - body >= body,
                $"customers {i} and {i + 1} of the queue stand too close");
    }

    /// <summary>
    /// Names the place a customer is heading for. The agent holds just a position, so it is matched
    /// to within a centimetre against the exit, the desk slots and the changing cubicles. Single
    /// throws when no place matches or when two do, so a customer bound elsewhere fails the test.
    /// </summary>
    private static Transform Destination(NPCBehaviour npc)
    {
        var d = npc._NPCAgent.Destination;
        var m = NPCManager.Instance;
        var candidates = new List<Transform> { m.End_NPC_Position };
        candidates.AddRange(m._QueueAtCounter.Select(s => s._Counter_Position));
        candidates.AddRange(m._Male_Changing_Room._Changing_Room_Properties.Select(c => c._NPC_Position));
        candidates.AddRange(m._Female_Changing_Room._Changing_Room_Properties.Select(c => c._NPC_Position));
        return candidates.Single(t => System.Numerics.Vector3.Distance(t.Position, d) < 0.01f);
    }
}

/// <summary>Brings customers to the club's desk quickly, the way the spawner and the walk would.</summary>
internal static class CustomerDriver
{
    /// <summary>The club after the tutorial (unless told), with a customer allowed every second once permitted.</summary>
    public static GameHost Club(int tutorial = 1, Action<PreferenceStore>? prefs = null)
    {
        var g = new GameHost();
        g.Engine.Prefs.SetInt(TutorialManager.Tutorial, tutorial);
        // Runs after the tutorial value is written, so a test can override it, and before the
        // load, so the club starts with these values.
        prefs?.Invoke(g.Engine.Prefs);
        g.LoadClub();
        // Set after the load, because the manager comes with the club.
        NPCManager.Instance.TimeList = new[] { 1 };
        return g;
    }

    /// <summary>
    /// Searches afresh on each call. Refused customers are included until they are destroyed at the
    /// exit.
    /// </summary>
    public static List<NPCBehaviour> Customers(GameHost g) => g.Engine.FindObjectsOfType<NPCBehaviour>();

    /// <summary>Lets the next customer come, then brings it straight to its desk slot; the permit is taken back after.</summary>
    public static NPCBehaviour SpawnAtDesk(GameHost g, Action<NPCBehaviour>? beforeArrival = null)
    {
        // Remembers who was there before, so the newcomer can be told from customers still walking
        // out.
        var before = Customers(g);
        NPCManager.Instance.spawnCharacters = true;
        NPCBehaviour? fresh = null;
        // The condition stores the newcomer as it finds it. Five seconds is ample for the
        // one-second wait, so running out means that no slot was free or that spawning was held
        // up.
        if (!g.Host.AdvanceUntil(() => (fresh = Customers(g).FirstOrDefault(n => !before.Contains(n))) != null, 5f))
            throw new InvalidOperationException("No customer came.");
        // Gives the newcomer a step to start up before the test changes it or it is moved.
        g.Step();
        beforeArrival?.Invoke(fresh!);
        Arrive(g, fresh!);
        return fresh!;
    }

    /// <summary>Puts a walking customer on its desk slot; its own watcher sees the arrival.</summary>
    public static void Arrive(GameHost g, NPCBehaviour npc)
    {
        // The customer must already have a desk slot, since its position is read here.
        npc._NPCAgent.Warp(npc._Counter_Transform!.Position);
        g.Advance(0.1f);
        // Cleared after the arrival and not before it, because outside the tutorial an arrival
        // permits the next customer. Left on, it would let someone come whom the test did not ask
        // for.
        NPCManager.Instance.spawnCharacters = false;
    }

    /// <summary>The object name a template's customers carry, which tells its figure apart.</summary>
    public static string LookOf(NpcProperties template) => template._NPC_Path.Replace('/', '_');
}
