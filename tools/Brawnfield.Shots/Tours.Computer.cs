/*
 * Builds three scripted tours of the game as chains of steps on a Tour, mixing engine actions,
 * held or tapped keys, waits and named screenshots. The tutorial tour enters through the menu's
 * play button and earns each step by real input, holding a key until the matching preference reads
 * 1. The other two store the tutorial as done and load the club scene directly. The lambdas run
 * when the tour is played, so each looks up its panels at that moment, after the scene they belong
 * to has loaded. Buttons are picked by list position, so reordering the computer's menu changes
 * which page a step opens.
 */
using System.Numerics;
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Shots;

public static partial class Tours
{
    /// <summary>
    /// Pairs the name of a tour with the method that adds its steps; the methods are only
    /// referenced here and run when a caller passes them a Tour. The tour name is separate from its
    /// shot names: "pause" takes "pause-panel" and "pause-coming-soon".
    /// </summary>
    private static readonly (string Name, Func<Tour, Tour> Make)[] ComputerTours =
    {
        ("computer", Computer),
        ("pause", PauseTour),
        ("tutorial", TutorialTour),
    };

    /// <summary>A first play, step by step, with the hint each step shows. Offline, so no ad card covers the hints.</summary>
    private static Tour TutorialTour(Tour t) => t
        .Do(e => e.Options.InternetReachable = false)
        .WaitFor(0.5f)
        .Do(e => e.UI.Click(Find<MainMenuHandler>(e)._PlayBtn))
        .Until(InClub)
        .WaitFor(1.2f)
        .Screenshot("tutorial-1-walk")
        .Hold(Key.W, e => e.Prefs.GetInt(TutorialManager.FirsStepOfTutorial) == 1, 8f)
        .WaitFor(0.6f)
        .Screenshot("tutorial-2-look")
        .Hold(Key.Left, e => e.Prefs.GetInt(TutorialManager.SecondStepOfTutorial) == 1, 8f)
        .WaitFor(0.6f)
        .Screenshot("tutorial-3-use-computer")
        .Tap(Key.E)
        .WaitFor(2.2f)
        .Screenshot("tutorial-4-equipment-entry")
        .Do(e => e.UI.Click(UIManager.Instance.computer_Panel.buttonsList[1]))
        .WaitFor(0.6f)
        .Screenshot("tutorial-5-buy")
        .Do(e => e.UI.Click(Find<GymEquipment>(e).buyButton))
        .WaitFor(3.4f)
        .Screenshot("tutorial-6-back")
        .Do(e => e.UI.Click(UIManager.Instance.computer_Panel.backBtns[0]))
        .StandAt(new Vector3(-11.5f, 0f, -5.8f), yaw: 200f, pitch: -22f)
        .WaitFor(0.5f)
        .Screenshot("tutorial-6-footprints")
        .StandAt(new Vector3(0.4f, 0f, -2.6f), yaw: 180f, pitch: 2f)
        .WaitFor(0.5f)
        .Screenshot("tutorial-6-door")
        .Tap(Key.E)
        .Until(e => e.FindObjectsOfType<NPCHit>().Any(h => h._NPC_On_The_Priority), 40f)
        .StandAt(ClubLayout.PlayerAtDesk, yaw: 180f, pitch: -8f)
        .WaitFor(0.6f)
        .Screenshot("tutorial-7-first-customer")
        .Tap(Key.E)
        .WaitFor(1.2f)
        .Screenshot("tutorial-8-accept")
        .Do(e => e.UI.Click(UIManager.Instance.MembershipPanel.IssueMemberShipBtn))
        .WaitFor(1.6f)
        .Screenshot("tutorial-complete");

    /// <summary>Esc in the club: the pause panel, and a coming-soon picture's message over it.</summary>
    private static Tour PauseTour(Tour t) => t
        .Do(e => { e.Options.InternetReachable = false; e.Prefs.SetInt(TutorialManager.Tutorial, 1); e.Scenes.LoadScene(ClubScene.Name); })
        .WaitFor(1.2f)
        .StandAt(new Vector3(2f, 0f, -8.5f), yaw: 20f, pitch: -8f)
        .Tap(Key.Escape)
        .WaitFor(0.4f)
        .Screenshot("pause-panel")
        .Do(e => e.UI.Click(Find<HomePanel>(e).GetComponentsInChildren<Button>()[1]))
        .WaitFor(0.3f)
        .Screenshot("pause-coming-soon");

    /// <summary>Walking up to the computer, the login, the overview page, the vending machines page and a purchase.</summary>
    private static Tour Computer(Tour t) => t
        .Do(e =>
        {
            // Offline: no ad card comes between the player and the screens.
            e.Options.InternetReachable = false;
            // With the tutorial stored as done, its hints and steps stay out of these shots. The
            // tutorial tour leaves this key alone for the opposite reason.
            e.Prefs.SetInt(TutorialManager.Tutorial, 1);
            // The amount must pay for the first purchase but not for Accessories[2] after it, or
            // the out-of-cash alert that a later step dismisses would not come up. With prices p
            // and q, that means p <= 1500 < p + q.
            e.Prefs.SetInt(ConstantManager.totalCash, 1500);
            // Loaded after the preferences are written, so the club's objects start with them in
            // place. The player is then put beside the computer: multiplying its position by (1,
            // 0, 1) drops the height to the floor, and 1.8 is added along x, so (a, b, c) becomes
            // (a + 1.8, 0, c).
            e.Scenes.LoadScene(ClubScene.Name);
        })
        .WaitFor(1.2f)
        .StandAt(ClubLayout.Computer * new Vector3(1f, 0f, 1f) + new Vector3(1.8f, 0f, 0f), yaw: 90f, pitch: -10f)
        .WaitFor(0.3f)
        .Screenshot("computer-hand")
        .Tap(Key.E)
        .WaitFor(1.3f)
        .Screenshot("computer-connecting")
        .WaitFor(0.6f)
        .Screenshot("computer-overview")
        .Do(e => e.UI.Click(UIManager.Instance.computer_Panel.buttonsList[3]))
        .WaitFor(0.4f)
        .Screenshot("vending-page")
        .Do(e => e.UI.Click(Find<Accessories_Panel>(e).buyButton))
        .WaitFor(0.6f)
        .Screenshot("vending-bought")
        .Do(e => e.UI.Click(Find<Accessories_Panel>(e).Accessories[2].SelectedImage.Transform.Parent!.GameObject.GetComponent<Button>()!))
        .WaitFor(0.3f)
        .Do(e => e.UI.Click(Find<Accessories_Panel>(e).buyButton))
        .WaitFor(0.6f)
        .Screenshot("computer-out-of-cash")
        .Do(e => e.UI.Click(UIManager.Instance._OutOfCashAlert.LockedOkayBtn))
        .Do(e => e.UI.Click(UIManager.Instance.computer_Panel.buttonsList[0]))
        .WaitFor(0.3f)
        .Screenshot("computer-overview-after")
        .Do(e => e.UI.Click(UIManager.Instance.computer_Panel.backBtns[0]))
        .StandAt(new Vector3(-12.6f, 0f, -11.6f), yaw: 40f, pitch: -8f)
        .WaitFor(0.5f)
        .Screenshot("vending-in-club");
}
