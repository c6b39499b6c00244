/*
 * Plays the tutorial as a new player would, and checks what its steps allow, show, save and
 * report. The long test goes from the menu to the first member, then opens a second host on the
 * same data folder to see what was kept; the shorter ones take up single cases such as quitting
 * midway, rebinding a key, touch controls and calls made after the tutorial is over. HoldUntil,
 * WalkTo and Face move the player through the input and the controller, and PointerOnTop checks a
 * hint's hand against its button. Progress is read from the step keys in the preferences, which
 * turn to 1 as steps end.
 */
using System.Numerics;
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

/// <summary>A first play from a fresh data folder, through the keys, the view ray and the buttons a player uses.</summary>
public class TutorialTests
{
    /// <summary>
    /// Kept in the order the events must be reported, because the log is compared with it as a
    /// sequence.
    /// </summary>
    private static readonly string[] TutorialEvents =
    {
        "Tutorial_Started", "Use_Joystick_to_move", "Drag_finger_set_pos_on_computer", "Enter_Fitness_Club",
        "Select_Gym_Equipment", "Buy_Equipment", "Press_Back", "Go_and_Tap_door_to_Open", "Accept_NPC", "Tutorial_Complete",
    };

    [Fact]
    public void A_new_player_finishes_the_tutorial_from_the_first_step_to_the_first_member()
    {
        // Declared outside both hosts, so the folder outlives the first one and the second reads
        // what it left.
        using var data = new TempDataDir();
        using (var g = new GameHost(data.Path))
        {
            g.PlayFromMenu();
            var ui = UIManager.Instance;
            var tutorial = TutorialManager.Instance;
            var hud = ui.HandButton;
            g.Advance(0.6f);

            // Step 1: only forward and back, with the joystick hint; no look area yet.
            Assert.Equal(InstructionManager.Instance.LineOf(1), InstructionManager.Instance._InstructionText.Value);
            Assert.False(tutorial.TouchPad!.ActiveSelf);
            Assert.Equal(AxisOptions.Vertical, tutorial.joystick!.AxisOptions);
            Assert.True(tutorial.JoystickHand!.ActiveSelf);
            HoldUntil(g, Key.W, () => g.Pref(TutorialManager.FirsStepOfTutorial) == 1, 6f);
            Assert.False(tutorial.JoystickHand.ActiveSelf);
            Assert.True(tutorial.TouchpadTutorial!.ActiveSelf);

            // Step 2: turn left until the computer is in reach of the view ray.
            HoldUntil(g, Key.Left, () => g.Pref(TutorialManager.SecondStepOfTutorial) == 1, 6f);
            Assert.Equal(InstructionManager.Instance.LineOf(3), InstructionManager.Instance._InstructionText.Value);
            Assert.True(g.Engine.UI.IsReachable(hud));

            // Step 3: use it.
            DeskDriver.PressAction(g);
            Assert.Equal(1, g.Pref(TutorialManager.ThirdStepOfTutorial));
            // The connecting panel takes four dot intervals before the menu opens; the 0.1 s is
            // margin.
            g.Advance(ConnectingPanel.DotTime * 4f + 0.1f);
            var menu = ui.computer_Panel;
            Assert.True(menu.GameObject.ActiveSelf);

            // Step 4: only the equipment entry answers.
            Assert.True(tutorial.HandButtonSideBar!.ActiveSelf);
            PointerOnTop(g, tutorial.HandButtonSideBar, menu.buttonsList[1], "Equipment");
            // Click returns false when the button does not take the click, so the other entries
            // and the way back are closed during this step.
            Assert.False(g.Engine.UI.Click(menu.buttonsList[2]));
            Assert.False(g.Engine.UI.Click(menu.backBtns[0]));
            ComputerDriver.Press(g, menu.buttonsList[1]);
            Assert.Equal(1, g.Pref(TutorialManager.FourthStepOfTutorial));

            // Step 5: buy the first Basic machine and watch it land.
            var equipment = menu.sideBars[1].Panel.GetComponent<GymEquipment>()!;
            Assert.True(tutorial.buyHandBtn!.ActiveSelf);
            PointerOnTop(g, tutorial.buyHandBtn, equipment.buyButton, "Buy");
            ComputerDriver.Press(g, equipment.buyButton);
            Assert.True(g.Find<ComputerHandler>().basicMachines[0].isPurchased);
            // The machine is owned in memory but not yet in the save store. The second host below
            // finds it owned, so it has to be written later in this visit.
            Assert.False(g.Engine.Saves.HasKey(nameof(ComputerHandler.basicMachines)));
            // Leaves time for the machine to land; the menu must stay open throughout, with the
            // hint now on the way out.
            g.Advance(3f);
            Assert.True(menu.GameObject.ActiveSelf);
            Assert.Equal(InstructionManager.Instance.LineOf(6), InstructionManager.Instance._InstructionText.Value);
            Assert.True(tutorial.backBtnHand!.ActiveSelf);
            PointerOnTop(g, tutorial.backBtnHand, menu.backBtns[0], "<color=#ffc602>Esc</color>");
            // The computer's collider is off during this part of the tutorial; the second host
            // finds it on again.
            Assert.False(ui.ComputerRef.GetComponent<BoxCollider>()!.Enabled);

            // Step 6: back, then along the footprints to the door; the back hand goes with the computer.
            ComputerDriver.Press(g, menu.backBtns[0]);
            g.Step();
            // The Body child is what the player sees of the pointer, so that is checked instead of
            // the pointer's own object.
            Assert.False(tutorial.backBtnHand.Transform.Find("Body")!.GameObject.ActiveSelf);
            Assert.Contains("footprints", InstructionManager.Instance._InstructionText.Value);
            Assert.Contains("<color=#ffc602>E</color>", InstructionManager.Instance._InstructionText.Value);
            Assert.True(tutorial.FootStepsHolder!.ActiveSelf);
            // WalkTo goes in a straight line and finds no way round things, so the turning point
            // of the route is given as a first leg.
            WalkTo(g, new Vector3(-10.5f, 0f, -0.7f));
            WalkTo(g, new Vector3(0f, 0f, -0.95f));
            Face(g, yaw: 180f);
            Assert.True(g.Engine.UI.IsReachable(hud));
            DeskDriver.PressAction(g);
            Assert.Equal(1, g.Pref(TutorialManager.SixthStepOfTutorial));
            Assert.False(tutorial.FootStepsHolder.ActiveSelf);

            // Step 7: the first customer comes in and queues at the desk; its patience does not run.
            Assert.True(g.Host.AdvanceUntil(() => g.Engine.FindObjectsOfType<NPCHit>().Any(h => h._NPC_On_The_Priority), 40f));
            Assert.Equal(InstructionManager.Instance.LineOf(9), InstructionManager.Instance._InstructionText.Value);

            // Step 8: look at it, open the desk, accept.
            var npc = g.Engine.FindObjectsOfType<NPCHit>().First(h => h._NPC_On_The_Priority).GetComponent<NPCBehaviour>()!;
            var desk = DeskDriver.OpenDesk(g, npc);
            Assert.True(tutorial.AcceptHandBtn!.ActiveSelf);
            // Null skips the caption check; the hand's place and layer are still checked.
            PointerOnTop(g, tutorial.AcceptHandBtn, desk.IssueMemberShipBtn, null);
            // The banner moves beside the desk's card, whole and readable.
            var banner = InstructionManager.Instance._InstructionParent;
            Assert.True(banner.ActiveInHierarchy);
            Assert.Equal(InstructionManager.Instance.LineOf(10), InstructionManager.Instance._InstructionText.Value);
            var card = desk.Transform.Find("Card")!.GameObject.GetComponent<RectTransform>()!.Rect;
            Assert.False(banner.GetComponent<RectTransform>()!.Rect.Overlaps(card));
            var cashBefore = g.Pref(ConstantManager.totalCash);
            ComputerDriver.Press(g, desk.IssueMemberShipBtn);
            Assert.Equal(1, g.Pref(TutorialManager.Tutorial));
            var trash = WasteManager.Instance._WasteGameObjectsList;
            // Accepting the first member ends the tutorial and puts out the first trash in the
            // same moment.
            Assert.All(trash.Take(4), t => Assert.True(t.ActiveSelf));

            g.Advance(1f);
            var done = ui.tutorialCompleted;
            Assert.True(done.GameObject.ActiveSelf);
            g.Advance(3f);
            // Read again just before the press, so that the exact sum below holds the reward
            // alone. The later comparison with cashBefore covers everything earned since the desk
            // opened.
            var beforeReward = g.Pref(ConstantManager.totalCash);
            ComputerDriver.Press(g, done.GetComponentInChildren<Button>()!);
            g.Advance(2f);
            Assert.Equal(beforeReward + TutorialCompleted.Reward, g.Pref(ConstantManager.totalCash));
            Assert.False(done.GameObject.ActiveSelf);
            Assert.True(g.Pref(ConstantManager.totalCash) > cashBefore);

            // "Event Buy_Equipment" becomes "Buy_Equipment", and events outside the list are
            // dropped. What remains must match in order and number, so an event reported twice
            // fails too.
            var reported = g.Log.Lines.Select(l => l.Message).Where(m => m.StartsWith("Event ", StringComparison.Ordinal))
                .Select(m => m["Event ".Length..]).Where(TutorialEvents.Contains).ToArray();
            Assert.Equal(TutorialEvents, reported);

            // Another member later: the tutorial panel does not come back.
            Assert.Equal(1, g.Pref("OneTimeTutorialPanelShow"));
        }

        // A new start on the same folder has to come up with the tutorial over: both joystick axes
        // free, no hints, the machine owned and no second start event.
        using (var again = new GameHost(data.Path))
        {
            again.LoadClubWithServices();
            again.Advance(0.6f);
            var tutorial = TutorialManager.Instance;
            Assert.True(tutorial.TouchPad!.ActiveSelf);
            Assert.False(tutorial.JoystickHand!.ActiveSelf);
            Assert.False(tutorial.FootStepsHolder!.ActiveSelf);
            Assert.False(tutorial.mainDoor!.interact);
            Assert.True(UIManager.Instance.ComputerRef.GetComponent<BoxCollider>()!.Enabled);
            Assert.Equal(AxisOptions.Both, tutorial.joystick!.AxisOptions);
            Assert.True(again.Find<ComputerHandler>().basicMachines[0].isPurchased);
            Assert.Equal(0, again.LogCount("Event Tutorial_Started"));
        }
    }

