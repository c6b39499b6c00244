/*
 * Creates the object that carries the club's managers and wires them to the scene. Build adds the
 * manager components in turn and copies into them references from the HUD, cameras, computer,
 * panels and places, all of which must be built first. Starting cash and the level tables come
 * from ClubBalance, the banner lines from Instructions. BuildCashPile makes the notes on the
 * counter, and its CashAddition goes to UIManager. The pause menu, vending cut scene and trash are
 * left to their own builders, which are handed objects made along the way.
 */
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The club's managers and the references the scene gives them.</summary>
public static class ClubManagers
{
    /// <summary>The banner's lines, by the moment each is shown.</summary>
    public static readonly string[] Instructions =
    {
        "Trash on the floor! Press {action} at it, then drag the mouse to mop",
        "Welcome to your new club! Press {forward} to walk to the office",
        "Look around with {look} to find the club computer",
        "That's the club computer: press {action} or click the hand to use it",
        "Click <color=#ffc602>Equipment</color> to buy your first machine",
        "Click <color=#ffc602>Buy</color> for your first <color=#ffc602>Basic</color> machine",
        "Follow the footprints to the door and press {action} to open it",
        "Head back to the front desk",
        "The club is open! Go behind the desk for your first member",
        "Your first customer is waiting: look at them and press {action}",
        "See what they want, then click <color=#ffc602>ACCEPT</color>",
        "A customer is waiting at the front desk",
    };

    /// <summary>
    /// Call once per scene: each call makes a new set of managers, and also adds a Computer
    /// component and a cash pile to the places it is given.
    /// </summary>
    public static GameObject Build(ClubPlaces places, PlayerRig rig, ClubCameras cameras, ClubHud hud, ClubPanels panels, ClubComputer computer)
    {
        var managers = new GameObject("Managers");
        var catalogue = ClubCatalogue.Build(new GameObject("ComputerHandler", managers.Transform), places);

        var ui = managers.AddComponent<UIManager>();
        ui.Cash_Text = hud.Cash_Text;
        ui.Pause_Btn = hud.Pause_Btn;
        ui.HandButton = hud.HandButton;
        ui._Waste_Text = hud._Waste_Text;
        ui._Waste_Filler = hud._Waste_Filler;
        ui._Sweep_Exclamation = hud._Sweep_Exclamation;
        ui.Pointer = hud.Pointer;
        ui._AnimatedCashParent = hud.AnimatedCashParent;
        ui._LoadingPanel = hud.LoadingPanel;
        ui.computer_Panel = computer.Panel;
        ui.Computer_Cash_Texts.AddRange(computer.CashTexts);
        ui._ConnectingPanel = computer.Connecting;
        ui._AlertPanel = computer.Alert;
        ui._OutOfCashAlert = computer.OutOfCash;
        // The amount on the popup badge, as in "+0"; the running balance on the HUD is Cash_Text,
        // set above.
        ui.cashText = hud.CashBadgeText;
        ui._AnimatedPlusXpParent = hud.AnimatedPlusXpParent;
        ui._AnimatedMinusXpParent = hud.AnimatedMinusXpParent;
        ui.plusXpText = hud.PlusXpText;
        ui.minusXpText = hud.MinusXpText;
        ui.PlusXpDefaultPosition = hud.PlusXpDefaultPosition;
        ui.MinusXpDefaultPosition = hud.MinusXpDefaultPosition;
        ui.CounterCam = cameras.CounterCam;
        ui.MainCam = rig.MainCam;
        ui._CameraControl = rig.Controller;
        ui.mainCamStartLayers = Layers.WithoutPlayer;
        ui.MainCamLayer = Layers.Everything;
        ui.CounterPosition = places.DeskCamera;
        ui.PlayerCounterTransform = places.PlayerAtDesk;
        ui.PlayerParentTransform = rig.Player.Transform;
        ui.ComputerRef = places.Computer.AddComponent<Computer>();
        ui.Level_Up = panels.LevelUp;
        ui.Level_Down = panels.LevelDown;
        ui.CounterCashAddition = BuildCashPile(places.CashPile);
        ui._PausePanel = ClubPause.Build(hud, managers);

        var economy = managers.AddComponent<EconomyManager>();
        economy.TotalCash = ClubBalance.StartingCash;
        // Cash and Xp take the transforms of the HUD's icons, not amounts; the amount is
        // TotalCash.
        economy.Cash = hud.CashIcon.Transform;
        economy.Xp = hud.XpIcon.Transform;

        var levels = managers.AddComponent<LevelManager>();
        levels.LevelList.AddRange(ClubBalance.LevelList);
        levels.HelpingLevelList.AddRange(ClubBalance.HelpingLevelList);
        // Three similar names for three figures: levelText is the level itself, xpText the XP
        // gathered in all, and Level_Text the steps towards the next level, as in "0 / 3".
        levels.levelText = hud.LevelNumber;
        levels.xpText = hud.XpFigure;
        levels.Level_Text = hud.LevelProgress;
        levels.Configure(ClubBalance.LevelValue, hud.Level_Filler);

        var cleaning = managers.AddComponent<XPManager>();
        // This xpText is the count on the cleaning panel, as in "0 / 10", not the XP total that
        // LevelManager writes to.
        cleaning.xpText = hud.CleaningCount;

        managers.AddComponent<ConstantManager>();

        var instructions = managers.AddComponent<InstructionManager>();
        // AddRange keeps the order, so a line's place in Instructions is its place in the
        // manager's list: 0 is the trash line, 1 the welcome. Inserting a line shifts the ones
        // after it.
        instructions._InstructionsList.AddRange(Instructions);
        instructions._InstructionParent = hud.InstructionParent;
        instructions._InstructionText = hud.InstructionText;

        managers.AddComponent<TutorialManager>();

        var waste = managers.AddComponent<WasteManager>();
        waste.SweeperBtn = hud.SweeperBtn;
        // The smaller hand button on the left goes here; UIManager holds the large one on the
        // right.
        waste.HandBtn = hud.SecondHandButton;
        waste._Player = rig.Player.Transform;

        var game = managers.AddComponent<GameManager>();
        game.CutSceneCameraForMachines = cameras.CutSceneCam;
        game.Particles = ClubCatalogue.PlacementSparkles(places.Root);
        VendingCutScene.Configure(game, places);
        ClubTrash.Build(places, rig, hud, managers);
        return managers;
    }

