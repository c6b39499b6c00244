/*
 * Puts a simulated gym customer on a machine and checks what that changes: the clip it plays, the
 * props in its hands and on the machine, the IK targets of its limbs, and the machine's own
 * animator and blend shape. Every test builds its own club, picks a station by machine type and
 * creates one customer; all but the pump guard then send that customer to the station with
 * StationDriver.Arrive. From there the tests move the game clock with Advance or Step and look
 * again, because bars, grips and pumps change at set moments after arrival. Tests that need a set
 * to finish alter the station's record before Arrive, since the set length is already fixed when
 * Arrive returns.
 */
using System.Numerics;
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

public class ExerciseTests
{
    /// <summary>
    /// What the customer should have in its hands at the moment of arrival. Bars have no value here
    /// because a clip hands them over later, so on a bench or squat row the hands are still empty.
    /// </summary>
    public enum Held { Nothing, Dumbbells }

    /// <summary>What a customer is seen doing the moment it sits down on each kind of machine.</summary>
    [Theory]
    [InlineData(MachineType.None, MachineModels.BenchPress, Held.Nothing, false, false, false, true, 0f)]
    [InlineData(MachineType.Chest, MachineModels.BenchPress, Held.Nothing, true, false, false, true, 0f)]
    [InlineData(MachineType.Dumbell, MachineModels.DumbbellCurl, Held.Dumbbells, false, false, false, true, 0f)]
    [InlineData(MachineType.Squat, MachineModels.Squat, Held.Nothing, true, false, false, true, 0f)]
    [InlineData(MachineType.Biceps, MachineModels.PreacherCurl, Held.Nothing, true, false, false, true, 0f)]
    [InlineData(MachineType.Pull, MachineModels.LatPulldown, Held.Nothing, false, true, true, false, 0f)]
    [InlineData(MachineType.STBall, MachineModels.SwissBallCrunch, Held.Nothing, false, false, false, true, 100f)]
    [InlineData(MachineType.LegExtension, MachineModels.LegExtension, Held.Nothing, false, false, true, false, 0f)]
    [InlineData(MachineType.IncBenchPress, MachineModels.InclineBenchPress, Held.Nothing, true, false, false, true, 0f)]
    [InlineData(MachineType.ShoulderPress, MachineModels.ShoulderPress, Held.Nothing, false, false, false, true, 0f)]
    [InlineData(MachineType.Elliptical, MachineModels.Elliptical, Held.Nothing, false, true, true, true, 0f)]
    [InlineData(MachineType.LegPress, MachineModels.LegPress, Held.Nothing, false, true, true, true, 0f)]
    [InlineData(MachineType.SeatedButterfly, MachineModels.Butterfly, Held.Nothing, false, true, true, true, 0f)]
    [InlineData(MachineType.YogaMat, null, Held.Nothing, false, false, false, true, 0f)]
    public void Each_machine_type_sets_its_customer_up_on_arrival(MachineType type, string? state, Held held, bool takesWeight,
        bool ik, bool machineMoves, bool startIK, float blend)
    {
        using var g = StationDriver.Club();
        // No machine of the club is of no type: the bench stands in for one.
        var station = StationDriver.Station(type == MachineType.None ? MachineType.Chest : type);
        // Has to come before Arrive so that the arrival sees the type under test. It matters for
        // the None row, where the chest station is fetched and then loses its type; that row
        // expects the bench press clip but no claim on the bar.
        station._MachineType = type;
        var npc = StationDriver.NewCustomer(g);
        var machineAnim = station.GetComponent<Animator>();

        StationDriver.Arrive(g, station, npc);

        // A null state marks the row where either of two clips is acceptable, so the check is
        // membership in a pair rather than one exact name.
        if (state != null) Assert.Equal(state, npc._NPC_Anim.CurrentStateName);
        else Assert.Contains(npc._NPC_Anim.CurrentStateName, new[] { MachineModels.Yoga, "Pushups" });
        Assert.False(npc._NPCAgent.Enabled);
        Assert.All(npc._DumbellGameObject, d => Assert.Equal(held == Held.Dumbbells, d.ActiveSelf));
        // Holds for the bar machines too: right after arrival the bar is still on the machine, and
        // the customer's own copies stay hidden until the clip reaches its pick-up moment.
        Assert.All(npc._ChestGameObject.Concat(npc._SquatGameObject).Concat(npc._BicepGameObject).Concat(npc._InclinedBenchPressGameObject),
            p => Assert.False(p.ActiveSelf));
        // The station's dumbbells show exactly when the customer's do not, so a pair is never
        // visible in both places. Stations without dumbbells pass with an empty list.
        Assert.All(station._DumbellsInHierarchy, d => Assert.Equal(held != Held.Dumbbells, d.ActiveSelf));
        // The customer keeps the station's own collection, not a copy, so it can show those same
        // dumbbells again when the set ends.
        if (held == Held.Dumbbells) Assert.Same(station._DumbellsInHierarchy, npc._DumbellInHeirarchy);
        // Only a reference is taken at this point. The next check shows the bar itself is still
        // visible on the machine.
        if (takesWeight) Assert.Same(station._WeightGameObject, npc._WeightGameObject);
        else Assert.Null(npc._WeightGameObject);
        if (station._WeightGameObject != null) Assert.True(station._WeightGameObject.ActiveSelf);
        Assert.Equal(ik, npc._IKControl.ikActive);
        // StartIK is not the inverse of ikActive: the elliptical row has both true, while leg
        // extension has both false. A set StartIK also keeps the leg extension pump from running,
        // which is why that row expects false.
        Assert.Equal(startIK, npc.StartIK);
        if (machineMoves)
        {
            // Despite its name, this field holds the animator of whichever machine moves from the
            // start, the elliptical and the leg press included. A state time near zero shows that
            // the machine's clip begins together with the customer's.
            Assert.Same(machineAnim, npc._LegExtensionAnimator);
            Assert.True(machineAnim!.Enabled);
            Assert.True(machineAnim.StateTime < 0.05f);
        }
        else if (machineAnim != null)
        {
            Assert.False(machineAnim.Enabled);
        }
        // The exercise ball is fully squashed at once, at 100. Other machines with a blend shape
        // start at 0, such as the leg extension, whose pad moves only once its clip starts the
        // pump.
        if (station._BlendShapeMesh != null) Assert.Equal(blend, station._BlendShapeMesh.GetBlendShapeWeight(0));
        if (ik)
        {
            // The leg press uses the station's LeftHand and RightHand anchors as targets for the
            // feet; the other IK machines use them for the hands.
            Assert.True(type == MachineType.LegPress
                ? npc._IKControl.leftFootIk == station.LeftHand && npc._IKControl.rightFootIk == station.RightHand
                : npc._IKControl.leftHandObj == station.LeftHand && npc._IKControl.rightHandObj == station.RightHand);
        }
    }

