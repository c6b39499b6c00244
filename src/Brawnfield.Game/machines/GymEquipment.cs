/*
 * Runs the machine page by tab and tile index. OnEnable restores the remembered tab and tiles
 * through Set_Top_Bar_Button, which shows one row and calls the matching Select method. That
 * method marks the tile, stores its index and calls ShowDetails, which fills in the texts and
 * points buyMachineEvent and upgradeMachineEvent at the machine on show. A press on buy or upgrade
 * runs the event, changes the shared Machines object and selects the tile again so that the page
 * catches up. Tile i and machine i of a category must describe the same machine.
 */
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// The equipment page of the club computer: three category tabs, a row of machine tiles per category, the
/// details of the selected machine, and buying and upgrading it. Standard and Premium stay locked until their
/// levels; the tutorial only lets the player at the first Basic machine.
/// </summary>
public class GymEquipment : Behaviour
{
    /// <summary>
    /// PlayerPrefs key for the open tab's index, written by Set_Top_Bar_Button. The three keys
    /// below hold the selected tile index of their category.
    /// </summary>
    public static string LastSelectedTopButton = "LastSelectedTopButton";
    public static string basicSelectedEquipment = "basicSelectedEquipment";
    public static string standardSelectedEquipment = "standardSelectedEquipment";
    public static string premiumSelectedEquipment = "premiumSelectedEquipment";

    public const float PremiumScrollTime = StripScroll.Time;
    /// <summary>
    /// Length of the fill tween in Upgrade, and so the time during which a further upgrade press is
    /// ignored.
    /// </summary>
    public const float UpgradeFillTime = 1f;

    /// <summary>
    /// Carries the outcome of Buy to onClickBuy: true after a paid purchase, false after a refused
    /// one. It is cleared once the station's cut scene has started, so one purchase plays one
    /// scene.
    /// </summary>
    public bool cutScene;
    public Color Transparent;
    public Color Original;
    /// <summary>
    /// Holds the one listener ShowDetails binds for the machine on show, so the button's own
    /// listener from Start never has to change. upgradeMachineEvent works the same way.
    /// </summary>
    public ButtonClickedEvent buyMachineEvent = new();
    public ButtonClickedEvent upgradeMachineEvent = new();
    public GymTopBarButtonsForEquipments _GymTopBarButtonsForEquipments = null!;
    public ComputerHandler _ComputerHandler = null!;
    public Image Filler = null!;
    public GameObject FillerParent = null!;
    public List<GameObject> UpgradeGameObjects = new();
    public EquipmentProperties _EquipmentProperties = null!;
    public List<GameObject> gymEquipmentsHandler = new();
    public List<GymEquipments> basicGymEquipments = new();
    public List<GymEquipments> standardGymEquipments = new();
    public List<GymEquipments> premiumGymEquipments = new();
    /// <summary>
    /// Tab highlights, indexed like gymEquipmentsHandler: 0 is Basic, 1 Standard, 2 Premium.
    /// </summary>
    public Image[] _TopButtons = Array.Empty<Image>();
    public int basicSelectedButtonNo;
    public int standardSelectedButtonNo;
    public int premiumSelectedButtonNo;
    public Button buyButton = null!;
    public Button upgradeButton = null!;
    public Button maxUpgradeButton = null!;
    public ScrollRect basicScrollRect = null!;
    public ScrollRect standardScrollRect = null!;
    public ScrollRect premiumScrollRect = null!;
    public int LastClickedTopButtons;
    /// <summary>
    /// Shown while the selected category is locked. Entry 1 carries the level text, so a locked
    /// category needs at least two entries.
    /// </summary>
    public Text[] UnlockText = Array.Empty<Text>();
    /// <summary>
    /// A copy of the shown category's list, refilled by ShowDetails. The list is separate but the
    /// Machines objects in it are shared, so a purchase made through it reaches the catalogue.
    /// </summary>
    public List<Machines> _Machines = new();