    /// <summary>The pile of banknotes on the counter, with a volume the player walks into to collect it.</summary>
    private static CashAddition BuildCashPile(Transform place)
    {
        var pile = new GameObject("CounterCashPile", place) { Layer = Layers.Props };
        var trigger = pile.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // Reaches down behind the counter, where the player walks.
        trigger.Center = new System.Numerics.Vector3(0f, -0.2f, -0.7f);
        // With the centre above, the box runs from 1.15 below the pile to 0.75 above it, and from
        // z -1.4 to 0. At ClubLayout.CashPile, unrotated, that is height -0.05 to 1.85 and z -7.4
        // to -6, which takes in the standing place behind the desk.
        trigger.Size = new System.Numerics.Vector3(1.2f, 1.9f, 1.4f);
        var cash = pile.AddComponent<CashAddition>();
        var note = Palette.Get("Banknote", "#5fbf6a");
        var band = Palette.Get("Band", "#f2c230");
        for (var i = 0; i < 4; i++)
        {
            // Two columns and two layers: i % 2 picks x -0.14 or 0.14, and the whole division i /
            // 2 picks height 0.05 or 0.15. Stack 3 lands at (0.14, 0.15). Stacks are 0.09 high and
            // layers 0.1 apart, so they don't touch.
            var offset = new System.Numerics.Vector3((i % 2) * 0.28f - 0.14f, 0.05f + (i / 2) * 0.1f, 0f);
            var stack = SceneKit.Box($"CashStack{i}", pile.Transform, offset, new System.Numerics.Vector3(0.24f, 0.09f, 0.12f), note, isStatic: false, layer: Layers.Props);
            // Slightly higher and deeper than the notes (0.095 to 0.09, 0.125 to 0.12), so the
            // band shows outside them instead of sharing their faces.
            SceneKit.Box("Band", stack.Transform, System.Numerics.Vector3.Zero, new System.Numerics.Vector3(0.05f, 0.095f, 0.125f), band, isStatic: false, layer: Layers.Props);
            // Added from the lower layer up. The band is a child of its stack, so it needs no
            // entry of its own.
            cash.cashStacks.Add(stack);
        }
        return cash;
    }
}
