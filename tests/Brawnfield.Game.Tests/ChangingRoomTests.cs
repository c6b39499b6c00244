/*
 * Walks simulated customers from the desk through the changing rooms and checks who holds which
 * cubicle or waiting spot, how the doors turn and when each stage ends. Club builds the scene,
 * Accept does what the desk does for the front customer, and AcceptAndArrive adds a warp that
 * skips the walk. The tests then move the simulated clock on and read the state through
 * NPCManager.Instance, which they share with the helpers. A customer has to be at the front before
 * it is accepted, and accepted before it has a place to be warped to.
 */
using System.Numerics;
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

public class ChangingRoomTests
{
    /// <summary>
    /// Degrees as returned by Angle: a shut door reads 180 and a fully open one 90.
    /// </summary>
    private const float Open = 90f, Closed = 180f;

    [Fact]
    public void The_door_opens_on_approach_closes_on_arrival_opens_to_let_out_and_closes_a_second_later()
    {
        using var g = Club(females: false);
        var room = NPCManager.Instance._Male_Changing_Room;
        var cubicle = room._Changing_Room_Properties[0];
        var door = room._Door_Properties[0].Door.Transform;
        var npc = CustomerDriver.SpawnAtDesk(g);
        // Set before the customer is accepted; the 5 in the waits further down is this value.
        npc.clothChangingTime = 5f;
        Accept(npc);
        Assert.Same(npc.GameObject, cubicle._NPC_On_Changing_Room);
        Assert.True(cubicle.isOccupied);
        Assert.Null(NPCManager.Instance._QueueAtCounter[0]._NPC_On_Counter);

        // Bring it in from the middle of the changing room, a few metres out.
        npc._NPCAgent.Warp(cubicle._NPC_Position.Position + new Vector3(-4.5f, 0f, 0f));
        // The warp leaves the customer 4.5 units from the cubicle, and after 0.3 s of walking it
        // must still be too far away to move the door.
        npc._NPCAgent.SetDestination(cubicle._NPC_Position.Position);
        g.Advance(0.3f);
        Assert.Equal(Closed, Angle(door), 1);
        Assert.True(g.Host.AdvanceUntil(() => npc.openTheDoor, 3f));
        Assert.True(npc.dist <= NPCBehaviour.DoorDistance);
        // The door is picked by number: this customer holds cubicle 0 and opens door 0, the one
        // whose transform is measured here.
        Assert.Equal(0, npc.doorNo);
        // The door turns over time, so its angle is read 0.55 s after the trigger, when the turn
        // has to be complete.
        g.Advance(0.55f);
        Assert.Equal(Open, Angle(door), 1);

        // waitingArea turning false is the sign of arrival that these tests wait for, at a cubicle
        // and at a waiting spot alike.
        Assert.True(g.Host.AdvanceUntil(() => !npc.waitingArea, 5f));
        g.Advance(0.55f);
        Assert.Equal(Closed, Angle(door), 1);
        Assert.Equal("Idle", npc._NPC_Anim.CurrentStateName);
        Assert.False(npc._NPCAgent.Enabled);
        Assert.Equal(0f, MathX.QuaternionAngle(cubicle._NPC_Position.Rotation, npc.Transform.Rotation), 1);

        // The door check used 0.55 s of the five, so this stops at 4.9 s after arrival, still
        // changing; the next 0.2 s passes the end at 5.1 s.
        g.Advance(5f - 0.55f - 0.1f);
        Assert.Equal("Idle", npc._NPC_Anim.CurrentStateName);
        g.Advance(0.2f);
        Assert.Equal("Walking", npc._NPC_Anim.CurrentStateName);
        Assert.True(npc.GetComponent<Figure>()!.InGymClothes);
        // Now 5.6 s after arrival: the door is open again but the cubicle is still taken. The
        // following 0.4 s brings the clock to about 6 s, one second after the change ended, when
        // the cubicle is released.
        g.Advance(0.5f);
        Assert.Equal(Open, Angle(door), 1);
        Assert.True(cubicle.isOccupied);
        g.Advance(0.4f);
        Assert.False(cubicle.isOccupied);
        // Release clears only the flag and leaves the reference to the last occupant, so
        // isOccupied, not this field, tells whether a cubicle is free.
        Assert.Same(npc.GameObject, cubicle._NPC_On_Changing_Room);
        g.Advance(0.55f);
        Assert.Equal(Closed, Angle(door), 1);
        Assert.Equal(NPCManager.Instance.basicMachinesProperties[npc._RandomMachine.basicMachineNo]._Machine_Destination.Position, npc._NPCAgent.Destination);
    }

