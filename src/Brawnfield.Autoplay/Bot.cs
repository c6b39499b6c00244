using System.Collections;
using System.Globalization;
using System.Numerics;
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Autoplay;

/// <summary>
/// A headless player. Before every frame it looks at what a player would see (who stands at the desk, the cash
/// pile, trash, the HUD's cash, the panels that are open) and works on one goal at a time through the keys,
/// the action button and clicks on panel buttons, exactly as a person does. Its choices come from its own seeded
/// generator, so a run replays from its seed.
/// </summary>
public sealed partial class Bot
{
    private const float PauseEvery = 180f;
    private const float HomeEvery = 2400f;
    private const float ComputerEvery = 45f;

    private readonly Engine.Engine engine;
    private readonly Random random;
    private readonly AutoplaySummary summary;
    private readonly Walker walker;
    private readonly HashSet<NPCBehaviour> tapped = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<NPCBehaviour> atFront = new(ReferenceEqualityComparer.Instance);
    private readonly List<NPCBehaviour> leftFront = new();
    private IEnumerator? goal;
    private string activity = "starting";
    private Scene? scene;
    private float nextPause, nextHome, nextComputer, trashAgain;
    private float nextReset;
    private bool leaveTutorial;
    private float? resetEvery;
    private int machinesMapped;

    public Bot(Engine.Engine engine, int seed, AutoplaySummary summary)
    {
        this.engine = engine;
        random = new Random(seed);
        this.summary = summary;
        walker = new Walker(engine, random);
    }

    /// <summary>What the bot is doing now and where the player stands, for fault reports.</summary>
    public string Activity
    {
        get
        {
            if (!InClub || engine.Find("Player") == null) return activity;
            var p = walker.Feet;
            return string.Create(CultureInfo.InvariantCulture, $"{activity}, standing at ({p.X:0.00}, {p.Z:0.00}) facing {Walker.Wrap(walker.Yaw):0.0}° pitch {walker.Pitch:0.0}°");
        }
    }

    /// <summary>Receives one line per goal begun, with the game time, to follow a replay.</summary>
    public TextWriter? Trace { get; set; }

    /// <summary>Raised when a fresh club scene has been opened and has run its first frame.</summary>
    public event Action? ClubOpened;

    /// <summary>Raised when the bot is about to empty the store (RESET PROGRESS, or leaving a tutorial, which wipes it).</summary>
    public event Action? StoreEmptied;

    /// <summary>
    /// Game seconds between presses of RESET PROGRESS in the settings, each followed by one tutorial left after
    /// its first step (the crash test's way to reach the reset and the tutorial's wipe); null never does.
    /// </summary>
    public float? ResetEvery
    {
        get => resetEvery;
        init
        {
            resetEvery = value;
            leaveTutorial = value != null;
        }
    }

    private float Now => engine.Time.Time;
    private InputSource Input => engine.Input;
    private bool InClub => engine.Scenes.ActiveScene.Name == ClubScene.Name;

    /// <summary>Chooses or continues a goal; called before each engine frame.</summary>
    public void BeforeFrame()
    {
        if (!ReferenceEquals(scene, engine.Scenes.ActiveScene))
        {
            scene = engine.Scenes.ActiveScene;
            goal = null;
            walker.ReleaseKeys();
            Input.ReleaseAll();
            tapped.Clear();
            atFront.Clear();
            if (InClub) Begin("opening the club", OpenClub());
        }
        if (InClub) WatchTheDesk();
        if (goal == null) Choose();
        if (goal != null && !goal.MoveNext())
        {
            goal = null;
            walker.ReleaseKeys();
        }
    }

    private void Begin(string what, IEnumerable steps)
    {
        walker.ReleaseKeys();
        var again = what == activity;
        activity = what;
        if (!again) Trace?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{engine.Time.TimeAsDouble:0.00} s: {Activity}"));
        goal = steps.GetEnumerator();
    }