    protected override void Start()
    {
        buyButton.OnClick.AddListener(onClickBuy);
        upgradeButton.OnClick.AddListener(onUpgradeClick);
    }

    // The page's opening step: back to the tab and tiles the player left it on.
    protected override void OnEnable()
    {
        // Bounded by the shorter of rows and highlights, because Set_Top_Bar_Button indexes both
        // with the same number.
        LastClickedTopButtons = ClubState.ReadIndex(ClubKeys.EquipmentTab, Math.Min(gymEquipmentsHandler.Count, _TopButtons.Length));
        basicSelectedButtonNo = ClubState.ReadIndex(ClubKeys.BasicTile, basicGymEquipments.Count);
        standardSelectedButtonNo = ClubState.ReadIndex(ClubKeys.StandardTile, standardGymEquipments.Count);
        premiumSelectedButtonNo = ClubState.ReadIndex(ClubKeys.PremiumTile, premiumGymEquipments.Count);
        // The three tile numbers must be loaded before this call, since it selects the open tab's
        // tile straight away.
        Set_Top_Bar_Button(LastClickedTopButtons);
    }

    /// <summary>
    /// Read from the prefs at each use, so the end of the tutorial counts from the next selection
    /// on.
    /// </summary>
    private static bool TutorialDone => PlayerPrefs.GetInt(TutorialManager.Tutorial) != 0;

    /// <summary>
    /// Switches everything off before showing one tab, so the former tab need not be known. An
    /// index outside the rows or highlights throws after the old row is already hidden.
    /// </summary>
    public void Set_Top_Bar_Button(int tab)
    {
        var tutorialDone = TutorialDone;
        _GymTopBarButtonsForEquipments.standardButton.Interactable = tutorialDone;
        _GymTopBarButtonsForEquipments.premiumButton.Interactable = tutorialDone;

        foreach (var highlight in _TopButtons) highlight.Enabled = false;
        foreach (var row in gymEquipmentsHandler) row.SetActive(false);
        gymEquipmentsHandler[tab].SetActive(true);
        _TopButtons[tab].Enabled = true;

        PlayerPrefs.SetInt(LastSelectedTopButton, tab);
        // ReselectOpenTab and SelectedStation read this later to know which category a press on
        // buy or upgrade belongs to.
        LastClickedTopButtons = tab;

        switch (tab)
        {
            case 0: Select_Basic_Button(basicSelectedButtonNo); break;
            case 1: Select_Standard_Button(standardSelectedButtonNo); break;
            case 2: Select_Premium_Button(premiumSelectedButtonNo); break;
        }
        // The page opens with its selected machine in view, however far along the row it is.
        if (tab is >= 0 and <= 2) StripScroll.Show(Row(tab), TileRect(Tiles(tab)[Selected(tab)]));
    }

    /// <summary>
    /// The last arm takes any other number as Premium, so callers must keep tab within 0 to 2. The
    /// same holds for Tiles and Selected.
    /// </summary>
    private ScrollRect Row(int tab) => tab switch { 0 => basicScrollRect, 1 => standardScrollRect, _ => premiumScrollRect };

    private List<GymEquipments> Tiles(int tab) => tab switch { 0 => basicGymEquipments, 1 => standardGymEquipments, _ => premiumGymEquipments };

    private int Selected(int tab) => tab switch { 0 => basicSelectedButtonNo, 1 => standardSelectedButtonNo, _ => premiumSelectedButtonNo };

    /// <summary>
    /// The resting face is switched off while its tile is selected, so the position is taken from
    /// its parent object. A face without a parent throws here.
    /// </summary>
    private static RectTransform TileRect(GymEquipments tile) => tile.UnSelectedImage.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;

    // A tile picked by its arrow (or a click on one half out of view) slides into the window.
    private void SlideToSelection(int tab) => StripScroll.SlideTo(Row(tab), TileRect(Tiles(tab)[Selected(tab)]));

