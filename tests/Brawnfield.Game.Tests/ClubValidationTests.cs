/*
 * Checks that ClubValidation accepts the club as it is built and rejects it once a single rule is
 * broken. Rules pairs a label with the name the error must carry; Break uses the label to damage
 * that one part of a loaded club, and the test validates the active scene and compares the
 * message. Each case loads its own host, so damage never adds up between cases.
 */
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

public class ClubValidationTests
{
    /// <summary>
    /// The first string must match a case in Break, the second is the name that follows the
    /// message's prefix. A new rule needs an entry in both places.
    /// </summary>
    public static TheoryData<string, string> Rules => new()
    {
        { "basic slots", "NPCManager.basicMachinesProperties" },
        { "standard tiles", "GymEquipment.standardGymEquipments" },
        { "premium catalogue", "NPCManager.premiumMachinesProperties" },
        { "upgrade prices", "ComputerHandler.basicMachines[0].upgradePrice" },
        { "weight loss", "ComputerHandler.standardMachines[1].weightLoss" },
        { "speeds", "ComputerHandler.premiumMachines[2].MachineSpeed" },
        { "current level", "ComputerHandler.basicMachines[3].currentLevel" },
        { "line flags", "NPCManager.basicMachinesProperties[0].waitingListIsOccupied" },
        { "line occupants", "NPCManager.premiumMachinesProperties[5].waitingQueueGameObject" },
        { "station index", "NPCManager.standardMachinesProperties[2]._DestinationReached.MachineIndex" },
        { "equipment tabs", "GymEquipment._TopButtons" },
        { "drink tiles", "Shop_Panel.beverageItems" },
        { "shake tiles", "Shop_Panel.snacksItems" },
        { "vending tiles", "Accessories_Panel.Accessories" },
        { "desk queue", "NPCManager._QueueAtCounter" },
        { "vending spots", "NPCManager._VendingQueue" },
        { "spawn times", "NPCManager.TimeList" },
        { "characters", "NPCManager.Characters_List" },
        { "reactions", "NPCManager.npcReactions" },
        { "doors", "NPCManager._Male_Changing_Room._Door_Properties" },
        { "cubicles", "NPCManager._Female_Changing_Room._Changing_Room_Properties" },
        { "waiting spots", "NPCManager._Female_Changing_Room._Waiting_Area_Properties" },
        { "trash", "WasteManager._WasteGameObjectsList" },
        { "fee rows", "MembershipPanel.MembershipEconomy" },
        { "availability rows", "MachineAvailability.MachineAvailable" },
        { "instructions", "InstructionManager._InstructionsList" },
        { "levels", "LevelManager.LevelList" },
        { "computer pages", "Computer_Panel.buttonsList" },
        { "back buttons", "Computer_Panel.backBtns" },
    };

    /// <summary>
    /// Passes when nothing is thrown. It is also the ground for the cases below: only if the intact
    /// club is valid can their errors be put down to the one change made.
    /// </summary>
    [Fact]
    public void The_club_as_built_keeps_every_rule()
    {
        using var g = new GameHost();
        g.LoadClub();
        ClubValidation.Validate(g.Engine.Scenes.ActiveScene);
    }

    [Theory]
    [MemberData(nameof(Rules))]
    public void Breaking_a_rule_fails_with_a_message_that_names_the_list(string rule, string list)
    {
        using var g = new GameHost();
        g.LoadClub();
        Break(g, rule);
        var error = Assert.Throws<InvalidOperationException>(() => ClubValidation.Validate(g.Engine.Scenes.ActiveScene));
        // The space after the name makes it match in full, so a longer name with the same
        // beginning fails. StartsWith also requires that this rule is the one reported, not
        // another upset by the same change.
        Assert.StartsWith("Club configuration: " + list + " ", error.Message);
    }

