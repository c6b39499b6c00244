/*
 * Keeps the list of trash objects, decides which of them lie about, and keeps the instruction
 * banner in step. Start shows the first batch once the tutorial flag is 1, and setRandomPoints
 * later brings items back through a timed routine. RaycastModule does the mopping: it stores its
 * target in _WasteModel, starts the sweeper, and calls setInstructionHandler after the item has
 * been deactivated. An item's active state is the record of whether it is dirty.
 */
using System.Collections;
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>Trash in the club and the mop-cleaning flow; also lifts the loading cover once the club has settled.</summary>
public class WasteManager : Singleton<WasteManager>
{
    public List<GameObject> _WasteGameObjectsList = new();
    public Button SweeperBtn = null!;
    public Button HandBtn = null!;
    /// <summary>
    /// RaycastModule sets this before a cleaning starts; its shrink step reads it without a null
    /// check.
    /// </summary>
    public GameObject? _WasteModel;
    public List<GameObject> _WasteRelatedGameObjects = new();
    public Transform _Player = null!;
    public GameObject _SmokeParticles = null!;
    public Sweeper _Sweeper = null!;

    private static readonly WaitForSeconds SettleWait = new(1f);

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
            if (!CustomerHoldsTheBanner()) InstructionManager.Instance.ShowInstruction(0);
        }
        else
        {
            InstructionManager.Instance.ShowInstruction(1);
        }
        // Takes items in list order without shuffling; a list of three shows all three.
        for (var i = 0; i < 4 && i < _WasteGameObjectsList.Count; i++) ShowTrash(_WasteGameObjectsList[i]);
    }

    /// <summary>Brings trash back 1 + <paramref name="t"/> seconds from now; a finished workout leaves some behind.</summary>
    public void setRandomPoints(float t, bool setWaste) => StartRoutine(setRandomPoints(t));

    private IEnumerator setRandomPoints(float timer)
    {
        yield return SettleWait;
        yield return new WaitForSeconds(timer);
        setWasteGameObjectsActive(true);
    }

    /// <summary>Up to two items picked at random become dirty again; one picked while still dirty just stays so.</summary>
    public void setWasteGameObjectsActive(bool setWaste)
    {
        NPCManager.Instance.ShuffleListRandom(_WasteGameObjectsList);
        for (var i = 0; i < 2 && i < _WasteGameObjectsList.Count; i++)
        {
            var item = _WasteGameObjectsList[i];
            if (!item.ActiveInHierarchy) ShowTrash(item);
        }
        setInstructionHandler();
    }

    private static void ShowTrash(GameObject item)
    {
        // Activation comes first: flat trash starts blinking from its own OnEnable, while trash
        // with a glow component needs the explicit call below.
        item.SetActive(true);
        var glow = item.GetComponent<GlowingMaterial_Setting>();
        if (glow != null) glow.Add_Glowing();
    }

    /// <summary>
    /// While this is true the banner belongs to the customer prompt, so trash code here neither
    /// shows nor hides it.
    /// </summary>
    private static bool CustomerHoldsTheBanner() => GameManager.Instance.Exists() && GameManager.Instance.showCustomerInstruction;

    /// <summary>
    /// RaycastModule passes false as a cleaning begins and true once the item is gone.
    /// </summary>
    public void setWasteRelatedGameObjects(bool setWastedGameObjects)
    {
        foreach (var obj in _WasteRelatedGameObjects) obj.SetActive(setWastedGameObjects);
    }

    /// <summary>Points the banner at the first piece of trash still lying about, once the tutorial is over.</summary>
    public void setInstructionHandler()
    {
        if (PlayerPrefs.GetInt(TutorialManager.Tutorial) != 1) return;
        var keepBanner = CustomerHoldsTheBanner();
        var instructions = InstructionManager.Instance;
        // For hidden, lying, hidden: the first item turns the banner off, the second turns it on
        // and returns, and the third is not visited. If all are hidden, the banner ends off unless
        // a customer holds it.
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