    /// <summary>
    /// Rests the whole row before marking tile i, so the earlier selection needs no clearing of its
    /// own. The index must be valid for the tiles and for the basic machines alike.
    /// </summary>
    public void Select_Basic_Button(int i)
    {
        var tutorialDone = TutorialDone;
        for (var k = 0; k < basicGymEquipments.Count; k++) TileButton(basicGymEquipments[k]).Interactable = tutorialDone || k == 0;
        // Upgrade disables this button after it has reselected the tile; done earlier, this line
        // would switch it back on.
        upgradeButton.Interactable = tutorialDone;

        foreach (var tile in basicGymEquipments) ShowResting(tile);
        ShowSelected(basicGymEquipments[i]);

        PlayerPrefs.SetInt(basicSelectedEquipment, i);
        basicSelectedButtonNo = i;
        Select_Basic_Machine_Properties(i);
        // The target is looked up through basicSelectedButtonNo, so that field must already hold
        // the new index, or the row would slide to the former tile.
        SlideToSelection(0);

        // Basic machines are never locked.
        if (LevelManager.Instance.level >= 0)
        {
            // Undoes what SelectLockable may have left behind: the buy button and the unlock
            // captions are shared by the three categories.
            buyButton.Interactable = true;
            foreach (var caption in UnlockText) caption.GameObject.SetActive(false);
            foreach (var tile in basicGymEquipments)
            {
                tile.UnSelectedLock.SetActive(false);
                tile.SelectedLock.SetActive(false);
            }
        }
    }

    /// <summary>
    /// The 3 is just the level named in the caption; what opens the category is the flag stored
    /// under standardMachinesUnlocked. setStandardAlertPanel names the same level, so the two
    /// numbers must change together.
    /// </summary>
    public void Select_Standard_Button(int i)
    {
        SelectLockable(standardGymEquipments, i, Computer_Panel.standardMachinesUnlocked, 3);
        PlayerPrefs.SetInt(standardSelectedEquipment, i);
        standardSelectedButtonNo = i;
        Select_Standard_Machine_Properties(i);
        SlideToSelection(1);
    }

    /// <summary>
    /// Works like Standard, with its own flag and level 5, which setAlertPremiumAlert repeats.
    /// </summary>
    public void Select_Premium_Button(int i)
    {
        SelectLockable(premiumGymEquipments, i, Computer_Panel.premiumMachinesUnlocked, 5);
        PlayerPrefs.SetInt(premiumSelectedEquipment, i);
        premiumSelectedButtonNo = i;
        Select_Premium_Machine_Properties(i);
        SlideToSelection(2);
    }

    // The lock state is read afresh at every selection: a level-up may have opened the category meanwhile.
    private void SelectLockable(List<GymEquipments> tiles, int i, string unlockKey, int level)
    {
        var unlocked = PlayerPrefs.GetInt(unlockKey) == 1;
        foreach (var tile in tiles)
        {
            ShowResting(tile);
            if (unlocked)
            {
                tile.MachineButtonImage.Color = Original;
                tile.UnSelectedLock.SetActive(false);
                tile.SelectedLock.SetActive(false);
            }
            else
            {
                tile.MachineButtonImage.Color = Transparent;
                tile.UnSelectedLock.SetActive(true);
                tile.SelectedLock.SetActive(false);
            }
        }

        // While locked, the loop has put the resting padlock on every tile, so the chosen one
        // swaps it for the padlock of its selected face.
        var selected = tiles[i];
        if (unlocked)
        {
            buyButton.Interactable = true;
            foreach (var caption in UnlockText) caption.GameObject.SetActive(false);
            selected.UnSelectedLock.SetActive(false);
            selected.SelectedLock.SetActive(false);
        }
        else
        {
            foreach (var caption in UnlockText) caption.GameObject.SetActive(true);
            buyButton.Interactable = false;
            UnlockText[1].Value = "Level " + level;
            selected.UnSelectedLock.SetActive(false);
            selected.SelectedLock.SetActive(true);
        }
        ShowSelected(selected);
    }

