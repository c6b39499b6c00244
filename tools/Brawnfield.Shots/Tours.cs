using System.Numerics;
using Brawnfield.Engine;
using Brawnfield.Game;
using GameEngine = Brawnfield.Engine.Engine;

namespace Brawnfield.Shots;

/// <summary>The tours, by name. Each starts from a fresh data folder.</summary>
public static partial class Tours
{
    /// <summary>Every tour; the computer's screens keep theirs in files of their own.</summary>
    public static IEnumerable<(string Name, Func<Tour, Tour> Make)> All => CoreTours.Concat(EquipmentTours).Concat(ShopTours).Concat(ComputerTours).Concat(AdTours).Concat(TrashTours).Concat(DesktopTours).Concat(PcTours).Concat(ClubTours);

    private static readonly (string Name, Func<Tour, Tour> Make)[] CoreTours =
    {
        ("start", Start),
        ("economy", Economy),
        ("level-up-late", LevelUpCollectedLate),
        ("customers", Customers),
        ("desk", Desk),
        ("training", Training),
        ("exercises", Exercises),
    };

    private static T Find<T>(GameEngine engine) where T : class =>
        engine.FindObjectOfType<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name}");

    private static bool InClub(GameEngine engine) => engine.Scenes.ActiveScene.Name == ClubScene.Name;

    /// <summary>Menu, loading screen, and the club from a few spots.</summary>
    private static Tour Start(Tour t) => t
        // Offline: no interstitial waits to be closed on the way into the club.
        .Do(e => e.Options.InternetReachable = false)
        .WaitFor(1.5f)
        .Screenshot("menu")
        .Do(e => e.UI.Click(Find<MainMenuHandler>(e)._PlayBtn))
        .WaitFor(2.1f)
        .Screenshot("loading")
        .Until(InClub)
        .WaitFor(1f)
        .Screenshot("club-start")
        .StandAt(new Vector3(2f, 0f, -8.5f), yaw: 20f, pitch: -8f)
        .WaitFor(0.3f)
        .Screenshot("club-machine-floor")
        .StandAt(new Vector3(1.5f, 0f, -1.5f), yaw: 75f, pitch: -6f)
        .WaitFor(0.3f)
        .Screenshot("club-desk")
        .StandAt(new Vector3(6.5f, 0f, -4.5f), yaw: -95f, pitch: -5f)
        .WaitFor(0.3f)
        .Screenshot("club-changing-rooms");

    /// <summary>Cash and XP badges in flight, the level-up screen, and the desk's cash pile with its stacks.</summary>
    private static Tour Economy(Tour t) => t
        .Do(e => { e.Prefs.SetInt(TutorialManager.Tutorial, 1); e.Scenes.LoadScene(ClubScene.Name); })
        .WaitFor(1.5f)
        .StandAt(new Vector3(-6.2f, 0f, -8.6f), yaw: 180f, pitch: -20f)
        .Do(e =>
        {
            var pile = UIManager.Instance.CounterCashAddition;
            pile.GameObject.SetActive(true);
            pile.setCashStack(70);
            pile.setCashStack(120);
            pile.setCashStack(150);
            EconomyManager.Instance.addCash(250);
            EconomyManager.Instance.addXp(10);
        })
        .WaitFor(1.5f)
        .Screenshot("economy-badges-flying")
        .WaitFor(1.2f)
        .Screenshot("counter-cash-pile")
        .Do(e => LevelManager.Instance.AddXP(ClubBalance.LevelList[0]))
        .WaitFor(0.5f)
        .Screenshot("level-up");

    /// <summary>
    /// The level-up reward collected late, just before the screen's own close: the screen stays until the reward
    /// has flown to the HUD, and the cash and XP figures show it paid (+100 cash, +10 XP).
    /// </summary>
    private static Tour LevelUpCollectedLate(Tour t) => t
        .Do(e =>
        {
            e.Prefs.SetInt(TutorialManager.Tutorial, 1);
            e.Prefs.SetInt("GamePlayStarted", 1);
            e.Prefs.SetInt(ConstantManager.totalCash, 1000);
            e.Scenes.LoadScene(ClubScene.Name);
        })
        .WaitFor(1.5f)
        .StandAt(new Vector3(2f, 0f, -8.5f), yaw: 20f, pitch: -8f)
        .Do(e => LevelManager.Instance.AddXP(ClubBalance.LevelList[0]))
        .WaitFor(1.8f)
        .Screenshot("level-up-late-before-collect")
        .Do(e => e.UI.Click(UIManager.Instance.Level_Up.Transform.Find("Card/CollectButton")!.GameObject.GetComponent<Button>()!))
        .WaitFor(0.6f)
        .Screenshot("level-up-late-flying")
        .WaitFor(1.2f)
        .Screenshot("level-up-late-paid");

    /// <summary>Customers come in through the door, queue at the desk facing it, and one goes into a cubicle.</summary>
    private static Tour Customers(Tour t) => t
        .Do(e => { e.Prefs.SetInt(TutorialManager.Tutorial, 1); e.Scenes.LoadScene(ClubScene.Name); })
        .WaitFor(0.2f)
        // A scripted run: customers a second apart instead of the club's level-1 pace.
        .Do(_ => NPCManager.Instance.TimeList = new[] { 1 })
        .StandAt(new Vector3(2.2f, 0f, -4.5f), yaw: 160f, pitch: -4f)
        .WaitFor(4.5f)
        .Screenshot("customers-door")
        .StandAt(new Vector3(-1.8f, 0f, -3.2f), yaw: 80f, pitch: -6f)
        .WaitFor(4.5f)
        .Screenshot("customers-walk-to-queue")
        .Until(e => e.FindObjectsOfType<NPCBehaviour>().Count(n => n._NPCHit.Enabled) >= 3, 40f)
        .StandAt(new Vector3(-6f, 0f, -7.4f), yaw: 180f, pitch: -8f)
        .WaitFor(0.5f)
        .Screenshot("customers-queue-from-desk")
        .StandAt(new Vector3(-2.4f, 0f, -3.6f), yaw: 95f, pitch: -5f)
        .WaitFor(0.3f)
        .Screenshot("customers-queue-side")
        .Do(e =>
        {
            var npc = NPCManager.Instance._QueueAtCounter[0]._NPC_On_Counter!.GetComponent<NPCBehaviour>()!;
            var desk = RaycastModule.Instance;
            desk.nPCBehaviour = npc;
            npc._NPCHit._NPC_On_The_Priority = false;
            npc.stopTimer();
            desk.SendNpcToTheChangingRoom();
            // Skip the walk across the club: start it a few metres from its cubicle.
            var target = npc._ChangingRoomTransform!.Position;
            npc._NPCAgent.Warp(target + new Vector3(-4.6f, 0f, 0f));
            npc._NPCAgent.SetDestination(target);
        })
        .Do(e =>
        {
            var npc = RaycastModule.Instance.nPCBehaviour!;
            var target = npc._ChangingRoomTransform!.Position;
            var eye = target + new Vector3(-5.8f, 0f, 1.5f);
            var player = e.Find("Player")!;
            player.Transform.Position = eye;
            player.Transform.EulerAngles = new Vector3(0f, -75f, 0f);
            player.Transform.Find("PlayerCamera")!.LocalEulerAngles = new Vector3(-6f, 0f, 0f);
            player.GetComponent<FirstPersonController>()?.ResetHorizontalLook();
        })
        .WaitFor(1.6f)
        .Screenshot("customers-cubicle-door-open")
        .WaitFor(2.5f)
        .Screenshot("customers-cubicle-door-closed");

    /// <summary>The front desk: the hand on the front customer, the desk camera flying in, the panel, and an accept.</summary>
    private static Tour Desk(Tour t) => t
        .Do(e => { e.Prefs.SetInt(TutorialManager.Tutorial, 1); e.Scenes.LoadScene(ClubScene.Name); })
        .WaitFor(0.2f)
        .Do(_ => NPCManager.Instance.TimeList = new[] { 1 })
        .Until(e => e.FindObjectsOfType<NPCHit>().Any(h => h._NPC_On_The_Priority), 40f)
        .Do(e =>
        {
            // The club owns every machine, so the customer can be taken in.
            var catalogue = Find<ComputerHandler>(e);
            foreach (var list in new[] { catalogue.basicMachines, catalogue.standardMachines, catalogue.premiumMachines })
                foreach (var machine in list) machine.isPurchased = true;
        })
        .StandAt(new Vector3(-6f, 0f, -7.4f), yaw: 180f, pitch: -8f)
        .WaitFor(0.5f)
        .Screenshot("desk-hand")
        .Tap(Key.E)
        .WaitFor(0.25f)
        .Screenshot("desk-camera-flight")
        .WaitFor(0.9f)
        .Screenshot("desk-panel")
        .Do(e => e.UI.Click(UIManager.Instance.MembershipPanel.IssueMemberShipBtn))
        .WaitFor(0.3f)
        .Screenshot("desk-camera-return")
        .WaitFor(2.5f)
        .Screenshot("desk-accepted");

    /// <summary>Members change, train on their machines, buy a drink, pay on the desk's pile and walk out.</summary>
    private static Tour Training(Tour t) => OpenFullClub(t, machineSpeed: 72, stockEach: 5)
        .Until(e => { AcceptFront(); return Members(e).Any(n => n.MachineTimerCanvas.ActiveSelf); }, 60f)
        .StandAt(new Vector3(2f, 0f, -8.5f), yaw: 20f, pitch: -8f)
        .WaitFor(2f)
        .Screenshot("training-first-set")
        .Until(e => { AcceptFront(); return Members(e).Count(n => n.MachineTimerCanvas.ActiveSelf) >= 2; }, 60f)
        .WaitFor(1f)
        .Screenshot("training-machine-floor")
        .Until(e => { AcceptFront(); return AtTheVendingMachine(e); }, 150f)
        .StandAt(new Vector3(-10.2f, 0f, -13.2f), yaw: 100f, pitch: -8f)
        .WaitFor(0.6f)
        .Screenshot("training-vending")
        .Until(_ => UIManager.Instance.CounterCashAddition.totalCash > 0f, 120f)
        .StandAt(new Vector3(-6.2f, 0f, -8.6f), yaw: 180f, pitch: -20f)
        .WaitFor(0.5f)
        .Screenshot("training-payment-on-pile")
        .Until(e => Members(e).Any(n => n.WorkoutImage.GameObject.ActiveSelf), 60f)
        .StandAt(new Vector3(2.2f, 0f, -4.5f), yaw: 160f, pitch: -4f)
        .WaitFor(0.3f)
        .Screenshot("training-leaving");

    /// <summary>
    /// A scripted run (never the shipped game): a level-5 club with every machine owned at level 1, the vending
    /// machine owned and stocked, customers a second apart and sets shortened by <paramref name="machineSpeed"/> seconds.
    /// </summary>
    private static Tour OpenFullClub(Tour t, int machineSpeed, int stockEach) => t
        .Do(e =>
        {
            e.Prefs.SetInt(TutorialManager.Tutorial, 1);
            e.Prefs.SetInt(LevelManager.LevelKey, 5);
            e.Prefs.SetInt(Computer_Panel.basicMachinesUnlocked, 1);
            e.Prefs.SetInt(Computer_Panel.standardMachinesUnlocked, 1);
            e.Prefs.SetInt(Computer_Panel.premiumMachinesUnlocked, 1);
            e.Scenes.LoadScene(ClubScene.Name);
        })
        .WaitFor(0.2f)
        .Do(e =>
        {
            NPCManager.Instance.TimeList = new[] { 1 };
            var catalogue = Find<ComputerHandler>(e);
            foreach (var machine in catalogue.basicMachines.Concat(catalogue.standardMachines).Concat(catalogue.premiumMachines))
            {
                machine.isPurchased = true;
                machine.currentLevel = 1;
                machine.MachineSpeed = new[] { machineSpeed };
            }
            if (stockEach > 0)
            {
                catalogue.Accessories[0].isPurchased = true;
                foreach (var product in catalogue.beverages.Concat(catalogue.snacks)) product.productsWeCanUse = stockEach;
            }
            catalogue.CheckMachinesUnlocked();
        });

    private static List<NPCBehaviour> Members(GameEngine engine) => engine.FindObjectsOfType<NPCBehaviour>();

    /// <summary>A customer standing at a buying spot of the vending machine.</summary>
    private static bool AtTheVendingMachine(GameEngine engine)
    {
        foreach (var spot in NPCManager.Instance._VendingQueue)
            foreach (var n in Members(engine))
                if (Vector3.Distance(n.Transform.Position, spot._Vending_Queue.Position) < 0.15f) return true;
        return false;
    }

    /// <summary>What the player's tap and accept do for the customer at the front of the desk.</summary>
    private static void AcceptFront()
    {
        var front = NPCManager.Instance._QueueAtCounter[0]._NPC_On_Counter;
        var npc = front?.GetComponent<NPCBehaviour>();
        if (npc == null || !npc._NPCHit._NPC_On_The_Priority) return;
        var desk = RaycastModule.Instance;
        desk.nPCBehaviour = npc;
        npc._NPCHit._NPC_On_The_Priority = false;
        npc.stopTimer();
        desk.SendNpcToTheChangingRoom();
    }

    /// <summary>
    /// A customer on every machine, one close look each: everything owned, customers a second apart, and each
    /// machine given a customer the way the routing does it (the station is told who is coming, the customer
    /// steps into its trigger). The yoga mat is shown with both of its routines.
    /// </summary>
    private static Tour Exercises(Tour t)
    {
        // Short sets, so customers come off one machine in time for the next.
        OpenFullClub(t, machineSpeed: 70, stockEach: 0)
            .Until(e => { AcceptFront(); return Members(e).Count >= 8; }, 60f);
        foreach (var type in Enum.GetValues<MachineType>())
        {
            if (type == MachineType.None) continue;
            var name = type.ToString().ToLowerInvariant();
            t.Until(e => { AcceptFront(); return Station(e, type) == null || FreeCustomer(e) != null; }, 40f)
                .Do(e => SendToStation(e, type))
                .WaitFor(2.6f)
                .Do(e => LookAt(e, type))
                .WaitFor(0.3f)
                .Screenshot("exercise-" + name);
            if (type == MachineType.YogaMat)
                t.Do(e =>
                    {
                        var station = Station(e, type);
                        var npc = station?.currentNpc?.GetComponent<NPCBehaviour>();
                        if (station == null || npc == null) return;
                        // The mat's other routine, as the station picks it for every other customer.
                        var playing = npc._NPC_Anim.CurrentStateName;
                        npc._NPC_Anim.Play(playing == station.SecondAnimName ? station._AnimationName : station.SecondAnimName);
                    })
                    .WaitFor(1.4f)
                    .Screenshot("exercise-" + name + "-other");
        }
        return t;
    }

    private static DestinationReached? Station(GameEngine engine, MachineType type) =>
        engine.FindObjectsOfType<DestinationReached>().FirstOrDefault(d => d._MachineType == type && d.GameObject.ActiveInHierarchy);

    // A customer in the club not yet on a machine.
    private static NPCBehaviour? FreeCustomer(GameEngine engine)
    {
        var busy = engine.FindObjectsOfType<DestinationReached>().Select(d => d.currentNpc).Where(n => n != null).ToHashSet();
        return Members(engine).FirstOrDefault(n => n.GameObject.ActiveInHierarchy && !busy.Contains(n.GameObject));
    }

    private static void SendToStation(GameEngine engine, MachineType type)
    {
        var station = Station(engine, type);
        var npc = FreeCustomer(engine);
        if (station == null || npc == null) return;
        station._NPC_On_Machine = npc.Transform;
        var spot = station.Transform.TransformPoint(new Vector3(MachineModels.TriggerCenter.X, 0f, MachineModels.TriggerCenter.Z));
        npc._NPCAgent.Warp(spot);
        npc.Transform.Position = spot;
    }

    // The player a couple of metres off the machine's front corner, looking at it.
    private static void LookAt(GameEngine engine, MachineType type)
    {
        var station = Station(engine, type);
        if (station == null) return;
        var m = station.Transform;
        var target = m.TransformPoint(new Vector3(0f, 0.6f, 0.2f));
        var eye = m.TransformPoint(new Vector3(2.1f, 0f, 2.6f));
        var d = target - eye;
        var yaw = MathF.Atan2(-d.X, -d.Z) * 180f / MathF.PI;
        var player = engine.Find("Player")!;
        player.Transform.Position = eye;
        player.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        player.Transform.Find("PlayerCamera")!.LocalEulerAngles = new Vector3(-20f, 0f, 0f);
        player.GetComponent<FirstPersonController>()?.ResetHorizontalLook();
    }
}