    /// <summary>The clips hand the machine's bar to the customer at a fixed moment.</summary>
    [Theory]
    [InlineData(MachineType.Chest, ClubCustomers.BarPickUp, "Startbenchpressloop")]
    [InlineData(MachineType.IncBenchPress, ClubCustomers.BarPickUp, "startbenchInclinedloop")]
    [InlineData(MachineType.Squat, ClubCustomers.SquatPickUp, MachineModels.Squat)]
    [InlineData(MachineType.Biceps, ClubCustomers.CurlPickUp, MachineModels.PreacherCurl)]
    public void The_clip_takes_the_bar_off_the_machine_into_the_customers_hands_at_its_moment(MachineType type, float moment, string after)
    {
        using var g = StationDriver.Club();
        var station = StationDriver.Station(type);
        var npc = StationDriver.NewCustomer(g);
        // The last arm serves the biceps row, the only one left. A new bar machine added to the
        // rows needs its own arm, or the curl props would be checked instead.
        var held = type switch
        {
            MachineType.Chest => npc._ChestGameObject,
            MachineType.IncBenchPress => npc._InclinedBenchPressGameObject,
            MachineType.Squat => npc._SquatGameObject,
            _ => npc._BicepGameObject,
        };
        StationDriver.Arrive(g, station, npc);

        // Stops 0.05 seconds short of the moment; the later 0.1 second advance lands 0.05 seconds
        // past it. The swap is thus pinned to a window of a tenth of a second.
        g.Advance(moment - 0.05f);
        Assert.True(station._WeightGameObject!.ActiveSelf);
        Assert.All(held, p => Assert.False(p.ActiveSelf));

        g.Advance(0.1f);
        Assert.False(station._WeightGameObject.ActiveSelf);
        Assert.All(held, p => Assert.True(p.ActiveSelf));
        // The two bench presses have moved on to a separate loop clip by now, while squat and curl
        // are still in the state they arrived in.
        Assert.Equal(after, npc._NPC_Anim.CurrentStateName);
    }

