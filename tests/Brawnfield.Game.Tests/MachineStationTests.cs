/*
 * Checks what happens at a gym machine: a routed customer steps into its trigger and starts a
 * timed set, and a newly placed machine plays a cut scene with a slide, a shake and particles.
 * Most tests load the club through StationDriver, pick a machine by type and advance the simulated
 * game in fixed steps, reading the state between them. Customers are warped into the trigger
 * instead of walking there, so the machine must be active and the routing set before the step that
 * delivers the contact. The managers are reached through static instances, so a club has to be
 * loaded before a machine can be looked up.
 */
using System.Numerics;
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

public class MachineStationTests
{
    /// <summary>
    /// The time is 80 less speeds[level - 1]: level 2 gives 80 - 10 = 70 and level 3 gives 80 - 20
    /// = 60, leaving the last entry, 30, unused. Level 1 subtracts the 0 in front, and level 0 has
    /// no level below it, so it keeps the full 80.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0, 10, 20 }, 80f)]
    [InlineData(1, new[] { 0, 10, 20 }, 80f)]
    [InlineData(2, new[] { 0, 10, 20 }, 70f)]
    [InlineData(3, new[] { 0, 10, 20, 30 }, 60f)]
    public void A_set_lasts_80_seconds_less_the_speed_of_the_level_below_the_machines_level(int level, int[] speeds, float expected)
    {
        using var g = StationDriver.Club();
        var station = StationDriver.Station(MachineType.Squat);
        // This is the live catalogue entry, not a copy, so the changes below reach the machine.
        // They have to be made before the arrival, when the set's length is worked out.
        var machine = StationDriver.Record(station);
        machine.currentLevel = level;
        machine.MachineSpeed = speeds;
        var npc = StationDriver.NewCustomer(g);

        StationDriver.Arrive(g, station, npc);

        Assert.Equal(expected, npc.totalExerciseTimer);
        // The single step inside Arrive starts the set without taking anything off the remaining
        // time yet.
        Assert.Equal(expected, npc.exerciseTimer);
        Assert.True(npc.MachineTimerCanvas.ActiveSelf);
    }

    [Fact]
    public void A_station_of_no_known_category_gives_a_set_of_no_time()
    {
        using var g = StationDriver.Club();
        var station = StationDriver.Station(MachineType.Squat);
        // The cast makes a value outside the named categories. The time is asked for directly,
        // since no customer is needed for it.
        station.machinesCategory = (MachinesCategory)3;
        Assert.Equal(0f, station.ExerciseTime());
    }

    [Fact]
    public void Only_the_routed_customer_starts_a_set_and_nothing_happens_for_anyone_else()
    {
        using var g = StationDriver.Club();
        var station = StationDriver.Station(MachineType.Chest);
        var routed = StationDriver.NewCustomer(g);
        var passer = StationDriver.NewCustomer(g);
        // Only this customer's transform is routed to the machine, and that is what the contact is
        // compared with.
        station._NPC_On_Machine = routed.Transform;

        // The passer really stands in the trigger, so the checks below show a contact being
        // ignored, not a missing one.
        passer._NPCAgent.Warp(StationDriver.TriggerPoint(station));
        g.Step();

        Assert.Null(station.currentNpc);
        Assert.Null(station._NPCBehaviour);
        Assert.True(passer._NPCAgent.Enabled);
        Assert.Equal("Walking", passer._NPC_Anim.CurrentStateName);
        Assert.False(passer.MachineTimerCanvas.ActiveSelf);
        Assert.Null(passer._WeightGameObject);

        // The passer is still in the trigger when the routed customer arrives, and must stay
        // untouched by the set that now starts.
        StationDriver.Arrive(g, station, routed);
        Assert.Same(routed.GameObject, station.currentNpc);
        Assert.Same(routed, station._NPCBehaviour);
        Assert.False(routed._NPCAgent.Enabled);
        Assert.Equal(MachineModels.BenchPress, routed._NPC_Anim.CurrentStateName);
        // Snapped onto the bench, facing the way the machine says.
        Assert.Equal(station._MachineAdjustmentPosition!.Position, routed.Transform.Position);
        // Compares the angle between the two rotations, rounded to one decimal, so tiny
        // floating-point differences don't fail the test.
        Assert.Equal(0f, MathX.QuaternionAngle(station._MachineAdjustmentPosition.Rotation, routed.Transform.Rotation), 1);
        Assert.True(passer._NPCAgent.Enabled);
    }