    /// <summary>
    /// The button sits on the resting face, so it is inactive while its tile is the selected one.
    /// </summary>
    private static Button TileButton(GymEquipments tile) => tile.UnSelectedImage.GetComponent<Button>()!;

    private static void ShowResting(GymEquipments tile)
    {
        tile.SelectedImage.GameObject.SetActive(false);
        tile.UnSelectedImage.GameObject.SetActive(true);
    }

    private static void ShowSelected(GymEquipments tile)
    {
        tile.UnSelectedImage.GameObject.SetActive(false);
        tile.SelectedImage.GameObject.SetActive(true);
    }

    public void Select_Basic_Machine_Properties(int i) => ShowDetails(_ComputerHandler.basicMachines, i);

    public void Select_Standard_Machine_Properties(int i) => ShowDetails(_ComputerHandler.standardMachines, i);

    public void Select_Premium_Machine_Properties(int i) => ShowDetails(_ComputerHandler.premiumMachines, i);

    private void ShowDetails(List<Machines> machines, int i)
    {
        var m = machines[i];
        var details = _EquipmentProperties;
        // A bought machine offers an upgrade even if onSale is still set. One that is neither
        // bought nor on sale leaves both buttons as they were at this step.
        if (m.isPurchased)
        {
            upgradeButton.GameObject.SetActive(true);
            buyButton.GameObject.SetActive(false);
            // Read at the current level even when that is the top one, so upgradePrice needs an
            // entry for each level from 0 to totalLevel - 1, as do weightLoss and MachineSpeed.
            details.UpgradeText.Value = "Upgrade <sprite=0> " + m.upgradePrice[m.currentLevel];
        }
        else if (m.onSale)
        {
            upgradeButton.GameObject.SetActive(false);
            buyButton.GameObject.SetActive(true);
            details.BuyText.Value = "Buy <sprite=0> " + m.buyPrice;
        }

        details.MachineName.Value = m.machineName;
        details.MachineDescription.Value = m.machineDescription;
        details.WeightLoss.Value = "-" + m.weightLoss[m.currentLevel] + "Kg";
        details.MachineSpeed.Value = "+" + m.MachineSpeed[m.currentLevel] + "%";
        // The levels a player reads: 0 until the machine is bought, 1 for its first level, and MAX once at the top.
        var shown = m.isPurchased ? m.currentLevel + 1 : 0;
        details.startLevel.Value = "Lvl." + shown;

        // Levels count from 0, so with totalLevel 5 the top is 4. A bought machine at level 2
        // reads "Lvl.3" to "Lvl.4"; an unbought one at level 0 reads "Lvl.0" to "Lvl.1".
        if (m.currentLevel < m.totalLevel - 1)
        {
            Filler.FillAmount = 0f;
            maxUpgradeButton.GameObject.SetActive(false);
            details.endLevel.Value = "Lvl." + (shown + 1);
            foreach (var decoration in UpgradeGameObjects) decoration.SetActive(true);
            FillerParent.SetActive(true);
        }
        else
        {
            // Overrides the purchased branch above, which has just shown the upgrade button: at
            // the top there is no next level to offer.
            upgradeButton.GameObject.SetActive(false);
            buyButton.GameObject.SetActive(false);
            Filler.FillAmount = 1f;
            maxUpgradeButton.GameObject.SetActive(true);
            details.endLevel.Value = m.isPurchased ? "MAX" : "Lvl.1";
        }

        details.Machine_Image.Sprite = m.Machine_Img;
        // The size comes from the sprite, so this must follow the assignment.
        details.Machine_Image.SetNativeSize();

        // Without this, listeners would pile up with each selection, and one press would also act
        // on machines viewed earlier.
        buyMachineEvent.RemoveAllListeners();
        upgradeMachineEvent.RemoveAllListeners();
        // The list passed in must not be _Machines itself, as it would be emptied here before
        // being copied.
        _Machines.Clear();
        _Machines.AddRange(machines);
        // The index is fixed now but the list is read at the press, so both have to come from the
        // same call.
        buyMachineEvent.AddListener(() => Buy(_Machines, i));
        upgradeMachineEvent.AddListener(() => Upgrade(_Machines, i));
    }