    /// <summary>
    /// The pointer is up with its hand near its button, on a layer drawn above the button's page, and its caption
    /// names the button or key.
    /// </summary>
    private static void PointerOnTop(GameHost g, GameObject pointer, Button target, string? caption)
    {
        // A frame passes first, so the pointer and the page are in place before they are measured.
        g.Step();
        var body = pointer.Transform.Find("Body")!.GameObject;
        Assert.True(body.ActiveInHierarchy);
        // Strictly greater, since an equal order would not settle which of the two is drawn on
        // top.
        Assert.True(CanvasOf(pointer.Transform).SortOrder > CanvasOf(target.Transform).SortOrder);
        var hand = body.Transform.Find("TutorialHand")!.GameObject.GetComponent<RectTransform>()!.Rect;
        var button = target.GetComponent<RectTransform>()!.Rect;
        // Measured between the two centres in canvas units, so the hand may lie beside the button
        // but not off in another part of the page.
        Assert.True(Vector2.Distance(hand.Center, button.Center) < 220f, $"the hand at {hand} is far from its button at {button}");
        if (caption != null) Assert.Contains(caption, pointer.GetComponent<TutorialPointer>()!.Caption!.Value);
    }

    /// <summary>
    /// Climbs from the transform itself and stops at the first canvas, so a nested canvas with its
    /// own sort order wins over the root one.
    /// </summary>
    private static Canvas CanvasOf(Transform t)
    {
        for (var a = t; a != null; a = a.Parent)
            if (a.GameObject.GetComponent<Canvas>() is { } canvas) return canvas;
        throw new InvalidOperationException("not on a canvas");
    }

