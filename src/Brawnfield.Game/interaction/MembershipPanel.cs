using System.Collections;
using System.Globalization;
using System.Numerics;
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// The front-desk panel where a customer's membership is accepted or refused. Showing it flies the desk camera in
/// and fills it for the customer in <see cref="nPCBehaviour"/>; either button sends the customer on, flies the
/// camera back and hides it.
/// </summary>
public class MembershipPanel : Behaviour
{
    public ComputerHandler _ComputerHandler = null!;
    public NPCBehaviour nPCBehaviour = null!;
    public Image MachineLogo = null!;
    public Text Top_Text = null!;
    public Text Name_Text = null!;
    public Text NPC_Type = null!;
    public List<MemberShip> _MemberShip = new();
    public Button IssueMemberShipBtn = null!;
    public Button RefuseMembershipBtn = null!;
    public List<MembershipEconomy> MembershipEconomy = new();
    public int EconomyIndex;
    public MachineAvailability _MachineAvailability = new();
    public Icons icons = new();
    /// <summary>The customer's face card; its body takes the colour of the customer's room.</summary>
    public Image PortraitBody = null!;
    /// <summary>The badge behind the category word, in the category's colour.</summary>
    public Image CategoryBadge = null!;
    /// <summary>One line under the training plan saying why ACCEPT is greyed; hidden while it can be pressed.</summary>
    public Text AcceptReason = null!;
    /// <summary>The machine's name under each row's picture.</summary>
    public List<Text> RowNames = new();
    /// <summary>Steps back from the desk without deciding, as Esc or the gamepad's B do; its caption names the key.</summary>
    public Button StepBackBtn = null!;
    public Text StepBackText = null!;

    public const float FlightTime = 0.7f;
    public const float FarNearClip = 2f;
    public const float DeskNearClip = 0.1f;
    public const int AcceptXp = 10;

    private static readonly string[] CategoryWords = { "BASIC", "STANDARD", "PREMIUM" };
    // Row order of the desk: the customer's own category first, then down the categories, premium last for the lower ones.
    private static readonly int[][] RowOrders = { new[] { 0, 1, 2 }, new[] { 1, 0, 2 }, new[] { 2, 1, 0 } };
    private static readonly string MenHex = "#2f6fd6";
    private static readonly string WomenHex = "#d6457f";

    // What the rows last showed: which of the customer's machines are bought, and whether its own is busy.
    private int shownState = -1;
    // A walk away steps back only once the keys held on the way to the desk have been let go.
    private bool moveKeysLetGo;
    // One decision per customer shown: the fee and the XP are paid once, however fast the buttons are pressed.
    private readonly OncePerShowing decision = new();

    protected override void Awake()
    {
        IssueMemberShipBtn.OnClick.AddListener(AcceptNPC);
        RefuseMembershipBtn.OnClick.AddListener(RefuseNPC);
        StepBackBtn?.OnClick.AddListener(StepBack);
    }

    protected override void OnEnable()
    {
        decision.Arm();
        Set_NPC_Properties();
        StartRoutine(setUI(false, 0.2f));
        ShowAcceptHint(PlayerPrefs.GetInt(TutorialManager.Tutorial) == 0);
        moveKeysLetGo = false;
        // The aiming dot means nothing in the desk camera's view; the banner moves over to the customer's side.
        UIManager.Instance.Pointer.SetActive(false);
        if (InstructionManager.Instance.Exists()) InstructionManager.Instance.BesideTheDesk(true);
        if (StepBackText != null) StepBackText.Value = KeyWords.Expand("{back}  Step back from the desk", Engine.Input);
    }

    // A machine of the customer's plan can free up or be bought while the panel is open: the rows and buttons follow.
    protected override void Update()
    {
        if (!nPCBehaviour.Exists()) return;
        if (MachinesState() != shownState) setLogoAndMachineRenders();
        var walking = Engine.Input.MoveAxis.LengthSquared() > 0.25f;
        if (!walking) moveKeysLetGo = true;
        // Only while the desk is on top: under the pause panel the keys belong to it.
        else if (moveKeysLetGo && (Engine.UI.IsReachable(IssueMemberShipBtn) || Engine.UI.IsReachable(RefuseMembershipBtn))) StepBack();
    }

    protected override void OnDisable()
    {
        foreach (var icon in _MachineAvailability.MachineAvailable) icon.GameObject.SetActive(true);
        setUI(true);
        var ui = UIManager.Instance;
        if (ui.Exists() && !ui.HandButton.GameObject.ActiveSelf) ui.Pointer.SetActive(true);
        if (InstructionManager.Instance.Exists()) InstructionManager.Instance.BesideTheDesk(false);
    }

