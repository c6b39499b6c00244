/*
 * Checks what the player's centre-of-view ray offers and what a press then does, by playing short
 * scenes in a headless club. A test starts the club through DeskDriver, places customers or sets
 * flags, turns the player with Look, and reads the hand button, the panels and RaycastModule's
 * state. Presses arrive as keys, button clicks, mouse drags or touches, and take effect as frames
 * are stepped. The later tests cover the mopping mode, where the ray rests and drags are read as
 * swipes instead. Drag and Shown serve the tests as helpers.
 */
using System.Numerics;
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

/// <summary>
/// Every test builds its own club and disposes it at the end, and reads the Instance singletons
/// only after the club is up. Keep that order when adding a test, since the objects looked at must
/// belong to the club being played.
/// </summary>
public class ViewRayTests
{
    /// <summary>
    /// The exact lines the swipe code writes to the log. The swipe tests filter on them so that
    /// other Info messages do not count.
    /// </summary>
    private static readonly string[] SwipeWords = { "Right Swipe", "Left Swipe", "Up Swipe", "Down Swipe" };

    private static bool Shown(Button button) => button.GameObject.ActiveSelf;

    [Fact]
    public void Looking_at_nothing_within_reach_hides_every_action_and_brings_the_aiming_dot_back()
    {
        using var g = DeskDriver.Club();
        var ui = UIManager.Instance;
        var waste = WasteManager.Instance;
        // Sets the opposite of the expected outcome first: buttons on, dot off. Without this the
        // assertions could pass on a starting state that the ray never touched.
        foreach (var b in new[] { ui.HandButton, waste.HandBtn, waste.SweeperBtn }) b.GameObject.SetActive(true);
        ui.Pointer.SetActive(false);

        // The middle of the machine floor, looking down the room: the nearest thing is far beyond reach.
        DeskDriver.Look(g, new Vector3(0f, 0f, -12f), yaw: 0f, pitch: 0f);
        Assert.False(Shown(ui.HandButton));
        Assert.False(Shown(waste.HandBtn));
        Assert.False(Shown(waste.SweeperBtn));
        Assert.True(ui.Pointer.ActiveSelf);
    }

    [Theory]
    [InlineData("E")]
    [InlineData("Space")]
    [InlineData("click")]
    public void The_front_customer_offers_the_hand_and_a_press_opens_the_desk_and_stops_its_patience(string press)
    {
        using var g = DeskDriver.Club();
        var npc = DeskDriver.CustomerAtFront(g);
        var ui = UIManager.Instance;
        var ray = RaycastModule.Instance;
        // Lets three seconds of patience run, so there is a non-zero count to compare with after
        // the desk has opened.
        g.Advance(3f);
        var counted = npc.counter;
        Assert.True(counted > 0);

        DeskDriver.Look(g, ClubLayout.PlayerAtDesk, yaw: 180f);
        Assert.True(Shown(ui.HandButton));
        Assert.True(Shown(WasteManager.Instance.HandBtn));
        Assert.False(ui.Pointer.ActiveSelf);
        Assert.False(ui.MembershipPanel.GameObject.ActiveSelf);

        // A click goes through the on-screen button and needs a frame stepped afterwards, while
        // the two key rows are parsed by name and go through PressAction. All three must end in
        // the same state.
        if (press == "click") { g.Click(ui.HandButton); g.Step(); }
        else DeskDriver.PressAction(g, Enum.Parse<Key>(press));

        Assert.True(ui.MembershipPanel.GameObject.ActiveSelf);
        Assert.Same(npc, ui.MembershipPanel.nPCBehaviour);
        Assert.Same(npc, ray.getNPCBehaviour());
        // Being served takes the priority mark off the customer. The front-customer tests tie the
        // hand to this mark, so clearing it goes with the hand staying hidden below.
        Assert.False(npc._NPCHit._NPC_On_The_Priority);
        Assert.False(ray.isClicked);
        Assert.False(Shown(ui.HandButton));
        Assert.False(npc.TimerCanvas.ActiveSelf);
        Assert.Equal(1f, npc.Time_Filler.FillAmount);
        g.Advance(3f);
        // Three more seconds pass with the count unchanged, which shows the patience has stopped
        // and not merely that its canvas is hidden.
        Assert.Equal(counted, npc.counter);
        // Still facing it, the customer now offers nothing: it cannot be served twice.
        Assert.False(Shown(ui.HandButton));
    }