    [Fact]
    public void The_shoulder_press_grips_the_handles_and_starts_the_machine_when_its_clip_says()
    {
        using var g = StationDriver.Club();
        var station = StationDriver.Station(MachineType.ShoulderPress);
        var npc = StationDriver.NewCustomer(g);
        var machineAnim = station.GetComponent<Animator>()!;
        StationDriver.Arrive(g, station, npc);
        // The hand targets are set on arrival although IK stays off until the grip, so the clip
        // only has to switch it on.
        Assert.Same(station.LeftHand, npc._IKControl.leftHandObj);

        g.Advance(ClubCustomers.ShoulderPressGrip - 0.05f);
        Assert.False(npc._IKControl.ikActive);
        Assert.False(machineAnim.Enabled);
        Assert.Equal(0f, npc._NPC_Anim.GetIKPositionWeight(AvatarIKGoal.LeftHand));

        g.Advance(0.1f);
        Assert.True(npc._IKControl.ikActive);
        Assert.True(machineAnim.Enabled);
        Assert.Equal("shoulderpressloop", npc._NPC_Anim.CurrentStateName);
        Assert.Equal(1f, npc._NPC_Anim.GetIKPositionWeight(AvatarIKGoal.LeftHand));
        Assert.Equal(station.LeftHand!.Position, npc._NPC_Anim.GetIKPosition(AvatarIKGoal.LeftHand));
        Assert.Equal(station.RightHand!.Position, npc._NPC_Anim.GetIKPosition(AvatarIKGoal.RightHand));
    }

    /// <summary>A short set on each machine, then off: props back on the machine, IK and the machine's parts at rest.</summary>
    [Theory]
    [InlineData(MachineType.Dumbell)]
    [InlineData(MachineType.Chest)]
    [InlineData(MachineType.Squat)]
    [InlineData(MachineType.STBall)]
    [InlineData(MachineType.LegExtension)]
    [InlineData(MachineType.Pull)]
    [InlineData(MachineType.LegPress)]
    public void The_end_of_a_set_puts_everything_back(MachineType type)
    {
        using var g = StationDriver.Club();
        var station = StationDriver.Station(type);
        var record = StationDriver.Record(station);
        // With level 2 and this speed table the set lasts 4 seconds, as asserted after arrival.
        // The waits below depend on that: 3.5 seconds is still inside the set, and 0.6 more makes
        // 4.1, just past its end.
        record.currentLevel = 2;
        record.MachineSpeed = new[] { 0, 76, 0, 0 };
        var npc = StationDriver.NewCustomer(g);
        var machineAnim = station.GetComponent<Animator>();
        StationDriver.Arrive(g, station, npc);
        Assert.Equal(4f, npc.totalExerciseTimer);

        g.Advance(3.5f);
        if (type == MachineType.Dumbell) Assert.All(station._DumbellsInHierarchy, d => Assert.False(d.ActiveSelf));
        // By 3.5 seconds the pick-up moment has passed, so the bar is off the machine. This gives
        // the later check that it is back something to prove.
        if (station._WeightGameObject != null) Assert.False(station._WeightGameObject.ActiveSelf);
        g.Advance(0.6f);

        Assert.False(npc._IKControl.ikActive);
        // Back to true even for leg extension and pull, whose arrival cleared it.
        Assert.True(npc.StartIK);
        Assert.Null(npc._LegExtensionAnimator);
        if (machineAnim != null) Assert.False(machineAnim.Enabled);
        Assert.All(npc._DumbellGameObject.Concat(npc._ChestGameObject).Concat(npc._SquatGameObject).Concat(npc._BicepGameObject)
            .Concat(npc._InclinedBenchPressGameObject), p => Assert.False(p.ActiveSelf));
        Assert.All(station._DumbellsInHierarchy, d => Assert.True(d.ActiveSelf));
        if (station._WeightGameObject != null) Assert.True(station._WeightGameObject.ActiveSelf);
        if (station._BlendShapeMesh != null)
        {
            // The mesh reference outlives the set because the shape is still returning to rest:
            // the ball or pad gets 2.5 more seconds to reach 0.
            Assert.Same(station._BlendShapeMesh, npc._BlendShapeMesh);
            g.Advance(2.5f);
            Assert.Equal(0f, station._BlendShapeMesh.GetBlendShapeWeight(0));
        }
        // Turning ikActive off does not by itself show in the animator; the weights are read after
        // one more step has applied it.
        g.Step();
        foreach (var goal in new[] { AvatarIKGoal.LeftHand, AvatarIKGoal.RightHand, AvatarIKGoal.LeftFoot, AvatarIKGoal.RightFoot })
        {
            Assert.Equal(0f, npc._NPC_Anim.GetIKPositionWeight(goal));
            Assert.Equal(0f, npc._NPC_Anim.GetIKRotationWeight(goal));
        }
    }

