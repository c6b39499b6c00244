using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>Trash in the club and the mop-cleaning flow; also lifts the loading cover once the club has settled.</summary>
public class WasteManager : Singleton<WasteManager>
{
    public List<GameObject> _WasteGameObjectsList = new();
    public Button SweeperBtn = null!;
    public Button HandBtn = null!;
    public GameObject? _WasteModel;
    public List<GameObject> _WasteRelatedGameObjects = new();
    public Transform _Player = null!;
    public GameObject _SmokeParticles = null!;

    protected override void Start()
    {
        if (PlayerPrefs.GetInt(TutorialManager.Tutorial) == 1) startTrashSet();
        else InstructionManager.Instance.ShowInstruction(1);
        Invoke(nameof(LoadingPanelSet), 0.5f);
    }

    public void startTrashSet()
    {
        UIManager.Instance._Sweep_Exclamation.SetActive(true);
        if (PlayerPrefs.GetInt(TutorialManager.Tutorial) == 1)
        {
            Log.Info("ShowTrashInstruction1");
            InstructionManager.Instance.ShowInstruction(0);
        }
        else
        {
            InstructionManager.Instance.ShowInstruction(1);
        }
        for (var i = 0; i < 4 && i < _WasteGameObjectsList.Count; i++) _WasteGameObjectsList[i].SetActive(true);
    }

    public void setWasteRelatedGameObjects(bool setWastedGameObjects)
    {
        foreach (var obj in _WasteRelatedGameObjects) obj.SetActive(setWastedGameObjects);
    }

    /// <summary>Points the banner at the first piece of trash still lying about, once the tutorial is over.</summary>
    public void setInstructionHandler()
    {
        if (PlayerPrefs.GetInt(TutorialManager.Tutorial) != 1) return;
        var keepBanner = GameManager.Instance.Exists() && GameManager.Instance.showCustomerInstruction;
        var instructions = InstructionManager.Instance;
        foreach (var item in _WasteGameObjectsList)
        {
            if (!item.ActiveInHierarchy)
            {
                if (!keepBanner) instructions._InstructionParent.SetActive(false);
                UIManager.Instance._Sweep_Exclamation.SetActive(false);
                continue;
            }
            Log.Info("ShowTrashInstruction2");
            if (!keepBanner) instructions.ShowInstruction(0);
            return;
        }
    }

    private void LoadingPanelSet() => UIManager.Instance._LoadingPanel.SetActive(false);
}
