/*
 * Holds references that other classes read through Instance; it has no logic of its own. The null!
 * initialisers only quiet the compiler, so each such reference must be assigned before its first
 * use. Renaming or retyping a field affects its users directly, since they access the fields
 * without a method in between.
 */
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The hub of scene references to the HUD, the panels, the cameras and a few world objects.</summary>
public class UIManager : Singleton<UIManager>
{
    public Text Cash_Text = null!;
    public Button Pause_Btn = null!;
    public Button HandButton = null!;
    public Text _Waste_Text = null!;
    /// <summary>
    /// XPManager sets its fill as a fraction of the current need: 3 points of 20 give 0.15.
    /// </summary>
    public Image _Waste_Filler = null!;
    public GameObject _Sweep_Exclamation = null!;
    public GameObject Pointer = null!;
    public PausePanel _PausePanel = null!;
    public GameObject _AnimatedCashParent = null!;
    public GameObject _LoadingPanel = null!;
    public MembershipPanel MembershipPanel = null!;
    public List<Text> Computer_Cash_Texts = new();
    public Computer_Panel computer_Panel = null!;
    public Text cashText = null!;
    public GameObject _AnimatedPlusXpParent = null!;
    public GameObject _AnimatedMinusXpParent = null!;
    public Text plusXpText = null!;
    public Text minusXpText = null!;
    public Transform PlusXpDefaultPosition = null!;
    public Transform MinusXpDefaultPosition = null!;
    public GameObject CounterCam = null!;
    public Camera MainCam = null!;
    public FirstPersonController _CameraControl = null!;
    public int mainCamStartLayers;
    public int MainCamLayer;
    public Transform CounterPosition = null!;
    public Transform PlayerCounterTransform = null!;
    public Transform PlayerParentTransform = null!;
    public ConnectingPanel _ConnectingPanel = null!;
    public AlertPanel _AlertPanel = null!;
    public AlertPanel _OutOfCashAlert = null!;
    public Computer ComputerRef = null!;
    public LevelUp Level_Up = null!;
    public LevelDown Level_Down = null!;
    /// <summary>
    /// Background of a customer's snack bubble when the product is in stock; the next sprite is
    /// used when stock is zero or less.
    /// </summary>
    public Sprite snacksAvailableSprite = null!;
    public Sprite snacksunAvailableSprite = null!;
    /// <summary>
    /// Customer payments and vending sales both activate its object before calling setCashStack.
    /// </summary>
    public CashAddition CounterCashAddition = null!;
    public TutorialCompleted tutorialCompleted = null!;
}
