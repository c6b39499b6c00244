using System.Numerics;
using Brawnfield.Engine;
using Brawnfield.Game;
using GameEngine = Brawnfield.Engine.Engine;

namespace Brawnfield.Desktop;

/// <summary>
/// The benchmark's workload, reached by playing: a level-5 club with every machine and the vending machine owned
/// and stocked, customers a second apart, and a player behind the desk who takes each front customer in through
/// the desk's Issue button. Never part of the shipped game's flow.
/// </summary>
public sealed class FullClub
{
    /// <summary>Products of each kind in the vending machine: enough that an hour never empties it.</summary>
    public const int StockEach = 5000;
    /// <summary>Game seconds the club is played before it counts as full.</summary>
    public const float FillSeconds = 900f;

    private enum DeskStep { Idle, Pressed, Opening, Returning }

    private DeskStep step;
    private double stepAt;

    /// <summary>False once the player has left the desk to look at the club.</summary>
    public bool Serving { get; set; } = true;

    /// <summary>Customers taken in with the desk's Issue button, and those taken in while their machine was busy.</summary>
    public int Accepted { get; private set; }
    public int AcceptedBusy { get; private set; }

    /// <summary>The stores and prefs of a level-5 club past its tutorial; call before the club scene loads.</summary>
    public static void Prepare(GameEngine engine)
    {
        var prefs = engine.Prefs;
        prefs.SetInt(TutorialManager.Tutorial, 1);
        prefs.SetInt("GamePlayStarted", 1);
        prefs.SetInt(MembershipPanel.OneTimeTutorialPanelShow, 1);
        prefs.SetInt(LevelManager.LevelKey, 5);
        prefs.SetInt(ConstantManager.totalCash, 100000);
        prefs.SetInt(Computer_Panel.basicMachinesUnlocked, 1);
        prefs.SetInt(Computer_Panel.standardMachinesUnlocked, 1);
        prefs.SetInt(Computer_Panel.premiumMachinesUnlocked, 1);
    }

    /// <summary>Once the club has started: every machine bought at level 1, the vending machine bought and filled, the spawner's pace shortened.</summary>
    public static void Furnish(GameEngine engine)
    {
        NPCManager.Instance.TimeList = new[] { 1 };
        var catalogue = engine.FindObjectOfType<ComputerHandler>() ?? throw new InvalidOperationException("no catalogue in the club");
        foreach (var machine in catalogue.basicMachines.Concat(catalogue.standardMachines).Concat(catalogue.premiumMachines))
        {
            machine.isPurchased = true;
            machine.currentLevel = Math.Max(machine.currentLevel, 1);
        }
        catalogue.Accessories[0].isPurchased = true;
        foreach (var product in catalogue.beverages.Concat(catalogue.snacks)) product.productsWeCanUse = StockEach;
        catalogue.CheckMachinesUnlocked();
        NPCManager.Instance.spawnCharacters = true;
    }

    /// <summary>A fresh club with this workload on a headless engine: prepared, loaded and furnished.</summary>
    public static void Open(GameEngine engine)
    {
        engine.MakeCurrent();
        Prepare(engine);
        engine.Scenes.LoadScene(ClubScene.Name);
        engine.Step(1f / 60f);
        Furnish(engine);
    }

    /// <summary>
    /// Plays <see cref="FillSeconds"/> of game time from the opening. By then the club holds all the customers
    /// the spawner's pace lets in (the count levels off at about 35): the machines and the desk's front taken,
    /// the cubicles mostly, the lines about half; it stays there while the desk keeps taking customers in.
    /// </summary>
    public Occupancy Fill(GameEngine engine, float dt = 1f / 60f)
    {
        var frames = (int)(FillSeconds / dt);
        for (var i = 0; i < frames; i++)
        {
            BeforeStep(engine);
            engine.Step(dt);
        }
        return Count(engine);
    }

    /// <summary>Plays on until the desk is closed and the view is the player's again.</summary>
    public void Settle(GameEngine engine, float dt = 1f / 60f)
    {
        for (var i = 0; i < 600 && step != DeskStep.Idle; i++)
        {
            BeforeStep(engine);
            engine.Step(dt);
        }
    }

