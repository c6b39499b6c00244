/*
 * Finds the scene's managers and panels by component type and compares the sizes of the lists they
 * hold. Validate fetches each component through One, then hands counts and a readable list name to
 * Same, AtLeast, AtMost or InRange, which either return quietly or throw an
 * InvalidOperationException. The first broken rule ends the run, so later ones stay unreported
 * until it is mended. It only reads, so it has to run after the builders have filled these lists.
 */
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// The club's configuration rules, checked once the scene is built: lists that must run side by side have the
/// same length, lists the game indexes by a fixed number are long enough, and stored indices are in range.
/// A broken rule fails the build at once with a message that names the list, instead of an index error in play.
/// </summary>
public static class ClubValidation
{
    /// <summary>
    /// ClubTrash.Build adds one waste object per trash spot, so a club laid out with three spots
    /// would fail here.
    /// </summary>
    public const int MinTrash = 4;
    public const int MinFeeRows = 3;
    public const int MinInstructions = 12;
    /// <summary>
    /// ClubTutorial indexes the side-bar buttons 0 to 3, which takes four of them.
    /// </summary>
    public const int ComputerPages = 4;
    public const int AvailabilityRows = 3;

    public static void Validate(Scene scene)
    {
        var npc = One<NPCManager>(scene);
        var catalogue = One<ComputerHandler>(scene);
        var equipment = One<GymEquipment>(scene);
        var shop = One<Shop_Panel>(scene);
        var vending = One<Accessories_Panel>(scene);

        // Each row ties one category's machines, queue slots and shop tiles together. The name is
        // spliced into the messages, so it must stay the prefix of the real field names: "basic"
        // gives ComputerHandler.basicMachines.
        var categories = new[]
        {
            ("basic", catalogue.basicMachines, npc.basicMachinesProperties, equipment.basicGymEquipments),
            ("standard", catalogue.standardMachines, npc.standardMachinesProperties, equipment.standardGymEquipments),
            ("premium", catalogue.premiumMachines, npc.premiumMachinesProperties, equipment.premiumGymEquipments),
        };
        foreach (var (name, machines, slots, tiles) in categories)
        {
            // With the two equalities below, this also keeps the slot and tile lists from being
            // empty.
            AtLeast($"ComputerHandler.{name}Machines", machines.Count, 1);
            Same($"NPCManager.{name}MachinesProperties", slots.Count, $"ComputerHandler.{name}Machines", machines.Count);
            Same($"GymEquipment.{name}GymEquipments", tiles.Count, $"ComputerHandler.{name}Machines", machines.Count);
            for (var i = 0; i < machines.Count; i++)
            {
                var m = machines[i];
                // Checked before currentLevel, because a total of 0 would leave that index no
                // valid value.
                AtLeast($"ComputerHandler.{name}Machines[{i}].totalLevel", m.totalLevel, 1);
                // Levels count from zero: a totalLevel of 3 accepts 0, 1 and 2, and rejects 3.
                InRange($"ComputerHandler.{name}Machines[{i}].currentLevel", m.currentLevel, m.totalLevel);
                // The per-level arrays may be longer than totalLevel but not shorter, so any
                // accepted currentLevel is a valid index into all three.
                AtLeast($"ComputerHandler.{name}Machines[{i}].upgradePrice", m.upgradePrice.Length, m.totalLevel);
                AtLeast($"ComputerHandler.{name}Machines[{i}].weightLoss", m.weightLoss.Length, m.totalLevel);
                AtLeast($"ComputerHandler.{name}Machines[{i}].MachineSpeed", m.MachineSpeed.Length, m.totalLevel);
            }
            for (var i = 0; i < slots.Count; i++)
            {
                var slot = slots[i];
                var line = $"NPCManager.{name}MachinesProperties[{i}].WaitingQueueForMachine";
                Same($"NPCManager.{name}MachinesProperties[{i}].waitingListIsOccupied", slot.waitingListIsOccupied.Count, line, slot.WaitingQueueForMachine.Count);
                Same($"NPCManager.{name}MachinesProperties[{i}].waitingQueueGameObject", slot.waitingQueueGameObject.Count, line, slot.WaitingQueueForMachine.Count);
                // A slot without a _DestinationReached skips this check. The index is bounded by
                // this category's own machine count, not by the sum of all three.
                if (slot._DestinationReached.Exists())
                    InRange($"NPCManager.{name}MachinesProperties[{i}]._DestinationReached.MachineIndex", slot._DestinationReached.MachineIndex, machines.Count);
            }
        }
        Same("GymEquipment._TopButtons", equipment._TopButtons.Length, "GymEquipment.gymEquipmentsHandler", equipment.gymEquipmentsHandler.Count);
        // Chained with the line above, this fixes both lists at three: four buttons with four
        // handlers pass the first check and fail here.
        Same("GymEquipment.gymEquipmentsHandler", equipment.gymEquipmentsHandler.Count, "the three machine categories", 3);

        Same("Shop_Panel.beverageItems", shop.beverageItems.Length, "ComputerHandler.beverages", catalogue.beverages.Count);
        Same("Shop_Panel.snacksItems", shop.snacksItems.Length, "ComputerHandler.snacks", catalogue.snacks.Count);
        // Two empty lists would count as matching above, so emptiness needs its own check.
        AtLeast("ComputerHandler.beverages", catalogue.beverages.Count, 1);
        AtLeast("ComputerHandler.snacks", catalogue.snacks.Count, 1);
        Same("Accessories_Panel.Accessories", vending.Accessories.Length, "ComputerHandler.Accessories", catalogue.Accessories.Count);
        AtLeast("ComputerHandler.Accessories", catalogue.Accessories.Count, 1);

        AtLeast("NPCManager._QueueAtCounter", npc._QueueAtCounter.Count, 1);
        AtLeast("NPCManager._VendingQueue", npc._VendingQueue.Count, 1);
        AtLeast("NPCManager.TimeList", npc.TimeList.Length, 1);
        AtLeast("NPCManager.Characters_List", npc.Characters_List.Count, 1);
        AtLeast("NPCManager.npcReactions", npc.npcReactions.Count, 1);
        foreach (var (name, room) in new[] { ("_Male_Changing_Room", npc._Male_Changing_Room), ("_Female_Changing_Room", npc._Female_Changing_Room) })
        {
            AtLeast($"NPCManager.{name}._Changing_Room_Properties", room._Changing_Room_Properties.Count, 1);
            // Doors pair one to one with cubicles, but the waiting area may be shorter: three
            // cubicles need exactly three doors and take zero to three waiting spots.
            Same($"NPCManager.{name}._Door_Properties", room._Door_Properties.Count, $"NPCManager.{name}._Changing_Room_Properties", room._Changing_Room_Properties.Count);
            // Waiting spot i waits for cubicle i.
            AtMost($"NPCManager.{name}._Waiting_Area_Properties", room._Waiting_Area_Properties.Count, $"NPCManager.{name}._Changing_Room_Properties", room._Changing_Room_Properties.Count);
        }

        AtLeast("WasteManager._WasteGameObjectsList", One<WasteManager>(scene)._WasteGameObjectsList.Count, MinTrash);
        var desk = One<MembershipPanel>(scene);
        AtLeast("MembershipPanel.MembershipEconomy", desk.MembershipEconomy.Count, MinFeeRows);
        AtLeast("MembershipPanel._MemberShip", desk._MemberShip.Count, 1);
        AtLeast("MachineAvailability.MachineAvailable", desk._MachineAvailability.MachineAvailable.Count, AvailabilityRows);
        AtLeast("MachineAvailability.AvailableSlots", desk._MachineAvailability.AvailableSlots.Count, 1);
        AtLeast("MachineAvailability.MachineImg", desk._MachineAvailability.MachineImg.Count, AvailabilityRows);
        AtLeast("InstructionManager._InstructionsList", One<InstructionManager>(scene)._InstructionsList.Count, MinInstructions);
        AtLeast("LevelManager.LevelList", One<LevelManager>(scene).LevelList.Count, 1);

        var computer = One<Computer_Panel>(scene);
        AtLeast("Computer_Panel.sideBars", computer.sideBars.Count, ComputerPages);
        // As sideBars has at least ComputerPages entries by now, equality gives the buttons the
        // same minimum.
        Same("Computer_Panel.buttonsList", computer.buttonsList.Count, "Computer_Panel.sideBars", computer.sideBars.Count);
        AtLeast("Computer_Panel.backBtns", computer.backBtns.Count, 1);
    }

