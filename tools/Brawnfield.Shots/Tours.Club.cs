using System.Numerics;
using Brawnfield.Engine;
using Brawnfield.Game;
using GameEngine = Brawnfield.Engine.Engine;

namespace Brawnfield.Shots;

/// <summary>Tours of playing the club: the desk's decisions, the queue and the HUD, the computer's stock, solids and sales.</summary>
public static partial class Tours
{
    private static readonly (string Name, Func<Tour, Tour> Make)[] ClubTours =
    {
        ("desk-decisions", DeskDecisions),
        ("club-crowd", ClubCrowd),
        ("computer-stock", ComputerStock),
        ("club-solids", ClubSolids),
        ("vending-sale", VendingSale),
    };

    private static NPCBehaviour? FrontCustomer()
    {
        var front = NPCManager.Instance._QueueAtCounter[0]._NPC_On_Counter;
        var npc = front?.GetComponent<NPCBehaviour>();
        return npc != null && npc._NPCHit._NPC_On_The_Priority ? npc : null;
    }

    /// <summary>
    /// The desk: the hand offered with the dot beside the customer, a greyed ACCEPT and its reason, the machine that
    /// is bought and then frees while the desk is open, the pause panel over it, and a step back with Esc.
    /// </summary>
    private static Tour DeskDecisions(Tour t) => t
        .Do(e =>
        {
            e.Options.InternetReachable = false;
            e.Prefs.SetInt(TutorialManager.Tutorial, 1);
            e.Prefs.SetInt(MembershipPanel.OneTimeTutorialPanelShow, 1);
            e.Scenes.LoadScene(ClubScene.Name);
        })
        .WaitFor(0.3f)
        .Do(e =>
        {
            NPCManager.Instance.TimeList = new[] { 3 };
            var catalogue = Find<ComputerHandler>(e);
            catalogue.basicMachines[0].isPurchased = true;
            catalogue.CheckMachinesUnlocked();
        })
        .Until(_ => FrontCustomer() != null, 40f)
        .Do(_ =>
        {
            // This one wants the Dumbbell Rack, which the club has not bought.
            var npc = FrontCustomer()!;
            npc._NPC_Category = NPC_Category.Basic;
            npc._RandomMachine.basicMachineNo = 1;
            npc.SetUIOfNPC();
        })
        .StandAt(ClubLayout.PlayerAtDesk + new Vector3(-0.9f, 0f, 0f), yaw: 190f, pitch: 2f)
        .WaitFor(0.6f)
        .Screenshot("desk-aim-forgiving")
        .Tap(Key.E)
        .WaitFor(1.2f)
        .Screenshot("desk-accept-greyed")
        .Do(e =>
        {
            // Bought while the desk is open, but someone is on it.
            Find<ComputerHandler>(e).basicMachines[1].isPurchased = true;
            NPCManager.Instance.basicMachinesProperties[1].isOccupied = true;
        })
        .WaitFor(0.3f)
        .Screenshot("desk-machine-busy")
        .Do(_ => NPCManager.Instance.basicMachinesProperties[1].isOccupied = false)
        .WaitFor(0.3f)
        .Screenshot("desk-machine-freed")
        .Do(e => e.UI.Click(UIManager.Instance.Pause_Btn))
        .WaitFor(0.5f)
        .Screenshot("desk-pause-over-desk")
        .Tap(Key.Escape)
        .WaitFor(0.4f)
        .Tap(Key.Escape)
        .WaitFor(1.3f)
        .Screenshot("desk-step-back");

