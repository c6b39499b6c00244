/*
 * Plays the tutorial one step per run: Tutorial finds the first step whose PlayerPrefs flag is
 * still 0, performs it and ends. Choose then starts it again as long as the tutorial as a whole is
 * not marked done, so progress lives in the saved flags and the open panels, not in this routine.
 * The order of the tests is therefore the order of play. It borrows OpenComputer, AfterCutScene,
 * Decide and Serve from the normal game, and sets activity at most steps so that a fault report
 * names the one that failed.
 */
using System.Collections;
using System.Numerics;
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Autoplay;

public sealed partial class Bot
{
    /// <summary>The first play, step by step as the banner asks: walk, look at the computer, buy the first machine, open the door, accept.</summary>
    private IEnumerable Tutorial()
    {
        var ui = UIManager.Instance;
        var tutorial = TutorialManager.Instance;
        if (PlayerPrefs.GetInt(TutorialManager.FirsStepOfTutorial) == 0)
        {
            activity = "tutorial: walking forward";
            foreach (var _ in walker.Forward(() => PlayerPrefs.GetInt(TutorialManager.FirsStepOfTutorial) == 1, 10f)) yield return null;
            if (!walker.Arrived) throw new AutoplayFault("tutorial: walking forward for 10 s did not reach the first step's trigger");
            // Ending here hands control back to Choose, which may now leave for the main menu if
            // leaveTutorial is set, since that asks for this first flag.
            yield break;
        }
        if (PlayerPrefs.GetInt(TutorialManager.SecondStepOfTutorial) == 0)
        {
            activity = "tutorial: turning to the computer";
            // From the first step's trigger the computer's near edge is just within reach: turn onto that.
            var box = ui.ComputerRef.GetComponent<BoxCollider>()!;
            var edge = box.ClosestPoint(walker.Eye);
            // Aims 15% of the way from the nearest point towards the centre: with the edge at X 2
            // and the centre at X 3 that is X 2.15, inside the box and not on its rim.
            foreach (var _ in walker.AimAt(Vector3.Lerp(edge, box.Bounds.Center, 0.15f))) yield return null;
            foreach (var _ in WaitUntil(() => PlayerPrefs.GetInt(TutorialManager.SecondStepOfTutorial) == 1, 0.5f)) yield return null;
            if (PlayerPrefs.GetInt(TutorialManager.SecondStepOfTutorial) == 0)
                throw new AutoplayFault("tutorial: looking straight at the computer did not count as the second step");
            yield break;
        }
        if (PlayerPrefs.GetInt(TutorialManager.FourthStepOfTutorial) == 0)
        {
            activity = "tutorial: opening the computer";
            if (!ui.computer_Panel.GameObject.ActiveSelf) foreach (var _ in OpenComputer()) yield return null;
            // No menu means the walk failed or no hand was offered. The flag is still 0, so the
            // next run tries again.
            if (!ui.computer_Panel.GameObject.ActiveSelf) yield break;
            activity = "tutorial: picking the equipment page";
            if (!Click(ui.computer_Panel.buttonsList[1])) throw new AutoplayFault("tutorial: the equipment entry cannot be pressed");
            yield return null;
            yield break;
        }
        // The purchase is checked besides the flag, so a machine already owned is not bought a
        // second time while the flag is still 0.
        if (PlayerPrefs.GetInt(TutorialManager.FifthStepOfTutorial) == 0 && !NPCManager.Instance._ComputerHandler.basicMachines[0].isPurchased)
        {
            activity = "tutorial: buying the first machine";
            if (!ui.computer_Panel.GameObject.ActiveSelf) foreach (var _ in OpenComputer()) yield return null;
            var screen = ui.computer_Panel.sideBars[1].Panel.GetComponent<GymEquipment>()!;
            // The equipment page may not be showing when the menu was just reopened, so its entry
            // is clicked first.
            if (!screen.GameObject.ActiveInHierarchy && !Click(ui.computer_Panel.buttonsList[1])) yield break;
            yield return null;
            if (!Click(screen.buyButton)) throw new AutoplayFault("tutorial: the first machine's buy button cannot be pressed");
            summary.MachinesBought++;
            foreach (var _ in AfterCutScene(ui.computer_Panel)) yield return null;
            yield break;
        }
        // Reached with the buying done, so an open menu is only in the way of the walk to the
        // door.
        if (ui.computer_Panel.GameObject.ActiveSelf)
        {
            activity = "tutorial: backing out of the computer";
            foreach (var _ in WaitUntil(() => engine.UI.IsReachable(ui.computer_Panel.backBtns[0]), 5f)) yield return null;
            if (!Click(ui.computer_Panel.backBtns[0])) throw new AutoplayFault("tutorial: the computer's back button cannot be pressed");
            foreach (var _ in Wait(0.3f)) yield return null;
            yield break;
        }
        if (PlayerPrefs.GetInt(TutorialManager.SixthStepOfTutorial) == 0)
        {
            activity = "tutorial: opening the entrance door";
            var door = tutorial.mainDoor!.Transform.Position;
            // Stands 1.6 short of the door on its lower Z side, at X 0: a door at Z 10 gives Z
            // 8.4.
            foreach (var _ in walker.WalkTo(new Vector3(0f, 0f, door.Z - 1.6f), 0.3f)) yield return null;
            foreach (var _ in walker.AimAt(new Vector3(0f, 1.3f, door.Z))) yield return null;
            foreach (var _ in WaitUntil(() => engine.UI.IsReachable(ui.HandButton), 0.5f)) yield return null;
            if (!engine.UI.IsReachable(ui.HandButton)) throw new AutoplayFault("tutorial: facing the entrance door offers no hand");
            foreach (var _ in walker.PressAction()) yield return null;
            // Nothing waits between the press and this test, so the flag must be set by the time
            // PressAction finishes.
            if (PlayerPrefs.GetInt(TutorialManager.SixthStepOfTutorial) == 0) throw new AutoplayFault("tutorial: pressing the hand at the door did not open it");
            yield break;
        }
        // Choose starts the tutorial before it looks for popups, so a desk panel left open has to
        // be answered here.
        if (ui.MembershipPanel.GameObject.ActiveSelf)
        {
            foreach (var _ in Decide()) yield return null;
            yield break;
        }
        activity = "tutorial: waiting for the first customer";
        foreach (var _ in WaitUntil(() => FrontCustomer() != null, 60f)) yield return null;
        if (FrontCustomer() is not { } npc) throw new AutoplayFault("tutorial: no customer reached the desk within 60 s of opening the door");
        activity = "tutorial: serving the first customer";
        // Serve may end without a decision, for example when the customer is no longer in front;
        // the next run then waits for one again.
        foreach (var _ in Serve(npc)) yield return null;
    }
}