    [Fact]
    public void The_action_keys_do_nothing_while_no_action_is_offered()
    {
        using var g = DeskDriver.Club();
        DeskDriver.Look(g, new Vector3(0f, 0f, -12f), yaw: 0f, pitch: 0f);
        DeskDriver.PressAction(g, Key.E);
        DeskDriver.PressAction(g, Key.Space);
        // The press must not stay pending. If isClicked were left true here, the next target to
        // come into view could consume it.
        Assert.False(RaycastModule.Instance.isClicked);

        // A customer walking into view later is not served by a press made before it was there.
        var npc = DeskDriver.CustomerAtFront(g);
        DeskDriver.Look(g, ClubLayout.PlayerAtDesk, yaw: 180f);
        Assert.True(Shown(UIManager.Instance.HandButton));
        Assert.False(UIManager.Instance.MembershipPanel.GameObject.ActiveSelf);
        Assert.True(npc._NPCHit._NPC_On_The_Priority);
    }

    [Theory]
    // where the player stands (x, z), how far the view is off the customer's chest (yaw right +, pitch up +), served
    [InlineData(-6.0f, -7.4f, 12f, 0f, true)]      // behind the desk, the dot beside the customer
    [InlineData(-4.2f, -7.3f, -14f, 0f, true)]     // the desk's east end
    [InlineData(-7.8f, -7.3f, 10f, 12f, true)]     // the west end, looking over the customer's head
    [InlineData(-6.0f, -7.4f, 0f, -30f, true)]     // looking down at the counter
    [InlineData(-4.6f, -5.1f, 15f, 0f, true)]      // in front of the desk, beside the queue
    [InlineData(-6.0f, -7.4f, 35f, 0f, false)]     // looking well away
    [InlineData(-6.0f, -9.8f, 0f, 0f, false)]      // beyond reach, at the back wall
    public void The_front_customer_is_served_from_anywhere_around_the_desk_within_a_forgiving_angle(float x, float z, float yawOff, float pitchOff, bool served)
    {
        using var g = DeskDriver.Club();
        var npc = DeskDriver.CustomerAtFront(g);
        var ui = UIManager.Instance;
        var feet = new Vector3(x, 0f, z);
        var chest = npc.Transform.Position + new Vector3(0f, 1.2f, 0f);
        // Vector from the player's eye to a point 1.2 above the customer's position, from which
        // the exact aim is worked out before the row's offset is applied.
        var d = chest - (feet + new Vector3(0f, ClubLayout.EyeHeight, 0f));
        // Yaw 0 looks along negative Z and yaw 90 along negative X, hence both signs are flipped.
        // For example, a target at d = (-1, 0, 0) gives Atan2(1, 0), which is 90 degrees.
        var yaw = MathF.Atan2(-d.X, -d.Z) * 180f / MathF.PI;
        // Height over horizontal distance, so a target above the eye gives a positive pitch. One
        // up over one along would be 45 degrees.
        var pitch = MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 180f / MathF.PI;

        // Yaw grows to the left, so an offset to the right is subtracted, while an upward offset
        // is added to the pitch.
        DeskDriver.Look(g, feet, yaw - yawOff, pitch + pitchOff);
        var ray = RaycastModule.Instance;
        // Repeats the plain centre ray with the module's own reach and layers. It must miss the
        // customer in every row, so a served row proves the tolerance around the dot and not a
        // direct hit.
        var dotOnCustomer = g.Engine.Physics.Raycast(ray.Transform.Position, ray._TransformRay.Forward, out var hit, RaycastModule.Reach, ray.layerMask)
            && hit.GameObject == npc.GameObject;
        Assert.False(dotOnCustomer);
        Assert.Equal(served, Shown(ui.HandButton));
        DeskDriver.PressAction(g);
        // A press must agree with the offer: where the hand is hidden, it opens nothing.
        Assert.Equal(served, ui.MembershipPanel.GameObject.ActiveSelf);
        if (served) Assert.Same(npc, ui.MembershipPanel.nPCBehaviour);
    }

    [Fact]
    public void A_customer_behind_the_front_offers_no_hand()
    {
        using var g = DeskDriver.Club();
        var front = DeskDriver.CustomerAtFront(g);
        var second = DeskDriver.Customer(g);
        // Only the customer at the front holds the priority mark. The second one is placed after
        // it, so the order of these two calls matters.
        Assert.False(second._NPCHit._NPC_On_The_Priority);
        var ui = UIManager.Instance;

        // From the side of the queue, the second customer fills the view.
        DeskDriver.Look(g, new Vector3(-4.5f, 0f, second._Counter_Transform!.Position.Z), yaw: 90f);
        Assert.False(Shown(ui.HandButton));
        DeskDriver.PressAction(g);
        Assert.False(ui.MembershipPanel.GameObject.ActiveSelf);

        // The same look at the front customer does offer it.
        DeskDriver.Look(g, new Vector3(-4.5f, 0f, front._Counter_Transform!.Position.Z), yaw: 90f);
        Assert.True(Shown(ui.HandButton));
    }