    [Fact]
    public void A_waiting_customer_waits_for_its_own_cubicle_and_takes_the_changing_time_of_who_leaves_it()
    {
        using var g = Club(females: false);
        var room = NPCManager.Instance._Male_Changing_Room;
        // Two cubicles and two waiting spots, as in the club's smallest room.
        room._Changing_Room_Properties.RemoveAt(2);
        var cubicles = room._Changing_Room_Properties;
        var spots = room._Waiting_Area_Properties;

        var a = CustomerDriver.SpawnAtDesk(g);
        var b = CustomerDriver.SpawnAtDesk(g);
        var c = CustomerDriver.SpawnAtDesk(g);
        // Three different times make the outcome readable: B's 2 s frees cubicle 1 first, and A's
        // 8 s can't be mistaken for C's own 3 s when C changes later.
        a.clothChangingTime = 8f;
        b.clothChangingTime = 2f;
        c.clothChangingTime = 3f;
        // The order of acceptance decides the places: A gets cubicle 0, B cubicle 1, and C, with
        // both taken, waiting spot 0.
        AcceptAndArrive(g, a);
        AcceptAndArrive(g, b);
        AcceptAndArrive(g, c);
        Assert.Same(a.GameObject, cubicles[0]._NPC_On_Changing_Room);
        Assert.Same(b.GameObject, cubicles[1]._NPC_On_Changing_Room);
        Assert.Same(c.GameObject, spots[0]._NPC_On_Waiting_Room);
        Assert.False(c.openTheDoor);

        // B is done first: its cubicle frees, and C, waiting for cubicle 0, stays put.
        g.Advance(4f);
        // Four seconds cover B's two of changing and the further second before its cubicle is
        // released, while A still holds cubicle 0.
        Assert.False(cubicles[1].isOccupied);
        Assert.True(spots[0].isOccupied);
        Assert.Same(c.GameObject, spots[0]._NPC_On_Waiting_Room);
        Assert.Equal("Idle", c._NPC_Anim.CurrentStateName);
        Assert.False(c._NPCAgent.Enabled);

        // A leaves cubicle 0 and hands it to C in the same step.
        Assert.True(g.Host.AdvanceUntil(() => !spots[0].isOccupied, 8f));
        // The wait stops at the first step in which the spot is free, so these checks see the
        // handover itself: cubicle 0 is already C's and still flagged as occupied, which leaves no
        // gap for another customer to take it.
        Assert.Same(c.GameObject, cubicles[0]._NPC_On_Changing_Room);
        Assert.True(cubicles[0].isOccupied);
        Assert.Null(spots[0]._NPC_On_Waiting_Room);
        Assert.True(c._NPCAgent.Enabled);
        Assert.Equal("Walking", c._NPC_Anim.CurrentStateName);
        Assert.Equal(cubicles[0]._NPC_Position.Position, c._NPCAgent.Destination);

        // C opens the door for itself and then changes for A's eight seconds, not its own three.
        Assert.True(g.Host.AdvanceUntil(() => !c.waitingArea, 10f));
        Assert.True(c.openTheDoor);
        // 7.9 s and then 0.2 s fall on either side of A's 8 s; with its own 3 s C would have been
        // walking long before the first check.
        g.Advance(7.9f);
        Assert.Equal("Idle", c._NPC_Anim.CurrentStateName);
        g.Advance(0.2f);
        Assert.Equal("Walking", c._NPC_Anim.CurrentStateName);
    }

    [Fact]
    public void With_the_womens_cubicles_full_a_woman_waits_at_the_first_free_spot_and_touches_no_door()
    {
        using var g = Club(females: true);
        var manager = NPCManager.Instance;
        var women = manager._Female_Changing_Room;
        // Only the flags are set, with no customer behind them, so nobody walks out and frees a
        // cubicle or spot 0 during the test.
        foreach (var cubicle in women._Changing_Room_Properties) cubicle.isOccupied = true;
        women._Waiting_Area_Properties[0].isOccupied = true;
        var doors = women._Door_Properties.Concat(manager._Male_Changing_Room._Door_Properties).Select(d => d.Door.Transform).ToList();
        // ToList copies the rotations now; a lazy query would read the doors again at the end and
        // compare them with themselves.
        var before = doors.Select(d => d.LocalRotation).ToList();

        var npc = CustomerDriver.SpawnAtDesk(g);
        Assert.Equal(Gender.Female, npc._GenderModel);
        Accept(npc);
        var spot = women._Waiting_Area_Properties[1];
        Assert.Same(npc.GameObject, spot._NPC_On_Waiting_Room);
        Assert.Same(spot._NPC_Position, npc._ChangingRoomTransform);
        Assert.All(manager._Male_Changing_Room._Changing_Room_Properties, c => Assert.False(c.isOccupied));
        Assert.All(manager._Male_Changing_Room._Waiting_Area_Properties, w => Assert.False(w.isOccupied));

        // She isn't warped but walks the whole way from the desk, hence the long limit.
        Assert.True(g.Host.AdvanceUntil(() => !npc.waitingArea, 25f));
        Assert.False(npc.openTheDoor);
        g.Advance(15f);
        Assert.Equal("Idle", npc._NPC_Anim.CurrentStateName);
        Assert.False(npc._NPCAgent.Enabled);
        Assert.Equal(0f, MathX.QuaternionAngle(spot._NPC_Position.Rotation, npc.Transform.Rotation), 1);
        Assert.Same(npc.GameObject, spot._NPC_On_Waiting_Room);
        for (var i = 0; i < doors.Count; i++) Assert.Equal(before[i], doors[i].LocalRotation);
    }