    /// <summary>The player's part of the frame: at the desk, tap the front customer, then accept or refuse on the panel.</summary>
    public void BeforeStep(GameEngine engine)
    {
        if (!Serving) return;
        var now = engine.Time.TimeAsDouble;
        var panel = UIManager.Instance.MembershipPanel;
        switch (step)
        {
            case DeskStep.Idle:
                var front = NPCManager.Instance._QueueAtCounter[0]._NPC_On_Counter?.GetComponent<NPCHit>();
                if (front == null || !front._NPC_On_The_Priority || panel.GameObject.ActiveSelf || !UIManager.Instance._CameraControl.Enabled) return;
                StandAtDesk(engine);
                engine.Input.SetKey(Key.E, true);
                Next(DeskStep.Pressed, now);
                break;
            case DeskStep.Pressed:
                engine.Input.SetKey(Key.E, false);
                Next(DeskStep.Opening, now);
                break;
            case DeskStep.Opening:
                if (!panel.GameObject.ActiveSelf)
                {
                    if (now - stepAt > 0.5) Next(DeskStep.Idle, now);
                    return;
                }
                if (now - stepAt < MembershipPanel.FlightTime + 0.1) return;
                if (panel.IssueMemberShipBtn.Interactable)
                {
                    engine.UI.Click(panel.IssueMemberShipBtn);
                    Accepted++;
                }
                else
                {
                    // The panel greys Issue out while the customer's machine is busy; the script takes it in
                    // anyway through the button's own handler, so the lines fill as a full club's do.
                    panel.AcceptNPC();
                    AcceptedBusy++;
                }
                Next(DeskStep.Returning, now);
                break;
            case DeskStep.Returning:
                if (UIManager.Instance._CameraControl.Enabled && now - stepAt > MembershipPanel.FlightTime) Next(DeskStep.Idle, now);
                break;
        }
    }

    private void Next(DeskStep next, double now)
    {
        step = next;
        stepAt = now;
    }

    /// <summary>Behind the desk, the front customer straight ahead.</summary>
    private static void StandAtDesk(GameEngine engine) => StandAt(engine, ClubLayout.PlayerAtDesk, 180f, -8f);

    /// <summary>The player at a spot, turned by <paramref name="yaw"/> and pitched by <paramref name="pitch"/> (degrees).</summary>
    public static void StandAt(GameEngine engine, Vector3 feet, float yaw, float pitch)
    {
        var player = engine.Find("Player") ?? throw new InvalidOperationException("no player in the club");
        player.Transform.Position = feet;
        player.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var look = player.GetComponent<FirstPersonController>()!;
        look.VerticalAngle = pitch;
        look.ResetHorizontalLook();
    }

    /// <summary>From the east side of the machine floor, looking across the rows, their lines and the vending corner.</summary>
    public static void LookAtTheClub(GameEngine engine)
    {
        var eye = new Vector3(11.5f, 0f, -9.5f);
        var d = new Vector3(-3f, 0f, -18.5f) - eye;
        StandAt(engine, eye, yaw: MathF.Atan2(-d.X, -d.Z) * 180f / MathF.PI, pitch: -12f);
    }

    /// <summary>Who stands where, against how many places there are.</summary>
    public static Occupancy Count(GameEngine engine)
    {
        var m = NPCManager.Instance;
        var o = new Occupancy { Customers = engine.FindObjectsOfType<NPCBehaviour>().Count };
        foreach (var slot in m._QueueAtCounter)
        {
            o.DeskSlots++;
            if (slot._NPC_On_Counter.Exists()) o.Desk++;
        }
        foreach (var room in new[] { m._Male_Changing_Room, m._Female_Changing_Room })
        {
            foreach (var c in room._Changing_Room_Properties)
            {
                o.CubicleSlots++;
                if (c._NPC_On_Changing_Room.Exists()) o.Cubicles++;
            }
            foreach (var w in room._Waiting_Area_Properties)
            {
                o.WaitingSlots++;
                if (w._NPC_On_Waiting_Room.Exists()) o.Waiting++;
            }
        }
        foreach (var list in new[] { m.basicMachinesProperties, m.standardMachinesProperties, m.premiumMachinesProperties })
            foreach (var machine in list)
            {
                o.MachineSlots++;
                if (machine.NPCOnTheMachine.Exists()) o.Machines++;
                foreach (var who in machine.waitingQueueGameObject)
                {
                    o.LineSlots++;
                    if (who.Exists()) o.Lines++;
                }
            }
        foreach (var spot in m._VendingQueue)
        {
            o.VendingSlots++;
            if (spot.isOccupied) o.Vending++;
        }
        return o;
    }
}

/// <summary>Customers in the club and on each kind of place, with the number of such places.</summary>
public struct Occupancy
{
    public int Customers;
    public int Desk, DeskSlots, Cubicles, CubicleSlots, Waiting, WaitingSlots, Machines, MachineSlots, Lines, LineSlots, Vending, VendingSlots;

    public override readonly string ToString() =>
        $"{Customers} customers: desk {Desk}/{DeskSlots}, cubicles {Cubicles}/{CubicleSlots}, waiting {Waiting}/{WaitingSlots}, " +
        $"machines {Machines}/{MachineSlots}, lines {Lines}/{LineSlots}, vending {Vending}/{VendingSlots}";
}