    [Fact]
    public void Turning_from_a_customer_to_a_wall_keeps_the_hand_and_turning_to_open_space_hides_it()
    {
        using var g = DeskDriver.Club();
        // The hand has to be offered before the wall is faced, because the wall only leaves the
        // current offer as it is. Started from a hidden hand, the test would show nothing.
        DeskDriver.CustomerAtFront(g);
        var ui = UIManager.Instance;
        DeskDriver.Look(g, ClubLayout.PlayerAtDesk, yaw: 180f);
        Assert.True(Shown(ui.HandButton));

        // Two metres from the west wall, facing it.
        DeskDriver.Look(g, new Vector3(-13f, 0f, -2f), yaw: 90f, pitch: 0f);
        Assert.True(Shown(ui.HandButton));
        Assert.True(Shown(WasteManager.Instance.HandBtn));

        // Same spot turned half round, from yaw 90 to -90, so only what lies ahead differs: open
        // space clears the offer that the wall kept.
        DeskDriver.Look(g, new Vector3(-13f, 0f, -2f), yaw: -90f, pitch: 0f);
        Assert.False(Shown(ui.HandButton));
    }

    [Fact]
    public void The_door_offers_the_hand_only_while_it_may_be_used_and_a_press_opens_it()
    {
        using var g = DeskDriver.Club(tutorial: 0);
        var door = g.Find<MainDoor>();
        var ui = UIManager.Instance;
        // Nothing under the loading cover can be pressed, not even by its key.
        g.Advance(0.6f);

        // Just inside the entrance, facing the glass door.
        DeskDriver.Look(g, new Vector3(0f, 0f, -1.8f), yaw: 180f, pitch: 0f);
        // The door's animator being enabled stands for the door having been opened, so it must
        // stay off until a press is accepted.
        Assert.False(door.anim.Enabled);
        Assert.False(Shown(ui.HandButton));
        DeskDriver.PressAction(g);
        Assert.False(door.anim.Enabled);

        door.interact = true;
        // The player has not moved, so one frame is enough for the ray to see the changed flag and
        // offer the hand.
        g.Step();
        Assert.True(Shown(ui.HandButton));
        DeskDriver.PressAction(g);
        Assert.True(door.anim.Enabled);
        Assert.False(RaycastModule.Instance.isClicked);
    }

    [Fact]
    public void The_first_look_at_the_computer_completes_the_looking_step_without_a_press()
    {
        using var g = DeskDriver.Club(tutorial: 0);
        var computer = UIManager.Instance.ComputerRef.Exists() ? UIManager.Instance.ComputerRef.GameObject : g.Engine.Find("Computer")!;
        // The looking step depends on a Computer component on the object in view, so one is added
        // if the scene's object lacks it.
        if (computer.GetComponent<Computer>() == null) computer.AddComponent<Computer>();
        // Pins the step as not yet done, so that the 1 read after the look can only come from the
        // look itself.
        Assert.Equal(0, g.Pref(TutorialManager.SecondStepOfTutorial));

        // From in front of the office desk, facing the screen.
        DeskDriver.Look(g, computer.Transform.Position + new Vector3(1.8f, -computer.Transform.Position.Y, 0f), yaw: 90f, pitch: -10f);
        Assert.Equal(1, g.Pref(TutorialManager.SecondStepOfTutorial));
        Assert.True(Shown(UIManager.Instance.HandButton));
        Assert.False(RaycastModule.Instance.isClicked);
    }

    /// <summary>
    /// A press is for what is in view when it is made: pressed where the hand still shows but nothing can take it
    /// (a wall, the mop at work), it is dropped, and turning to a target later does nothing.
    /// </summary>
    [Theory]
    [InlineData("wall", "computer")]
    [InlineData("wall", "customer")]
    [InlineData("mopping", "computer")]
    [InlineData("mopping", "customer")]
    public void A_press_that_finds_no_target_is_dropped(string pressedAt, string turnTo)
    {
        using var g = DeskDriver.Club();
        var ui = UIManager.Instance;
        var npc = DeskDriver.CustomerAtFront(g);
        DeskDriver.Look(g, ClubLayout.PlayerAtDesk, yaw: 180f);
        Assert.True(Shown(ui.HandButton));

        switch (pressedAt)
        {
            case "wall":
                DeskDriver.Look(g, new Vector3(-13f, 0f, -2f), yaw: 90f, pitch: 0f);
                break;
            default:
                // This flag rests the view ray, so the hand stays as the last look left it
                // although nothing can take a press.
                RaycastModule.Instance._RayCast = true;
                break;
        }
        Assert.True(Shown(ui.HandButton));
        g.Click(ui.HandButton);
        g.Step(2);
        // Wakes the ray again before turning to the target. Left resting, it would find nothing
        // and the test would pass without proving that the press was dropped.
        RaycastModule.Instance._RayCast = false;

        if (turnTo == "computer")
        {
            var computer = ui.ComputerRef;
            DeskDriver.Look(g, computer.Transform.Position + new Vector3(1.8f, -computer.Transform.Position.Y, 0f), yaw: 90f, pitch: -10f);
        }
        else
        {
            DeskDriver.Look(g, ClubLayout.PlayerAtDesk, yaw: 180f);
        }
        // Extra frames give a press that was wrongly kept the time to act before the panels are
        // checked.
        g.Step(3);

        Assert.False(ui._ConnectingPanel.GameObject.ActiveSelf);
        Assert.False(ui.MembershipPanel.GameObject.ActiveSelf);
        Assert.True(npc._NPCHit._NPC_On_The_Priority);
        Assert.False(RaycastModule.Instance.isClicked);
    }