    [Fact]
    public void After_a_leg_press_the_feet_targets_stay_and_come_back_the_next_time_IK_is_on()
    {
        using var g = StationDriver.Club();
        var station = StationDriver.Station(MachineType.LegPress);
        var npc = StationDriver.NewCustomer(g);
        StationDriver.Arrive(g, station, npc);
        g.Step();
        Assert.Equal(1f, npc._NPC_Anim.GetIKPositionWeight(AvatarIKGoal.LeftFoot));
        Assert.Equal(1f, npc._NPC_Anim.GetIKRotationWeight(AvatarIKGoal.RightFoot));
        Assert.Equal(station.LeftHand!.Position, npc._NPC_Anim.GetIKPosition(AvatarIKGoal.LeftFoot));
        Assert.Equal(station.RightHand!.Position, npc._NPC_Anim.GetIKPosition(AvatarIKGoal.RightFoot));
        Assert.Equal(0f, npc._NPC_Anim.GetIKPositionWeight(AvatarIKGoal.LeftHand));

        // Ends the exercise directly instead of waiting for the set to run out. The weights drop
        // to zero, but the foot targets remain stored in the IK control.
        npc.ResetSettings();
        g.Step();
        Assert.Equal(0f, npc._NPC_Anim.GetIKPositionWeight(AvatarIKGoal.LeftFoot));
        Assert.Equal(0f, npc._NPC_Anim.GetLookAtWeight());
        Assert.Same(station.LeftHand, npc._IKControl.leftFootIk);

        npc._IKControl.lookObj = station.CutScenePlacement;
        // No foot target is assigned again here, yet the feet are pinned once more. Any machine
        // that turns IK on must therefore clear the limbs it does not use, or they reach for the
        // previous machine.
        npc._IKControl.ikActive = true;
        g.Step();
        Assert.Equal(1f, npc._NPC_Anim.GetIKPositionWeight(AvatarIKGoal.LeftFoot));
        Assert.Equal(station.LeftHand.Position, npc._NPC_Anim.GetIKPosition(AvatarIKGoal.LeftFoot));
        Assert.Equal(1f, npc._NPC_Anim.GetLookAtWeight());
        Assert.Equal(station.CutScenePlacement.Position, npc._NPC_Anim.GetLookAtPosition());
    }