    [Fact]
    public void An_accepted_customer_with_its_room_full_holds_the_front_and_goes_when_a_cubicle_frees()
    {
        using var g = Club(females: false);
        var manager = NPCManager.Instance;
        var men = manager._Male_Changing_Room;
        // Leaves one cubicle and no waiting spots, so a second accepted customer has nowhere to
        // go.
        men._Changing_Room_Properties.RemoveRange(1, 2);
        men._Waiting_Area_Properties.Clear();
        var cubicle = men._Changing_Room_Properties[0];

        var a = CustomerDriver.SpawnAtDesk(g);
        var b = CustomerDriver.SpawnAtDesk(g);
        var c = CustomerDriver.SpawnAtDesk(g);
        a.clothChangingTime = 3f;
        AcceptAndArrive(g, a);
        Assert.True(g.Host.AdvanceUntil(() => b._NPCHit._NPC_On_The_Priority, 5f));

        Accept(b);
        // Accepting B with no place free keeps it in slot 0 and C behind it. Its priority flag and
        // timer are off, and awaitingRoom marks it as accepted but not yet placed.
        Assert.Same(b.GameObject, manager._QueueAtCounter[0]._NPC_On_Counter);
        Assert.Same(c.GameObject, manager._QueueAtCounter[1]._NPC_On_Counter);
        Assert.False(b._NPCHit._NPC_On_The_Priority);
        Assert.False(b.TimerCanvas.ActiveSelf);
        Assert.True(b.awaitingRoom);
        g.Advance(2f);
        Assert.Equal("Idle", b._NPC_Anim.CurrentStateName);
        Assert.Same(a.GameObject, cubicle._NPC_On_Changing_Room);

        // A walks out of the cubicle; a second later the cubicle is B's.
        Assert.True(g.Host.AdvanceUntil(() => cubicle._NPC_On_Changing_Room == b.GameObject, 5f));
        Assert.True(cubicle.isOccupied);
        Assert.False(b.awaitingRoom);
        Assert.Equal(cubicle._NPC_Position.Position, b._NPCAgent.Destination);
        // C moves up only once B has really left the front, and then gets its own turn at the
        // desk.
        Assert.Same(c.GameObject, manager._QueueAtCounter[0]._NPC_On_Counter);
        Assert.True(g.Host.AdvanceUntil(() => c._NPCHit._NPC_On_The_Priority, 5f));
    }

    /// <summary>The club after the tutorial with the men's (or the women's) templates first in line.</summary>
    private static GameHost Club(bool females)
    {
        var g = CustomerDriver.Club();
        // After the start-up shuffle.
        g.Step();
        var manager = NPCManager.Instance;
        // False sorts before true, so the key is false for the templates wanted first: with
        // females true, a path containing "Female" gives true != true, which is false. OrderBy is
        // stable, so the order within each group is kept.
        manager.Characters_List = manager.Characters_List.OrderBy(t => t._NPC_Path.Contains("Female") != females).ToList();
        return g;
    }

    /// <summary>What the player's tap and the desk's accept do to the front customer.</summary>
    private static void Accept(NPCBehaviour npc)
    {
        // Stands in for the tap by naming the customer on the desk directly. This must come before
        // SendNpcToTheChangingRoom, which takes no argument and works on that field.
        var desk = RaycastModule.Instance;
        desk.nPCBehaviour = npc;
        npc._NPCHit._NPC_On_The_Priority = false;
        npc.stopTimer();
        desk.SendNpcToTheChangingRoom();
    }

    /// <summary>Accepts the front customer and puts it straight on its cubicle or waiting spot.</summary>
    private static void AcceptAndArrive(GameHost g, NPCBehaviour npc)
    {
        // Waits up to five seconds only if the customer isn't at the front already, and throws
        // rather than accept one out of turn.
        if (!npc._NPCHit._NPC_On_The_Priority && !g.Host.AdvanceUntil(() => npc._NPCHit._NPC_On_The_Priority, 5f))
            throw new InvalidOperationException("The customer never reached the front.");
        Accept(npc);
        // Accept has just assigned _ChangingRoomTransform, a cubicle or a waiting spot. With
        // neither free there would be no target, so callers make sure that a place is left.
        npc._NPCAgent.Warp(npc._ChangingRoomTransform!.Position);
        if (!g.Host.AdvanceUntil(() => !npc.waitingArea, 2f)) throw new InvalidOperationException("The customer did not arrive.");
    }

    /// <summary>The door's turn about its hinge, in degrees.</summary>
    private static float Angle(Transform door)
    {
        // Measures how far the door is from its shut pose, 180 degrees about z, and takes that
        // from 180: no difference gives 180, a quarter turn gives 90.
        var closed = MathX.QuaternionAngle(door.LocalRotation, MathX.FromEuler(0f, 0f, Closed));
        return Closed - closed;
    }
}
