/*
 * Drives a customer through polling routines that test distance to a target, while NPCManager
 * holds the desk slots and changing rooms it moves between. A spawned customer walks to a slot
 * under CounterQueueCheck; on arriving at slot 0 it starts the one-second patience routine, which
 * runs until a tap, a decision or the timeout. Each exit goes through LeaveTheDesk, which sends
 * the customer off and moves the queue up. StartWaitingAreaFunctionality then follows an accepted
 * customer to a cubicle or waiting spot, and a customer leaving a cubicle hands it to the next one
 * waiting.
 */
using System.Collections;
using System.Numerics;
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// One gym customer: its choices, its bubbles, and its walk through the club. This part of it covers the desk
/// queue with the patience timer, the three ways of leaving the desk, and the changing room.
/// </summary>
public partial class NPCBehaviour : Behaviour
{
    public GameObject TimerCanvas = null!;
    public Image Time_Filler = null!;
    public GameObject MachineTimerCanvas = null!;
    public Image Machine_Timer_Filler = null!;
    public Image MachineNeededImage = null!;
    public Image SnacksBG = null!;
    public Image snacksImg = null!;
    public Image WorkoutImage = null!;
    public GameObject WorkoutCanvas = null!;
    public Text TextToShow = null!;
    public RandomMachine _RandomMachine = null!;
    public NPCNameAndWeight NPC_Properties = null!;
    public Gender _GenderModel;
    public NPC_Category _NPC_Category;
    public NPC_Category Temp_NPC_Category;
    public IKControl _IKControl = null!;
    /// <summary>Patience at the front of the desk, in seconds.</summary>
    public int totalTimer = 40;
    /// <summary>
    /// Patience ticks already used, about one a second. A tap stops the ticking but leaves this
    /// number alone, which is what lets BackToTheFront resume from it.
    /// </summary>
    public int counter;
    public float clothChangingTime = 5f;
    public float ExerciseTime;
    /// <summary>
    /// Loop condition of CounterQueueCheck. Set it, together with _Counter_Transform, before
    /// calling startCounterQueue; if it is false when the routine runs, the loop ends and the
    /// arrival is never noticed.
    /// </summary>
    public bool isActiveNavMesh;
    public Transform? _Counter_Transform;
    public NavAgent _NPCAgent = null!;
    public Animator _NPC_Anim = null!;
    public Routine? _Co;
    public List<GameObject> _DumbellGameObject = new();
    public List<GameObject> _ChestGameObject = new();
    public List<GameObject> _SquatGameObject = new();
    public List<GameObject> _BicepGameObject = new();
    public List<GameObject> _InclinedBenchPressGameObject = new();
    public GameObject? _WeightGameObject;
    public List<GameObject> _DumbellInHeirarchy = new();
    public AudioSource _NPC_AudioSource = null!;
    public AudioSource? _MachinAudioSource;
    public NPCHit _NPCHit = null!;
    /// <summary>
    /// Shared by the patience timer and the changing-room walk, so starting either stops the other.
    /// Stopping the routine does not null this field: after a tap it still holds the old handle,
    /// and StopTimerCoroutine and TimerOver rely on that to get past their null checks.
    /// </summary>
    public Routine? _NPC_Co;
    /// <summary>
    /// Has to be set before StopTimerCoroutine, which walks the customer to it without a null
    /// check.
    /// </summary>
    public Transform? _ChangingRoomTransform;
    /// <summary>
    /// Latch that makes the door open once per walk, and the sign that doorNo holds a valid cubicle
    /// index. It stays false on the way to a waiting spot.
    /// </summary>
    public bool openTheDoor;
    public SkinnedMeshRenderer? _BlendShapeMesh;
    public float dist;
    public int lastIndex;
    public bool waitingArea;
    public int doorNo;
    public bool StartIK;
    public Animator? _LegExtensionAnimator;
    public bool oneTime;
    public float exerciseTimer;
    public float totalExerciseTimer;
    public int checkToGiveCash;
    /// <summary>
    /// Served at the desk and not yet gone: set when the player taps the customer. An accepted customer whose
    /// room was full stays at the front with this set until a cubicle or waiting spot frees.
    /// </summary>
    public bool awaitingRoom;

    public const float ArrivalDistance = 0.1f;
    public const float DoorDistance = 3f;

    private static readonly WaitForSeconds Poll = new(0.04f);
    private static readonly WaitForSeconds OneSecond = new(1f);
    private static readonly Color PatienceFull = Color.Hex("#43c45a");
    private static readonly Color PatienceOut = Color.Hex("#e53935");

    // The one counter-queue watcher: a customer moved up while still walking restarts it instead of adding a second.
    private Routine? counterWatcher;

