using System.Collections;
using System.Numerics;
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// The customer's training: its first machine or a place in that machine's line, the set timer, the move down
/// its programme after every set with the payment at the end, the vending trip and the bubble on the way out.
/// </summary>
public partial class NPCBehaviour
{
    public const int BasicPayment = 70;
    public const int StandardPayment = 120;
    public const int PremiumPayment = 150;
    /// <summary>What a customer pays for a drink or a shake, against the shop's price.</summary>
    public const float SnackPriceFactor = 1.2f;
    /// <summary>Seconds from leaving a machine to the routing decision.</summary>
    public const float RoutingDelay = 0.5f;
    /// <summary>Seconds from leaving a machine to the payment, when it is due.</summary>
    public const float PaymentDelay = 7f;
    public const float ReactionAfterSetOff = 2f;
    public const float ReactionAfterVending = 4f;

    private static readonly WaitForSeconds PaymentWait = new(PaymentDelay);

    // The watcher of the line spot this customer walks to; stopped when it is sent on, so it never halts on the way.
    private Routine? lineWatcher;
    private Routine? exerciseTimerRoutine;

    /// <summary>Fresh from the cubicle: off to its own category's machine, into that machine's line, or home.</summary>
    public void CheckTheNPC_Category_ForMachine_Occupation()
    {
        Temp_NPC_Category = _NPC_Category;
        var machine = MachineSlot(_NPC_Category);
        if (!machine.isOccupied)
        {
            TakeTheMachine(machine);
            return;
        }
        var level = LevelManager.Instance.level;
        var spots = machine.WaitingQueueForMachine.Count;
        var usable = level >= 5 ? spots : level >= 3 ? spots - 1 : 0;
        var spot = FreeLineSpot(machine, usable);
        if (spot >= 0) JoinTheLine(machine, spot);
        else _NPCAgent.SetDestination(NPCManager.Instance.End_NPC_Position.Position);
    }

    /// <summary>Arrived: the agent stops, the customer takes the placement's facing and idles quietly.</summary>
    private void StandStill(Transform placement)
    {
        _NPCAgent.Enabled = false;
        Transform.Rotation = placement.Rotation;
        _NPC_Anim.Play("Idle");
        stopNPCSound();
    }

    /// <summary>The arrival watcher of a line spot: the customer stops there, facing the way the spot faces.</summary>
    public IEnumerator checkDestiantionReached(Transform placement, GameObject customer, bool toCheck)
    {
        var npc = customer.GetComponent<NPCBehaviour>()!;
        while (toCheck)
        {
            yield return Poll;
            if (Vector3.Distance(customer.Transform.Position, placement.Position) >= ArrivalDistance) continue;
            toCheck = false;
            npc.StandStill(placement);
        }
    }

    /// <summary>The station has started this customer's set of <paramref name="seconds"/>; <paramref name="exit"/> is where it steps off.</summary>
    public void SendNPCBackAfterExercise(Transform? exit, float seconds)
    {
        MachineTimerCanvas.SetActive(true);
        Machine_Timer_Filler.FillAmount = 1f;
        exerciseTimer = seconds;
        totalExerciseTimer = seconds;
        StopRoutine(exerciseTimerRoutine);
        exerciseTimerRoutine = StartRoutine(setExerciseTimer());
        _Co = StartRoutine(SendNpcBackAfterExercise(exit, seconds));
    }

    public float Map(float value, float originalMin, float originalMax, float newMin, float newMax) =>
        (newMax - newMin) * (Math.Clamp(value, originalMin, originalMax) - originalMin) / (originalMax - originalMin) + newMin;

    private IEnumerator setExerciseTimer()
    {
        while (true)
        {
            yield return OneSecond;
            if (exerciseTimer > 0f)
            {
                exerciseTimer -= 1f;
                Machine_Timer_Filler.FillAmount = Map(exerciseTimer, 0f, totalExerciseTimer, 0f, 1f);
            }
            else
            {
                MachineTimerCanvas.SetActive(false);
                yield break;
            }
        }
    }