    [Fact]
    public void A_second_contact_of_the_customer_being_served_starts_nothing_new()
    {
        using var g = StationDriver.Club();
        var station = StationDriver.Station(MachineType.Elliptical);
        var npc = StationDriver.NewCustomer(g);
        StationDriver.Arrive(g, station, npc);
        // Holds the running set itself, so the later identity check can tell the same set from a
        // restarted one.
        var set = npc._Co;
        Assert.NotNull(set);
        Assert.Same(station._Machine_AudioSource, npc._MachinAudioSource);
        Assert.True(station._Machine_AudioSource!.IsPlaying);
        g.Advance(3f);
        var left = npc.exerciseTimer;

        // Moves the customer 3 units out and back, with steps in between, so that the trigger is
        // left and entered a second time.
        npc.Transform.Position = StationDriver.TriggerPoint(station) + new Vector3(0f, 0f, 3f);
        g.Step(2);
        npc.Transform.Position = StationDriver.TriggerPoint(station);
        g.Step(2);

        Assert.Same(set, npc._Co);
        // A restart would put the timer back to its full length. The exact match also relies on
        // the timer not being lowered on every step, as four steps pass between the two readings.
        Assert.Equal(left, npc.exerciseTimer);
        Assert.Same(npc.GameObject, station.currentNpc);
    }

    [Fact]
    public void The_yoga_mat_plays_its_two_states_about_equally_often()
    {
        using var g = StationDriver.Club();
        var station = StationDriver.Station(MachineType.YogaMat);
        var npc = StationDriver.NewCustomer(g);
        StationDriver.Buy(g, station);
        var counts = new Dictionary<string, int>();
        const int arrivals = 200;
        for (var i = 0; i < arrivals; i++)
        {
            // Another customer has used the mat in between, so this one is welcome again.
            station.currentNpc = null;
            // Leaving the trigger for a step makes the next entry a new contact.
            npc.Transform.Position = StationDriver.TriggerPoint(station) + new Vector3(0f, 0f, 3f);
            g.Step();
            // Clears the state left by the previous round. An arrival that started nothing would
            // then be counted under "Idle" and fail the check on the names.
            npc._NPC_Anim.Play("Idle");
            npc.Transform.Position = StationDriver.TriggerPoint(station);
            station._NPC_On_Machine = npc.Transform;
            g.Step();
            var state = npc._NPC_Anim.CurrentStateName!;
            counts[state] = counts.GetValueOrDefault(state) + 1;
        }
        Assert.Equal(new[] { "Pushups", MachineModels.Yoga }, counts.Keys.Order());
        // With even odds, 200 arrivals give 100 on average with a standard deviation of about 7,
        // so the range from 70 to 130 leaves over four deviations on either side and a chance
        // failure is very rare.
        Assert.InRange(counts["Pushups"], 70, 130);
        Assert.Equal(arrivals, counts.Values.Sum());
    }

    [Fact]
    public void An_owned_machine_lays_its_mat_two_seconds_after_it_starts()
    {
        using var g = StationDriver.Club();
        var station = StationDriver.Station(MachineType.Squat);
        Assert.False(station.MatObject!.ActiveSelf);
        station.GameObject.SetActive(true);
        // The two waits bracket the two seconds: nothing at 1.9, the mat at 2.1.
        g.Advance(1.9f);
        Assert.False(station.MatObject.ActiveSelf);
        g.Advance(0.2f);
        Assert.True(station.MatObject.ActiveSelf);
    }