    /// <summary>A member going from one machine to the next: every limb is pinned to the new machine or to nothing.</summary>
    [Theory]
    [InlineData(MachineType.LegPress, MachineType.Pull)]
    [InlineData(MachineType.LegPress, MachineType.Elliptical)]
    [InlineData(MachineType.LegPress, MachineType.ShoulderPress)]
    [InlineData(MachineType.LegPress, MachineType.Chest)]
    [InlineData(MachineType.Elliptical, MachineType.LegPress)]
    [InlineData(MachineType.SeatedButterfly, MachineType.LegPress)]
    public void Every_arrival_sets_or_clears_all_four_limbs(MachineType from, MachineType to)
    {
        using var g = StationDriver.Club();
        var first = ShortSets(StationDriver.Station(from));
        var second = ShortSets(StationDriver.Station(to));
        var npc = StationDriver.NewCustomer(g);
        StationDriver.Arrive(g, first, npc);
        // Past the 4 second set, so the customer has finished on the first machine but still
        // carries whatever targets it left behind.
        g.Advance(4.5f);

        StationDriver.Arrive(g, second, npc);
        // The shoulder press switches IK on only at its grip moment; before that the hand weights
        // would still be 0.
        if (to == MachineType.ShoulderPress) g.Advance(ClubCustomers.ShoulderPressGrip + 0.1f);
        g.Step();

        var ik = npc._IKControl;
        var feet = to == MachineType.LegPress;
        var hands = to is MachineType.Pull or MachineType.Elliptical or MachineType.SeatedButterfly or MachineType.ShoulderPress;
        // Limbs the new machine does not use must be null, not merely unweighted. Going from leg
        // press to pull, the hands get the new anchors and both feet become null; going to chest,
        // all four are null.
        Assert.Same(hands ? second.LeftHand : null, ik.leftHandObj);
        Assert.Same(hands ? second.RightHand : null, ik.rightHandObj);
        Assert.Same(feet ? second.LeftHand : null, ik.leftFootIk);
        Assert.Same(feet ? second.RightHand : null, ik.rightFootIk);
        foreach (var (goal, pinned) in new[] { (AvatarIKGoal.LeftHand, hands), (AvatarIKGoal.RightHand, hands), (AvatarIKGoal.LeftFoot, feet), (AvatarIKGoal.RightFoot, feet) })
        {
            Assert.Equal(pinned ? 1f : 0f, npc._NPC_Anim.GetIKPositionWeight(goal));
            Assert.Equal(pinned ? 1f : 0f, npc._NPC_Anim.GetIKRotationWeight(goal));
            // Catches a limb with full weight whose position still belongs to the machine before,
            // which would lie well beyond 3 units from the new one.
            if (pinned) Assert.True(Vector3.Distance(npc._NPC_Anim.GetIKPosition(goal), second.Transform.Position) < 3f, $"{goal} reaches across the club");
        }
    }

    /// <summary>
    /// At the end of a set a member puts back only what it took from this machine: a bar, rack dumbbells, a ball
    /// or a hum that another member has on the machine it used before stay with that member.
    /// </summary>
    [Theory]
    [InlineData(MachineType.Chest, MachineType.Dumbell)]
    [InlineData(MachineType.Dumbell, MachineType.Chest)]
    [InlineData(MachineType.STBall, MachineType.Chest)]
    [InlineData(MachineType.LegExtension, MachineType.Chest)]
    [InlineData(MachineType.Elliptical, MachineType.Chest)]
    public void The_end_of_a_set_touches_nothing_of_the_machine_before(MachineType from, MachineType to)
    {
        using var g = StationDriver.Club();
        var first = ShortSets(StationDriver.Station(from));
        var second = ShortSets(StationDriver.Station(to));
        var npc = StationDriver.NewCustomer(g);
        StationDriver.Arrive(g, first, npc);
        // Four seconds of set plus three for a ball or pad to settle, so nothing left over from
        // the first exercise can alter the state forced on that machine next.
        g.Advance(7f);

        // Another member is on the first machine now, holding its bar or dumbbells, squashing its ball.
        first._WeightGameObject?.SetActive(false);
        foreach (var d in first._DumbellsInHierarchy) d.SetActive(false);
        first._BlendShapeMesh?.SetBlendShapeWeight(0, 100f);
        first._Machine_AudioSource?.Play();

        StationDriver.Arrive(g, second, npc);
        g.Advance(4.5f);
        // The extra wait covers effects that run on after the set ends, such as a ball easing back
        // to 0, which would show if they reached the first machine's mesh.
        g.Advance(2.5f);

        if (first._WeightGameObject != null) Assert.False(first._WeightGameObject.ActiveSelf);
        Assert.All(first._DumbellsInHierarchy, d => Assert.False(d.ActiveSelf));
        if (first._BlendShapeMesh != null) Assert.Equal(100f, first._BlendShapeMesh.GetBlendShapeWeight(0));
        if (first._Machine_AudioSource != null) Assert.True(first._Machine_AudioSource.IsPlaying);
        // This machine's own props are back in place.
        if (second._WeightGameObject != null) Assert.True(second._WeightGameObject.ActiveSelf);
        Assert.All(second._DumbellsInHierarchy, d => Assert.True(d.ActiveSelf));
    }