    public void setNPC(NPCBehaviour npc) => nPCBehaviour = npc;

    public void Set_NPC_Properties()
    {
        Set_NPC_Category_Text();
        Set_Membership_And_Daily_Fee();
        var category = (int)nPCBehaviour._NPC_Category;
        Top_Text.Value = "Hey! I Want <color=#ffcc00><i>" + CatalogueEntry(category).machineName + "</i></color> for exercise.";
        setLogoAndMachineRenders();
    }

    public void Set_NPC_Category_Text()
    {
        var category = (int)nPCBehaviour._NPC_Category;
        NPC_Type.Value = CategoryWords[category];
        CategoryBadge.Color = Color.Hex(Palette.CategoryHex(category));
        EconomyIndex = category;
    }

    public void Set_Membership_And_Daily_Fee()
    {
        nPCBehaviour._NPCHit._NPC_On_The_Priority = false;
        var ui = UIManager.Instance;
        ui.CounterCam.SetActive(true);
        ui.MainCam.CullingMask = ui.mainCamStartLayers;

        // The player is put behind the desk, facing the customer.
        var controller = ui._CameraControl;
        controller.Enabled = false;
        controller.PlayerTransform.SetPositionAndRotation(ui.PlayerCounterTransform.Position, ui.PlayerCounterTransform.Rotation);
        ui.PlayerParentTransform.Position = ui.PlayerCounterTransform.Position;
        controller.Enabled = true;
        controller.ResetHorizontalLook();
        // The view is the desk camera's now: the player stays where the desk put it until the camera is back.
        controller.Enabled = false;

        var cam = ui.CounterCam.Transform;
        var lens = ui.CounterCam.GetComponent<Camera>()!;
        var view = ui.CounterPosition;
        // A flight still under way from the last customer gives way to this one.
        Engine.Tweens.Kill(cam);
        Engine.Tweens.Kill(lens);
        Engine.Tweens.Value(FarNearClip, DeskNearClip, FlightTime, v => lens.NearClipPlane = v).SetTarget(lens);
        Engine.Tweens.Move(cam, view.Position, FlightTime).OnComplete(() => cam.EulerAngles = view.EulerAngles);
        Engine.Tweens.Rotate(cam, view.EulerAngles, FlightTime);

        Name_Text.Value = nPCBehaviour.NPC_Properties.NPC_Name;
        PortraitBody.Color = Color.Hex(nPCBehaviour._GenderModel == Gender.Male ? MenHex : WomenHex);
        var fees = MembershipEconomy[EconomyIndex];
        var daily = fees.DailyFee.ToString(CultureInfo.InvariantCulture);
        _MemberShip[0].SelectedDailyFee.Value = (nPCBehaviour._NPC_Category == NPC_Category.Premium ? "<sprite=0>" : "<sprite=0> ") + daily;
        _MemberShip[0].SelectedMembershipFee.Value = "<sprite=0> " + fees.MembershipFee.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The machines the customer will use, own category first, and whether the club can take it now.</summary>
    public void setLogoAndMachineRenders()
    {
        var category = (int)nPCBehaviour._NPC_Category;
        var rows = RowOrders[category];
        var shown = category + 1;
        var rowImages = _MachineAvailability.MachineAvailable;
        var slots = _MachineAvailability.AvailableSlots;

        MachineLogo.Sprite = MachineSlot(category).LogoImg;
        MachineLogo.SetNativeSize();
        foreach (var icon in rowImages) icon.GameObject.SetActive(false);
        for (var row = 0; row < 3; row++)
        {
            var picture = _MachineAvailability.MachineImg[row];
            picture.Sprite = MachineSlot(rows[row]).MachineAvail_Img;
            picture.SetNativeSize();
        }
        for (var row = 0; row < shown; row++) rowImages[row].GameObject.SetActive(true);

        var complete = true;
        for (var row = 0; row < shown; row++) complete &= CatalogueEntry(rows[row]).isPurchased;
        var busy = MachineSlot(category).isOccupied;

        // Row 0 says what the slot in the corner says: missing, busy or free, so the rows never disagree.
        rowImages[0].Sprite = !complete ? icons.MachineNotAvailableIcon : busy ? icons.MachineWaitingOccupied : icons.MachineAvailableIcon;
        foreach (var slot in slots) slot.GameObject.SetActive(false);
        slots[0].GameObject.SetActive(true);
        slots[0].Sprite = !complete ? icons.MachineOccupied : busy ? icons.MachineWaitingOccupied : icons.MachineNotOccupied;
        for (var row = 1; row < shown; row++)
            rowImages[row].Sprite = CatalogueEntry(rows[row]).isPurchased ? icons.MachineAvailableIcon : icons.MachineNotAvailableIcon;
        for (var row = 0; row < RowNames.Count && row < 3; row++) RowNames[row].Value = CatalogueEntry(rows[row]).machineName;

        // One decision only: take a customer the club can serve now, turn away one it cannot.
        IssueMemberShipBtn.Interactable = complete && !busy;
        RefuseMembershipBtn.Interactable = !IssueMemberShipBtn.Interactable;
        ShowAcceptReason(rows, shown, complete);
        shownState = MachinesState();
    }

    /// <summary>The line under the plan when ACCEPT is greyed: the first machine to buy, else the busy one.</summary>
    private void ShowAcceptReason(int[] rows, int shown, bool complete)
    {
        if (AcceptReason == null) return;
        string? reason = null;
        if (!complete)
        {
            for (var row = 0; row < shown && reason == null; row++)
            {
                var machine = CatalogueEntry(rows[row]);
                if (!machine.isPurchased) reason = "Buy " + Article(machine.machineName) + " " + machine.machineName + " first";
            }
        }
        else if (!IssueMemberShipBtn.Interactable)
        {
            reason = "All " + Plural(CatalogueEntry(rows[0]).machineName) + " are busy";
        }
        AcceptReason.GameObject.SetActive(reason != null);
        if (reason != null) AcceptReason.Value = reason;
    }

    private static string Article(string name) => name.Length > 0 && "AEIOU".IndexOf(char.ToUpperInvariant(name[0])) >= 0 ? "an" : "a";

    private static string Plural(string name)
    {
        if (name.EndsWith("s", StringComparison.Ordinal) || name.EndsWith("x", StringComparison.Ordinal)
            || name.EndsWith("ch", StringComparison.Ordinal) || name.EndsWith("sh", StringComparison.Ordinal)) return name + "es";
        return name + "s";
    }

    // Bought flags of the machines in the customer's plan, and whether its own machine is taken, as bits.
    private int MachinesState()
    {
        var category = (int)nPCBehaviour._NPC_Category;
        var rows = RowOrders[category];
        var state = MachineSlot(category).isOccupied ? 1 : 0;
        for (var row = 0; row <= category; row++)
            if (CatalogueEntry(rows[row]).isPurchased) state |= 2 << row;
        return state;
    }

    /// <summary>
    /// Esc, B or the step-back button: the player leaves the desk without deciding. The camera flies back, and the
    /// customer is the front customer again, its patience going on from the seconds it had already waited.
    /// </summary>
    public void StepBack()
    {
        if (!GameObject.ActiveSelf || !decision.TryTake()) return;
        if (SoundsManager.Instance.Exists()) SoundsManager.Instance.ClickSound();
        ShowAcceptHint(false);
        CameraReturn();
        GameObject.SetActive(false);
        if (nPCBehaviour.Exists()) nPCBehaviour.BackToTheFront();
        if (PlayerPrefs.GetInt(TutorialManager.Tutorial) == 1) ReleaseTheBanner();
    }

    public void AcceptNPC()
    {
        if (!decision.TryTake()) return;
        // The first accept ends the tutorial: its flag, the first machine and the fee are saved as one.
        using var action = ClubState.BeginAction("accept customer");
        if (SoundsManager.Instance.Exists()) SoundsManager.Instance.CustomerAcceptSound();
        if (PlayerPrefs.GetInt(TutorialManager.Tutorial) == 0)
        {
            PlayerPrefs.SetInt(TutorialManager.Tutorial, 1);
            if (TutorialManager.Instance.Exists()) TutorialManager.Instance.setEverythingAfterTutorial();
            ShowAcceptHint(false);
            if (WasteManager.Instance.Exists()) WasteManager.Instance.startTrashSet();
            NPCManager.Instance.spawnCharacters = true;
        }
        RaycastModule.Instance.SendNpcToTheChangingRoom();
        EconomyManager.Instance.addCash(MembershipEconomy[EconomyIndex].MembershipFee);
        EconomyManager.Instance.addXp(AcceptXp);
        CameraReturn(afterAccept: true);
        AdsRespnseHandle.Instance?.ShowAd();
        GameObject.SetActive(false);
        if (PlayerPrefs.GetInt(TutorialManager.Tutorial) == 1) ReleaseTheBanner();
        AnalyticsManager.Instance?.ReportEvent("Customer_Accept");
        action.Commit();
    }

    public void RefuseNPC()
    {
        if (!decision.TryTake()) return;
        if (SoundsManager.Instance.Exists()) SoundsManager.Instance.CustomerRejectSound();
        nPCBehaviour.RefuseNpc();
        CameraReturn();
        AdsRespnseHandle.Instance?.ShowAd();
        AnalyticsManager.Instance?.ReportEvent("Customer_Reject");
        GameObject.SetActive(false);
        if (PlayerPrefs.GetInt(TutorialManager.Tutorial) == 1) ReleaseTheBanner();
    }

    /// <summary>The trash display and the banner step aside while the desk is open.</summary>
    public IEnumerator setUI(bool setUI, float time)
    {
        yield return new WaitForSeconds(time);
        // The tutorial lit up the customer at the front; the desk has it now.
        var glow = nPCBehaviour.Exists() ? nPCBehaviour.GetComponent<GlowingMaterial_Setting>() : null;
        if (glow != null) glow.Remove_Glowing();
        if (!WasteManager.Instance.Exists()) yield break;
        SwitchWasteRelated(setUI);
        if (setUI)
        {
            WasteManager.Instance.setInstructionHandler();
            yield break;
        }
        if (InstructionManager.Instance.Exists()) InstructionManager.Instance._InstructionParent.SetActive(false);
        // During the tutorial the banner keeps telling the player what to do at the desk.
        if (PlayerPrefs.GetInt(TutorialManager.Tutorial) == 0 && InstructionManager.Instance.Exists())
            InstructionManager.Instance._InstructionParent.SetActive(true);
    }

    public void setUI(bool setUI)
    {
        if (!WasteManager.Instance.Exists()) return;
        SwitchWasteRelated(setUI);
        if (setUI) WasteManager.Instance.setInstructionHandler();
        else if (InstructionManager.Instance.Exists()) InstructionManager.Instance._InstructionParent.SetActive(false);
    }

    private static void SwitchWasteRelated(bool on) => WasteManager.Instance.setWasteRelatedGameObjects(on);

    /// <summary>Preference key: 1 once the tutorial-complete panel has been shown on this installation.</summary>
    public static string OneTimeTutorialPanelShow = "OneTimeTutorialPanelShow";

    private static void ReleaseTheBanner()
    {
        GameManager.Instance.showCustomerInstruction = false;
        if (WasteManager.Instance.Exists()) WasteManager.Instance.setInstructionHandler();
    }

    private static void ShowAcceptHint(bool show)
    {
        var tutorial = TutorialManager.Instance;
        if (!tutorial.Exists()) return;
        tutorial.AcceptHandBtn?.SetActive(show);
        if (tutorial.acceptHandBtnAnim != null) tutorial.acceptHandBtnAnim.Enabled = show;
    }

    // The first member ever, once the camera is back: the tutorial is over, and the player is told so.
    private static void ShowTutorialCompleteOnce()
    {
        if (PlayerPrefs.GetInt(OneTimeTutorialPanelShow) != 0) return;
        PlayerPrefs.SetInt(OneTimeTutorialPanelShow, 1);
        AnalyticsManager.Instance?.ReportEvent("Accept_NPC");
        UIManager.Instance.tutorialCompleted.GameObject.SetActive(true);
        AnalyticsManager.Instance?.ReportEvent("Tutorial_Complete");
        OrvantaAdManage.Instance?.ShowInterstitialAdFixed();
    }

    private void CameraReturn(bool afterAccept = false)
    {
        var ui = UIManager.Instance;
        var cam = ui.CounterCam.Transform;
        var main = ui.MainCam.Transform;
        Engine.Tweens.Kill(cam);
        Engine.Tweens.Rotate(cam, main.EulerAngles, FlightTime);
        Engine.Tweens.Move(cam, main.Position, FlightTime).OnComplete(() =>
        {
            cam.LocalRotation = Quaternion.Identity;
            cam.LocalPosition = Vector3.Zero;
            ui.CounterCam.SetActive(false);
            ui.MainCam.CullingMask = ui.MainCamLayer;
            ui._CameraControl.Enabled = true;
            if (afterAccept) ShowTutorialCompleteOnce();
        });
    }

    private int MachineNo(int category) => category switch
    {
        0 => nPCBehaviour._RandomMachine.basicMachineNo,
        1 => nPCBehaviour._RandomMachine.standardMachineNo,
        _ => nPCBehaviour._RandomMachine.premiumMachineNo,
    };

    private Machines CatalogueEntry(int category)
    {
        var list = category switch
        {
            0 => _ComputerHandler.basicMachines,
            1 => _ComputerHandler.standardMachines,
            _ => _ComputerHandler.premiumMachines,
        };
        return list[MachineNo(category)];
    }

    private MachinePropertiesForNPC MachineSlot(int category)
    {
        var manager = NPCManager.Instance;
        var list = category switch
        {
            0 => manager.basicMachinesProperties,
            1 => manager.standardMachinesProperties,
            _ => manager.premiumMachinesProperties,
        };
        return list[MachineNo(category)];
    }
}