    /// <summary>
    /// The value is stored as the tutorial setting. With 1 the end of the scene gives back the
    /// computer and the trash reminder; with 0 the computer's collider stays off and instruction 6
    /// is shown.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void The_placement_cut_scene_slides_shakes_sparkles_and_gives_the_screen_back(int tutorial)
    {
        using var g = StationDriver.Club(tutorial);
        var station = StationDriver.Station(MachineType.Squat);
        var ui = UIManager.Instance;
        var computerHit = ui.ComputerRef.GetComponent<BoxCollider>()!;
        var camera = GameManager.Instance.CutSceneCameraForMachines;
        var machine = station.Transform;
        station.GameObject.SetActive(true);
        // The panel and the pointer are switched on first, since hiding them could not be seen
        // otherwise.
        ui.computer_Panel.GameObject.SetActive(true);
        ui.Pointer.SetActive(true);
        // The view ray would put the aiming dot back every frame; here only the cut scene speaks.
        RaycastModule.Instance.Enabled = false;
        var trashHud = new GameObject("TrashHud");
        WasteManager.Instance._WasteRelatedGameObjects.Add(trashHud);
        WasteManager.Instance._WasteGameObjectsList.Add(new GameObject("Trash"));
        // Loading may already have logged this line, so the test compares with a starting count.
        var trashReminders = g.LogCount("ShowTrashInstruction2");

        station.setTheCutSceneFlow();
        // Everything up to the first advance is checked without a step, so it has to happen inside
        // the call itself. The pointer is the exception: it is still on here and goes off a little
        // later.
        Assert.True(station.byTheCutScene);
        Assert.False(trashHud.ActiveSelf);
        Assert.False(computerHit.Enabled);
        Assert.False(ui.HandButton.GameObject.ActiveSelf);
        Assert.False(WasteManager.Instance.HandBtn.GameObject.ActiveSelf);
        Assert.False(ui.computer_Panel.GameObject.ActiveSelf);
        Assert.False(InstructionManager.Instance._InstructionParent.ActiveSelf);
        Assert.Equal(station.cutScenePosition, machine.Position);
        Assert.True(camera.ActiveSelf);
        Assert.Equal(station.CutScenePlacement.Position, camera.Transform.Position);
        Assert.Equal(0f, MathX.QuaternionAngle(station.CutScenePlacement.Rotation, camera.Transform.Rotation), 1);
        Assert.True(ui.Pointer.ActiveSelf);

        g.Advance(0.15f);
        Assert.False(ui.Pointer.ActiveSelf);
        var halfway = machine.Position;
        // Strictly between the two ends along X, which shows a gradual slide and not a jump.
        Assert.True(halfway.X > station.cutScenePosition.X && halfway.X < station.startPosition.X);

        g.Advance(0.9f);
        Assert.True(Vector3.Distance(station.startPosition, machine.Position) < 1e-3f);
        // At 1.05 seconds the slide is over and nothing is running; the shake follows after a
        // short pause.
        Assert.Null(station._Co);

        // The shake: off its place along X only, and back.
        g.Advance(0.2f);
        Assert.NotNull(station._Co);
        var offsets = new List<Vector3>();
        for (var i = 0; i < 20; i++)
        {
            // Positions are gathered after every step because the machine swings to both sides,
            // and a single reading could miss either one.
            g.Step();
            offsets.Add(machine.Position - station.startPosition);
        }
        Assert.Contains(offsets, o => MathF.Abs(o.X - DestinationReached.ShakeDistance) < 1e-3f);
        Assert.Contains(offsets, o => MathF.Abs(o.X + DestinationReached.ShakeDistance) < 1e-3f);
        Assert.All(offsets, o => Assert.True(MathF.Abs(o.Y) < 1e-4f && MathF.Abs(o.Z) < 1e-4f));
        Assert.False(GameManager.Instance.Particles.ActiveSelf);

        g.Advance(0.25f);
        Assert.Null(station._Co);
        Assert.True(GameManager.Instance.Particles.ActiveSelf);
        Assert.Equal(station.startPosition, machine.Position);
        Assert.True(station.byTheCutScene);
        // The particles run while the mat is still held back, as it is only laid when the whole
        // scene ends.
        Assert.False(station.MatObject!.ActiveSelf);

        // About 2.9 seconds in all.
        g.Advance(2.85f - 1.833f);
        // The time so far is 0.15 + 0.9 + 0.2 + 0.25 seconds plus 20 steps of 1/60, which is
        // 1.833. This goes on to 2.85, just before the end, and the next 0.1 passes it. Changing
        // any earlier wait means changing this number too.
        Assert.True(station.byTheCutScene);
        Assert.True(camera.ActiveSelf);
        g.Advance(0.1f);
        Assert.False(station.byTheCutScene);
        Assert.False(GameManager.Instance.Particles.ActiveSelf);
        Assert.False(camera.ActiveSelf);
        Assert.True(ui.computer_Panel.GameObject.ActiveSelf);
        Assert.True(station.MatObject.ActiveSelf);
        Assert.Equal(station.startPosition, machine.Position);
        Assert.True(trashHud.ActiveSelf);
        if (tutorial == 1)
        {
            Assert.True(computerHit.Enabled);
            // The trash still lying about gets its reminder back.
            Assert.Equal(trashReminders + 1, g.LogCount("ShowTrashInstruction2"));
            Assert.Equal(0, InstructionManager.Instance.LastInstructionIndex);
        }
        else
        {
            Assert.False(computerHit.Enabled);
            Assert.True(InstructionManager.Instance._InstructionParent.ActiveSelf);
            Assert.Equal(6, InstructionManager.Instance.LastInstructionIndex);
        }

        // The mat's own start-up call comes during the cut scene and leaves it to the end.
        g.Advance(2f);
        Assert.True(station.MatObject.ActiveSelf);
    }