    [Theory]
    // drag in screen pixels (Y grows downwards), the line expected, or none
    [InlineData(15f, 0f, null)]
    [InlineData(0f, -15f, null)]
    [InlineData(20f, 0f, "Right Swipe")]
    [InlineData(-20f, 0f, "Left Swipe")]
    [InlineData(0f, -20f, "Up Swipe")]
    [InlineData(0f, 20f, "Down Swipe")]
    [InlineData(18f, -18f, "Up Swipe")]
    [InlineData(-18f, 18f, "Down Swipe")]
    public void A_mouse_drag_while_mopping_is_a_swipe_from_twenty_pixels_on_and_only_the_first_counts(float dx, float dy, string? line)
    {
        using var g = DeskDriver.Club();
        var ray = RaycastModule.Instance;
        var mop = new GameObject("Mop").AddComponent<Animator>();
        // Starts disabled so that finding it enabled later shows the swipe set the mop going.
        mop.Enabled = false;
        ray._MOPAnim = mop;
        ray._RayCast = true;
        ray.detectSwipe = true;

        Drag(g, new Vector2(900f, 500f), new Vector2(dx, dy));
        var logged = g.Log.Messages(LogLevel.Info).Where(m => SwipeWords.Contains(m)).ToList();
        if (line == null)
        {
            Assert.Empty(logged);
            // A drag that is too short does not use up the chance: detection stays armed and the
            // mop stays still.
            Assert.True(ray.detectSwipe);
            Assert.False(mop.Enabled);
            return;
        }
        Assert.Equal(new[] { line }, logged);
        Assert.False(ray.detectSwipe);
        Assert.True(mop.Enabled);
        Assert.Equal(ray.fingerUpPosition, ray.fingerDownPosition);

        // A 200 pixel drag is far past the threshold, so only the cleared detectSwipe flag can
        // keep it from being logged.
        Drag(g, new Vector2(300f, 300f), new Vector2(200f, 0f));
        Assert.Single(g.Log.Messages(LogLevel.Info), m => SwipeWords.Contains(m));
        Assert.False(ray.detectSwipe);
    }

    [Fact]
    public void With_release_only_swipes_a_drag_is_judged_when_the_finger_lifts()
    {
        using var g = DeskDriver.Club();
        var ray = RaycastModule.Instance;
        ray._RayCast = true;
        ray.detectSwipe = true;
        ray.detectSwipeOnlyAfterRelease = true;
        var input = g.Engine.Input;

        input.BeginTouch(3, new Vector2(500f, 500f));
        g.Step();
        // Sixty pixels would already count as a swipe in the default mode, so silence here comes
        // from the release-only setting.
        input.MoveTouch(3, new Vector2(560f, 500f));
        g.Step();
        Assert.DoesNotContain("Right Swipe", g.Log.Messages(LogLevel.Info));
        input.EndTouch(3, new Vector2(560f, 500f));
        g.Step();
        Assert.Contains("Right Swipe", g.Log.Messages(LogLevel.Info));
        Assert.False(ray.detectSwipe);
    }

    [Fact]
    public void While_mopping_the_view_ray_rests()
    {
        using var g = DeskDriver.Club();
        var ui = UIManager.Instance;
        // Shown by hand while facing open space, a view that hides the button when the ray is
        // working. Its staying visible therefore proves the ray did not run.
        ui.HandButton.GameObject.SetActive(true);
        RaycastModule.Instance._RayCast = true;
        DeskDriver.Look(g, new Vector3(0f, 0f, -12f), yaw: 0f, pitch: 0f);
        Assert.True(Shown(ui.HandButton));
    }

    /// <summary>
    /// Plays a left-button drag with press, move and release in separate frames, so the start point
    /// is seen before the pointer moves. The last step leaves one more frame after the release.
    /// </summary>
    private static void Drag(GameHost g, Vector2 from, Vector2 by)
    {
        var input = g.Engine.Input;
        input.SetPointer(from);
        input.SetMouseButton(0, true);
        g.Step();
        input.SetPointer(from + by);
        g.Step();
        input.SetMouseButton(0, false);
        g.Step();
        g.Step();
    }
}