    /// <summary>A busy level-5 club: the desk queue and a machine's line from the side, popups, bubbles near the HUD, reactions.</summary>
    private static Tour ClubCrowd(Tour t) => OpenFullClub(t, machineSpeed: 74, stockEach: 5)
        .Do(e => e.Options.InternetReachable = false)
        .Until(_ => NPCManager.Instance._QueueAtCounter.All(s => s._NPC_On_Counter != null)
            && NPCManager.Instance._QueueAtCounter.All(s => !s._NPC_On_Counter!.GetComponent<NPCBehaviour>()!.isActiveNavMesh), 60f)
        .StandAt(new Vector3(-3.2f, 0f, -3.2f), yaw: 88f, pitch: -6f)
        .WaitFor(0.4f)
        .Screenshot("customers-queue-spacing")
        // Someone stays on the first Basic machine, and the members taken in now all want it: its line fills.
        .Do(_ => NPCManager.Instance.basicMachinesProperties[0].isOccupied = true)
        .Until(e => { AcceptFrontForTheBusyMachine(); return AllMachines().Any(LineStanding); }, 240f)
        .Do(e =>
        {
            // From the south-east of the line, looking along it towards its machine.
            var line = AllMachines().FirstOrDefault(LineStanding);
            if (line == null) return;
            var middle = line.WaitingQueueForMachine[1].Position;
            var eye = middle + new Vector3(2.6f, 0f, 2.4f);
            var d = middle - eye;
            var player = e.Find("Player")!;
            player.Transform.Position = eye;
            player.Transform.EulerAngles = new Vector3(0f, MathF.Atan2(-d.X, -d.Z) * 180f / MathF.PI, 0f);
            player.Transform.Find("PlayerCamera")!.LocalEulerAngles = new Vector3(-10f, 0f, 0f);
            player.GetComponent<FirstPersonController>()?.ResetHorizontalLook();
        })
        .WaitFor(0.3f)
        .Screenshot("training-line-spacing")
        // A member's exercise bubble seen from close by: well below the HUD it is whole; raised up to the
        // banner it is gone rather than drawn under it.
        .Until(e => Members(e).Any(n => n.MachineTimerCanvas.ActiveSelf), 60f)
        .Do(e => LookAtBubble(e, degreesAboveCentre: 14f))
        .WaitFor(0.3f)
        .Screenshot("bubbles-below-hud")
        .Do(e => LookAtBubble(e, degreesAboveCentre: 25f))
        .WaitFor(0.3f)
        .Screenshot("bubbles-clear-of-hud")
        .Do(_ =>
        {
            EconomyManager.Instance.addCash(40);
            EconomyManager.Instance.SubstractXp(10);
        })
        .WaitFor(0.5f)
        .Screenshot("popups-gain-and-charge")
        .WaitFor(2.5f)
        .Do(e =>
        {
            // One of the queue, as the routing shows it on a member's way out: its reaction over its head.
            var npc = Members(e).FirstOrDefault(n => n._NPCHit.Enabled && !n._NPCHit._NPC_On_The_Priority) ?? Members(e).FirstOrDefault();
            if (npc == null) return;
            npc.setGymTexts();
            var at = npc.Transform.Position;
            var eye = at + new Vector3(2.4f, 0f, 1.6f);
            var d = at - eye;
            var player = e.Find("Player")!;
            player.Transform.Position = eye;
            player.Transform.EulerAngles = new Vector3(0f, MathF.Atan2(-d.X, -d.Z) * 180f / MathF.PI, 0f);
            player.Transform.Find("PlayerCamera")!.LocalEulerAngles = new Vector3(8f, 0f, 0f);
            player.GetComponent<FirstPersonController>()?.ResetHorizontalLook();
        })
        .WaitFor(0.3f)
        .Screenshot("reaction-bubble");

    // The player a few metres in front of an exercising member, its bubble so far above the middle of the view.
    private static void LookAtBubble(GameEngine e, float degreesAboveCentre)
    {
        var npc = Members(e).FirstOrDefault(n => n.MachineTimerCanvas.ActiveSelf);
        if (npc == null) return;
        var bubble = npc.MachineTimerCanvas.Transform.Position;
        var feet = npc.Transform.Position + new Vector3(1.2f, 0f, 2.6f);
        var eye = feet + new Vector3(0f, ClubLayout.EyeHeight, 0f);
        var d = bubble - eye;
        var rise = MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 180f / MathF.PI;
        var player = e.Find("Player")!;
        player.Transform.Position = feet;
        player.Transform.EulerAngles = new Vector3(0f, MathF.Atan2(-d.X, -d.Z) * 180f / MathF.PI, 0f);
        player.Transform.Find("PlayerCamera")!.LocalEulerAngles = new Vector3(rise - degreesAboveCentre, 0f, 0f);
        player.GetComponent<FirstPersonController>()?.ResetHorizontalLook();
    }

    private static void AcceptFrontForTheBusyMachine()
    {
        var npc = FrontCustomer();
        if (npc == null) return;
        npc._NPC_Category = NPC_Category.Basic;
        npc.Temp_NPC_Category = NPC_Category.Basic;
        npc._RandomMachine.basicMachineNo = 0;
        AcceptFront();
    }

    private static IEnumerable<MachinePropertiesForNPC> AllMachines()
    {
        var m = NPCManager.Instance;
        return m.basicMachinesProperties.Concat(m.standardMachinesProperties).Concat(m.premiumMachinesProperties);
    }

    // Two members standing still in a machine's line.
    private static bool LineStanding(MachinePropertiesForNPC m)
    {
        var standing = 0;
        for (var k = 0; k < m.waitingQueueGameObject.Count; k++)
        {
            var who = m.waitingQueueGameObject[k]?.GetComponent<NPCBehaviour>();
            if (who != null && !who._NPCAgent.Enabled && Vector3.Distance(who.Transform.Position, m.WaitingQueueForMachine[k].Position) < 0.15f) standing++;
        }
        return standing >= 2;
    }

