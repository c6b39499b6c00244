using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// The first-play tutorial: walk, look, use the computer, pick the equipment page, buy a machine, open the door,
/// take the first customer. Owns the hint objects and the keys that remember how far it got.
/// </summary>
public class TutorialManager : Singleton<TutorialManager>
{
    public static string Tutorial = "Tutorial";
    public static string FirsStepOfTutorial = "FirstStepTutorial";
    public static string SecondStepOfTutorial = "SecondStepTutorial";
    public static string ThirdStepOfTutorial = "ThirdStepOfTutorial";
    public static string FourthStepOfTutorial = "FourthStepOfTutorial";
    public static string FifthStepOfTutorial = "FifthStepOfTutorial";
    public static string SixthStepOfTutorial = "SixthStepOfTutorial";

    public GameObject? JoystickHand;
    public GameObject? JoystickBG;
    public Animator? BlinkingAnimator;
    public Animator? JoystickHandAnimator;
    public Joystick? joystick;
    public List<Image> joystickRayCast = new();
    public GameObject? TouchpadTutorial;
    public Animator? TouchPadAnimator;
    public GameObject? TouchPad;
    public TouchPad? touchPad;
    public List<Image> touchpadRayCast = new();
    /// <summary>The highlight around the interact button and the hand hint on it.</summary>
    public GameObject? HandButtonBG;
    public GameObject? HandBtn;
    public List<Image> shopRaycastTargets = new();
    public GameObject? HandButtonSideBar;
    public HintPulse? gymEquipmentAnim;
    public GameObject? buyHandBtn;
    public GameObject? backBtnHand;
    public HintPulse? backBtnHandAnim;
    public BoxCollider? Computer;
    public HintPulse? buyBtnAnim;
    public MainDoor? mainDoor;
    public GameObject? FootStepsHolder;
    public GameObject? AcceptHandBtn;
    public HintPulse? acceptHandBtnAnim;
    public bool stopSecondStep;

    private static bool Done => PlayerPrefs.GetInt(Tutorial) == 1;

    // Every step start and end below belongs to the tutorial alone: once it is over, none of them shows a line,
    // a hint or a freeze, nor reports its event, whoever calls it. Each also runs once, by its own key.
    private static bool Skip(string stepKey) => Done || PlayerPrefs.GetInt(stepKey) != 0;

    protected override void Start()
    {
        setFirstStepThings();
        setEverythingAfterTutorial();
    }

    private void setFirstStepThings()
    {
        if (PlayerPrefs.GetInt(Tutorial) != 0) return;
        TouchPad?.SetActive(false);
        if (joystick != null) joystick.AxisOptions = AxisOptions.Vertical;
        AnalyticsManager.Instance?.ReportEvent("Tutorial_Started");
    }

    /// <summary>The game after the tutorial: every control free, no hints, the door shut, the computer usable.</summary>
    public void setEverythingAfterTutorial()
    {
        if (!Done) return;
        SetTouches(shopRaycastTargets, true);
        HandButtonSideBar?.SetActive(false);
        buyHandBtn?.SetActive(false);
        backBtnHand?.SetActive(false);
        if (backBtnHandAnim != null) backBtnHandAnim.Enabled = false;
        if (mainDoor != null) mainDoor.interact = false;
        if (Computer != null) Computer.Enabled = true;
        FootStepsHolder?.SetActive(false);
        DoorGlow()?.Remove_Glowing();
        TouchPad?.SetActive(true);
        TouchpadTutorial?.SetActive(false);
        SetTouches(joystickRayCast, true);
        SetTouches(touchpadRayCast, true);
        NPCManager.Instance._ComputerHandler.SaveData();
        FirstStepOfTutorialEnd();
    }

    private void FirstStepOfTutorialEnd()
    {
        if (!Done) return;
        HideJoystickHints();
    }

    /// <summary>The player walked into the tutorial trigger.</summary>
    public void StopFirstStep()
    {
        if (Skip(FirsStepOfTutorial)) return;
        PlayerPrefs.SetInt(FirsStepOfTutorial, 1);
        HideJoystickHints();
        SetTouches(joystickRayCast, false);
        if (joystick != null) joystick.AxisOptions = AxisOptions.Both;
        ActivateSecondStep();
        AnalyticsManager.Instance?.ReportEvent("Use_Joystick_to_move");
    }

    public void ActivateSecondStep()
    {
        if (Skip(SecondStepOfTutorial)) return;
        InstructionManager.Instance.ShowInstruction(2);
        TouchPad?.SetActive(true);
        TouchpadTutorial?.SetActive(true);
    }

    /// <summary>The view ray found the computer: the player stops and is told to use it.</summary>
    public void StopSecondStep(bool setRay)
    {
        if (Done || PlayerPrefs.GetInt(SecondStepOfTutorial) != 1) return;
        ComputerGlow()?.Add_Glowing();
        TouchPad?.SetActive(false);
        PlayerPrefs.SetInt(SecondStepOfTutorial, 1);
        TouchpadTutorial?.SetActive(false);
        SetTouches(joystickRayCast, setRay);
        SetTouches(touchpadRayCast, setRay);
        InstructionManager.Instance.ShowInstruction(3);
        AnalyticsManager.Instance?.ReportEvent("Drag_finger_set_pos_on_computer");
    }

