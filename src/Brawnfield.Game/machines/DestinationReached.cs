using System.Collections;
using System.Numerics;
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// The station on every machine: it takes the customer routed here onto the machine, sets up the exercise and
/// hands over the set time; and when the machine has just been bought it plays the placement cut scene.
/// </summary>
public class DestinationReached : Behaviour
{
    public int MachineIndex;
    public MachinesCategory machinesCategory;
    public GameObject? MatObject;
    public AxisCheck axisCheck;
    /// <summary>Seconds between two steps of the placement shake.</summary>
    public float shakeMagnitude = 0.03f;
    public Vector3 startPosition;
    public Vector3 cutScenePosition;
    public Transform CutScenePlacement = null!;
    public string _AnimationName = "";
    public string SecondAnimName = "Pushups";
    public NPCBehaviour? _NPCBehaviour;
    public Transform? _MachineAdjustmentPosition;
    public Transform? _MachinePosition;
    public Transform? _NPC_On_Machine;
    public MachineType _MachineType;
    public List<GameObject> _DumbellsInHierarchy = new();
    public GameObject? _WeightGameObject;
    public AudioSource? _Machine_AudioSource;
    public Transform? LeftHand;
    public Transform? RightHand;
    public SkinnedMeshRenderer? _BlendShapeMesh;
    public GameObject? currentNpc;
    public Routine? _Co;
    public bool byTheCutScene;

    /// <summary>A set lasts this long at level 0; each upgrade takes seconds off.</summary>
    public const float BaseExerciseTime = 80f;
    public const float ShakeDistance = 0.12f;
    public const float SlideTime = 1f;
    public const float ShakeDelay = 0.2f;
    public const float ShakeTime = 0.4f;
    public const float SparkleTime = 1.3f;
    public const float PointerDelay = 0.1f;
    public const float MatDelay = 2f;

    private Animator? machineAnim;
    private BoxCollider? volume;

    protected override void Awake()
    {
        machineAnim = GetComponent<Animator>();
        volume = GetComponent<BoxCollider>();
    }

    // A customer handed the machine while it is already inside the volume (crossing it on the way to the line,
    // or walking past it when the machine freed) never enters it again: it is recognised where it stands.
    protected override void Update()
    {
        var expected = _NPC_On_Machine;
        if (!expected.Exists() || volume == null || expected!.GameObject == currentNpc) return;
        if (volume.Bounds.Contains(expected.Position + Vector3.UnitY)) Arrive(expected.GameObject);
    }

    protected override void Start() => Invoke(nameof(setMatIfAny), MatDelay);

    public void setMatIfAny()
    {
        if (MatObject.Exists() && !byTheCutScene) MatObject!.SetActive(true);
    }

    public void setNpcEntered() => _NPCBehaviour = null;

    protected override void OnTriggerEnter(Collider other) => Arrive(other.GameObject);

    private void Arrive(GameObject e)
    {
        if (_NPC_On_Machine == null || e.Transform != _NPC_On_Machine || !e.CompareTag("NPC") || e == currentNpc) return;

        currentNpc = e;
        if (_Machine_AudioSource.Exists()) _Machine_AudioSource!.Play();
        if (!_NPCBehaviour.Exists()) _NPCBehaviour = e.GetComponent<NPCBehaviour>();
        var npc = _NPCBehaviour;
        if (npc.Exists())
        {
            npc!.LeaveTheLastMachine();
            npc.stopNPCSound();
            if (_Machine_AudioSource.Exists()) npc._MachinAudioSource = _Machine_AudioSource;
            npc._NPCAgent.Enabled = false;
            SetUp(npc);
        }

        if (_MachineAdjustmentPosition.Exists())
        {
            e.Transform.Position = _MachineAdjustmentPosition!.Position;
            e.Transform.EulerAngles = _MachineAdjustmentPosition.EulerAngles;
        }

        var seconds = ExerciseTime();
        if (npc.Exists()) npc!.SendNPCBackAfterExercise(_MachinePosition!, seconds);
    }

    private void SetUp(NPCBehaviour npc)
    {
        switch (_MachineType)
        {
            case MachineType.Chest:
            case MachineType.Squat:
            case MachineType.Biceps:
            case MachineType.IncBenchPress:
                npc._NPC_Anim.Play(_AnimationName);
                npc._WeightGameObject = _WeightGameObject;
                break;
            case MachineType.Dumbell:
                npc.DumbellSet(true);
                npc._NPC_Anim.Play(_AnimationName);
                npc.SetDumbellsGameObjectInHierarchy(_DumbellsInHierarchy, false);
                break;
            case MachineType.Pull:
                npc.StartIK = false;
                npc.AssignElliptical(machineAnim!, LeftHand!, RightHand!, _AnimationName);
                break;
            case MachineType.Elliptical:
            case MachineType.SeatedButterfly:
                npc.AssignElliptical(machineAnim!, LeftHand!, RightHand!, _AnimationName);
                break;
            case MachineType.STBall:
                npc._NPC_Anim.Play(_AnimationName);
                npc._BlendShapeMesh = _BlendShapeMesh;
                _BlendShapeMesh!.SetBlendShapeWeight(0, 100f);
                break;
            case MachineType.LegExtension:
                // The pad pumps for every customer on the machine, not only for one whose first set this is.
                npc.StartIK = false;
                npc.AssignLegExtension(_AnimationName, _BlendShapeMesh!, machineAnim!);
                break;
            case MachineType.ShoulderPress:
                npc._NPC_Anim.Play(_AnimationName);
                npc.AssignShoulderPress(machineAnim!, LeftHand!, RightHand!);
                break;
            case MachineType.LegPress:
                npc.AssignLegExtension(machineAnim!, _AnimationName, LeftHand!, RightHand!);
                break;
            case MachineType.YogaMat:
                npc._NPC_Anim.Play(Engine.Random.Range(0, 2) == 1 ? SecondAnimName : _AnimationName);
                break;
            default:
                npc._NPC_Anim.Play(_AnimationName);
                break;
        }
    }