    [Fact]
    public void The_hand_buttons_tutorial_hint_comes_and_goes_with_the_button_even_when_it_flickers()
    {
        using var g = new GameHost();
        g.LoadClub();
        g.Advance(0.6f);
        var hand = UIManager.Instance.HandButton.GameObject;
        var tutorial = TutorialManager.Instance;
        // The button is shown and hidden here by hand, not by what the player looks at.
        RaycastModule.Instance.Enabled = false;

        hand.SetActive(true);
        // The hint follows the button after a short delay, which is over within 0.2 s. Hiding
        // needs no frame, as the check right after it shows.
        g.Advance(0.2f);
        Assert.True(tutorial.HandBtn!.ActiveSelf);
        hand.SetActive(false);
        Assert.False(tutorial.HandBtn.ActiveSelf);

        // Shown and hidden again within the hint's delay: no hint is left pointing at nothing.
        hand.SetActive(true);
        // One frame only: the button has been seen as shown, but the hint's delay is still running
        // when it is hidden again.
        g.Step();
        hand.SetActive(false);
        // Longer than the 0.2 s that sufficed above, so a hint still pending would have come up by
        // now.
        g.Advance(0.3f);
        Assert.False(tutorial.HandBtn.ActiveSelf);
        Assert.False(tutorial.HandButtonBG!.ActiveSelf);
    }