    /// <summary>The player used the computer.</summary>
    public void StopThirdStep()
    {
        if (Skip(ThirdStepOfTutorial)) return;
        PlayerPrefs.SetInt(ThirdStepOfTutorial, 1);
        ComputerGlow()?.Remove_Glowing();
        TouchPad?.SetActive(true);
        TouchpadTutorial?.SetActive(false);
        SetTouches(joystickRayCast, true);
        SetTouches(touchpadRayCast, true);
        startFourthStep();
        AnalyticsManager.Instance?.ReportEvent("Enter_Fitness_Club");
    }

    public void startFourthStep()
    {
        if (Skip(FourthStepOfTutorial)) return;
        InstructionManager.Instance.ShowInstruction(4);
        SetTouches(shopRaycastTargets, false);
        HandButtonSideBar?.SetActive(true);
        if (gymEquipmentAnim != null) gymEquipmentAnim.Enabled = true;
    }

    /// <summary>The player picked the equipment entry of the computer's side bar.</summary>
    public void StopFourthStep()
    {
        if (Skip(FourthStepOfTutorial)) return;
        PlayerPrefs.SetInt(FourthStepOfTutorial, 1);
        HandButtonSideBar?.SetActive(false);
        if (gymEquipmentAnim != null) gymEquipmentAnim.Enabled = false;
        AnalyticsManager.Instance?.ReportEvent("Select_Gym_Equipment");
        StartFifthStep();
    }

    public void StartFifthStep()
    {
        if (Done) return;
        InstructionManager.Instance.ShowInstruction(5);
        if (PlayerPrefs.GetInt(FifthStepOfTutorial) != 0) return;
        buyHandBtn?.SetActive(true);
        if (buyBtnAnim != null) buyBtnAnim.Enabled = true;
    }

    /// <summary>The player bought the first machine.</summary>
    public void StopFifthStep()
    {
        if (Skip(FifthStepOfTutorial)) return;
        if (buyBtnAnim != null) buyBtnAnim.Enabled = false;
        PlayerPrefs.SetInt(FifthStepOfTutorial, 1);
        buyHandBtn?.SetActive(false);
        backBtnHand?.SetActive(true);
        if (backBtnHandAnim != null) backBtnHandAnim.Enabled = true;
        if (shopRaycastTargets.Count > 1) shopRaycastTargets[1].RaycastTarget = true;
        AnalyticsManager.Instance?.ReportEvent("Buy_Equipment");
        startSixthStep();
    }

    public void startSixthStep()
    {
        if (Done) return;
        if (mainDoor != null) mainDoor.interact = true;
        if (Computer != null) Computer.Enabled = false;
        FootStepsHolder?.SetActive(true);
        DoorGlow()?.Add_Glowing();
        AnalyticsManager.Instance?.ReportEvent("Press_Back");
    }

    /// <summary>The player opened the club's door.</summary>
    public void stopSixthStep()
    {
        if (Skip(SixthStepOfTutorial)) return;
        if (mainDoor != null) mainDoor.interact = false;
        PlayerPrefs.SetInt(SixthStepOfTutorial, 1);
        FootStepsHolder?.SetActive(false);
        DoorGlow()?.Remove_Glowing();
        AnalyticsManager.Instance?.ReportEvent("Go_and_Tap_door_to_Open");
    }

    public void setSeventhInstruction()
    {
        if (!Done) InstructionManager.Instance.ShowInstruction(7);
    }

    private void HideJoystickHints()
    {
        JoystickHand?.SetActive(false);
        JoystickBG?.SetActive(false);
        if (BlinkingAnimator != null) BlinkingAnimator.Enabled = false;
        if (JoystickHandAnimator != null)
        {
            // Back to the first frame of its first state, so a later showing starts from the top.
            var first = JoystickHandAnimator.Controller?.DefaultState;
            if (first != null) JoystickHandAnimator.Play(first.Name, 0, 0f);
            JoystickHandAnimator.Enabled = false;
        }
    }

    private GlowingMaterial_Setting? DoorGlow() => mainDoor != null ? mainDoor.glowMat ?? mainDoor.GetComponent<GlowingMaterial_Setting>() : null;

    private GlowingMaterial_Setting? ComputerGlow() => Computer != null ? Computer.GetComponent<GlowingMaterial_Setting>() : null;

    private static void SetTouches(List<Image> images, bool receive)
    {
        foreach (var image in images) image.RaycastTarget = receive;
    }

    // Leaving the club (or closing the game) before the first customer is accepted forgets the whole visit.
    protected override void OnDisable() => WipeUnfinishedTutorial();

    protected override void OnDestroy() => WipeUnfinishedTutorial();

    private static void WipeUnfinishedTutorial()
    {
        if (PlayerPrefs.GetInt(Tutorial) != 1) PlayerPrefs.DeleteAll();
    }
}