    /// <summary>Seconds of one set on this machine at its upgrade level: the level below the current one shortens it.</summary>
    public float ExerciseTime()
    {
        var catalogue = NPCManager.Instance._ComputerHandler;
        var list = machinesCategory switch
        {
            MachinesCategory.Basic => catalogue.basicMachines,
            MachinesCategory.Standard => catalogue.standardMachines,
            MachinesCategory.Premium => catalogue.premiumMachines,
            _ => null,
        };
        if (list == null) return 0f;
        var machine = list[MachineIndex];
        return SetSeconds(machine.currentLevel, machine.MachineSpeed);
    }

    /// <summary>A set on a machine of <paramref name="machineLevel"/>: the base time less the speed of the level below it; the base time at level 0.</summary>
    internal static float SetSeconds(int machineLevel, int[] speeds) =>
        machineLevel >= 1 ? BaseExerciseTime - speeds[machineLevel - 1] : BaseExerciseTime;

    /// <summary>The machine just bought slides in front of the cut-scene camera, shakes, sparkles, and the screen comes back.</summary>
    public void setTheCutSceneFlow()
    {
        byTheCutScene = true;
        var ui = UIManager.Instance;
        SetComputerTappable(false);
        WasteManager.Instance.HandBtn.GameObject.SetActive(false);
        ui.HandButton.GameObject.SetActive(false);
        ui.computer_Panel.GameObject.SetActive(false);
        InstructionManager.Instance._InstructionParent.SetActive(false);
        WasteManager.Instance.setWasteRelatedGameObjects(false);
        Invoke(nameof(PointerTurnOff), PointerDelay);

        Transform.Position = cutScenePosition;
        var camera = GameManager.Instance.CutSceneCameraForMachines;
        camera.Transform.Position = CutScenePlacement.Position;
        camera.Transform.Rotation = CutScenePlacement.Rotation;
        camera.SetActive(true);
        Transform.Move(startPosition, SlideTime).OnComplete(() => Invoke(nameof(setShake), ShakeDelay));
    }

    public void PointerTurnOff() => UIManager.Instance.Pointer.SetActive(false);

    public void setShake()
    {
        _Co = StartRoutine(Shake());
        Invoke(nameof(stopCoroutine), ShakeTime);
    }

    public void stopCoroutine()
    {
        if (_Co == null) return;
        StopRoutine(_Co);
        _Co = null;
        // One sparkle burst serves every machine: it is put down where this one lands.
        var sparkles = GameManager.Instance.Particles;
        sparkles.Transform.Position = startPosition;
        sparkles.SetActive(true);
        Transform.Position = startPosition;
        if (SoundsManager.Instance.Exists()) SoundsManager.Instance.MachinePlacedSound();
        Invoke(nameof(setThings), SparkleTime);
    }

    public void setThings()
    {
        var game = GameManager.Instance;
        game.Particles.SetActive(false);
        var waste = WasteManager.Instance;
        waste.setWasteRelatedGameObjects(true);
        waste.setInstructionHandler();
        game.CutSceneCameraForMachines.SetActive(false);
        var ui = UIManager.Instance;
        ui.computer_Panel.GameObject.SetActive(true);
        if (PlayerPrefs.GetInt(TutorialManager.Tutorial) == 1) SetComputerTappable(true);
        else InstructionManager.Instance.ShowInstruction(6);
        byTheCutScene = false;
        AdsRespnseHandle.Instance?.ShowAd();
        AnalyticsManager.Instance?.ReportEvent("Machines_Placement");
        if (MatObject.Exists()) MatObject!.SetActive(true);
    }

    private static void SetComputerTappable(bool tappable)
    {
        var hit = UIManager.Instance.ComputerRef.GetComponent<BoxCollider>();
        if (hit != null) hit.Enabled = tappable;
    }

    private IEnumerator Shake()
    {
        var wait = new WaitForSeconds(shakeMagnitude);
        var axis = axisCheck == AxisCheck.z ? Vector3.UnitZ : Vector3.UnitX;
        while (true)
        {
            yield return wait;
            Transform.Position += axis * ShakeDistance;
            yield return wait;
            Transform.Position = startPosition;
            yield return wait;
            Transform.Position -= axis * ShakeDistance;
            yield return wait;
            Transform.Position = startPosition;
        }
    }
}