    private void Choose()
    {
        if (engine.Scenes.ActiveScene.Name == MainMenuScene.Name)
        {
            Begin("pressing Play on the main menu", PressPlay());
            return;
        }
        if (!InClub) return;
        RedrawTheMapForNewMachines();
        var ui = UIManager.Instance;
        if (PlayerPrefs.GetInt(TutorialManager.Tutorial) == 0)
        {
            if (leaveTutorial && PlayerPrefs.GetInt(TutorialManager.FirsStepOfTutorial) == 1 && !ui.computer_Panel.GameObject.ActiveSelf)
            {
                leaveTutorial = false;
                StoreEmptied?.Invoke();
                Begin("leaving during the tutorial", GoHome());
                return;
            }
            Begin("playing the tutorial", Tutorial());
            return;
        }
        if (Popup() is { } popup)
        {
            Begin("closing a message", popup);
            return;
        }
        if (!ui._CameraControl.Enabled || ui.CounterCam.ActiveSelf)
        {
            // A cut scene or the desk camera has the view: wait for it to hand it back.
            Begin("watching a cut scene", Wait(0.25f));
            return;
        }
        if (resetEvery is float every && Now >= nextReset)
        {
            nextReset = Now + every;
            Begin("resetting progress", ResetProgress());
            return;
        }
        if (FrontCustomer() is { } npc)
        {
            Begin("serving a customer at the desk", Serve(npc));
            return;
        }
        if (ui.CounterCashAddition.GameObject.ActiveSelf && ui.CounterCashAddition.totalCash > 0f)
        {
            Begin("collecting the cash pile", CollectCash());
            return;
        }
        if (Now >= trashAgain && NearestTrash() is { } trash)
        {
            Begin("mopping trash", Mop(trash));
            return;
        }
        if (Now >= nextComputer)
        {
            nextComputer = Now + ComputerEvery;
            Begin("shopping on the computer", UseComputer());
            return;
        }
        if (Now >= nextPause)
        {
            nextPause = Now + PauseEvery * (0.5f + (float)random.NextDouble());
            Begin("pausing and resuming", PauseAndResume());
            return;
        }
        if (Now >= nextHome)
        {
            nextHome = Now + HomeEvery * (0.5f + (float)random.NextDouble());
            Begin("going home and back", GoHome());
            return;
        }
        Begin("waiting by the desk", WaitByTheDesk());
    }

    // Machines are solid to the player: the walker's map is redrawn when one more stands on the floor.
    private void RedrawTheMapForNewMachines()
    {
        var owned = MachinesOnTheFloor();
        if (owned == machinesMapped || walker.Map == null) return;
        machinesMapped = owned;
        walker.Map = new FloorMap(engine.Physics);
    }

    private static int MachinesOnTheFloor()
    {
        var catalogue = NPCManager.Instance._ComputerHandler;
        return catalogue.basicMachines.Count(m => m.isPurchased) + catalogue.standardMachines.Count(m => m.isPurchased)
            + catalogue.premiumMachines.Count(m => m.isPurchased) + catalogue.Accessories.Count(a => a.isPurchased);
    }

    private IEnumerable OpenClub()
    {
        walker.Map = new FloorMap(engine.Physics);
        machinesMapped = MachinesOnTheFloor();
        nextPause = Now + PauseEvery * (float)random.NextDouble();
        nextComputer = Now + 5f;
        nextHome = Now + HomeEvery * (0.5f + (float)random.NextDouble());
        trashAgain = 0f;
        if (resetEvery is float every && nextReset <= 0f) nextReset = Now + every;
        // The loading cover lifts after half a second.
        foreach (var _ in Wait(0.7f)) yield return null;
        ClubOpened?.Invoke();
    }

    private IEnumerable PressPlay()
    {
        foreach (var _ in Wait(0.3f)) yield return null;
        var menu = engine.FindObjectOfType<MainMenuHandler>();
        if (menu == null) yield break;
        if (!Click(menu._PlayBtn)) yield break;
        foreach (var _ in WaitUntil(() => InClub, 15f)) yield return null;
        if (!InClub) throw new AutoplayFault("the club did not open within 15 s of pressing Play");
    }

    // ---- what a player sees ----