    /// <summary>The computer: drinks sold out and flagged, the sixth tile in view, a cart, the overview, and the equipment's real levels.</summary>
    private static Tour ComputerStock(Tour t) => t
        .Do(e =>
        {
            e.Options.InternetReachable = false;
            e.Prefs.SetInt(TutorialManager.Tutorial, 1);
            e.Prefs.SetInt(ConstantManager.totalCash, 3000);
            e.Prefs.SetInt(LevelManager.LevelKey, 5);
            e.Prefs.SetInt(Computer_Panel.standardMachinesUnlocked, 1);
            e.Prefs.SetInt(Computer_Panel.premiumMachinesUnlocked, 1);
            e.Prefs.SetInt(Shop_Panel.beverageSelected, 5);
            e.Prefs.SetInt(GymEquipment.LastSelectedTopButton, 2);
            e.Prefs.SetInt(GymEquipment.premiumSelectedEquipment, 5);
            e.Prefs.SetInt(Computer_Panel.buttonSave, 2);
            e.Scenes.LoadScene(ClubScene.Name);
        })
        .WaitFor(0.5f)
        .Do(e =>
        {
            var catalogue = Find<ComputerHandler>(e);
            catalogue.Accessories[0].isPurchased = true;
            catalogue.beverages[1].productsWeCanUse = 6;
            catalogue.beverages[3].productsWeCanUse = 2;
            catalogue.snacks[0].productsWeCanUse = 4;
            catalogue.basicMachines[0].isPurchased = true;
            catalogue.basicMachines[0].currentLevel = 2;
            catalogue.premiumMachines[5].isPurchased = true;
            catalogue.CheckMachinesUnlocked();
        })
        .WaitFor(0.7f)
        .StandAt(ShopComputerSpot, yaw: 90f, pitch: -10f)
        .Do(_ => UIManager.Instance._ConnectingPanel.GameObject.SetActive(true))
        .Until(_ => UIManager.Instance.computer_Panel.GameObject.ActiveSelf, 5f)
        .WaitFor(0.9f)
        .Screenshot("shop-sold-out")
        .Do(e => ShopPlus(e, 4))
        .WaitFor(0.3f)
        .Screenshot("shop-after-buying")
        .Do(e => e.UI.Click(UIManager.Instance.computer_Panel.buttonsList[1]))
        .WaitFor(0.6f)
        .Screenshot("equipment-opens-in-view")
        .Do(e => e.UI.Click(Equipment(e)._GymTopBarButtonsForEquipments.basicButton))
        .Do(e => e.UI.Click(Equipment(e).basicGymEquipments[0].UnSelectedImage.GetComponent<Button>()!))
        .WaitFor(0.5f)
        .Screenshot("equipment-real-level")
        .Do(e => e.UI.Click(UIManager.Instance.computer_Panel.buttonsList[0]))
        .WaitFor(0.5f)
        .Screenshot("computer-overview-sold-out");

    /// <summary>The player walks at the squat rack and along the desk: stopped at the rack, sliding along the desk's front.</summary>
    private static Tour ClubSolids(Tour t) => HoldFor(HoldFor(OpenFullClub(t, machineSpeed: 0, stockEach: 0)
        .Do(e => { e.Options.InternetReachable = false; NPCManager.Instance.spawnCharacters = false; NPCManager.Instance.TimeList = new[] { 999 }; })
        .StandAt(new Vector3(ClubLayout.StandardX[0], 0f, ClubLayout.StandardZ + 3.2f), yaw: 0f, pitch: -14f), Key.W, 1.4f)
        .WaitFor(0.3f)
        .Screenshot("club-solid-machine")
        .StandAt(new Vector3(-10.6f, 0f, -5.0f), yaw: -80f, pitch: -12f), Key.W, 0.9f)
        .WaitFor(0.2f)
        .Screenshot("club-slides-along-desk");

    /// <summary>Holds a key for a stretch of real time, as a player leaning on it.</summary>
    private static Tour HoldFor(Tour t, Key key, float seconds)
    {
        double? start = null;
        return t.Hold(key, e =>
        {
            start ??= e.Time.RealTimeAsDouble;
            if (e.Time.RealTimeAsDouble - start < seconds) return false;
            start = null;
            return true;
        }, seconds + 2f);
    }

    /// <summary>A level-1 club with one drink stocked: a member whose own choice is sold out buys it.</summary>
    private static Tour VendingSale(Tour t) => t
        .Do(e =>
        {
            e.Options.InternetReachable = false;
            e.Prefs.SetInt(TutorialManager.Tutorial, 1);
            e.Prefs.SetInt(MembershipPanel.OneTimeTutorialPanelShow, 1);
            e.Scenes.LoadScene(ClubScene.Name);
        })
        .WaitFor(0.3f)
        .Do(e =>
        {
            NPCManager.Instance.TimeList = new[] { 2 };
            var catalogue = Find<ComputerHandler>(e);
            foreach (var machine in catalogue.basicMachines)
            {
                machine.isPurchased = true;
                machine.MachineSpeed = new[] { 72 };
            }
            catalogue.Accessories[0].isPurchased = true;
            catalogue.beverages[3].productsWeCanUse = 10;
            catalogue.CheckMachinesUnlocked();
        })
        .Until(e => { AcceptFront(); return Find<ComputerHandler>(e).beverages[3].productsWeCanUse < 10; }, 240f)
        .StandAt(new Vector3(-9.9f, 0f, -14.5f), yaw: 90f, pitch: 2f)
        .WaitFor(0.2f)
        .Screenshot("vending-sells-what-it-holds");
}