    private static void Break(GameHost g, string rule)
    {
        var npc = g.Find<NPCManager>();
        var catalogue = g.Find<ComputerHandler>();
        // Panels can be inactive when the club has just loaded, so they are looked up with
        // inactive objects included.
        var equipment = Inactive<GymEquipment>(g);
        switch (rule)
        {
            case "basic slots": npc.basicMachinesProperties.RemoveAt(0); break;
            case "standard tiles": equipment.standardGymEquipments.RemoveAt(1); break;
            // The extra entry goes into the catalogue, yet the error names NPCManager's list: the
            // two must be the same length, and a mismatch is reported under the manager's name.
            case "premium catalogue": catalogue.premiumMachines.Add(catalogue.premiumMachines[0]); break;
            // Arrays are replaced by a shortened copy, since they can't shrink in place; here the
            // last price is dropped.
            case "upgrade prices": catalogue.basicMachines[0].upgradePrice = catalogue.basicMachines[0].upgradePrice[..^1]; break;
            case "weight loss": catalogue.standardMachines[1].weightLoss = []; break;
            case "speeds": catalogue.premiumMachines[2].MachineSpeed = catalogue.premiumMachines[2].MachineSpeed[..1]; break;
            // Puts the level equal to totalLevel, the first value out of range, so a valid level
            // stays below totalLevel.
            case "current level": catalogue.basicMachines[3].currentLevel = catalogue.basicMachines[3].totalLevel; break;
            // Makes the flags one longer than the line they describe; the next case makes the
            // occupants one shorter.
            case "line flags": npc.basicMachinesProperties[0].waitingListIsOccupied.Add(false); break;
            case "line occupants": npc.premiumMachinesProperties[5].waitingQueueGameObject.RemoveAt(0); break;
            // The station sits at position 2 of its list but now claims index 9.
            case "station index": npc.standardMachinesProperties[2]._DestinationReached.MachineIndex = 9; break;
            case "equipment tabs": equipment._TopButtons = equipment._TopButtons[..2]; break;
            case "drink tiles": var shop = Inactive<Shop_Panel>(g); shop.beverageItems = shop.beverageItems[1..]; break;
            case "shake tiles": var shakes = Inactive<Shop_Panel>(g); shakes.snacksItems = [.. shakes.snacksItems, shakes.snacksItems[0]]; break;
            case "vending tiles": var vending = Inactive<Accessories_Panel>(g); vending.Accessories = vending.Accessories[..1]; break;
            case "desk queue": npc._QueueAtCounter.Clear(); break;
            case "vending spots": npc._VendingQueue.Clear(); break;
            case "spawn times": npc.TimeList = []; break;
            case "characters": npc.Characters_List.Clear(); break;
            case "reactions": npc.npcReactions.Clear(); break;
            case "doors": npc._Male_Changing_Room._Door_Properties.RemoveAt(2); break;
            case "cubicles": npc._Female_Changing_Room._Changing_Room_Properties.Clear(); break;
            case "waiting spots":
                // Adds spots until they outnumber the cubicles by one: with 3 cubicles the loop
                // stops at 4 spots. The rule broken is that waiting spots may not exceed cubicles.
                var women = npc._Female_Changing_Room;
                while (women._Waiting_Area_Properties.Count <= women._Changing_Room_Properties.Count) women._Waiting_Area_Properties.Add(new WaitingArea());
                break;
            case "trash":
                var waste = g.Find<WasteManager>();
                // Leaves one item fewer than the minimum, whatever the list's length: with 10
                // items and a minimum of 4, it removes 7 from index 3 on and 3 remain.
                waste._WasteGameObjectsList.RemoveRange(ClubValidation.MinTrash - 1, waste._WasteGameObjectsList.Count - ClubValidation.MinTrash + 1);
                break;
            case "fee rows": Inactive<MembershipPanel>(g).MembershipEconomy.RemoveAt(2); break;
            case "availability rows": Inactive<MembershipPanel>(g)._MachineAvailability.MachineAvailable.RemoveAt(0); break;
            case "instructions": g.Find<InstructionManager>()._InstructionsList.RemoveAt(11); break;
            case "levels": g.Find<LevelManager>().LevelList.Clear(); break;
            case "computer pages": Inactive<Computer_Panel>(g).buttonsList.RemoveAt(3); break;
            case "back buttons": Inactive<Computer_Panel>(g).backBtns.Clear(); break;
            // A label in Rules without a case here stops the test at once instead of validating an
            // undamaged club.
            default: throw new ArgumentOutOfRangeException(nameof(rule));
        }
    }

    /// <summary>
    /// Returns the object whether it is active or not. The null-forgiving mark only quiets the
    /// compiler: if the scene has no such object, the caller fails when it uses the result.
    /// </summary>
    private static T Inactive<T>(GameHost g) where T : class => g.Engine.FindObjectOfType<T>(includeInactive: true)!;
}