    protected override void Start()
    {
        _NPCHit.Enabled = false;
        TimerCanvas.SetActive(false);
        WorkoutCanvas.SetActive(false);
        MachineTimerCanvas.SetActive(false);
        Invoke(nameof(SetUIOfNPC), 0.4f);
        ChooseCategory();
    }

    /// <summary>
    /// Unlocks count only as an unbroken run: basic, then standard, then premium. Any other
    /// combination, such as none or premium without standard, returns early and leaves both
    /// category fields as they were.
    /// </summary>
    private void ChooseCategory()
    {
        var basic = PlayerPrefs.GetInt(Computer_Panel.basicMachinesUnlocked) == 1;
        var standard = PlayerPrefs.GetInt(Computer_Panel.standardMachinesUnlocked) == 1;
        var premium = PlayerPrefs.GetInt(Computer_Panel.premiumMachinesUnlocked) == 1;
        int choices;
        if (basic && !standard && !premium) choices = 1;
        else if (basic && standard && !premium) choices = 2;
        else if (basic && standard && premium) choices = 3;
        else return;
        _NPC_Category = (NPC_Category)Engine.Random.Range(0, choices);
        Temp_NPC_Category = _NPC_Category;
    }

    /// <summary>
    /// Invoked by name 0.4 seconds after Start, so the category is already chosen. The machine
    /// number for that category must be a valid index into the manager's matching list by then.
    /// </summary>
    public void SetUIOfNPC()
    {
        var manager = NPCManager.Instance;
        var slot = _NPC_Category switch
        {
            NPC_Category.Basic => manager.basicMachinesProperties[_RandomMachine.basicMachineNo],
            NPC_Category.Standard => manager.standardMachinesProperties[_RandomMachine.standardMachineNo],
            _ => manager.premiumMachinesProperties[_RandomMachine.premiumMachineNo],
        };
        MachineNeededImage.Sprite = slot.TextImage;
        MachineNeededImage.SetNativeSize();
    }

    public float ClothChangingTimer() => clothChangingTime;

    public void PlayNPCSound()
    {
        // Without this check, a call during the walk would restart the clip from its beginning.
        if (!_NPC_AudioSource.IsPlaying) _NPC_AudioSource.Play();
    }

    public void stopNPCSound() => _NPC_AudioSource.Stop();

    public void startCounterQueue()
    {
        StopRoutine(counterWatcher);
        counterWatcher = StartRoutine(CounterQueueCheck());
    }

    private IEnumerator CounterQueueCheck()
    {
        while (isActiveNavMesh)
        {
            yield return Poll;
            // Read again on each poll, because ReArrangeCounter can replace the slot while the
            // customer is still walking.
            var slot = _Counter_Transform!;
            dist = Vector3.Distance(Transform.Position, slot.Position);
            if (dist > ArrivalDistance) continue;

            // Ends the loop at its next test, so the continue below for customers behind slot 0
            // also finishes the routine. They stand idle until ReArrangeCounter moves them up and
            // starts a new watcher.
            isActiveNavMesh = false;
            Transform.Rotation = slot.Rotation;
            _NPCAgent.Enabled = false;
            _NPC_Anim.Play("Idle");
            stopNPCSound();
            _NPCHit.Enabled = true;
            var tutorialDone = PlayerPrefs.GetInt(TutorialManager.Tutorial) == 1;
            // Granted on arrival at any slot, moves up the queue included. It is a flag and not a
            // count, so several arrivals before the next spawn still allow just one.
            if (tutorialDone) NPCManager.Instance.spawnCharacters = true;
            if (SlotIndex() != 0) continue;

            if (SoundsManager.Instance.Exists()) SoundsManager.Instance.CustomerBellSound();
            TimerCanvas.SetActive(true);
            _NPCHit._NPC_On_The_Priority = true;
            if (!tutorialDone)
            {
                InstructionManager.Instance.ShowInstruction(9);
                GetComponent<GlowingMaterial_Setting>()?.Add_Glowing();
            }
            StopRoutine(_NPC_Co);
            _NPC_Co = StartRoutine(RemoveFromTheCounterQueue());
        }
    }

    /// <summary>
    /// Finds the customer by its object in the manager's queue. The result is 0 at the front and -1
    /// once it is no longer queued, so callers testing for 0 also turn away customers who have
    /// left.
    /// </summary>
    private int SlotIndex()
    {
        var queue = NPCManager.Instance._QueueAtCounter;
        for (var i = 0; i < queue.Count; i++)
            if (queue[i]._NPC_On_Counter == GameObject) return i;
        return -1;
    }