    // Sets of four seconds on this machine.
    private static DestinationReached ShortSets(DestinationReached station)
    {
        // Changes the station's own record and returns the same station, so the call can wrap the
        // lookup. Call it before Arrive; the customer's exercise time is settled there.
        var record = StationDriver.Record(station);
        record.currentLevel = 2;
        record.MachineSpeed = new[] { 0, 76, 0, 0 };
        return station;
    }

    [Fact]
    public void The_leg_extension_pad_pumps_up_and_down_every_1_97_seconds_until_the_set_ends()
    {
        using var g = StationDriver.Club();
        var station = StationDriver.Station(MachineType.LegExtension);
        var pad = station._BlendShapeMesh!;
        var npc = StationDriver.NewCustomer(g);
        // The station keeps its normal set length. Three full pumps at 1.97 seconds take almost 6
        // seconds, so a 4 second set would end inside the loop.
        StationDriver.Arrive(g, station, npc);
        // The clip starts the pump a moment into its first pass, and again on every pass.
        g.Advance(ClubCustomers.PumpStart + NPCBehaviour.PumpStroke / 2f);
        // Half a stroke in, the pad is about halfway to 100. Each pass of the loop then reads
        // about 100, 50, 0 and 50 again at half-stroke intervals, and the ranges leave room for
        // the clock's step size.
        Assert.InRange(pad.GetBlendShapeWeight(0), 44f, 56f);
        for (var cycle = 0; cycle < 3; cycle++)
        {
            g.Advance(NPCBehaviour.PumpStroke / 2f);
            Assert.InRange(pad.GetBlendShapeWeight(0), 95f, 100f);
            g.Advance(NPCBehaviour.PumpStroke / 2f);
            Assert.InRange(pad.GetBlendShapeWeight(0), 44f, 56f);
            g.Advance(NPCBehaviour.PumpStroke / 2f);
            Assert.InRange(pad.GetBlendShapeWeight(0), 0f, 5f);
            g.Advance(NPCBehaviour.PumpStroke / 2f);
            Assert.InRange(pad.GetBlendShapeWeight(0), 44f, 56f);
        }

        // The pump finishes the stroke it is in and stops at the bottom.
        npc.ResetSettings();
        // The loop leaves the pad near 50, so reaching 0 shows the movement was completed rather
        // than frozen. The second wait shows that the clip does not start another pump.
        g.Advance(2f);
        Assert.Equal(0f, pad.GetBlendShapeWeight(0));
        g.Advance(2f);
        Assert.Equal(0f, pad.GetBlendShapeWeight(0));
    }

    [Fact]
    public void The_pump_does_nothing_while_StartIK_is_set()
    {
        using var g = StationDriver.Club();
        var station = StationDriver.Station(MachineType.LegExtension);
        var npc = StationDriver.NewCustomer(g);
        // A new customer has StartIK set, and only an arrival such as the one at the leg extension
        // clears it. Skipping Arrive keeps it set, so the mesh is handed over by hand and the pump
        // is started directly.
        Assert.True(npc.StartIK);
        npc.setBlendShape(station._BlendShapeMesh!);
        npc.startLegExtension();
        // Long enough for a running pump to have moved the pad, since half a stroke already brings
        // it to about 50.
        g.Advance(1.5f);
        Assert.Equal(0f, station._BlendShapeMesh!.GetBlendShapeWeight(0));
    }
}
