using System.Numerics;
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

    public const float PathLegTime = 1f;
    public const float GateTurnTime = 1f;
    public const float PointerDelay = 0.1f;

    protected override void Awake() => computerHandler = GetComponentInChildren<ComputerHandler>()!;

    /// <summary>
    /// The cut scene at the club's vending machine after a restock: the rack goes, the gate turns aside, the
    /// product glides along its path into the machine, the gate swings back, the rack returns with the new stock.
    /// </summary>
    public void setVendingCutScene(int whichSnack, int snackNo)
    {
        var path = whichSnack switch
        {
            0 => BeverageNames[snackNo],
            1 => SnackNames[snackNo],
            _ => null,
        };
        // Only drinks and shakes have a model to load; anything else would leave the screen stuck in the scene.
        if (path == null) return;
        var product = GameObject.Instantiate(Engine.Resources.Load(path)!, SnackStartPosition.Position, SnackStartPosition.Rotation, SnacksHolder);
        SnacksObject = product;
        byTheCutScene = true;

        var vending = computerHandler.Accessories[0];
        var rack = vending.VendingRack!;
        var gate = vending.Gate!.Transform;
        rack.SetActive(false);
        gate.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * gate.Rotation;

        var ui = UIManager.Instance;
        var waste = WasteManager.Instance;
        SetComputerTappable(false);
        waste.HandBtn.GameObject.SetActive(false);
        ui.HandButton.GameObject.SetActive(false);
        ui.computer_Panel.GameObject.SetActive(false);
        InstructionManager.Instance._InstructionParent.SetActive(false);
        waste.setWasteRelatedGameObjects(false);
        Invoke(nameof(PointerTurnOff), PointerDelay);

        CutSceneCameraForMachines.Transform.Position = cutScenePosition.Position;
        CutSceneCameraForMachines.Transform.Rotation = cutScenePosition.Rotation;
        CutSceneCameraForMachines.SetActive(true);

        // The product glides at an even pace, so the path reads as one movement.
        var t = product.Transform;
        t.Rotate(SnackMiddlePosition.EulerAngles, PathLegTime).SetEase(Ease.Linear);
        t.Move(SnackMiddlePosition.Position, PathLegTime).SetEase(Ease.Linear).OnComplete(() =>
        {
            t.Rotate(SnackEndPosition.EulerAngles, PathLegTime).SetEase(Ease.Linear);
            t.Move(SnackEndPosition.Position, PathLegTime).SetEase(Ease.Linear).OnComplete(() =>
            {
                if (SoundsManager.Instance.Exists()) SoundsManager.Instance.ProductPlacedSound();
                gate.RotateAround(Vector3.UnitY, -180f, GateTurnTime).OnComplete(() =>
                {
                    rack.SetActive(true);
                    GameObject.Destroy(product);
                    setThings();
                });
            });
        });
    }

    public void setCutScene() => setVendingCutScene(whichCategoryNo, snackNo);

    private void setThings()
    {
        var waste = WasteManager.Instance;
        waste.setWasteRelatedGameObjects(true);
        waste.setInstructionHandler();
        CutSceneCameraForMachines.SetActive(false);
        UIManager.Instance.computer_Panel.GameObject.SetActive(true);
        if (PlayerPrefs.GetInt(TutorialManager.Tutorial) == 1) SetComputerTappable(true);
        AdsRespnseHandle.Instance?.ShowAd();
        byTheCutScene = false;
    }

    private static void SetComputerTappable(bool tappable)
    {
        var hit = UIManager.Instance.ComputerRef.GetComponent<BoxCollider>();
        if (hit != null) hit.Enabled = tappable;
    }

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