    [Fact]
    public void Each_step_names_the_key_that_completes_it_and_follows_a_rebinding()
    {
        using var g = new GameHost();
        g.LoadClub();
        g.Advance(0.6f);
        var banner = InstructionManager.Instance;
        // walking, looking, the computer, the door, the first customer: each line names the key it needs.
        foreach (var (step, key) in new[] { (1, "W"), (2, "the arrow keys"), (3, "E"), (6, "E"), (9, "E") })
        {
            banner.ShowInstruction(step);
            Assert.Contains("<color=#ffc602>" + key + "</color>", banner._InstructionText.Value);
        }
        DesktopSettings.For(g.Engine).SetKey(InputAction.Action, Key.F);
        g.Step();
        Assert.Contains("<color=#ffc602>F</color>", banner._InstructionText.Value);
    }

    [Fact]
    public void Quitting_during_the_purchase_forgets_the_visit_and_the_next_start_is_step_one()
    {
        using var data = new TempDataDir();
        using (var g = new GameHost(data.Path))
        {
            g.LoadClubWithServices();
            g.Advance(0.6f);
            HoldUntil(g, Key.W, () => g.Pref(TutorialManager.FirsStepOfTutorial) == 1, 6f);
            HoldUntil(g, Key.Left, () => g.Pref(TutorialManager.SecondStepOfTutorial) == 1, 6f);
            DeskDriver.PressAction(g);
            g.Advance(ConnectingPanel.DotTime * 4f + 0.1f);
            // The visit ends on the equipment page with step 4 done and nothing bought; leaving
            // the block closes the game there.
            ComputerDriver.Press(g, UIManager.Instance.computer_Panel.buttonsList[1]);
            Assert.Equal(1, g.Pref(TutorialManager.FourthStepOfTutorial));
        }

        using (var again = new GameHost(data.Path))
        {
            // Asked before the club is loaded, and by HasKey: the entries must be gone from the
            // store, not merely back at zero.
            Assert.False(again.Engine.Prefs.HasKey(TutorialManager.FirsStepOfTutorial));
            Assert.False(again.Engine.Prefs.HasKey(ConstantManager.totalCash));
            again.LoadClubWithServices();
            again.Advance(0.6f);
            Assert.Equal(InstructionManager.Instance.LineOf(1), InstructionManager.Instance._InstructionText.Value);
            Assert.False(TutorialManager.Instance.TouchPad!.ActiveSelf);
            Assert.True(TutorialManager.Instance.JoystickHand!.ActiveSelf);
            Assert.False(again.Find<ComputerHandler>().basicMachines[0].isPurchased);
        }
    }