    private IEnumerator RemoveFromTheCounterQueue()
    {
        while (_NPCHit._NPC_On_The_Priority)
        {
            yield return OneSecond;
            // Until the tutorial is finished the seconds pass uncounted, so the customer waits at
            // the front without running out of patience.
            if (PlayerPrefs.GetInt(TutorialManager.Tutorial) != 1) continue;
            if (counter < totalTimer)
            {
                counter++;
                // With totalTimer at 40, 10 ticks give a fill of 0.75 and 40 ticks give 0. The
                // timeout comes on the tick after that, the 41st. The cast prevents integer
                // division, which would keep the bar full until the last tick.
                ShowPatience(1f - counter / (float)totalTimer);
            }
            else
            {
                ShowPatience(0f);
                TimerOver();
            }
        }
    }

    private void ShowPatience(float fill)
    {
        Time_Filler.FillAmount = fill;
        Time_Filler.Color = Color.Lerp(PatienceOut, PatienceFull, fill);
    }

    /// <summary>The player tapped this customer: the desk panel opens and the patience timer stops.</summary>
    public void stopTimer()
    {
        if (PlayerPrefs.GetInt(TutorialManager.Tutorial) == 0) InstructionManager.Instance.ShowInstruction(10);
        awaitingRoom = true;
        TimerCanvas.SetActive(false);
        ShowPatience(1f);
        StopRoutine(_NPC_Co);
    }

    /// <summary>
    /// The player stepped back from the desk without deciding: this customer is the front customer again, to be
    /// served later, its patience going on from the seconds it had already waited, as on arriving at the front.
    /// </summary>
    public void BackToTheFront()
    {
        awaitingRoom = false;
        if (SlotIndex() != 0) return;
        TimerCanvas.SetActive(true);
        // The lower bound of 1 keeps the division valid when totalTimer is 0.
        ShowPatience(1f - counter / (float)Math.Max(1, totalTimer));
        _NPCHit._NPC_On_The_Priority = true;
        if (PlayerPrefs.GetInt(TutorialManager.Tutorial) != 1)
        {
            InstructionManager.Instance.ShowInstruction(9);
            GetComponent<GlowingMaterial_Setting>()?.Add_Glowing();
        }
        StopRoutine(_NPC_Co);
        _NPC_Co = StartRoutine(RemoveFromTheCounterQueue());
    }

    /// <summary>Accepted: off to the cubicle or waiting spot in <see cref="_ChangingRoomTransform"/>.</summary>
    public void StopTimerCoroutine()
    {
        // Null means the patience routine was never started, so this customer has not been served
        // at the front and must not be counted as a member or moved.
        if (_NPC_Co == null) return;
        StopRoutine(_NPC_Co);
        _RandomMachine.CountAsMember();
        LeaveTheDesk(_ChangingRoomTransform!);
    }

    /// <summary>Refused at the desk: the customer walks out and the player loses XP.</summary>
    public void RefuseNpc() => LeaveTheDesk(NPCManager.Instance.End_NPC_Position, xpLost: true);

    /// <summary>Out of patience: the customer walks out and the player loses XP.</summary>
    public void TimerOver()
    {
        counter = 0;
        if (_NPC_Co == null) return;
        StopRoutine(_NPC_Co);
        LeaveTheDesk(NPCManager.Instance.End_NPC_Position, xpLost: true);
    }

    /// <summary>
    /// Common path of all three exits. The caller must be the customer in slot 0, because
    /// ReArrangeCounter empties that slot without checking who stands there. The agent was disabled
    /// on arrival, so it is enabled again before it gets a destination.
    /// </summary>
    private void LeaveTheDesk(Transform target, bool xpLost = false)
    {
        awaitingRoom = false;
        TimerCanvas.SetActive(false);
        ShowPatience(1f);
        _NPCAgent.Enabled = true;
        _NPCHit.Enabled = false;
        _NPCHit._NPC_On_The_Priority = false;
        _NPC_Anim.Play("Walking");
        PlayNPCSound();
        _NPCAgent.SetDestination(target.Position);
        if (xpLost) EconomyManager.Instance.SubstractXp(10);
        ReArrangeCounter();
    }

    /// <summary>This customer leaves slot 0: everyone behind moves one slot forward, up to the first gap.</summary>
    public void ReArrangeCounter()
    {
        var queue = NPCManager.Instance._QueueAtCounter;
        queue[0]._NPC_On_Counter = null;
        lastIndex = 0;
        for (var i = 0; i + 1 < queue.Count; i++)
        {
            var n = i + 1;
            var next = queue[n]._NPC_On_Counter;
            if (!next.Exists()) break;
            lastIndex = n;
            var npc = next!.GetComponent<NPCBehaviour>()!;
            npc._NPCAgent.Enabled = true;
            queue[i]._NPC_On_Counter = next;
            queue[i].isOccupied = true;
            npc._Counter_Transform = queue[i]._Counter_Position;
            npc._NPCAgent.SetDestination(queue[i]._Counter_Position.Position);
            npc.isActiveNavMesh = true;
            npc._NPC_Anim.Play("Walking");
            npc.startCounterQueue();
            queue[n]._NPC_On_Counter = null;
            if (PlayerPrefs.GetInt(TutorialManager.Tutorial) == 1)
            {
                InstructionManager.Instance._InstructionParent.SetActive(false);
                GameManager.Instance.showCustomerInstruction = false;
            }
        }
        queue[lastIndex].isOccupied = false;
    }