    [Fact]
    public void A_shake_along_z_moves_only_the_z_coordinate_and_ends_exactly_in_place()
    {
        using var g = StationDriver.Club();
        var station = StationDriver.Station(MachineType.Chest);
        // Set before the shake starts. The shake is called directly here, without the cut scene,
        // so the machine is already in its place.
        station.axisCheck = AxisCheck.z;
        station.GameObject.SetActive(true);
        station.setShake();
        var seen = new List<Vector3>();
        for (var i = 0; i < 22; i++)
        {
            g.Step();
            seen.Add(station.Transform.Position - station.startPosition);
        }
        Assert.Contains(seen, o => MathF.Abs(o.Z - DestinationReached.ShakeDistance) < 1e-3f);
        Assert.Contains(seen, o => MathF.Abs(o.Z + DestinationReached.ShakeDistance) < 1e-3f);
        // The other two coordinates must be exactly zero, with no tolerance, so the shake may not
        // write to them at all.
        Assert.All(seen, o => Assert.True(o.X == 0f && o.Y == 0f));
        g.Advance(0.1f);
        Assert.Null(station._Co);
        Assert.Equal(station.startPosition, station.Transform.Position);
    }

    [Fact]
    public void The_machine_lands_with_its_sound_when_the_sound_board_is_there()
    {
        using var g = new GameHost();
        g.Engine.Prefs.SetInt(TutorialManager.Tutorial, 1);
        // Goes in through the menu instead of loading the club directly, because the sound board
        // has to be present for this test.
        g.PlayFromMenu();
        var station = StationDriver.Station(MachineType.LegPress);
        station.GameObject.SetActive(true);
        // Forgets the sounds of loading and switching on, so that what is found below belongs to
        // the cut scene.
        g.Audio.ClearPlayed();
        station.setTheCutSceneFlow();
        g.Advance(1.5f);
        Assert.DoesNotContain(g.Audio.Played, p => p.ClipName == SoundLibrary.MachinePlaced.Name);
        g.Advance(0.2f);
        Assert.Contains(g.Audio.Played, p => p.ClipName == SoundLibrary.MachinePlaced.Name);
    }
}