    /// <summary>
    /// Searches the roots in order and returns the first match, so a second component of the same
    /// type goes unnoticed. Inactive objects are included because panels may be switched off when
    /// the scene is built.
    /// </summary>
    private static T One<T>(Scene scene) where T : Component
    {
        foreach (var root in scene.RootObjects)
            if (root.GetComponentInChildren<T>(includeInactive: true) is { } found) return found;
        throw new InvalidOperationException($"Club configuration: the scene has no {typeof(T).Name}.");
    }

    /// <summary>
    /// The other argument is only message text, so a plain phrase can stand in for a list name.
    /// </summary>
    private static void Same(string list, int count, string other, int expected)
    {
        if (count != expected)
            throw new InvalidOperationException($"Club configuration: {list} has {count} entries but must match {other} ({expected}).");
    }

    /// <summary>
    /// The count need not be a list's size; totalLevel is checked here too, and the message still
    /// says "entries".
    /// </summary>
    private static void AtLeast(string list, int count, int minimum)
    {
        if (count < minimum)
            throw new InvalidOperationException($"Club configuration: {list} has {count} entries, at least {minimum} needed.");
    }

    /// <summary>
    /// Equal counts pass.
    /// </summary>
    private static void AtMost(string list, int count, string other, int maximum)
    {
        if (count > maximum)
            throw new InvalidOperationException($"Club configuration: {list} has {count} entries, more than {other} ({maximum}).");
    }

    /// <summary>
    /// The upper bound is exclusive, so a count of 0 rejects every value.
    /// </summary>
    private static void InRange(string index, int value, int count)
    {
        if (value < 0 || value >= count)
            throw new InvalidOperationException($"Club configuration: {index} is {value}, outside 0..{count - 1}.");
    }
}