    /// <summary>Starts the walk into a cubicle (<paramref name="inChangingRoom"/>) or to a waiting spot.</summary>
    public void StartWaitingAreaFunctionality(Transform target, float timer, bool inChangingRoom)
    {
        waitingArea = true;
        StopRoutine(_NPC_Co);
        _NPC_Co = StartRoutine(_WaitingAreaStand(target, timer, inChangingRoom));
    }

    /// <summary>
    /// Pass the cubicle's own _NPC_Position as the target, since cubicles are recognised by
    /// comparing that reference; another transform at the same place would open no door and free no
    /// cubicle.
    /// </summary>
    private IEnumerator _WaitingAreaStand(Transform target, float seconds, bool inChangingRoom)
    {
        var manager = NPCManager.Instance;
        var room = manager.RoomFor(_GenderModel);
        var cubicles = room._Changing_Room_Properties;
        while (waitingArea)
        {
            yield return Poll;
            dist = Vector3.Distance(Transform.Position, target.Position);
            // Tested before arrival, so a walk that starts right beside the cubicle still opens
            // the door and sets doorNo before the code below uses them.
            if (dist <= DoorDistance && !openTheDoor)
            {
                for (var i = 0; i < cubicles.Count; i++)
                {
                    if (cubicles[i]._NPC_Position != target) continue;
                    openTheDoor = true;
                    room.OpenTheDamnDoor(i);
                    doorNo = i;
                }
            }
            if (dist > ArrivalDistance) continue;

            // Only a customer that opened its own door shuts it; one at a waiting spot leaves the doors alone.
            if (openTheDoor) room.CloseTheDoor(doorNo);
            Transform.Rotation = target.Rotation;
            _NPCAgent.Enabled = false;
            _NPC_Anim.Play("Idle");
            stopNPCSound();
            waitingArea = false;
            // At a waiting spot the routine ends here. The customer stays idle until
            // CallInTheWaitingCustomer starts a new walk for it.
            if (!inChangingRoom) yield break;

            yield return new WaitForSeconds(seconds);
            var figure = GetComponent<Figure>();
            if (figure != null) figure.InGymClothes = true;
            for (var i = 0; i < cubicles.Count; i++)
            {
                if (cubicles[i]._NPC_Position != target) continue;
                _NPCAgent.Enabled = true;
                _NPC_Anim.Play("Walking");
                PlayNPCSound();
                CheckTheNPC_Category_ForMachine_Occupation();
                room.OpenTheDamnDoor(doorNo);
                yield return OneSecond;
                // Order matters: the cubicle is freed first, then CallInTheWaitingCustomer may
                // mark it occupied again, which also frees a waiting spot. Only then is the
                // customer held at the desk sent, so those already waiting go first. No yield
                // separates these steps.
                cubicles[i].isOccupied = false;
                room.CloseTheDoor(doorNo);
                CallInTheWaitingCustomer(room, i, seconds);
                manager.SendAwaitingCustomerToRoom(room);
            }
        }
    }

    /// <summary>
    /// Waiting spots pair with cubicles by index: when cubicle 2 frees, only the customer at spot 2
    /// is called. Cubicles beyond the last waiting spot call nobody. The changing time passed on is
    /// the leaving customer's, not the next one's own.
    /// </summary>
    private static void CallInTheWaitingCustomer(Changine_Room_Status room, int i, float seconds)
    {
        if (i >= room._Waiting_Area_Properties.Count) return;
        var spot = room._Waiting_Area_Properties[i];
        var waiting = spot._NPC_On_Waiting_Room;
        if (!waiting.Exists()) return;
        var cubicle = room._Changing_Room_Properties[i];
        var w = waiting!.GetComponent<NPCBehaviour>()!;
        w._NPCAgent.Enabled = true;
        w._NPCAgent.SetDestination(cubicle._NPC_Position.Position);
        cubicle._NPC_On_Changing_Room = waiting;
        w._NPC_Anim.Play("Walking");
        w.PlayNPCSound();
        spot._NPC_On_Waiting_Room = null;
        spot.isOccupied = false;
        cubicle.isOccupied = true;
        // Must be false before the new walk, or the customer would skip opening its cubicle door
        // and shut whichever door doorNo last named.
        w.openTheDoor = false;
        w.StartWaitingAreaFunctionality(cubicle._NPC_Position, seconds, true);
    }
}
