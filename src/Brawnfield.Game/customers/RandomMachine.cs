using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The customer's own choices: which machine of each category it wants, and its snack.</summary>
public class RandomMachine : Behaviour
{
    public bool IsSnackNeeded;
    public NPCBehaviour nPCBehaviour = null!;
    public int basicMachineNo;
    public int standardMachineNo;
    public int premiumMachineNo;
    public int snackNumber;
    /// <summary>Only the lengths count: how many machines (or products) each draw chooses among.</summary>
    public List<int> basicNumbers = new();
    public List<int> standardNumbers = new();
    public List<int> premiumNumbers = new();
    public List<int> SnackNumbers = new();

    protected override void Start()
    {
        nPCBehaviour = GetComponent<NPCBehaviour>()!;
        if (PlayerPrefs.GetInt(TutorialManager.Tutorial) != 0)
        {
            basicMachineNo = Engine.Random.Range(0, basicNumbers.Count);
            standardMachineNo = Engine.Random.Range(0, standardNumbers.Count);
            premiumMachineNo = Engine.Random.Range(0, premiumNumbers.Count);
            snackNumber = Engine.Random.Range(0, SnackNumbers.Count);
        }
        else
        {
            // The tutorial's customer must want the one machine the player has just bought.
            basicMachineNo = 0;
            standardMachineNo = 0;
            premiumMachineNo = 0;
            snackNumber = 0;
        }
    }

    /// <summary>
    /// The customer has been taken in and heads for the changing room: every second member wants a snack. Counting
    /// members rather than everyone who comes means a club that turns many away still sells at its vending machine.
    /// </summary>
    public void CountAsMember()
    {
        var manager = NPCManager.Instance;
        manager.SnackContainer++;
        if (manager.SnackContainer <= 1) return;
        manager.SnackContainer = 0;
        IsSnackNeeded = true;
    }
}
