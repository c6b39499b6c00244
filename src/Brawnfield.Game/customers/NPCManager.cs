using System.Collections;
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// The customer spawner, and the registry of every place a customer can stand: the desk queue, the vending
/// spots, the machine slots with their lines, the changing rooms, the way in and the way out.
/// </summary>
public class NPCManager : Singleton<NPCManager>
{
    public ComputerHandler _ComputerHandler = null!;
    /// <summary>Seconds between customers, by player level − 1; levels past the end use the last entry.</summary>
    public int[] TimeList = Array.Empty<int>();
    public List<Sprite> npcReactions = new();
    public List<QueueAtCounter> _QueueAtCounter = new();
    public List<VendingQueue> _VendingQueue = new();
    public List<MachinePropertiesForNPC> basicMachinesProperties = new();
    public List<MachinePropertiesForNPC> standardMachinesProperties = new();
    public List<MachinePropertiesForNPC> premiumMachinesProperties = new();
    public List<NpcProperties> Characters_List = new();
    public Changine_Room_Status _Male_Changing_Room = null!;
    public Changine_Room_Status _Female_Changing_Room = null!;
    public float NPC_Spawn_Timer;
    public Transform _Start_Spawn_Position = null!;
    public Transform End_NPC_Position = null!;
    public GameObject _CharactersHolder = null!;
    public List<MachineProperties> _Machine_Properties = new();
    public int spawnCounter;
    public bool firstTime;
    /// <summary>The spawn permit: each spawn uses it up, and an arrival at the desk (or the door) grants it again.</summary>
    public bool spawnCharacters;
    /// <summary>Members counted towards the next snack wish (every second member wants one).</summary>
    public int SnackContainer;
    /// <summary>Where new members' names come from once the club is open; the tutorial's first member keeps its own.</summary>
    public readonly CustomerNames Names = new();

    private static readonly WaitForSeconds OneSecond = new(1f);
    private static readonly WaitForSeconds FirstSpawnWait = new(0.5f);

    protected override void Start()
    {
        if (PlayerPrefs.GetInt(TutorialManager.Tutorial) == 1) ShuffleListRandom(Characters_List);
        StartRoutine(SpawnCharacters());
    }

    public int Return_UnOccupied_Counter_Spot()
    {
        for (var i = 0; i < _QueueAtCounter.Count; i++)
            if (!_QueueAtCounter[i].isOccupied) return i;
        return -1;
    }

    public void ActiveCustomerIntruction()
    {
        GameManager.Instance.showCustomerInstruction = true;
        InstructionManager.Instance.ShowInstruction(11);
    }

    public Sprite setNpcReaction()
    {
        ShuffleListRandom(npcReactions);
        return npcReactions[0];
    }

    /// <summary>Fisher–Yates in place, with a generator seeded from the engine's so a club run replays from its seed.</summary>
    public void ShuffleListRandom<T>(List<T> list)
    {
        var random = new Random(Engine.Random.NextSeed());
        var n = list.Count;
        while (n > 1)
        {
            var k = random.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>The changing room of a gender.</summary>
    public Changine_Room_Status RoomFor(Gender gender) => gender == Gender.Male ? _Male_Changing_Room : _Female_Changing_Room;

    /// <summary>
    /// A cubicle or waiting spot of <paramref name="room"/> has just freed: an accepted customer who found its
    /// room full is still standing at the front of the desk, and goes now.
    /// </summary>
    public void SendAwaitingCustomerToRoom(Changine_Room_Status room)
    {
        if (_QueueAtCounter.Count == 0) return;
        var front = _QueueAtCounter[0]._NPC_On_Counter;
        if (!front.Exists()) return;
        var npc = front!.GetComponent<NPCBehaviour>()!;
        if (!npc.awaitingRoom || RoomFor(npc._GenderModel) != room) return;
        // Still on the desk panel: the player has not decided yet.
        var panel = UIManager.Instance.MembershipPanel;
        if (panel.Exists() && panel.GameObject.ActiveSelf) return;
        var desk = RaycastModule.Instance;
        if (!desk.Exists() || desk.getNPCBehaviour() != npc) return;
        desk.SendNpcToTheChangingRoom();
    }

    /// <summary>Seconds between customers at <paramref name="level"/>: its entry in the list, the last one past the end, the first below level 1.</summary>
    internal static int CustomerInterval(int[] timeList, int level) => timeList[Math.Clamp(level, 1, timeList.Length) - 1];

    private IEnumerator SpawnCharacters()
    {
        yield return OneSecond;
        while (true)
        {
            if (!spawnCharacters)
            {
                yield return OneSecond;
                continue;
            }
            var level = LevelManager.Instance.level;
            var interval = CustomerInterval(TimeList, level);
            if (Return_UnOccupied_Counter_Spot() == -1)
            {
                yield return OneSecond;
                continue;
            }
            if (!firstTime)
            {
                firstTime = true;
                yield return FirstSpawnWait;
            }
            else
            {
                yield return new WaitForSeconds(interval);
            }
            Spawn();
            yield return OneSecond;
        }
    }

    private void Spawn()
    {
        // The slot may have been taken or moved up during the wait.
        var slot = Return_UnOccupied_Counter_Spot();
        if (slot == -1) return;
        var template = Engine.Resources.Load(Characters_List[spawnCounter]._NPC_Path)!;
        var customer = GameObject.Instantiate(template, _Start_Spawn_Position.Position, _Start_Spawn_Position.Rotation, _CharactersHolder.Transform);
        var npc = customer.GetComponent<NPCBehaviour>()!;
        if (PlayerPrefs.GetInt(TutorialManager.Tutorial) == 1) npc.NPC_Properties.NPC_Name = Names.Draw(npc._GenderModel);
        var queue = _QueueAtCounter[slot];
        npc._NPCAgent.SetDestination(queue._Counter_Position.Position);
        npc._Counter_Transform = queue._Counter_Position;
        npc.isActiveNavMesh = true;
        npc.startCounterQueue();
        queue.isOccupied = true;
        queue._NPC_On_Counter = customer;
        if (PlayerPrefs.GetInt(TutorialManager.Tutorial) == 1) Invoke(nameof(ActiveCustomerIntruction), 14f);
        spawnCharacters = false;
        spawnCounter++;
        if (spawnCounter >= Characters_List.Count) spawnCounter = 0;
    }
}