    /// <summary>
    /// Runs as an event listener, so it reports through cutScene instead of a return value. The
    /// checks come before any change: a refusal leaves cash and machine untouched.
    /// </summary>
    public void Buy(List<Machines> list, int i)
    {
        var machine = list[i];
        // A machine is bought once: a press that arrives after it was bought charges nothing.
        if (!machine.onSale || machine.isPurchased)
        {
            cutScene = false;
            return;
        }
        // Cash equal to the price is enough: 500 buys a machine that costs 500.
        if (ConstantManager.Instance.getTotalCash() < machine.buyPrice)
        {
            cutScene = false;
            Log.Info("No Cash");
            UIManager.Instance._OutOfCashAlert.GameObject.SetActive(true);
            return;
        }
        cutScene = true;
        EconomyManager.Instance.SubstractCash(machine.buyPrice);
        machine.onSale = false;
        machine.isPurchased = true;
    }

    public void onClickBuy()
    {
        using var action = ClubState.BeginAction("buy machine");
        buyMachineEvent.Invoke();
        // Kept in a local because cutScene is cleared below, while the tutorial step further down
        // still needs the outcome.
        var bought = cutScene;
        // Must follow the event, since ShowDetails reads isPurchased to replace the buy button
        // with the upgrade button. It also runs after a refused purchase.
        if (ReselectOpenTab())
        {
            _ComputerHandler.CheckMachinesUnlocked();
            if (cutScene)
            {
                cutScene = false;
                SelectedStation().setTheCutSceneFlow();
            }
        }
        // A machine bought in the tutorial waits for the next save; the tutorial only hears of it.
        if (PlayerPrefs.GetInt(TutorialManager.Tutorial) == 1) _ComputerHandler.SaveData();
        else if (bought) TutorialManager.Instance.StopFifthStep();
        // Reached after a refused purchase too; an exception above skips it.
        action.Commit();
    }

    // Selects the open tab's remembered tile again, so the details catch up; false for a tab that is none of the three.
    private bool ReselectOpenTab()
    {
        switch (LastClickedTopButtons)
        {
            case 0: Select_Basic_Button(basicSelectedButtonNo); return true;
            case 1: Select_Standard_Button(standardSelectedButtonNo); return true;
            case 2: Select_Premium_Button(premiumSelectedButtonNo); return true;
            default: return false;
        }
    }

    /// <summary>
    /// Called after ReselectOpenTab has returned true, so the last arm can only mean tab 2. Station
    /// lists use the same index as the tiles.
    /// </summary>
    private DestinationReached SelectedStation()
    {
        var slots = NPCManager.Instance;
        return LastClickedTopButtons switch
        {
            0 => slots.basicMachinesProperties[basicSelectedButtonNo]._DestinationReached,
            1 => slots.standardMachinesProperties[standardSelectedButtonNo]._DestinationReached,
            _ => slots.premiumMachinesProperties[premiumSelectedButtonNo]._DestinationReached,
        };
    }