    [Fact]
    public void Walking_into_the_trigger_a_second_time_does_nothing()
    {
        using var g = new GameHost();
        g.LoadClubWithServices();
        g.Advance(0.6f);
        HoldUntil(g, Key.W, () => g.Pref(TutorialManager.FirsStepOfTutorial) == 1, 6f);
        // The trigger is switched off once it has been walked into, so the search must include
        // inactive objects. Single also fails if the scene ever holds two.
        var trigger = g.Engine.FindObjectsOfType<TutorialCollider>(includeInactive: true).Single();
        Assert.False(trigger.GameObject.ActiveSelf);
        // Ends the first step a second time by a direct call; its event must still have been
        // reported only once.
        TutorialManager.Instance.StopFirstStep();
        Assert.Equal(1, g.LogCount("Event Use_Joystick_to_move"));
    }

    /// <summary>Where the player can click on the HUD: the widget a click at a canvas point lands on, or null.</summary>
    private static GameObject? HitAt(GameHost g, GameObject widget)
    {
        // Probes the centre of the widget: a rect at (100, 200) sized 50 by 20 is tested at (125,
        // 210). The widget comes back whenever any UI lies there, so only null is a firm answer,
        // that nothing at this point takes the pointer.
        var r = widget.GetComponent<RectTransform>()!.Rect;
        var screen = g.Engine.UI.CanvasToScreen(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
        return g.Engine.UI.IsPointerOverUI(screen) ? widget : null;
    }

    /// <summary>
    /// A widget without a CanvasGroup counts as fully visible. Only its own group is read, not
    /// those of its parents.
    /// </summary>
    private static float Alpha(GameObject widget) => widget.GetComponent<CanvasGroup>()?.Alpha ?? 1f;

    [Fact]
    public void Touch_controls_are_hidden_on_the_desktop_until_switched_on_and_the_first_hint_points_at_the_keys()
    {
        using var g = new GameHost();
        g.PlayFromMenu();
        g.Advance(0.6f);
        var hud = g.Find<TouchControls>();
        var ui = UIManager.Instance;
        var tutorial = TutorialManager.Instance;
        var joystick = tutorial.joystick!.GameObject;
        var step1 = tutorial.JoystickBG!.Transform;
        var keysCard = step1.Find("MoveKeysHint")!.GameObject;
        var ring = step1.Find("JoystickHighlight")!.GameObject;
        var forwardKey = keysCard.GetComponentsInChildren<KeyNamesLabel>()[0].Label;

        // Off by default: nothing of a touch screen is drawn or takes a click, and the hint names the keys.
        Assert.False(hud.Shown);
        // The joystick is hidden by its alpha, so being invisible does not mean that its object is
        // switched off.
        Assert.Equal(0f, Alpha(joystick));
        Assert.Null(HitAt(g, joystick));
        Assert.True(keysCard.ActiveInHierarchy);
        Assert.False(ring.ActiveInHierarchy);
        Assert.Equal("W", forwardKey.Value);
        g.Engine.Input.Bindings.Set(InputAction.MoveForward, Key.I);
        g.Step();
        Assert.Equal("I", forwardKey.Value);
        // Put back because the walk below holds W.
        g.Engine.Input.Bindings.Set(InputAction.MoveForward, Key.W);

        // Hidden, the joystick still carries the keys: W walks the first step.
        HoldUntil(g, Key.W, () => g.Pref(TutorialManager.FirsStepOfTutorial) == 1, 6f);
        Assert.False(step1.GameObject.ActiveSelf);
        var look = tutorial.TouchpadTutorial!.Transform.Find("Keys")!.GameObject;
        Assert.True(look.ActiveInHierarchy);
        Assert.Contains("←", look.GetComponentInChildren<Text>()!.Value);
        Assert.Null(HitAt(g, tutorial.TouchPad!));

        // Switched on, the joystick, the look pad and the second hand are back, with the touch hints.
        DesktopSettings.For(g.Engine).TouchControls = true;
        // The setting is picked up on the next frame.
        g.Step();
        Assert.True(hud.Shown);
        Assert.Equal(1f, Alpha(joystick));
        Assert.NotNull(HitAt(g, tutorial.TouchPad!));
        Assert.Equal(1f, Alpha(WasteManager.Instance.HandBtn.GameObject));
        Assert.True(tutorial.TouchpadTutorial!.Transform.Find("Touch")!.GameObject.ActiveInHierarchy);
        Assert.False(look.ActiveInHierarchy);
        // ActiveSelf is used here because the holder of both hints was switched off when step 1
        // ended. ActiveInHierarchy would be false for either one, whichever had been chosen.
        Assert.True(ring.ActiveSelf);
        Assert.False(keysCard.ActiveSelf);
    }

    /// <summary>
    /// Thirteen calls, each with the step keys at 1 and at 0, give 26 rows. Most are names of
    /// TutorialManager methods and must match them to the letter, case included; the last two are
    /// handled by name in the test.
    /// </summary>
    public static TheoryData<string, int> StepCallsAfterTheTutorial()
    {
        var data = new TheoryData<string, int>();
        foreach (var call in new[]
                 {
                     "StopFirstStep", "ActivateSecondStep", "StopSecondStep", "StopThirdStep", "startFourthStep", "StopFourthStep",
                     "StartFifthStep", "StopFifthStep", "startSixthStep", "stopSixthStep", "setSeventhInstruction",
                     "look at the computer", "open the equipment page",
                 })
        {
            // The step keys as a finished tutorial leaves them, and as a store that lacks them.
            data.Add(call, 1);
            data.Add(call, 0);
        }
        return data;
    }

    /// <summary>Once the tutorial is over, no step start or end shows a line, a hint or a freeze, or reports its event.</summary>
    [Theory]
    [MemberData(nameof(StepCallsAfterTheTutorial))]
    public void After_the_tutorial_no_step_happens_whoever_asks_for_it(string call, int stepKeys)
    {
        using var g = ComputerDriver.Club(prefs: p =>
        {
            foreach (var key in new[] { TutorialManager.FirsStepOfTutorial, TutorialManager.SecondStepOfTutorial, TutorialManager.ThirdStepOfTutorial,
                         TutorialManager.FourthStepOfTutorial, TutorialManager.FifthStepOfTutorial, TutorialManager.SixthStepOfTutorial })
                p.SetInt(key, stepKeys);
        });
        var tutorial = TutorialManager.Instance;
        var banner = InstructionManager.Instance;
        // The line and the event count are taken after loading, so that only what the call itself
        // causes is compared.
        var line = banner.LastInstructionIndex;
        var events = g.LogCount("Event ");

        switch (call)
        {
            case "look at the computer":
                var computer = UIManager.Instance.ComputerRef;
                // Subtracting the computer's own height puts the player on the floor, at height 0,
                // 1.8 to the side and turned towards it.
                DeskDriver.Look(g, computer.Transform.Position + new Vector3(1.8f, -computer.Transform.Position.Y, 0f), yaw: 90f, pitch: -10f);
                Assert.True(g.Engine.UI.IsReachable(UIManager.Instance.HandButton));
                break;
            case "open the equipment page":
                ComputerDriver.OpenComputer(g);
                // Opening the computer may report events of its own, so the count starts afresh
                // before the page is opened.
                events = g.LogCount("Event ");
                ComputerDriver.OpenPage(g, 1);
                // The page's own event is allowed for: with 5 events before it, 6 are expected
                // below.
                events += g.LogCount("Event Open_Gym_Equipment");
                break;
            case "StopSecondStep":
                // This method takes an argument, so it cannot go through the call without
                // arguments in the default case.
                tutorial.StopSecondStep(false);
                break;
            default:
                // Found by name at run time: a renamed method still compiles here and fails only
                // when its row runs.
                typeof(TutorialManager).GetMethod(call)!.Invoke(tutorial, null);
                break;
        }
        g.Step();

        Assert.Equal(line, banner.LastInstructionIndex);
        Assert.Equal(events, g.LogCount("Event "));
        // A frozen control is one whose images no longer take the ray, so all of them must still
        // be targets.
        Assert.All(tutorial.joystickRayCast.Concat(tutorial.touchpadRayCast), i => Assert.True(i.RaycastTarget));
        Assert.All(tutorial.shopRaycastTargets, i => Assert.True(i.RaycastTarget));
        Assert.True(tutorial.TouchPad!.ActiveSelf);
        Assert.Equal(AxisOptions.Both, tutorial.joystick!.AxisOptions);
        Assert.False(tutorial.HandButtonSideBar!.ActiveSelf || tutorial.buyHandBtn!.ActiveSelf || tutorial.backBtnHand!.ActiveSelf);
        Assert.False(tutorial.FootStepsHolder!.ActiveSelf);
        Assert.False(tutorial.mainDoor!.interact);
        Assert.True(tutorial.Computer!.Enabled);
    }

    [Fact]
    public void A_purchase_that_fails_for_want_of_cash_does_not_end_the_buying_step()
    {
        // Ten in cash is less than the first machine costs, so the purchase is refused.
        using var g = ComputerDriver.Club(tutorial: 0, cash: 10);
        var tutorial = TutorialManager.Instance;
        ComputerDriver.OpenComputer(g);
        var equipment = ComputerDriver.OpenPage(g, 1).GetComponent<GymEquipment>()!;
        Assert.True(tutorial.buyHandBtn!.ActiveSelf);

        ComputerDriver.Press(g, equipment.buyButton);

        Assert.False(g.Find<ComputerHandler>().basicMachines[0].isPurchased);
        Assert.True(UIManager.Instance._OutOfCashAlert.GameObject.ActiveSelf);
        // The step stays open after the refusal: no key set, no event, the hand still on the buy
        // button and the door not yet usable.
        Assert.Equal(0, g.Pref(TutorialManager.FifthStepOfTutorial));
        Assert.Equal(0, g.LogCount("Event Buy_Equipment"));
        Assert.True(tutorial.buyHandBtn.ActiveSelf);
        Assert.False(tutorial.mainDoor!.interact);
    }

    private static void HoldUntil(GameHost g, Key key, Func<bool> done, float seconds)
    {
        // The key is released in the finally block even when the wait fails, and a last frame lets
        // the game see it released. Without that frame the player could still be moving when the
        // next check runs.
        g.Engine.Input.SetKey(key, true);
        try
        {
            Assert.True(g.Host.AdvanceUntil(done, seconds), $"holding {key} did not get there within {seconds} s");
        }
        finally { g.Engine.Input.SetKey(key, false); }
        g.Step();
    }

    /// <summary>Turns towards a point and walks there on the W key.</summary>
    private static void WalkTo(GameHost g, Vector3 target)
    {
        var player = g.Engine.Find("Player")!.Transform;
        var to = target - player.Position;
        // Yaw 0 looks along -Z, hence both signs: a target towards -Z gives 0, one towards +X
        // gives -90 and one towards -X gives 90.
        Face(g, MathF.Atan2(-to.X, -to.Z) * 180f / MathF.PI);
        // Only the floor distance counts, so a difference in height cannot keep the walk from
        // ending. The direction is set once at the start; a player pushed off the line may miss
        // the 0.35 radius and fail after 15 s.
        HoldUntil(g, Key.W, () => Vector2.Distance(new(player.Position.X, player.Position.Z), new(target.X, target.Z)) < 0.35f, 15f);
    }

    private static void Face(GameHost g, float yaw)
    {
        var player = g.Engine.Find("Player")!;
        // The controller keeps look angles of its own, so after the body is turned directly its
        // horizontal look is reset and its pitch set slightly down. The frame at the end lets the
        // view ray work from the new direction.
        player.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var controller = player.GetComponent<FirstPersonController>()!;
        controller.ResetHorizontalLook();
        controller.VerticalAngle = -8f;
        g.Step();
    }
}
