using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// The cash pile on the desk counter: customers pay into it, the player collects it by walking into it. What
/// lies on it is saved with the club, so money left on the counter is there again at the next visit.
/// </summary>
public class CashAddition : Behaviour
{
    public float totalCash;
    public List<GameObject> cashStacks = new();

    protected override void Start()
    {
        HideStacks();
        var saved = CatalogueSave.LoadPile(cashStacks.Count);
        totalCash = saved.totalCash;
        for (var i = 0; i < saved.stacks && i < cashStacks.Count; i++) cashStacks[i].SetActive(true);
        if (cashStacks.Count > 0 && totalCash <= 0f) GameObject.SetActive(false);
    }

    public void setCashStack(float amount)
    {
        totalCash += amount;
        foreach (var stack in cashStacks)
        {
            if (stack.ActiveSelf) continue;
            stack.SetActive(true);
            break;
        }
        CatalogueSave.SavePile(this);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) GiveTotalCash();
    }

    public void GiveTotalCash()
    {
        // Credited and cleared in one save: a crash can neither pay the pile twice nor lose it.
        using var action = ClubState.BeginAction("collect the pile");
        var cash = (int)totalCash;
        totalCash = 0;
        EconomyManager.Instance.addCash(cash);
        HideStacks();
        CatalogueSave.SavePile(this);
        GameObject.SetActive(false);
        action.Commit();
    }

    private void HideStacks()
    {
        foreach (var stack in cashStacks) stack.SetActive(false);
    }
}