    public void Upgrade(List<Machines> list, int i)
    {
        // One upgrade per offer seen: the next level's price counts once the bar has filled for this one.
        if (Engine.Tweens.IsTweening(Filler)) return;
        var machine = list[i];
        // The entry at the current level pays for the step to the next: from level 1, entry 1 is
        // charged and the level becomes 2.
        var price = machine.upgradePrice[machine.currentLevel];
        if (ConstantManager.Instance.getTotalCash() < price)
        {
            Log.Info("No Cash");
            UIManager.Instance._OutOfCashAlert.GameObject.SetActive(true);
            return;
        }
        if (!machine.isPurchased) return;

        // The top level has no level above it to buy: its figures end there.
        if (machine.currentLevel < machine.totalLevel - 1)
        {
            EconomyManager.Instance.SubstractCash(price);
            machine.currentLevel += 1;
            // Puts the new level and its price on show. This clears and refills _Machines, the
            // list passed in by the event, so the work goes on with the machine held in the local.
            ReselectOpenTab();
            upgradeButton.Interactable = false;
            // Setting Filler as the target is what lets the IsTweening check at the top find this
            // tween. That check is needed besides the disabled button, because selecting a Basic
            // tile can enable the button again mid-fill.
            Engine.Tweens.Value(0f, 1f, UpgradeFillTime, setFillerOnUpgrade)
                .SetTarget(Filler)
                .OnComplete(() =>
                {
                    // Judged when the tween ends: below the top the bar empties for the next
                    // level, at the top it stays full.
                    Filler.FillAmount = machine.currentLevel < machine.totalLevel - 1 ? 0f : 1f;
                    upgradeButton.Interactable = TutorialDone;
                });
        }
        _ComputerHandler.SaveData();
    }

    public void setFillerOnUpgrade(float value) => Filler.FillAmount = value;

    public void onUpgradeClick()
    {
        using var action = ClubState.BeginAction("upgrade machine");
        upgradeMachineEvent.Invoke();
        _ComputerHandler.SaveData();
        action.Commit();
    }

    // During the tutorial the row stays on the first machine, the one the tutorial asks for.
    public void Basic_Left_Button()
    {
        if (!TutorialDone) return;
        Select_Basic_Button(Previous(basicSelectedButtonNo, basicGymEquipments.Count));
    }

    public void Basic_Right_Button()
    {
        if (!TutorialDone) return;
        Select_Basic_Button(Next(basicSelectedButtonNo, basicGymEquipments.Count));
    }

    /// <summary>
    /// Needs no tutorial check of its own, as the Standard and Premium tabs cannot be pressed until
    /// the tutorial is done.
    /// </summary>
    public void Standard_Left_Button() => Select_Standard_Button(Previous(standardSelectedButtonNo, standardGymEquipments.Count));

    public void Standard_Right_Button() => Select_Standard_Button(Next(standardSelectedButtonNo, standardGymEquipments.Count));

    public void Premium_Left_Button() => Select_Premium_Button(Previous(premiumSelectedButtonNo, premiumGymEquipments.Count));

    public void Premium_Right_Button() => Select_Premium_Button(Next(premiumSelectedButtonNo, premiumGymEquipments.Count));

    /// <summary>
    /// Wraps at the left end: with 6 tiles, 0 leads to 5 and 3 to 2. An empty row gives -1, which
    /// no Select method can take.
    /// </summary>
    private static int Previous(int i, int count) => i <= 0 ? count - 1 : i - 1;

    /// <summary>
    /// Wraps at the right end: with 6 tiles, 5 leads back to 0.
    /// </summary>
    private static int Next(int i, int count) => i >= count - 1 ? 0 : i + 1;

    public void setStandardAlertPanel()
    {
        if (PlayerPrefs.GetInt(Computer_Panel.standardMachinesUnlocked) != 0) return;
        ShowLockAlert(3);
    }

    public void setAlertPremiumAlert()
    {
        if (PlayerPrefs.GetInt(Computer_Panel.premiumMachinesUnlocked) != 0) return;
        ShowLockAlert(5);
    }

    private static void ShowLockAlert(int level)
    {
        var alert = UIManager.Instance._AlertPanel;
        alert.set_Locked_Items_Text(level);
        alert.GameObject.SetActive(true);
    }
}