    private IEnumerator SendNpcBackAfterExercise(Transform? exit, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        ResetSettings();
        ResetBlendShape();
        if (exit != null) Transform.Position = exit.Position;
        if (_MachinAudioSource.Exists()) _MachinAudioSource!.Stop();
        _NPCAgent.Enabled = true;
        _NPC_Anim.Play("Walking");
        PlayNPCSound();
        DumbellSet(false);
        ChestSet(false);
        SquatSet(false);
        BicepSet(false);
        InclinedChestSet(false);
        if (_WeightGameObject.Exists()) SetBenchPressGameObjectInHierarchyTrue();
        foreach (var dumbbell in _DumbellInHeirarchy) dumbbell.SetActive(true);
        CancelInvoke(nameof(CheckIfToGoBackOrToGoForOtherMachine));
        Invoke(nameof(CheckIfToGoBackOrToGoForOtherMachine), RoutingDelay);

        yield return PaymentWait;
        var setsBefore = checkToGiveCash++;
        var amount = PaymentDue(_NPC_Category, setsBefore);
        if (amount == 0) yield break;
        var pile = UIManager.Instance.CounterCashAddition;
        pile.GameObject.SetActive(true);
        pile.setCashStack(amount);
        WasteManager.Instance.setRandomPoints(3, true);
    }

    // The programme is paid once, at the end of its last set: one set for Basic, two for Standard, three for Premium.
    internal static int PaymentDue(NPC_Category category, int setsBefore) => (category, setsBefore) switch
    {
        (NPC_Category.Premium, 2) => PremiumPayment,
        (NPC_Category.Standard, 1) => StandardPayment,
        (NPC_Category.Basic, 0) => BasicPayment,
        _ => 0,
    };

    /// <summary>After a set: free the machine, go on down the programme (or for a snack, or home), and call in the line.</summary>
    public void CheckIfToGoBackOrToGoForOtherMachine()
    {
        var level = LevelManager.Instance.level;
        var used = Temp_NPC_Category;
        var machine = MachineSlot(used);

        _NPC_Anim.Play("Walking");
        PlayNPCSound();
        _NPCAgent.Enabled = true;
        machine.isOccupied = false;
        machine.NPCOnTheMachine = null;
        machine._DestinationReached._NPC_On_Machine = null;
        machine._DestinationReached.setNpcEntered();

        if (!GoToTheNextMachine(used, level)) GoForASnackOrLeave();
        HandOverTheMachine(machine, used, level);
        if (level >= 5) ShiftTheLine(machine);
    }

    private bool GoToTheNextMachine(NPC_Category used, int level)
    {
        if (used == NPC_Category.Basic) return false;
        var next = used - 1;
        var machine = MachineSlot(next);
        if (!machine.isOccupied)
        {
            TakeTheMachine(machine);
            Temp_NPC_Category = next;
            return true;
        }
        var usable = level >= 5 ? machine.WaitingQueueForMachine.Count : level >= 3 ? 1 : 0;
        var spot = FreeLineSpot(machine, usable);
        if (spot < 0) return false;
        JoinTheLine(machine, spot);
        Temp_NPC_Category = next;
        return true;
    }

    private void GoForASnackOrLeave()
    {
        var manager = NPCManager.Instance;
        if (manager._ComputerHandler.Accessories[0].isPurchased && _RandomMachine.IsSnackNeeded)
        {
            // Shakes are sold from level 3 on; before that a member only ever wants a drink.
            var kind = ShakesOnSale ? Engine.Random.Range(0, 2) : 0;
            var spots = manager._VendingQueue;
            for (var i = 0; i < spots.Count; i++)
            {
                if (spots[i].isOccupied) continue;
                spots[i].isOccupied = true;
                _NPCAgent.SetDestination(spots[i]._Vending_Queue.Position);
                StartRoutine(checkVendinMachineReached(spots[i]._Vending_Queue, GameObject, true, i, _RandomMachine.snackNumber, kind));
                return;
            }
            // Both spots taken: no standing about in the middle of the floor, the customer goes home without its snack.
        }
        _NPCAgent.SetDestination(manager.End_NPC_Position.Position);
        Invoke(nameof(setGymTexts), ReactionAfterSetOff);
    }