    /// <summary>The customer at the front of the desk whose patience runs: the one the hand can be offered for.</summary>
    private static NPCBehaviour? FrontCustomer()
    {
        var queue = NPCManager.Instance._QueueAtCounter;
        if (queue.Count == 0) return null;
        var front = queue[0]._NPC_On_Counter;
        if (!front.Exists()) return null;
        var npc = front!.GetComponent<NPCBehaviour>();
        return npc != null && npc._NPCHit._NPC_On_The_Priority ? npc : null;
    }

    // Who reached the front and left it without the player's tap ran out of patience.
    private void WatchTheDesk()
    {
        if (FrontCustomer() is { } front) atFront.Add(front);
        leftFront.Clear();
        foreach (var npc in atFront)
            if (!npc.Exists() || !npc._NPCHit._NPC_On_The_Priority) leftFront.Add(npc);
        foreach (var npc in leftFront)
        {
            atFront.Remove(npc);
            if (!tapped.Remove(npc)) summary.LostToPatience++;
        }
    }

    private GameObject? NearestTrash()
    {
        var waste = WasteManager.Instance;
        if (!waste.Exists()) return null;
        GameObject? best = null;
        var bestDistance = float.MaxValue;
        foreach (var item in waste._WasteGameObjectsList)
        {
            if (!item.ActiveInHierarchy) continue;
            var d = Walker.Flat(item.Transform.Position, walker.Feet);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = item;
            }
        }
        return best;
    }

    /// <summary>The top-most message or panel that waits for the player, as a routine that closes it; null when none.</summary>
    private IEnumerable? Popup()
    {
        var ui = UIManager.Instance;
        if (ui._PausePanel.GameObject.ActiveSelf) return ClickAndSettle(ui._PausePanel.ResumeButton);
        if (ui._AlertPanel.GameObject.ActiveSelf) return ClickAndSettle(ui._AlertPanel.LockedOkayBtn);
        if (ui._OutOfCashAlert.GameObject.ActiveSelf) return ClickAndSettle(ui._OutOfCashAlert.LockedOkayBtn);
        if (ui.tutorialCompleted.GameObject.ActiveSelf && ui.tutorialCompleted.GetComponentInChildren<Button>() is { } done)
            return ClickAndSettle(done, 2.5f);
        if (ui.MembershipPanel.GameObject.ActiveSelf) return Decide();
        if (ui.computer_Panel.GameObject.ActiveSelf) return ClickAndSettle(ui.computer_Panel.backBtns[0]);
        return null;
    }

    // ---- small steps ----

    /// <summary>Clicks a button as a player would; false (and counted) when it could not be pressed.</summary>
    private bool Click(Button button)
    {
        if (engine.UI.Click(button)) return true;
        summary.ClicksRefused++;
        return false;
    }

    private IEnumerable ClickAndSettle(Button button, float settle = 0.3f)
    {
        // A panel's buttons answer once its opening animation has run.
        foreach (var _ in WaitUntil(() => engine.UI.IsReachable(button), 3f)) yield return null;
        Click(button);
        foreach (var _ in Wait(settle)) yield return null;
    }

    private IEnumerable Wait(float seconds)
    {
        var until = engine.Time.RealTime + seconds;
        while (engine.Time.RealTime < until) yield return null;
    }

    private IEnumerable WaitUntil(Func<bool> done, float seconds)
    {
        var until = engine.Time.RealTime + seconds;
        while (!done() && engine.Time.RealTime < until) yield return null;
    }

    /// <summary>The last whole number in a label, such as the price in "Buy &lt;sprite=0&gt; 250".</summary>
    internal static int? PriceIn(string text)
    {
        var end = -1;
        for (var i = text.Length - 1; i >= 0; i--)
        {
            if (char.IsDigit(text[i]))
            {
                if (end < 0) end = i;
            }
            else if (end >= 0)
            {
                return int.Parse(text.AsSpan(i + 1, end - i), CultureInfo.InvariantCulture);
            }
        }
        return end >= 0 ? int.Parse(text.AsSpan(0, end + 1), CultureInfo.InvariantCulture) : null;
    }

    private static int Cash => ConstantManager.Instance.getTotalCash();

    private static Vector3 Chest(GameObject obj) => obj.Transform.Position + new Vector3(0f, 1.2f, 0f);
}