/// <summary>Puts customers on the club's machines the way the routing does, without the walk.</summary>
internal static class StationDriver
{
    /// <summary>
    /// The tutorial setting is stored before the club loads, so the objects see it from the start,
    /// and the step lets them get through their first frame. The caller disposes the host.
    /// </summary>
    public static GameHost Club(int tutorial = 1)
    {
        var g = new GameHost();
        g.Engine.Prefs.SetInt(TutorialManager.Tutorial, tutorial);
        g.LoadClub();
        g.Step();
        return g;
    }

    /// <summary>
    /// The order is basic, standard, premium, which decides the machine Station finds when a type
    /// occurs more than once.
    /// </summary>
    public static IEnumerable<DestinationReached> Stations()
    {
        var manager = NPCManager.Instance;
        return manager.basicMachinesProperties.Concat(manager.standardMachinesProperties).Concat(manager.premiumMachinesProperties)
            .Select(slot => slot._DestinationReached);
    }

    /// <summary>The first machine of the club of this type.</summary>
    public static DestinationReached Station(MachineType type) => Stations().First(s => s._MachineType == type);

    /// <summary>
    /// MachineIndex counts within the machine's own category, so the category picks the list first.
    /// Any value other than basic or standard ends up in the premium list.
    /// </summary>
    public static Machines Record(DestinationReached station)
    {
        var catalogue = NPCManager.Instance._ComputerHandler;
        var list = station.machinesCategory switch
        {
            MachinesCategory.Basic => catalogue.basicMachines,
            MachinesCategory.Standard => catalogue.standardMachines,
            _ => catalogue.premiumMachines,
        };
        return list[station.MachineIndex];
    }

    /// <summary>A customer just out of its cubicle, walking, somewhere on the machine floor.</summary>
    public static NPCBehaviour NewCustomer(GameHost g)
    {
        var template = g.Engine.Resources.Load(NPCManager.Instance.Characters_List[0]._NPC_Path)!;
        var obj = GameObject.Instantiate(template, new Vector3(0f, 0f, -11f), Quaternion.Identity, NPCManager.Instance._CharactersHolder.Transform);
        var npc = obj.GetComponent<NPCBehaviour>()!;
        // The step comes before the walking state is played, so that nothing the customer sets up
        // in its first frame can replace it.
        g.Step();
        npc._NPC_Anim.Play("Walking");
        return npc;
    }

    public static void Buy(GameHost g, DestinationReached station)
    {
        // A machine that is already active is left alone, so calling this again neither marks it
        // as purchased nor spends a step.
        if (station.GameObject.ActiveSelf) return;
        // Marked as purchased before it is switched on, so its start-up already finds it owned.
        Record(station).isPurchased = true;
        station.GameObject.SetActive(true);
        g.Step();
    }

    /// <summary>The customer's spot in the machine's trigger, on the floor.</summary>
    public static Vector3 TriggerPoint(DestinationReached station)
    {
        // Turns the trigger's centre from the machine's own space into world space, which respects
        // the machine's position and rotation, then drops the height to 0: (4, 1.2, -3) becomes
        // (4, 0, -3).
        var p = station.Transform.TransformPoint(MachineModels.TriggerCenter);
        return new Vector3(p.X, 0f, p.Z);
    }

    /// <summary>Buys the machine if need be, routes the customer to it and lets it step into the trigger.</summary>
    public static void Arrive(GameHost g, DestinationReached station, NPCBehaviour npc)
    {
        // The order matters: an inactive machine takes no contacts, and the contact is checked
        // against the routed transform, so both must be ready before the warp. The step at the end
        // is what delivers the contact.
        Buy(g, station);
        station._NPC_On_Machine = npc.Transform;
        npc._NPCAgent.Warp(TriggerPoint(station));
        g.Step();
    }
}
