using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The vending cut scene, the club's shared cut-scene camera and sparkles, and two flags shared across the club.</summary>
public class GameManager : Singleton<GameManager>
{
    private ComputerHandler computerHandler = null!;
    public OutlineAnimation? _OutlineAnimation;
    public GameObject CutSceneCameraForMachines = null!;
    public GameObject Particles = null!;
    public List<string> SnackNames = new();
    public List<string> BeverageNames = new();
    public Transform SnacksHolder = null!;
    public Transform cutScenePosition = null!;
    public Transform SnackStartPosition = null!;
    public Transform SnackMiddlePosition = null!;
    public Transform SnackEndPosition = null!;
    /// <summary>Set when the out-of-cash alert offers cash for a rewarded ad; the reward reads and clears it.</summary>
    public bool giveCashAfterRv;
    /// <summary>Set while the customer instruction holds the banner, so the trash reminders leave it alone.</summary>
    public bool showCustomerInstruction;
    private GameObject? SnacksObject;
    private bool byTheCutScene;
    public int snackNo;
    public int whichCategoryNo;

    public void PointerTurnOff() => UIManager.Instance.Pointer.SetActive(false);

    public void SelectionSound()
    {
        if (SoundsManager.Instance.Exists()) SoundsManager.Instance.SelectionSound();
    }

    public void ClickSound()
    {
        if (SoundsManager.Instance.Exists()) SoundsManager.Instance.ClickSound();
    }
}