    // Whoever waits longest in the line gets the machine, at any level, so a line never outlives the level it was joined at.
    private void HandOverTheMachine(MachinePropertiesForNPC machine, NPC_Category category, int level)
    {
        for (var w = 0; w < machine.waitingListIsOccupied.Count; w++)
        {
            var waiting = machine.waitingQueueGameObject[w];
            if (!machine.waitingListIsOccupied[w] || !waiting.Exists()) continue;
            var next = waiting!.GetComponent<NPCBehaviour>()!;
            machine.isOccupied = true;
            machine.NPCOnTheMachine = waiting;
            var station = machine._DestinationReached;
            station._NPC_On_Machine = null;
            station.setNpcEntered();
            station._NPC_On_Machine = waiting.Transform;
            next.StopRoutine(next.lineWatcher);
            next._NPCAgent.Enabled = true;
            next._NPCAgent.SetDestination(machine._Machine_Destination.Position);
            next._NPC_Anim.Play("Walking");
            if (category != NPC_Category.Standard || level >= 5) next.PlayNPCSound();
            machine.waitingListIsOccupied[w] = false;
            machine.waitingQueueGameObject[w] = null;
            var line = HandOverLogLine(category, level);
            if (line != null) Log.Info(line);
            return;
        }
    }

    private static string? HandOverLogLine(NPC_Category category, int level) => (category, level) switch
    {
        (_, < 3) => null,
        (NPC_Category.Premium, >= 5) => "L6",
        (NPC_Category.Premium, _) => "L5",
        (NPC_Category.Standard, >= 5) => "L4",
        (NPC_Category.Standard, _) => "L3",
        (NPC_Category.Basic, >= 5) => null,
        _ => "L1",
    };

    private static void ShiftTheLine(MachinePropertiesForNPC machine)
    {
        var line = machine.WaitingQueueForMachine;
        for (var w = 0; w + 1 < line.Count; w++)
        {
            if (!machine.waitingListIsOccupied[w + 1]) return;
            var moving = machine.waitingQueueGameObject[w + 1]!;
            var npc = moving.GetComponent<NPCBehaviour>()!;
            npc._NPC_Anim.Play("Walking");
            npc.PlayNPCSound();
            npc._NPCAgent.Enabled = true;
            npc._NPCAgent.SetDestination(line[w].Position);
            // It settles on its new spot the way it settled on the old one: facing the machine, idle and quiet.
            npc.WatchTheLineSpot(line[w]);
            machine.waitingListIsOccupied[w + 1] = false;
            machine.waitingQueueGameObject[w] = moving;
            machine.waitingListIsOccupied[w] = true;
            machine.waitingQueueGameObject[w + 1] = null;
        }
    }

    private MachinePropertiesForNPC MachineSlot(NPC_Category category)
    {
        var manager = NPCManager.Instance;
        return category switch
        {
            NPC_Category.Basic => manager.basicMachinesProperties[_RandomMachine.basicMachineNo],
            NPC_Category.Standard => manager.standardMachinesProperties[_RandomMachine.standardMachineNo],
            _ => manager.premiumMachinesProperties[_RandomMachine.premiumMachineNo],
        };
    }

    private void TakeTheMachine(MachinePropertiesForNPC machine)
    {
        machine.isOccupied = true;
        machine.NPCOnTheMachine = GameObject;
        machine._DestinationReached._NPC_On_Machine = Transform;
        _NPCAgent.SetDestination(machine._Machine_Destination.Position);
    }

    private static int FreeLineSpot(MachinePropertiesForNPC machine, int usable)
    {
        for (var k = 0; k < usable; k++)
            if (!machine.waitingListIsOccupied[k]) return k;
        return -1;
    }

    private void JoinTheLine(MachinePropertiesForNPC machine, int spot)
    {
        var placement = machine.WaitingQueueForMachine[spot];
        machine.waitingListIsOccupied[spot] = true;
        machine.waitingQueueGameObject[spot] = GameObject;
        _NPCAgent.SetDestination(placement.Position);
        WatchTheLineSpot(placement);
    }

    private void WatchTheLineSpot(Transform spot)
    {
        StopRoutine(lineWatcher);
        lineWatcher = StartRoutine(checkDestiantionReached(spot, GameObject, true));
    }

    /// <summary>At the vending machine: one unit of the product if there is stock, paid onto the desk's pile, then home.</summary>
    public IEnumerator checkVendinMachineReached(Transform placement, GameObject customer, bool toCheck, int index, int snackNo, int snackType)
    {
        var npc = customer.GetComponent<NPCBehaviour>()!;
        while (toCheck)
        {
            yield return Poll;
            if (Vector3.Distance(customer.Transform.Position, placement.Position) >= ArrivalDistance) continue;
            toCheck = false;
            npc.StandStill(placement);

            var catalogue = NPCManager.Instance._ComputerHandler;
            // Its own choice sold out, a member takes what the machine does hold rather than leave with nothing.
            (snackType, snackNo) = InStock(catalogue, snackType, snackNo);
            var product = snackType == 1 ? catalogue.snacks[snackNo] : catalogue.beverages[snackNo];
            var kind = snackType == 1 ? "Snacks Type" : "Beverage Type";
            npc.WorkoutCanvas.SetActive(true);
            npc.WorkoutImage.GameObject.SetActive(false);
            npc.snacksImg.Sprite = product.productSmallImage;
            npc.snacksImg.SetNativeSize();
            if (product.productsWeCanUse <= 0)
            {
                npc.SnacksBG.Sprite = UIManager.Instance.snacksunAvailableSprite;
                Log.Info("Snack " + snackNo + kind);
            }
            else
            {
                npc.SnacksBG.Sprite = UIManager.Instance.snacksAvailableSprite;
                // The unit leaves the stock and its price reaches the pile in one save.
                using var sale = ClubState.BeginAction("vending sale");
                product.productsWeCanUse--;
                var pile = UIManager.Instance.CounterCashAddition;
                pile.GameObject.SetActive(true);
                pile.setCashStack(product.buyPrice * SnackPriceFactor);
                Log.Info("Snack " + snackNo + kind + " Bought");
                catalogue.SaveData();
                sale.Commit();
            }
            yield return OneSecond;
            setDestinationToBackAfterVending(customer, index, snackNo, snackType);
        }
    }

    private static bool ShakesOnSale => PlayerPrefs.GetInt(Computer_Panel.standardMachinesUnlocked) == 1;

    /// <summary>The wanted product if it is in stock, else the next of its kind that is, else the next shake or drink that is; else the wanted one.</summary>
    private static (int Type, int Number) InStock(ComputerHandler catalogue, int type, int number)
    {
        for (var pass = 0; pass < 2; pass++)
        {
            var t = pass == 0 ? type : 1 - type;
            if (t == 1 && !ShakesOnSale) continue;
            var products = t == 1 ? catalogue.snacks : catalogue.beverages;
            for (var k = 0; k < products.Count; k++)
            {
                var i = (number + k) % products.Count;
                if (products[i].productsWeCanUse > 0) return (t, i);
            }
        }
        return (type, number);
    }

    /// <summary>Done at the vending machine: the spot frees and the customer heads for the exit.</summary>
    public void setDestinationToBackAfterVending(GameObject customer, int index, int snackNo, int snackType)
    {
        var npc = customer.GetComponent<NPCBehaviour>()!;
        npc._NPCAgent.Enabled = true;
        npc._NPCAgent.SetDestination(NPCManager.Instance.End_NPC_Position.Position);
        npc._NPC_Anim.Play("Walking");
        NPCManager.Instance._VendingQueue[index].isOccupied = false;
        npc.Invoke(nameof(setGymTexts), ReactionAfterVending);
    }

    /// <summary>The reaction bubble over a leaving customer.</summary>
    public void setGymTexts()
    {
        WorkoutCanvas.SetActive(true);
        SnacksBG.GameObject.SetActive(false);
        WorkoutImage.Sprite = NPCManager.Instance.setNpcReaction();
        WorkoutImage.GameObject.SetActive(true);
    }
}
